/*
 * Takes a bot-played mission from its command line to its result: first which option sets are
 * accepted, then real headless runs through AppRunner.Run. The run tests read the exit code, the
 * text on the output and error writers, and the settings store left in the data folder. GameRun
 * and LevelDataFile.Replacement are static and outlive a test, so the constructor and Dispose
 * reset the first and Dispose clears the second. The level-check test relies on that, as it swaps
 * in altered level data before it starts the run.
 */
using Streetguard.App;
using Streetguard.Content.Levels;
using Streetguard.Game;

namespace Streetguard.Content.Tests.App;

/// <summary>The command line of a bot-played mission, and the one line it prints.</summary>
public sealed class BotPlayCommandTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test a folder of its own. It is only named here; a run has to create it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "streetguard-play-test-" + Guid.NewGuid().ToString("N"));

    public BotPlayCommandTests() => GameRun.Reset();

    public void Dispose()
    {
        // A replacement left in place would feed the altered levels to the tests that follow.
        LevelDataFile.Replacement = null;
        GameRun.Reset();
        // Tests that only parse never create the folder. Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private static AppCommandLine.Result Parse(params string[] args) => new AppCommandLine().Parse(args);

    [Fact]
    public void A_bot_run_reaches_the_options()
    {
        var o = Parse("--headless", "--play", "2:14", "--bot", "--invulnerable", "--max-seconds", "90").Options!;
        Assert.Equal((new PlayTarget(2, 14), true, true, 90f), (o.Play, o.Bot, o.Invulnerable, o.MaxSeconds));
        // Without --play the target stays null, so an ordinary headless run is not taken for a
        // mission.
        Assert.Null(Parse("--headless", "--frames", "5").Options!.Play);
    }

    /// <summary>
    /// The rows cover targets outside the levels (3:1, 1:17, 1:0), targets not written as
    /// mode:level, a missing partner among --headless, --play and --bot, time limits of zero or
    /// less, and --frames beside a bot run.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--play", "3:1", "--bot")]
    [InlineData("--headless", "--play", "1:17", "--bot")]
    [InlineData("--headless", "--play", "1:0", "--bot")]
    [InlineData("--headless", "--play", "1-3", "--bot")]
    [InlineData("--headless", "--play", "one:two", "--bot")]
    [InlineData("--headless", "--play", "-1:3", "--bot")]
    [InlineData("--play", "1:3", "--bot")]
    [InlineData("--headless", "--play", "1:3")]
    [InlineData("--headless", "--bot")]
    [InlineData("--headless", "--invulnerable")]
    [InlineData("--headless", "--play", "1:3", "--bot", "--max-seconds", "0")]
    [InlineData("--headless", "--play", "1:3", "--bot", "--max-seconds", "-5")]
    [InlineData("--headless", "--play", "1:3", "--bot", "--frames", "100")]
    public void A_bot_run_that_cannot_be_made_is_refused_with_a_reason(params string[] args)
    {
        var r = Parse(args);
        Assert.False(r.Ok);
        // One of the bot options has to be named, so a refusal that mentions none of them does not
        // pass.
        Assert.Contains(r.Errors, e => e.Contains("--play") || e.Contains("--bot") || e.Contains("--max-seconds") || e.Contains("--invulnerable"));
    }

    [Fact]
    public void A_kept_alive_run_of_the_first_level_prints_one_won_line_and_exits_0()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AppRunner.Run(new AppOptions
        {
            Headless = true, Play = new PlayTarget(1, 1), Bot = true, Invulnerable = true, DataDirectory = dataDir,
        }, output, error);

        // Assert.True carries the run's error text into the failure message, which comparing the
        // two codes would not show.
        Assert.True(code == ExitCodes.Ok, error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        // The pattern is anchored at both ends and wants a point before a single decimal, so a
        // time printed as "12,3" under a comma culture fails.
        Assert.Matches(@"^won mode 1 level 1 kills 3/3 time \d+\.\d s$", lines[0]);
        // The win ran its completion step before the line: 50 cash a kill and the next level unlocked, stored.
        using var store = Engine.Storage.PreferenceDatabase.Open(Path.Combine(dataDir, Engine.Storage.PreferenceDatabase.FileName), _ => { });
        // Three kills at 50 make 150, and finishing level 1 stores 2 as the level reached.
        Assert.Equal((150f, 2), (store.GetFloat(Game.State.Constant._Cash), store.GetInt(Game.State.Constant._LevelCompleted)));
    }

    [Fact]
    public void A_bot_run_without_a_data_folder_leaves_the_players_own_store_alone()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // No DataDirectory is passed below. Pointing XDG_DATA_HOME at the test folder makes the
        // place checked for the player's store one that the test owns.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataDir);
        try
        {
            int code = AppRunner.Run(new AppOptions { Headless = true, Play = new PlayTarget(1, 1), Bot = true, Invulnerable = true },
                TextWriter.Null, TextWriter.Null);

            Assert.Equal(ExitCodes.Ok, code);
            Assert.False(File.Exists(Path.Combine(dataDir, AppRunner.AppName, Engine.Storage.PreferenceDatabase.FileName)),
                "the bot's level choice and winnings went into the player's store");
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even after a failed
            // assert; null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    [Fact]
    public void A_run_out_of_time_before_a_result_exits_non_zero_and_says_so()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Half a second is too short to finish this level, and 0.5 has to come back with a point
        // in the message.
        int code = AppRunner.Run(new AppOptions
        {
            Headless = true, Play = new PlayTarget(2, 16), Bot = true, MaxSeconds = 0.5f, DataDirectory = dataDir,
        }, output, error);

        Assert.Equal(ExitCodes.Failure, code);
        // The output stays empty without a result, so a script reading it finds either the won
        // line or nothing.
        Assert.Equal("", output.ToString());
        Assert.Contains("mode 2 level 16: no result after 0.5 s", error.ToString());
    }

    [Theory]
    [InlineData("a crowd of 8000", "enemies (placed, in waves and from spawn points); a level holds at most 200")]
    [InlineData("an unknown area", "'Atlantis' is not an area")]
    public void A_level_that_fails_its_checks_is_refused_with_the_checks_reason(string fault, string reason)
    {
        // Starting from the shipped levels leaves the injected fault as the only difference from
        // playable data.
        var root = System.Text.Json.Nodes.JsonNode.Parse(ShippedLevels(1))!;
        var level = root["levels"]!.AsArray().First(l => l!["level"]!.GetValue<int>() == 2)!.AsObject();
        if (fault == "an unknown area") level["area"] = "Atlantis";
        else
        {
            var enemies = level["enemies"]!.AsArray();
            // A JsonNode can have only one parent, so adding the same enemy again would throw;
            // each addition is a deep clone. The loop stops at 8000, far over the 200 named in the
            // expected reason.
            var one = enemies[0]!;
            while (enemies.Count < 8000) enemies.Add(one.DeepClone());
        }
        string json = root.ToJsonString();
        // Only mode 1 gets the altered text; for another mode the function returns null.
        LevelDataFile.Replacement = mode => mode == 1 ? json : null;
        var output = new StringWriter();
        var error = new StringWriter();

        int code = AppRunner.Run(new AppOptions { Headless = true, Play = new PlayTarget(1, 2), Bot = true, DataDirectory = dataDir }, output, error);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal("", output.ToString());
        Assert.Contains("Mode 1, level 2 cannot be played", error.ToString());
        Assert.Contains("mode1.json", error.ToString());
        Assert.True(error.ToString().Contains(reason), error.ToString());
        Assert.DoesNotContain("no player", error.ToString());
    }

    private static string ShippedLevels(int mode)
    {
        // The resource name is the fixed prefix plus the mode's file name. If no such resource is
        // embedded the stream is null and the StreamReader constructor throws, which fails the
        // test.
        using var stream = typeof(LevelDataFile).Assembly.GetManifestResourceStream("Streetguard.Content.Levels." + LevelDataFile.FileOf(mode))!;
        return new StreamReader(stream).ReadToEnd();
    }
}
