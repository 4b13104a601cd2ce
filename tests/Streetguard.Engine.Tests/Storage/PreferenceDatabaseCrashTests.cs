using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>
/// Crash safety: a writer process (tools/Streetguard.StoreProbe, <c>write-loop</c>) commits
/// "k" = 1, 2, 3, ... and prints each committed value; it is killed with SIGKILL mid-loop, and the
/// file must then pass <c>PRAGMA integrity_check</c> and hold at least the last value printed.
/// A few kills here; the probe's <c>crash-test &lt;dir&gt; &lt;n&gt;</c> runs many more.
/// </summary>
public sealed class PreferenceDatabaseCrashTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AKilledWriterLosesNoCommittedValueAndLeavesASoundFile()
    {
        string probe = StoreProbe.Locate();
        int previous = 0;
        foreach (int killAfterMs in new[] { 20, 90, 200 })
        {
            (int committed, string errors) = StoreProbe.WriteAndKill(probe, folder.SettingsFile, killAfterMs);
            Assert.True(errors.Length == 0, "the writer reported: " + errors);
            Assert.True(committed > previous, $"the writer committed nothing new before the kill (last {committed}, before {previous})");

            Assert.Equal("ok", StoreFiles.IntegrityCheck(folder.SettingsFile));
            var warnings = new List<string>();
            using (PreferenceDatabase store = PreferenceDatabase.Open(folder.SettingsFile, warnings.Add))
            {
                Assert.Empty(warnings);
                // The next commit may have finished before its print: k is the last printed value or one more.
                Assert.InRange(store.GetInt("k", -1), committed, committed + 1);
                previous = store.GetInt("k");
            }
        }
    }
}
