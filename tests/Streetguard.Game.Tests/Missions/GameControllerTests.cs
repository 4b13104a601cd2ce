/*
 * Drives the mission controller through whole missions on a simulated game and checks what a
 * player would see or hear. A test normally creates a GameHost, starts the mission scene through
 * StartLevel, runs frames with Step, StepSeconds or Require, and then reads panels, labels,
 * preferences, played sounds and the static fields of Constant. Preferences that choose or shape
 * the mission must be written before StartLevel, because the scene reads them as it starts. Kill
 * counts are the opposite: they go in after StartLevel, which resets them. Win and SecondsUntil
 * are the shared routes to the completion step and to a measured delay.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Missions;

public sealed class GameControllerTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. Time checks lean on it: a 120 s mission reads
    /// about 119.983 once its first frame has run.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Delays are checked on the scaled clock: at least the delay, less than one frame more (with float slack).
    private const float Slack = 1e-3f;

    /// <summary>
    /// A null mode or level leaves its key unset, so the mission runs on the game's own defaults.
    /// The start includes one frame, so the controller that comes back has already filled its
    /// labels and taken one frame off its time.
    /// </summary>
    private static GameController StartLevel(GameHost game, int? mode, int? level)
    {
        // Both keys must be in place before the scene starts; written later they would not affect
        // the mission that is already set up.
        if (mode is { } m) game.Prefs.SetInt("Mode", m);
        if (level is { } l) game.Prefs.SetInt("currentLevel", l);
        return MissionScene.Start(game).Controller;
    }

    /// <summary>
    /// This clock follows Time.Scale, so frames stepped while time is stopped add nothing to a
    /// measured delay.
    /// </summary>
    private static float Now(GameHost game) => game.Runtime.Clock.Now;

    /// <summary>Steps until <paramref name="condition"/> holds and returns the scaled seconds that took.</summary>
    private static float SecondsUntil(GameHost game, Func<bool> condition, int maxFrames = 1000,
        [CallerArgumentExpression(nameof(condition))] string because = "")
    {
        // Read before the first step, so the result covers the whole wait. The condition is only
        // seen at frame ends, which is why callers allow a delay to come out up to one frame long.
        // The text of the caller's condition is handed to Require as the reason.
        float start = Now(game);
        game.Require(condition, maxFrames, because);
        return Now(game) - start;
    }

    /// <summary>Raises the kills to the total and steps until the completion step (or the rate dialog) has run.</summary>
    private static void Win(GameHost game, int kills)
    {
        // Overwriting the total lets a test win with any number of kills, even none. No frame runs
        // between the two writes, so the controller sees kills and total already equal.
        Constant.TotalEnemy = kills;
        Constant.killEnemy = kills;
        // 400 frames are about 6.7 s, well beyond the 2.5 s (150 frames) that pass between the
        // last kill and the completion step.
        game.Require(() => Constant.isGameComplete, 400);
    }

    [Theory]
    [InlineData(2, 3, false)] // one short
    [InlineData(3, 3, true)]  // the total
    [InlineData(4, 3, true)]  // two last kills in one frame jump past it
    public void The_mission_is_won_when_the_kills_reach_or_pass_the_total(int kills, int total, bool won)
    {
        using var game = new GameHost();
        StartLevel(game, 1, 1);
        game.Step();
        // Set after the start, which writes the level's own total of 3 and resets the kills to 0.
        Constant.TotalEnemy = total;
        Constant.killEnemy = kills;
        game.Step(2);
        Assert.Equal(won, Constant.isLevelUp);
        // Three seconds outlast the 2.5 s completion delay, so a false flag here means the mission
        // was not won, not that the completion step is still pending.
        game.StepSeconds(3f);
        Assert.Equal(won, Constant.isGameComplete);
    }

    // --- Level table ---

    [Theory]
    [InlineData(1, 1, 3, 120f)]
    [InlineData(2, 1, 4, 120f)]
    [InlineData(1, 3, 6, 150f)]
    [InlineData(1, 5, 8, 240f)]
    [InlineData(2, 5, 12, 160f)]
    [InlineData(2, 6, 7, 220f)]
    [InlineData(1, 11, 15, 400f)]
    [InlineData(2, 11, 18, 240f)]
    [InlineData(1, 16, 15, 400f)]
    [InlineData(2, 16, 45, 400f)]
    [InlineData(null, null, 3, 120f)]
    public void The_mission_takes_its_kills_and_time_from_the_level_table_of_its_mode(int? mode, int? level, int kills, float seconds)
    {
        using var game = new GameHost();
        var gc = StartLevel(game, mode, level);
        Assert.Equal(kills, Constant.TotalEnemy);
        // The start has already run one frame, so the time left is the table's limit less that
        // frame. Three decimals absorb the float error.
        Assert.Equal(seconds - Frame, gc.totalTime, 3);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 17)]
    [InlineData(2, -3)]
    [InlineData(2, 1000)]
    public void A_level_without_a_table_row_is_logged_and_keeps_the_previous_values(int mode, int level)
    {
        using var game = new GameHost();
        // A marker placed before the start: finding it afterwards shows that the start did not
        // write a total.
        Constant.TotalEnemy = 9;
        var gc = StartLevel(game, mode, level);
        Assert.Equal(9, Constant.TotalEnemy);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning
            && e.Message.Contains("currentLevel " + level.ToString(CultureInfo.InvariantCulture) + " has no row"));
        // The missing row may produce a warning but no error, and the mission has to keep stepping
        // without one.
        game.Step(10);
        Assert.Equal(0, game.Log.ErrorCount);
        Assert.True(gc.gFailPanel!.ActiveSelf); // no time on the clock: the mission fails at once
    }

    [Fact]
    public void A_mode_without_a_table_keeps_the_previous_values()
    {
        using var game = new GameHost();
        // The same marker check for a mode: level 5 has a row in modes 1 and 2, so only the mode
        // can be the reason for keeping the 9.
        Constant.TotalEnemy = 9;
        StartLevel(game, 3, 5);
        Assert.Equal(9, Constant.TotalEnemy);
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("Mode 3 has no level table"));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Creation_resets_the_mission_state_and_the_first_frame_opens_the_hud()
    {
        using var game = new GameHost();
        // Each value is set to the opposite of what is expected below, so the assertions can only
        // hold if the start resets it. A time scale of 0 is what a paused or failed mission leaves
        // behind.
        Constant.killEnemy = 4;
        Constant.isLevelFail = Constant.isGameComplete = Constant.isLevelUp = Constant.isTimeUp = Constant.isAdDisplay = true;
        Constant.isTimeStart = false;
        Time.Scale = 0f;
        var gc = StartLevel(game, 1, 2);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0, Constant.killEnemy);
        Assert.False(Constant.isLevelFail || Constant.isGameComplete || Constant.isLevelUp || Constant.isTimeUp || Constant.isAdDisplay);
        Assert.True(Constant.isTimeStart);
        Assert.Same(gc, GameController.Instance);
        Assert.False(gc.nativeCanvas!.ActiveSelf);
        Assert.False(gc.congratxPanel!.ActiveSelf);
        Assert.False(gc.objectivePanel!.ActiveSelf);
        Assert.True(gc.mainPanel!.ActiveSelf);
        Assert.True(gc._next!.ActiveSelf);
        Assert.True(game.Log.Contains("Game is Start Now..."));
        Assert.Equal("0/4", gc.lblEnemy!.Value);
        // One frame has gone from the limit and the clock cuts fractions, so about 119.98 s shows
        // as 1:59 and not 2:00.
        Assert.Equal("1:59", gc.lblTime!.Value);
    }

    [Fact]
    public void The_tally_and_the_clock_follow_each_kill_and_second()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 2);
        // The count also goes back from 3 to 1, so the label has to follow the value itself and
        // not just its growth. It stays below the total of 4, because reaching it would win the
        // mission and stop the clock.
        foreach (var (kills, text) in new[] { (1, "1/4"), (3, "3/4"), (1, "1/4") })
        {
            Constant.killEnemy = kills;
            game.Step();
            Assert.Equal(text, gc.lblEnemy!.Value);
        }
        // The step takes one frame off before the label is written: 61.5 becomes about 61.48 and
        // shows 1:01. The values then cross the minute downwards and upwards, which makes both the
        // minutes and the padded seconds change.
        gc.totalTime = 61.5f;
        game.Step();
        Assert.Equal("1:01", gc.lblTime!.Value);
        gc.totalTime = 59.5f;
        game.Step();
        Assert.Equal("0:59", gc.lblTime!.Value);
        gc.totalTime = 61.5f;
        game.Step();
        Assert.Equal("1:01", gc.lblTime!.Value);
        Assert.Equal(GameController.ClockText(61.5f - Time.Delta), gc.lblTime!.Value);
    }

    [Fact]
    public void Level_16_hides_the_next_level_button()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 2, 16);
        // The button is on at level 2 of mode 1 and off here, already after the start frame and
        // before anything is won.
        Assert.False(gc._next!.ActiveSelf);
    }

    [Fact]
    public void The_objective_panel_and_the_hud_swap()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        gc.ShowObject();
        Assert.True(gc.objectivePanel!.ActiveSelf);
        // Hidden from sight and from the pointer, but still active: its objects run the mission's logic.
        Assert.True(gc.mainPanel!.ActiveSelf);
        var group = gc.mainPanel.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
        // Closing the objective panel must restore both group values. With only the alpha back,
        // the HUD would be visible but would not take the pointer.
        gc.OkButton();
        Assert.False(gc.objectivePanel.ActiveSelf);
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
    }

    // --- Clock ---

    [Theory]
    [InlineData(120f, "2:00")]
    [InlineData(125.7f, "2:05")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(67.2f, "1:07")]
    [InlineData(600f, "10:00")]
    [InlineData(0.99f, "0:00")]
    [InlineData(-0.5f, "0:00")]
    public void The_clock_shows_whole_minutes_and_two_digit_seconds(float seconds, string text)
    {
        // Fractions are cut, not rounded: 125.7 s is 2 minutes and 5 whole seconds. A negative
        // time shows as 0:00, so a clock that overshoots its end displays no minus sign.
        Assert.Equal(text, GameController.ClockText(seconds));
    }

    [Fact]
    public void The_mission_fails_on_the_frame_the_clock_drops_below_one_second_and_only_once()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        // 8000 frames are about 133 s, enough for the whole 120 s limit to run out.
        game.Require(() => gc.gFailPanel!.ActiveSelf, 8000);
        // The failure comes on the first frame below 1 s, so less than one frame can be missing
        // from that second. The second frame in the bound is room for the float error of thousands
        // of subtractions.
        Assert.InRange(gc.totalTime, 1f - 2 * Frame, 1f);
        Assert.True(Constant.isTimeUp && Constant.isLevelFail);
        Assert.Equal(0f, Time.Scale);
        Assert.True(gc.congratxPanel!.ActiveSelf);
        Assert.True(gc.nativeCanvas!.ActiveSelf);
        Assert.Equal(1, game.Agent.InterstitialsShown);
        // Frames still run while the time scale is 0. The background sound is checked one frame
        // after the failure.
        game.Step();
        Assert.False(gc.bgSound!.GameObject.ActiveSelf);

        // The interstitial closes and reloads on real time; a second failure would show the next one.
        game.StepSeconds(4f);
        gc.OnFail();
        game.Step();
        // With an interstitial ready again, the unchanged count shows that the second OnFail was
        // ignored, not that there was nothing to show.
        Assert.True(game.Agent.IsInterstitialReady());
        Assert.Equal(1, game.Agent.InterstitialsShown);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    // --- Winning ---

    [Fact]
    public void The_completion_sound_comes_half_a_second_after_the_last_kill_and_the_completion_step_two_seconds_later()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        game.StepSeconds(1f);
        Constant.killEnemy = 3;
        game.Step();
        Assert.True(Constant.isLevelUp);
        Assert.False(Constant.isTimeStart);
        // Kept to show further down that the time left stands still from the last kill until the
        // panel opens.
        float clock = gc.totalTime;

        // The two delays are measured back to back. The second starts at the sound, so the panel
        // opens about 2.5 s after the last kill.
        float toSound = SecondsUntil(game, () => game.Played("LevelCompleteSound") == 1);
        Assert.InRange(toSound, 0.5f - Slack, 0.5f + Frame);
        float toCompletion = SecondsUntil(game, () => gc.gCompletePanel!.ActiveSelf);
        Assert.InRange(toCompletion, 2f - Slack, 2f + Frame);
        Assert.True(gc.congratxPanel!.ActiveSelf);
        Assert.Equal(1, game.Agent.InterstitialsShown);
        Assert.Equal(clock, gc.totalTime);
        Assert.Equal(1, game.Played("LevelCompleteSound"));
    }

    [Fact]
    public void A_frame_that_meets_both_the_time_up_and_the_win_fails_first()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        // The next frame takes the clock from 1 to about 0.983, below the one second limit, while
        // three kills meet level 1's total. Both conditions therefore become true in the same
        // frame.
        gc.totalTime = 1f;
        Constant.killEnemy = 3;
        game.Step();
        Assert.True(Constant.isLevelFail);
        Assert.True(Constant.isLevelUp);
        game.StepSeconds(5f); // time stands still: the win's delayed calls never come
        Assert.Equal(0, game.Played("LevelCompleteSound"));
        Assert.False(gc.gCompletePanel!.ActiveSelf);
    }

    /// <summary>
    /// Maps a number of kills to the label text after each counting frame. A kill pays 50 and a
    /// frame adds 15, capped at the sum: 4 kills pay 200, so 13 frames reach 195 and the 14th adds
    /// only 5. No kills means no counting frame.
    /// </summary>
    public static TheoryData<int, string[]> CountUps => new()
    {
        // The steps stop at what was paid: 50 for one kill, not 60.
        { 1, new[] { "15", "30", "45", "50" } },
        { 3, new[] { "15", "30", "45", "60", "75", "90", "105", "120", "135", "150" } },
        { 4, new[] { "15", "30", "45", "60", "75", "90", "105", "120", "135", "150", "165", "180", "195", "200" } },
        { 0, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(CountUps))]
    public void The_reward_counts_up_15_a_frame_then_shows_the_buttons_and_stops_time(int kills, string[] frames)
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        // Written after the start and still included in the sum below, so the completion step
        // works from the cash stored at the moment of the win.
        game.Prefs.SetFloat("TotalCash", 1000f);
        Win(game, kills);
        var counter = gc.infoLbl[2]!;
        Assert.Equal("0", counter.Value);
        Assert.Equal(kills.ToString(CultureInfo.InvariantCulture), gc.infoLbl[0]!.Value);
        Assert.Equal(gc.st, gc.infoLbl[1]!.Value);
        // The whole reward is stored before the label has taken its first step. The count is
        // display only, and leaving the panel early costs the player nothing.
        Assert.Equal(1000f + 50 * kills, game.Prefs.GetFloat("TotalCash", -1f));

        foreach (var expected in frames)
        {
            game.Step();
            Assert.Equal(expected, counter.Value);
            Assert.False(gc._objButtons!.ActiveSelf);
            Assert.Equal(1f, Time.Scale);
        }
        // The buttons need one more frame after the label has reached the sum. Only then does time
        // stop.
        game.Step();
        Assert.True(gc._objButtons!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(frames.Length, game.Played("coinCountSound"));
        // Further frames must not pay the reward again.
        game.Step(10);
        Assert.Equal(1000f + 50 * kills, game.Prefs.GetFloat("TotalCash", -1f));
    }

    [Fact]
    public void The_first_reward_of_a_fresh_install_stores_exactly_the_mission_cash_and_clicks_only_while_sound_is_on()
    {
        using var game = new GameHost();
        // Set before the start. The count still runs to its end with the sound off, but without
        // its clicks.
        game.Prefs.SetString("Sound", "Off");
        var gc = StartLevel(game, 1, 1);
        Win(game, 3);
        game.Require(() => gc._objButtons!.ActiveSelf, 30);
        // No cash was stored before, so the sum starts from zero: 3 kills at 50 give 150. The
        // default of -1 would reveal a missing key.
        Assert.Equal(150f, game.Prefs.GetFloat("TotalCash", -1f));
        Assert.Equal("150", gc.infoLbl[2]!.Value);
        Assert.Equal(0, game.Played("coinCountSound"));
    }

    [Fact]
    public void The_rate_dialog_comes_at_every_second_win_of_a_run_until_the_player_has_rated()
    {
        using var game = new GameHost();
        StartLevel(game, 1, 1);
        var dialogAt = new List<int>();
        for (int win = 1; win <= 6; win++)
        {
            // Rating before the fifth win means that the sixth, which would otherwise be the next
            // to bring the dialog, goes straight to the panel.
            if (win == 5) game.Prefs.SetString("RateUs", "yes");
            if (win > 1)
            {
                // Each further win is played on a reloaded scene, so the count of wins has to
                // outlive the controller.
                game.Runtime.Scenes.ReloadCurrentScene();
                game.Step(2);
            }
            var gc = MissionScene.Current;
            float cash = game.Prefs.GetFloat("TotalCash", 0f);
            Win(game, 2);
            if (gc.RateDialog!.ActiveSelf)
            {
                dialogAt.Add(win);
                Assert.False(gc.gCompletePanel!.ActiveSelf);
                // Nothing is paid while the dialog is open. The reward comes with the completion
                // step that follows, so a win with the dialog still adds just 100 for its 2 kills.
                Assert.Equal(cash, game.Prefs.GetFloat("TotalCash", 0f));
                gc.OnComplete(); // the dialog's answer continues the completion step
            }
            Assert.True(gc.gCompletePanel!.ActiveSelf);
            Assert.Equal(cash + 100f, game.Prefs.GetFloat("TotalCash", 0f));
        }
        Assert.Equal(new[] { 2, 4 }, dialogAt);
    }

    // --- Progress ---

    [Theory]
    [InlineData(1, 1, 1, 2)]
    [InlineData(1, 3, 3, 4)]
    [InlineData(1, 2, 5, 5)]
    [InlineData(1, 16, 16, 17)]
    [InlineData(2, 16, 16, 17)]
    [InlineData(2, 7, 12, 12)]
    [InlineData(2, 1, null, 2)]
    [InlineData(1, 1, null, null)]
    public void A_win_unlocks_the_next_level_only_when_it_was_the_highest_playable(int mode, int level, int? stored, int? expected)
    {
        using var game = new GameHost();
        // Each mode keeps its progress under its own key.
        string key = mode == 1 ? "completed" : "completed1";
        if (stored is { } s) game.Prefs.SetInt(key, s);
        StartLevel(game, mode, level);
        Win(game, 1);
        // Winning level 3 with 3 stored gives 4, while winning level 2 with 5 stored leaves 5.
        // With nothing stored the modes differ: a win on level 1 writes 2 in mode 2 but leaves the
        // key absent in mode 1.
        Assert.Equal(expected is not null, game.Prefs.HasKey(key));
        if (expected is { } e) Assert.Equal(e, game.Prefs.GetInt(key, -1));
        // The win alone does not move the current level on; that happens when the next button is
        // pressed.
        Assert.Equal(level, game.Prefs.GetInt("currentLevel", -1));
        Assert.Equal(MissionScene.Name, MissionScene.Current.levelName);
    }

    [Fact]
    public void Beyond_level_16_the_next_button_leads_to_level_selection()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("completed", 17);
        var gc = StartLevel(game, 1, 17);
        // Called directly, because a level without a table row has no time on its clock in which
        // to win.
        gc.OnComplete();
        Assert.Equal("Level Selection", gc.levelName);
        // Level 17 equals the stored progress, yet winning it unlocks nothing further.
        Assert.Equal(17, game.Prefs.GetInt("completed", -1));
    }

    [Fact]
    public void Replaying_an_earlier_level_still_leads_on_to_the_level_after_it()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("completed", 5);
        var gc = StartLevel(game, 1, 2);
        Win(game, 4);
        // Four kills pay 200, which takes 14 counting frames and one more for the buttons. Time is
        // stopped from then on, so NextLevel has to start it again for its own delay.
        game.Require(() => gc._objButtons!.ActiveSelf, 60);
        gc.NextLevel();
        Assert.Equal(3, game.Prefs.GetInt("currentLevel", -1));
        game.Require(() => MissionScene.Current != gc, 300);
        game.Step();
        Assert.Equal(3, MissionScene.Current.tempLevelNo);
        // The array is indexed from zero, so level 3 takes its total from index 2.
        Assert.Equal(Constant.enemyArr[2], Constant.TotalEnemy);
        Assert.Equal(5, game.Prefs.GetInt("completed", -1));
    }

    // --- Buttons ---

    [Fact]
    public void Pause_stops_time_and_mutes_and_resume_undoes_it()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        var sound = AudioManager._Instance!;
        gc.OnPause();
        Assert.Equal(1, game.Played("ButtonClick"));
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.True(gc.nativeCanvas!.ActiveSelf);
        Assert.False(gc.bgSound!.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(0f, sound.adSource[2]!.Volume);
        float clock = gc.totalTime;
        // Sixty frames pass with the time scale at 0, and the mission clock must not move in any
        // of them.
        game.Step(60);
        Assert.Equal(clock, gc.totalTime);

        gc.OnResume();
        Assert.Equal(2, game.Played("ButtonClick"));
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(1f, sound.adSource[2]!.Volume);
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.False(gc.nativeCanvas.ActiveSelf);
        Assert.True(gc.bgSound.GameObject.ActiveSelf);
        game.Step();
        Assert.True(gc.totalTime < clock);
    }

    [Fact]
    public void Restart_from_pause_reloads_the_level_after_three_and_a_half_seconds_with_an_interstitial()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        game.StepSeconds(1f);
        gc.OnPause();
        gc.OnRestart();
        // Time has to run again at once: the delay before the reload is counted in scaled seconds
        // and would not pass at a scale of 0.
        Assert.Equal(1f, Time.Scale);
        Assert.False(gc.pausePanel!.ActiveSelf);
        Assert.True(gc.loadingPanel!.ActiveSelf);
        // A reload creates a new controller, so a different current one marks the moment the scene
        // was replaced.
        float took = SecondsUntil(game, () => MissionScene.Current != gc, 400);
        Assert.InRange(took, 3.5f - Slack, 3.5f + Frame);
        Assert.True(gc.IsDestroyed);
        Assert.Equal(MissionScene.Name, game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, game.Agent.InterstitialsShown);
    }

    [Fact]
    public void Restart_after_a_time_up_failure_reloads_the_level()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        // Shortens the wait: from 1.5 s the clock falls below 1 after about 30 frames.
        gc.totalTime = 1.5f;
        game.Require(() => Constant.isLevelFail, 60);
        game.Step();
        Assert.Equal(0f, Time.Scale);
        gc.OnRestart();
        // This restart begins with time stopped by the failure, not by the pause panel, and has to
        // take just as long.
        float took = SecondsUntil(game, () => MissionScene.Current != gc, 400);
        Assert.InRange(took, 3.5f - Slack, 3.5f + Frame);
        game.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0, Constant.killEnemy);
        // The limit is back to the full 120 s less the few frames run since the reload.
        Assert.True(MissionScene.Current.totalTime > 119f);
    }

    [Fact]
    public void The_menu_button_opens_level_selection_after_three_and_a_half_seconds_with_an_interstitial()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        game.StepSeconds(1f);
        gc.OnPause();
        gc.MainMenu();
        Assert.Equal(1f, Time.Scale);
        Assert.True(gc.loadingPanel!.ActiveSelf);
        // The wait watches the scene's name, since the button leads out of the mission scene.
        float took = SecondsUntil(game, () => game.Runtime.Scenes.ActiveSceneName == "Level Selection", 400);
        Assert.InRange(took, 3.5f - Slack, 3.5f + Frame);
        Assert.Equal(1, game.Agent.InterstitialsShown);
    }

    [Fact]
    public void The_next_button_stores_the_next_level_and_opens_it_after_three_and_a_half_seconds()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("completed", 1);
        var gc = StartLevel(game, 1, 1);
        Win(game, 3);
        game.Require(() => gc._objButtons!.ActiveSelf, 60);
        Assert.Equal(0f, Time.Scale);
        gc.NextLevel();
        // Stored as soon as the button is pressed, before the scene loads, because the new mission
        // reads its level from this preference.
        Assert.Equal(2, game.Prefs.GetInt("currentLevel", -1));
        Assert.Equal(1f, Time.Scale);
        Assert.True(gc.loadingPanel!.ActiveSelf);
        float took = SecondsUntil(game, () => MissionScene.Current != gc, 400);
        Assert.InRange(took, 3.5f - Slack, 3.5f + Frame);
        game.Step();
        Assert.Equal(2, MissionScene.Current.tempLevelNo);
        Assert.Equal(4, Constant.TotalEnemy);
    }

    // --- Sensitivity ---

    [Theory]
    [InlineData(0.72f, "72%", "")]
    [InlineData(0.72f, "72%", "fr-FR")]
    [InlineData(0.72f, "72%", "sv-SE")]
    [InlineData(0.005f, "0%", "de-DE")]
    [InlineData(1f, "100%", "ar-SA")]
    [InlineData(null, "50%", "")]
    public void The_sensitivity_slider_starts_at_the_stored_value_as_a_whole_percentage(float? stored, string text, string culture)
    {
        // The culture is ambient state that outlives the test, so it is put back in the finally
        // block even when an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        // Must be set before the start, which writes the label. Cultures differ in how they write
        // a percentage, for example with a space before the sign, but the label has to read the
        // same in each.
        CultureInfo.CurrentCulture = culture == "" ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            using var game = new GameHost();
            if (stored is { } s) game.Prefs.SetFloat("Sensitivity", s);
            var gc = StartLevel(game, 1, 1);
            Assert.Equal(stored ?? 0.5f, gc.sliderImage!.Value);
            // Half a percent shows as 0%, not 1%, and an unset preference shows the default of 0.5
            // as 50%.
            Assert.Equal(text, gc.sliderText!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Moving_the_slider_stores_the_sensitivity_and_shows_it()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        // The test changes the value and then calls the handler itself. The handler has to read
        // the slider, store the value and rewrite the label.
        gc.sliderImage!.Value = 0.31f;
        gc.OnSensitivityChange();
        Assert.Equal(0.31f, game.Prefs.GetFloat("Sensitivity", -1f));
        Assert.Equal("31%", gc.sliderText!.Value);
    }

    // --- Focus ---

    [Fact]
    public void Losing_focus_pauses_a_running_mission_but_not_a_finished_one()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        game.Step(2);
        game.Runtime.SetFocus(false);
        // No frame is stepped in between, so the pause has to happen within the focus change
        // itself.
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        float left = gc.totalTime;
        game.Runtime.SetFocus(true);
        game.Step(30);
        Assert.Equal(left, gc.totalTime); // stays paused until the player resumes
        gc.OnResume();
        game.Step(2);
        Assert.True(gc.totalTime < left);

        Win(game, 3);
        // Makes sure the panel is closed beforehand, so that only the loss of focus could open it.
        gc.pausePanel.SetActive(false);
        game.Runtime.SetFocus(false);
        Assert.False(gc.pausePanel.ActiveSelf);
    }
}
