using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>
/// A batch puts the writes of one game action in one transaction: the file shows none of them
/// until the batch ends, then all. (The probe's <c>atomic-test</c> kills a writer at every write of
/// such a batch; these tests pin the store's side in process.)
/// </summary>
public sealed class PreferenceDatabaseBatchTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> warnings = [];

    public void Dispose() => folder.Dispose();

    private PreferenceDatabase OpenStore() => PreferenceDatabase.Open(folder.SettingsFile, warnings.Add);

    private string InFile(string key) => StoreFiles.Scalar(folder.SettingsFile, $"SELECT value FROM preferences WHERE key = '{key}'");

    [Fact]
    public void APurchaseReachesTheFileInOneCommitAndOnlyAtTheEnd()
    {
        using PreferenceDatabase store = OpenStore();
        store.SetFloat("TotalCash", 1000f);
        store.SetInt("UnLockW3", 0);
        store.SetInt("Weapon", 1);
        long before = store.WriteCount;

        using (store.Batch())
        {
            store.SetInt("UnLockW3", 1);
            store.SetFloat("TotalCash", 400f);
            store.SetInt("Weapon", 3);

            // The game reads its own changes at once; the file still holds the old state, whole.
            Assert.Equal(400f, store.GetFloat("TotalCash"));
            Assert.Equal(("0", "1000", "1"), (InFile("UnLockW3"), InFile("TotalCash"), InFile("Weapon")));
            Assert.Equal(before, store.WriteCount);
        }

        Assert.Equal(before + 1, store.WriteCount);
        Assert.Equal(("1", "400", "3"), (InFile("UnLockW3"), InFile("TotalCash"), InFile("Weapon")));
        Assert.Empty(warnings);
    }

    [Fact]
    public void NestedBatchesCommitWhenTheOutermostEnds()
    {
        using PreferenceDatabase store = OpenStore();
        var outer = store.Batch();
        store.SetFloat("TotalCash", 150f);
        using (store.Batch())
        {
            store.SetInt("completed", 2);
            store.DeleteKey("absent");
        }

        Assert.Equal("(none)", InFile("completed"));
        store.SetInt("currentLevel", 2);
        outer.Dispose();
        outer.Dispose(); // a second end changes nothing
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(("150", "2", "2"), (InFile("TotalCash"), InFile("completed"), InFile("currentLevel")));

        // After the batch, writes go to the file at once again.
        store.SetInt("Mode", 2);
        Assert.Equal("2", InFile("Mode"));
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void ABatchThatCannotBeSavedStaysWholeInMemoryAndIsSavedWholeLater()
    {
        using PreferenceDatabase store = OpenStore();
        long now = 0;
        store.Clock = () => now;
        store.SetFloat("TotalCash", 200f);
        store.SetInt("completed", 4);

        using (StoreFiles.HoldWriteLock(folder.SettingsFile)) // another writer holds the file
        {
            using (store.Batch())
            {
                store.SetFloat("TotalCash", 350f);
                store.SetInt("completed", 5);
            }

            Assert.Contains("Could not save", Assert.Single(warnings));
            Assert.Equal("the settings file is locked", store.SaveProblem);
            Assert.Equal(350f, store.GetFloat("TotalCash"));
        }

        Assert.Equal(("200", "4"), (InFile("TotalCash"), InFile("completed")));
        Assert.True(store.Flush());
        Assert.Null(store.SaveProblem);
        Assert.Equal(("350", "5"), (InFile("TotalCash"), InFile("completed")));
    }
}
