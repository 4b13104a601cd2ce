using Microsoft.Data.Sqlite;
using Streetguard.App;
using Streetguard.Engine.Storage;

namespace Streetguard.Content.Tests.App;

/// <summary>The settings store's warnings reach the game's log whenever they happen, not only while it starts.</summary>
public sealed class StoreWarningsAppTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "streetguard-store-warnings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_save_that_fails_once_the_game_runs_is_in_the_log()
    {
        string file = Path.Combine(dataDir, PreferenceDatabase.FileName);
        using (var store = PreferenceDatabase.Open(file, _ => { }))
            store.SetInt("completed", 3);

        // Another writer holds the file from before the game opens it: the game's first writes, in its first
        // frames, long after the log is open, cannot be saved.
        using (var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            blocker.Open();
            using (var begin = blocker.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }

            int code = AppRunner.Run(new AppOptions { Headless = true, Frames = 30, DataDirectory = dataDir }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, code);
        }

        string log = File.ReadAllText(Path.Combine(dataDir, "streetguard.log"));
        Assert.Contains("Could not save settings to", log);
        Assert.Contains("the changes are kept in memory", log);
    }
}
