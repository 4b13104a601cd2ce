/*
 * Lets the autoplay bot play the real levels and checks what it reports. The constructor readies
 * one seeded headless host per test case, and BotPlay.Play runs a mission on it and returns the
 * status, the kills, the errors and a one-line summary. After a run the tests also read the
 * preference store and Constant's counters, which the mission itself fills. One test bypasses Play
 * and puts a MissionBot on the player, to see what state it leaves the controls in. GameRun's
 * static state is cleared before the host is made and after it is disposed, so no case starts from
 * another's run.
 */
using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game;
using Streetguard.Game.Bot;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Bot;

/// <summary>
/// The autoplay bot on the real levels: with the player kept alive it must win every level of both modes (so each
/// is winnable by play through the controls alone) at every difficulty, and played for real it must bring a mission
/// to an end, and win the first three of mode 1 below Veteran.
/// </summary>
public sealed class MissionBotTests : IDisposable
{
    private readonly HeadlessHost host;

    public MissionBotTests()
    {
        GameRun.Reset();
        host = new HeadlessHost(seed: 3);
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    /// <summary>
    /// Gives 2 modes × 16 levels = 32 rows per difficulty. The outer loop counts from Recruit to
    /// Veteran, so it relies on these being the lowest and highest difficulty numbers.
    /// </summary>
    public static TheoryData<int, int, int> EveryLevelAtEveryDifficulty()
    {
        var data = new TheoryData<int, int, int>();
        for (int difficulty = DesktopSettings.DifficultyRecruit; difficulty <= DesktopSettings.DifficultyVeteran; difficulty++)
            for (int mode = 1; mode <= 2; mode++)
                for (int level = 1; level <= Constant.LevelCount; level++) data.Add(difficulty, mode, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevelAtEveryDifficulty))]
    public void Kept_alive_the_bot_wins_every_level(int difficulty, int mode, int level)
    {
        // Stored before Play, because a mission takes its difficulty when it loads.
        DesktopSettings.Difficulty.Write(difficulty);
        var result = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = mode, Level = level, Invulnerable = true });

        Assert.True(result.Status == BotPlayStatus.Won, result.Line + Cause(result));
        Assert.Equal(result.Total, result.Kills);
        Assert.True(result.Errors == 0, $"{result.Errors} error(s) in the log; the first: {result.FirstError}");
        // The text stops after "time " because the duration differs from level to level.
        Assert.StartsWith($"won mode {mode} level {level} kills {result.Total}/{result.Total} time ", result.Line);
        // The completion step ran to its end: the mission's pay is in the store. It pays the kills counted when it
        // runs, which a companion or a late spawn can raise past the total after the win.
        Assert.True(Constant.killEnemy >= result.Kills);
        // Each counted kill pays 50, so 4 kills leave 200. The case plays one mission on its own
        // host, so no earlier pay is mixed in.
        Assert.Equal(Constant.killEnemy * 50f, Engine.Storage.PreferenceStore.GetFloat(Constant._Cash, 0f));
    }

    [Fact]
    public void Every_win_runs_its_completion_step_and_the_second_answers_the_rating_prompt()
    {
        // Starts with only level 1 reached, so that the win has a next level to unlock and the
        // value must go to 2.
        Engine.Storage.PreferenceStore.SetInt(Constant._LevelCompleted, 1);
        int prompts = 0;
        var first = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = 1, Level = 1, Invulnerable = true });
        Assert.Equal(2, Engine.Storage.PreferenceStore.GetInt(Constant._LevelCompleted, 0)); // the next level unlocked
        // The callback looks for the prompt's button as the bot plays. It counts sightings, not
        // prompts, so one prompt can raise the count many times and only "more than zero" has a
        // meaning.
        var second = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = 1, Level = 1, Invulnerable = true },
            _ => { if (GameObject.Find("LaterBtn") is { ActiveInHierarchy: true }) prompts++; });

        Assert.True((first.Status, second.Status) == (BotPlayStatus.Won, BotPlayStatus.Won), first.Line + " / " + second.Line);
        Assert.True(prompts > 0, "the second win of the run shows the rating prompt");
        Assert.False(GameObject.Find("LaterBtn") is { ActiveInHierarchy: true }, "the prompt was answered");
        // Both wins pay into the same store, so the amounts add up: 4 kills in each would give 8 ×
        // 50 = 400.
        Assert.Equal((first.Kills + second.Kills) * 50f, Engine.Storage.PreferenceStore.GetFloat(Constant._Cash, 0f));
        Assert.Equal(2, Engine.Storage.PreferenceStore.GetInt(Constant._LevelCompleted, 0)); // a replay keeps the progress
        Assert.Equal(0, second.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Played_for_real_the_first_level_ends_won_or_failed_without_an_exception(int mode)
    {
        // Without Invulnerable the bot can die, so a failed mission is as good an ending here as a
        // won one.
        var result = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = mode, Level = 1 });

        Assert.True(result.Completed, result.Line + Cause(result));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Matches(@"^(won|failed) mode \d level 1 kills \d+/\d+ time \d+\.\d s$", result.Line);
    }

    [Theory]
    [InlineData(DesktopSettings.DifficultyRecruit, 1)]
    [InlineData(DesktopSettings.DifficultyRecruit, 2)]
    [InlineData(DesktopSettings.DifficultyRecruit, 3)]
    [InlineData(DesktopSettings.DifficultyRegular, 1)]
    [InlineData(DesktopSettings.DifficultyRegular, 2)]
    [InlineData(DesktopSettings.DifficultyRegular, 3)]
    public void Played_for_real_the_bot_wins_the_first_levels_of_mode_1_below_veteran(int difficulty, int level)
    {
        DesktopSettings.Difficulty.Write(difficulty);

        var result = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = 1, Level = level });

        Assert.True(result.Status == BotPlayStatus.Won, result.Line + Cause(result));
        // Shows that the win was played at the difficulty under test and not at the default.
        Assert.Equal(difficulty, DesktopSettings.DifficultyInForce);
    }

    [Fact]
    public void The_bot_lets_go_of_every_control_when_it_stops()
    {
        host.Runtime.Preferences.SetInt("Mode", 1);
        host.Runtime.Preferences.SetInt("currentLevel", 1);
        host.Load(BotPlay.SceneOf(1));
        var player = GameObject.Find(BotPlay.PlayerObjectName)!;
        // Added by hand instead of through Play, so that the test can switch it off in the middle
        // of a mission.
        var bot = player.AddComponent<MissionBot>();
        var input = player.GetComponent<InputState>()!;
        var axes = new[] { MissionBot.StickX, MissionBot.StickY, MissionBot.PadX, MissionBot.PadY };
        // Waits until the bot has really moved an axis. Without this the zeros checked below would
        // prove nothing; 120 bounds the wait.
        Assert.True(host.Until(() => axes.Any(a => host.Runtime.Input.GetVirtualAxis(a) != 0f), 120), "the bot never moved the stick or the pad");

        bot.Enabled = false;
        // One frame passes after the bot is disabled, so the controls are read as the next frame
        // leaves them.
        host.Step();

        Assert.All(axes, a => Assert.Equal(0f, host.Runtime.Input.GetVirtualAxis(a)));
        Assert.False(input.shootButtonHeld || input.zoomHold || input.reloadPress || input.jumpPress);
    }

    [Fact]
    public void A_level_without_a_player_is_reported_not_played()
    {
        // Registers a scene with no player under the name that mode 1 level 4 loads, so Play finds
        // nobody to steer.
        host.Runtime.Scenes.Registry.Register("Level1", () => new GameObject("Empty street"));

        var result = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = 1, Level = 4 });

        Assert.Equal(BotPlayStatus.CouldNotStart, result.Status);
        Assert.Equal("mode 1 level 4 has no player to play with", result.Line);
    }

    /// <summary>
    /// The rows lie just outside the valid ranges: modes 0 and 3 around 1 to 2, levels 0 and 17
    /// around 1 to 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "mode 0 does not exist; the modes are 1 and 2")]
    [InlineData(3, 1, "mode 3 does not exist; the modes are 1 and 2")]
    [InlineData(1, 0, "level 0 does not exist; the levels are 1 to 16")]
    [InlineData(2, 17, "level 17 does not exist; the levels are 1 to 16")]
    public void A_mission_that_does_not_exist_is_refused_before_anything_is_stored(int mode, int level, string reason)
    {
        var result = BotPlay.Play(host.Runtime, new BotPlayOptions { Mode = mode, Level = level });

        Assert.Equal((BotPlayStatus.CouldNotStart, reason), (result.Status, result.Line));
        // The missing key shows that the refusal comes before Play stores the mission, so a bad
        // request leaves the saved level alone.
        Assert.False(host.Runtime.Preferences.HasKey("currentLevel"));
    }

    /// <summary>
    /// Adds the first logged error to a failure message, or nothing when there was none.
    /// </summary>
    private static string Cause(BotPlayResult r) => r.FirstError == null ? "" : "; first error: " + r.FirstError;
}
