/*
 * Checks how rounds, hits, headshots and best clear times are recorded, and how the end panels
 * present them. Some tests fire real weapons through a PlayerRig; others play missions on a
 * GameHost or call MissionStats directly. The shot counts are static and are cleared when a
 * mission starts, so figures have to be recorded after StartLevel to reach a panel. Best times
 * live in the preferences under a key for mode and level, so they last across scene reloads on the
 * same host.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.Missions;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Tests.Platform.Kit;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Missions;

/// <summary>The mission's shooting figures, the best clear time of a level and the end panels that show them.</summary>
public sealed class MissionStatsTests
{
    /// <summary>
    /// Fires one round in the given direction. The steps between aiming and clicking let the new
    /// aim take effect before the shot, and the wait afterwards keeps the next call from falling
    /// into the weapon's firing interval.
    /// </summary>
    private static void Fire(PlayerRig rig, float yaw, float pitch)
    {
        rig.Aim(yaw, pitch);
        rig.Step(2);
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.5f); // past the pistol's rate
    }

    /// <summary>A player with weapon <paramref name="slot"/> ready; only the trigger fires.</summary>
    private static PlayerRig Armed(int slot)
    {
        var rig = new PlayerRig();
        rig.Step();
        rig.Runtime.Input.CursorLocked = true;
        // Automatic fire would add rounds of its own, and the counts would no longer match the
        // clicks.
        rig.AutoFire.Enabled = false;
        rig.Arsenal.SelectWeapon(slot);
        // Switching takes time, so the helper waits until the chosen weapon is both current and
        // ready to fire.
        rig.Game.Require(() => rig.Arsenal.currentWeapon == slot && rig.Current.IsReady, 600);
        return rig;
    }

    [Fact]
    public void Rounds_are_counted_as_fired_hit_and_headshot_as_they_land()
    {
        using var rig = Armed(2);
        var enemy = rig.Enemy(10f);

        // Positive pitch points upwards: -2.5 strikes the torso, 0.34 the head, and 5 passes above
        // it.
        Fire(rig, 0f, -2.5f);  // the torso
        Assert.Equal((1, 1, 0), (MissionStats.ShotsFired, MissionStats.Hits, MissionStats.Headshots));
        Fire(rig, 0f, 0.34f);  // the head
        Assert.Equal((2, 2, 1), (MissionStats.ShotsFired, MissionStats.Hits, MissionStats.Headshots));
        Fire(rig, 90f, 20f);   // into the sky
        Fire(rig, 0f, 5f);     // over the head
        Assert.Equal((4, 2, 1), (MissionStats.ShotsFired, MissionStats.Hits, MissionStats.Headshots));
        // The weapon's own counter has to agree with the mission's, misses included.
        Assert.Equal(4, rig.Current.shotsFired);

        // A body that is already dead takes the round but is no hit.
        enemy.hitPoints = 0f;
        Fire(rig, 0f, 0.34f);
        Assert.Equal((5, 2, 1), (MissionStats.ShotsFired, MissionStats.Hits, MissionStats.Headshots));
    }

    [Fact]
    public void A_shotgun_shell_is_one_round_and_one_hit_however_many_pellets_strike()
    {
        using var rig = Armed(3);
        var board = new GameObject("Board");
        var record = board.AddComponent<DamageRecorder>();
        board.AddComponent<Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(4f, 4f, 0.2f);
        // The board is 4 by 4 and stands close in front of the player, so that several pellets of
        // one shell land on it.
        board.Transform.Position = new System.Numerics.Vector3(0f, 1.6f, 3f);
        rig.Keys.ClickMouse();
        rig.Step(3);
        // Without at least two recorded strikes the single hit below would prove nothing about
        // merging pellets.
        Assert.True(record.Hits.Count > 1);
        Assert.Equal((1, 1, 0), (MissionStats.ShotsFired, MissionStats.Hits, MissionStats.Headshots));
    }

    [Theory]
    [InlineData(0, 0, "—")]
    [InlineData(3, 0, "0%")]
    [InlineData(3, 2, "67%")]
    [InlineData(8, 1, "13%")]  // 12.5 rounds up
    [InlineData(4, 4, "100%")]
    public void Accuracy_is_the_hits_share_of_the_rounds_and_a_dash_without_a_round(int shots, int hits, string shown)
    {
        // The share is rounded to a whole percent with halves going up: 2 of 3 is 66.7 and shows
        // 67%, 1 of 8 is 12.5 and shows 13%. No rounds at all would mean dividing zero by zero,
        // hence the dash.
        Assert.Equal(shown, MissionStats.AccuracyText(shots, hits));
    }

    /// <summary>
    /// The NaN row matters because comparisons with NaN are false: 90 &lt; NaN would not hold, and
    /// a bare less-than check would keep the damaged entry for good.
    /// </summary>
    public static TheoryData<float?, float, bool, float> Clears => new()
    {
        // stored best, this clear, new best?, best afterwards
        { null, 80f, true, 80f },
        { 60f, 80f, false, 60f },
        { 60f, 60f, false, 60f },  // a tie is not a new best
        { 60f, 42.5f, true, 42.5f },
        { float.NaN, 90f, true, 90f },  // a damaged entry counts as never cleared
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_clear_becomes_the_levels_best_time_only_when_it_beats_the_stored_one(float? stored, float clear, bool isNew, float after)
    {
        using var game = new GameHost();
        // A null leaves the key absent, which stands for a level that has not been cleared.
        if (stored is { } s) game.Prefs.SetFloat(MissionStats.BestTimeKey(2, 7), s);
        Assert.Equal(isNew, MissionStats.RecordClear(2, 7, clear));
        Assert.Equal(after, MissionStats.BestTime(2, 7));
        Assert.False(game.Prefs.HasKey(MissionStats.BestTimeKey(1, 7)), "each mode keeps its own");
    }

    private static GameController StartLevel(GameHost game, int mode, int level)
    {
        game.Prefs.SetInt("Mode", mode);
        game.Prefs.SetInt("currentLevel", level);
        return MissionScene.Start(game).Controller;
    }

    /// <summary>Plays level 1 of mode 1 (120 s) for <paramref name="seconds"/>, wins it and returns its controller.</summary>
    private static GameController WinAfter(GameHost game, float seconds)
    {
        var gc = StartLevel(game, 1, 1);
        game.StepSeconds(seconds);
        // Meeting the total ends the mission on the next frame, and the clock stops there. The
        // time played is therefore the clear time.
        Constant.killEnemy = Constant.TotalEnemy;
        game.Require(() => gc.gCompletePanel!.ActiveSelf, 400);
        return gc;
    }

    [Fact]
    public void The_complete_panel_shows_the_shooting_and_marks_a_best_time_only_when_it_is_better()
    {
        using var game = new GameHost();
        game.Prefs.SetString("RateUs", "yes"); // every win straight to the panel, no rate dialog
        var gc = WinAfter(game, 30f);
        Assert.Equal(new[] { "0", "0", "—", "0" }, new[] { gc.lblShots!.Value, gc.lblHits!.Value, gc.lblAccuracy!.Value, gc.lblHeadshots!.Value });
        float first = MissionStats.BestTime(1, 1)!.Value;
        // The margin covers a few frames only. The 2.5 s between the last kill and the panel must
        // not count towards the clear time.
        Assert.InRange(first, 30f, 30.2f);
        Assert.Equal("0:30", gc.lblBestTime!.Value);
        Assert.True(gc.newBestMark!.ActiveSelf);
        Assert.Equal("3", gc.infoLbl[0]!.Value); // the original rows stay as they were
        Assert.Equal(gc.st, gc.infoLbl[1]!.Value);

        // Slower: the best stays, unmarked.
        game.Runtime.Scenes.ReloadCurrentScene();
        game.Step();
        // The reload replaced the controller, so the labels and the mark have to be read from the
        // new one.
        gc = MissionScene.Current;
        game.StepSeconds(50f);
        Constant.killEnemy = Constant.TotalEnemy;
        game.Require(() => gc.gCompletePanel!.ActiveSelf, 400);
        Assert.False(gc.newBestMark!.ActiveSelf);
        // The 50 s clear leaves the 30 s best in place, and the panel shows that stored best, not
        // the time just played.
        Assert.Equal(first, MissionStats.BestTime(1, 1));
        Assert.Equal("0:30", gc.lblBestTime!.Value);

        // Faster: a new best.
        game.Runtime.Scenes.ReloadCurrentScene();
        game.Step();
        gc = MissionScene.Current;
        game.StepSeconds(12f);
        Constant.killEnemy = Constant.TotalEnemy;
        game.Require(() => gc.gCompletePanel!.ActiveSelf, 400);
        Assert.True(gc.newBestMark!.ActiveSelf);
        Assert.Equal("0:12", gc.lblBestTime!.Value);
    }

    [Fact]
    public void The_counts_start_again_with_each_mission_and_the_panel_shows_them()
    {
        using var game = new GameHost();
        // Leaves a count behind on purpose, so that the zero below can only come from the
        // mission's start.
        MissionStats.RecordShot(hit: true, headshot: true);
        var gc = StartLevel(game, 1, 1);
        Assert.Equal(0, MissionStats.ShotsFired); // left over from before the mission
        MissionStats.RecordShot(hit: true, headshot: false);
        MissionStats.RecordShot(hit: true, headshot: true);
        MissionStats.RecordShot(hit: false, headshot: false);
        Constant.killEnemy = Constant.TotalEnemy;
        game.Require(() => gc.gCompletePanel!.ActiveSelf, 400);
        // Two hits in three rounds give 67%, and the round recorded as a headshot counts as a hit
        // as well.
        Assert.Equal(new[] { "3", "2", "67%", "1" }, new[] { gc.lblShots!.Value, gc.lblHits!.Value, gc.lblAccuracy!.Value, gc.lblHeadshots!.Value });
    }

    [Fact]
    public void The_fail_panel_shows_the_kills_and_the_time_survived()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 1);
        // Two kills stay below the total of 3, so the mission is not won before it is failed by
        // hand.
        Constant.killEnemy = 2;
        game.StepSeconds(75.5f);
        gc.OnFail();
        Assert.Equal("2", gc.lblFailKills!.Value);
        // The time survived is the limit less the time left, with fractions cut: about 75.5 s
        // shows as 1:15.
        Assert.Equal("1:15", gc.lblSurvived!.Value);

        // Running out of time: the whole limit but the last second.
        game.Runtime.Scenes.ReloadCurrentScene();
        game.Step();
        gc = MissionScene.Current;
        game.Require(() => gc.gFailPanel!.ActiveSelf, 8000);
        Assert.Equal("0", gc.lblFailKills!.Value);
        // The mission fails with just under 1 s left, so about 119.01 of the 120 s have passed and
        // show as 1:59.
        Assert.Equal("1:59", gc.lblSurvived!.Value);
    }

    [Fact]
    public void A_mission_without_a_level_row_records_no_best_time()
    {
        using var game = new GameHost();
        var gc = StartLevel(game, 1, 20);
        // Level 20 has no row and so no limit to measure a clear time against. The panel still
        // opens, but no best time is stored and the label shows a dash.
        gc.OnComplete();
        Assert.True(gc.gCompletePanel!.ActiveSelf);
        Assert.False(game.Prefs.HasKey(MissionStats.BestTimeKey(1, 20)));
        Assert.Equal("—", gc.lblBestTime!.Value);
        Assert.False(gc.newBestMark!.ActiveSelf);
    }
}
