using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>
/// Two games on one data folder: the first holds the folder's lock and saves; the second reads
/// what is there, says so in one warning, and keeps its changes in memory, never overwriting the first.
/// </summary>
public sealed class PreferenceDatabaseLockTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> firstWarnings = [];
    private readonly List<string> secondWarnings = [];

    public void Dispose() => folder.Dispose();

    private string InFile(string key) => StoreFiles.Scalar(folder.SettingsFile, $"SELECT value FROM preferences WHERE key = '{key}'");

    [Fact]
    public void ASecondStoreOnTheFolderReadsButNeverWrites()
    {
        using PreferenceDatabase first = PreferenceDatabase.Open(folder.SettingsFile, firstWarnings.Add);
        first.SetInt("completed", 6);
        first.SetFloat("TotalCash", 900f);

        using (PreferenceDatabase second = PreferenceDatabase.Open(folder.SettingsFile, secondWarnings.Add))
        {
            Assert.False(second.IsPersistent);
            Assert.Equal("another copy of the game is using the data folder", second.SaveProblem);
            Assert.Contains("in use by another running copy of the game", Assert.Single(secondWarnings));
            Assert.Equal(6, second.GetInt("completed"));
            Assert.Equal(900f, second.GetFloat("TotalCash"));

            // The second's changes stay its own; the first goes on saving.
            second.SetInt("completed", 2);
            second.DeleteKey("TotalCash");
            first.SetInt("Weapon", 3);
            Assert.Equal(("6", "900", "3"), (InFile("completed"), InFile("TotalCash"), InFile("Weapon")));
            Assert.Single(secondWarnings);
        }

        first.SetInt("completed", 7);
        Assert.Equal("7", InFile("completed"));
        Assert.Empty(firstWarnings);
        Assert.Null(first.SaveProblem);
    }

    [Fact]
    public void TheLockIsFreedOnDisposeAndWhenTheHolderIsKilled()
    {
        using (PreferenceDatabase first = PreferenceDatabase.Open(folder.SettingsFile, firstWarnings.Add))
            first.SetInt("completed", 3);

        using (PreferenceDatabase next = PreferenceDatabase.Open(folder.SettingsFile, secondWarnings.Add))
            Assert.True(next.IsPersistent);
        Assert.Empty(secondWarnings);

        // Another process holds the store while it writes; once it is killed, the lock dies with it.
        bool lockedOut = false;
        StoreProbe.WriteAndKill(StoreProbe.Locate(), folder.SettingsFile, 10, () =>
        {
            using PreferenceDatabase during = PreferenceDatabase.Open(folder.SettingsFile, secondWarnings.Add);
            lockedOut = !during.IsPersistent && during.GetInt("completed") == 3;
        });
        Assert.True(lockedOut, "a store opened while another process wrote was not kept from writing: " + string.Join(" | ", secondWarnings));
        Assert.Contains("in use by another running copy of the game", Assert.Single(secondWarnings));

        secondWarnings.Clear();
        using PreferenceDatabase after = PreferenceDatabase.Open(folder.SettingsFile, secondWarnings.Add);
        Assert.True(after.IsPersistent);
        Assert.Empty(secondWarnings);
        Assert.Equal(3, after.GetInt("completed"));
    }
}
