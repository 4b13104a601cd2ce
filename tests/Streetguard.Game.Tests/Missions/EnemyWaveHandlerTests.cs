/*
 * Checks the order in which checkpoints and enemy waves appear as the player arrives and the kill
 * count grows. Entering a checkpoint brings out its wave, and reaching a kill count set for the
 * level hides that wave and shows the next checkpoint. Route.Start builds the scene for a level,
 * Route.Enter plays the player's arrival, and Kills or KillsAtOnce raise the static counter
 * Constant.killEnemy that the handler reacts to. Tests compare ShownPoint and ShownWave after each
 * stage, where 0 means that nothing is up.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Missions;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Missions;

public sealed class EnemyWaveHandlerTests
{
    /// <summary>A wave route: a handler on "Wave Manager" with its checkpoints and (unless told otherwise) as many waves.</summary>
    private sealed class Route
    {
        public EnemyWaveHandler Handler = null!;
        public GameObject[] Points = [];
        public GameObject[] Waves = [];

        /// <summary>
        /// Stores the level before loading, as the handler takes its level number from the
        /// preferences. A negative wave count means one wave per checkpoint. All objects are
        /// created active, so it is the handler's first frame that leaves just checkpoint 1
        /// visible.
        /// </summary>
        public static Route Start(GameHost game, int level, int checkpoints = 3, int waves = -1)
        {
            game.Prefs.SetInt("currentLevel", level);
            var r = new Route();
            game.Load("Level1", () =>
            {
                r.Points = Enumerable.Range(1, checkpoints).Select(i => new GameObject("Checkpoint " + i)).ToArray();
                r.Waves = Enumerable.Range(1, waves < 0 ? checkpoints : waves).Select(i => new GameObject("Wave " + i)).ToArray();
                var go = new GameObject("Wave Manager");
                r.Handler = go.AddComponent<EnemyWaveHandler>();
                r.Handler.pointObject = r.Points;
                r.Handler.waveObject = r.Waves;
            });
            game.Step();
            return r;
        }

        /// <summary>What the player's arrival at checkpoint <paramref name="k"/> does.</summary>
        public void Enter(int k)
        {
            // The handler is told first, while the checkpoint is still up, and then the checkpoint
            // is hidden. k counts from 1 and must match the checkpoint now shown, since the
            // handler keeps its own count of arrivals and isn't given k.
            Handler.OnWaveShown();
            Points[k - 1].SetActive(false);
        }

        /// <summary>
        /// Gives the number of the first active object, counting from 1. FindIndex returns -1 when
        /// none is active, so adding 1 turns that into 0.
        /// </summary>
        public int ShownPoint => Array.FindIndex(Points, p => p.ActiveSelf) + 1;
        public int ShownWave => Array.FindIndex(Waves, w => w.ActiveSelf) + 1;
    }

    /// <summary>Enemies fall one a frame up to <paramref name="k"/> kills, which then stand for <paramref name="frames"/> frames.</summary>
    private static void Kills(GameHost game, int k, int frames = 1)
    {
        // Steps a frame for each kill before the last, so the handler sees every count on the way:
        // from 0, Kills(game, 4) runs frames at 1, 2 and 3 and then holds 4. If the counter is
        // already at k - 1 or above, the loop is skipped and the counter is simply set to k.
        while (Constant.killEnemy < k - 1)
        {
            Constant.killEnemy++;
            game.Step();
        }
        Constant.killEnemy = k;
        game.Step(frames);
    }

    /// <summary>Kills land all at once: the counter jumps to <paramref name="k"/> in one frame.</summary>
    private static void KillsAtOnce(GameHost game, int k, int frames = 1)
    {
        // The handler never sees the counts in between, which is what happens when several enemies
        // die in the same frame.
        Constant.killEnemy = k;
        game.Step(frames);
    }

    [Fact]
    public void Creation_shows_the_first_checkpoint_and_entering_it_shows_its_wave()
    {
        using var game = new GameHost();
        var r = Route.Start(game, 9);
        Assert.Same(r.Handler, EnemyWaveHandler._instance);
        Assert.Equal(1, r.ShownPoint);
        Assert.Equal(0, r.ShownWave);
        Assert.Equal(9, r.Handler.levelNo);
        r.Enter(1);
        // After one arrival the count stands at 2, the number of the checkpoint that comes next.
        Assert.Equal((0, 1, 2), (r.ShownPoint, r.ShownWave, r.Handler.count));
    }

    /// <summary>
    /// Each row holds a level and the kill totals that end its first and second wave; 0 means there
    /// is no second stage. For level 9, 5 kills change nothing, 6 bring checkpoint 2, 11 change
    /// nothing and 12 bring checkpoint 3. The totals run on from the start of the level and are not
    /// counted per wave.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 0)]
    [InlineData(4, 6, 0)]
    [InlineData(7, 9, 0)]
    [InlineData(9, 6, 12)]
    [InlineData(11, 9, 0)]
    [InlineData(12, 8, 16)]
    [InlineData(14, 6, 12)]
    [InlineData(15, 10, 25)]
    [InlineData(16, 15, 30)]
    public void The_next_checkpoint_appears_at_exactly_the_level_kill_counts(int level, int first, int second)
    {
        using var game = new GameHost();
        var r = Route.Start(game, level);
        r.Enter(1);
        // One kill short is held for three frames, so a stage that fires early or with a delay
        // would be noticed.
        Kills(game, first - 1, 3);
        Assert.Equal((0, 1), (r.ShownPoint, r.ShownWave));
        Kills(game, first);
        Assert.Equal((2, 0), (r.ShownPoint, r.ShownWave)); // the wave still standing goes with it
        r.Enter(2);
        Assert.Equal((0, 2), (r.ShownPoint, r.ShownWave));
        if (second == 0)
        {
            if (level is 2 or 4) return; // no stage flags: covered by its own test
            // Goes on to 40 kills, one at a time, to show that no later total brings up a third
            // checkpoint on a route with one stage.
            for (int k = first + 1; k <= 40; k++) Kills(game, k);
            Assert.Equal((0, 2), (r.ShownPoint, r.ShownWave));
            return;
        }
        Kills(game, second - 1, 3);
        Assert.Equal((0, 2), (r.ShownPoint, r.ShownWave));
        Kills(game, second);
        Assert.Equal((3, 0), (r.ShownPoint, r.ShownWave));
        r.Enter(3);
        Kills(game, second + 1, 3);
        Assert.Equal((0, 3), (r.ShownPoint, r.ShownWave));
        // With the last wave out, no stage may still be waiting to fire.
        Assert.All(r.Handler.isActivePoint, Assert.False);
    }

    /// <summary>
    /// On level 2 the stage is not marked as done. The count is still 4 after checkpoint 2 is
    /// entered, so the next frame fires again: wave 2 is hidden and checkpoint 3 appears without
    /// another kill.
    /// </summary>
    [Fact]
    public void Without_stage_flags_a_kill_count_that_stays_put_shows_the_next_checkpoint_again()
    {
        using var game = new GameHost();
        var r = Route.Start(game, 2);
        r.Enter(1);
        Kills(game, 4);
        Assert.Equal(2, r.ShownPoint);
        r.Enter(2);
        Assert.Equal(2, r.ShownWave);
        game.Step();
        Assert.Equal((3, 0), (r.ShownPoint, r.ShownWave));
    }

    /// <summary>
    /// Each jump skips or passes the exact threshold: on level 16 the count goes from 14 to 16 and
    /// is never 15. A plain test for equality would miss the stage and leave the route stuck on its
    /// first wave.
    /// </summary>
    [Theory]
    // level, kills before, kills after the frame, checkpoint then shown
    [InlineData(16, 14, 16, 2)]
    [InlineData(16, 13, 17, 2)]
    [InlineData(9, 5, 7, 2)]
    [InlineData(12, 7, 9, 2)]
    [InlineData(2, 3, 5, 2)]
    [InlineData(4, 5, 8, 2)]
    [InlineData(7, 8, 10, 2)]
    public void Kills_landing_in_one_frame_past_a_threshold_still_fire_its_stage_once(int level, int before, int after, int shown)
    {
        using var game = new GameHost();
        var r = Route.Start(game, level);
        r.Enter(1);
        Kills(game, before);
        Assert.Equal((0, 1), (r.ShownPoint, r.ShownWave));

        // Held for five frames so that a stage firing more than once has time to show itself.
        KillsAtOnce(game, after, 5);

        Assert.Equal((shown, 0), (r.ShownPoint, r.ShownWave));
    }

    [Fact]
    public void A_route_whose_kills_come_in_pairs_reaches_its_last_wave()
    {
        using var game = new GameHost();
        var r = Route.Start(game, 16);
        r.Enter(1);
        // Even counts only, so the first threshold of 15 is crossed between 14 and 16, while the
        // second, 30, is hit exactly. The route has to manage both ways.
        for (int k = 2; k <= 16; k += 2) KillsAtOnce(game, k);
        Assert.Equal((2, 0), (r.ShownPoint, r.ShownWave));
        r.Enter(2);
        for (int k = 18; k <= 30; k += 2) KillsAtOnce(game, k);
        Assert.Equal((3, 0), (r.ShownPoint, r.ShownWave));
        r.Enter(3);
        KillsAtOnce(game, 32, 5);
        Assert.Equal((0, 3), (r.ShownPoint, r.ShownWave));
        Assert.All(r.Handler.isActivePoint, Assert.False);
    }

    /// <summary>
    /// The thresholds are 8 and 16. Checkpoint 2 is already up when the count passes 8, so the
    /// first stage doesn't fire and never sets the flag for the second. Reaching 16 then changes
    /// nothing, and wave 1 stays out.
    /// </summary>
    [Fact]
    public void Level_12_reaches_its_second_stage_only_through_the_first()
    {
        using var game = new GameHost();
        var r = Route.Start(game, 12);
        r.Enter(1);
        r.Points[1].SetActive(true); // up while the count passes 8: the first stage lets it go by
        Kills(game, 9);
        r.Points[1].SetActive(false);
        Kills(game, 16, 5);
        Assert.Equal((0, 1), (r.ShownPoint, r.ShownWave));
        Assert.False(r.Handler.isActivePoint[1]);
    }

    [Fact]
    public void A_first_stage_waits_while_the_next_checkpoint_slot_is_up()
    {
        using var game = new GameHost();
        var r = Route.Start(game, 9);
        r.Enter(1);
        r.Points[1].SetActive(true); // something else showed it: the stage holds its flags
        // The count stays at 6 for three frames. Unlike the level 12 case, it doesn't move past
        // the threshold while the slot is blocked, so the stage can still fire later.
        Kills(game, 6, 3);
        Assert.True(r.Handler.isActivePoint[0]);
        Assert.True(r.Waves[0].ActiveSelf);
        // Freeing the slot is enough: with the count unchanged at 6, the next frame fires the
        // stage and passes the flag from slot 0 to slot 1.
        r.Points[1].SetActive(false);
        game.Step();
        Assert.Equal((2, 0), (r.ShownPoint, r.ShownWave));
        Assert.Equal(new[] { false, true }, r.Handler.isActivePoint.Take(2));
    }

    /// <summary>
    /// These levels have no kill thresholds. Counting up to 45 goes well past 30, the highest total
    /// used by the other levels, so a threshold borrowed from one of them would be caught.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(13)]
    public void A_level_without_waves_in_the_table_never_shows_a_second_checkpoint(int level)
    {
        using var game = new GameHost();
        var r = Route.Start(game, level);
        r.Enter(1);
        Assert.Equal(1, r.ShownWave);
        for (int k = 0; k <= 45; k++) Kills(game, k);
        Assert.Equal((0, 1), (r.ShownPoint, r.ShownWave));
    }

    [Fact]
    public void Too_few_checkpoints_or_none_at_all_show_nothing_and_still_count_arrivals()
    {
        using var game = new GameHost();
        // Level 2 wants a second checkpoint at 4 kills, but the route has only one. The stage must
        // then leave wave 1 standing and not hide it with nothing to follow.
        var r = Route.Start(game, 2, checkpoints: 1);
        r.Enter(1);
        Kills(game, 4, 3);
        Assert.Equal((0, 1, 2), (r.ShownPoint, r.ShownWave, r.Handler.count));

        // With empty arrays both calls must run without an error, and the arrival is still
        // counted, taking the count to 2.
        var empty = Route.Start(game, 9, checkpoints: 0);
        empty.Handler.OnWaveShown();
        empty.Handler.OnPointShown();
        Kills(game, 6, 3);
        Assert.Equal(2, empty.Handler.count);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void The_player_walking_into_a_checkpoint_releases_its_wave_and_nothing_else_does()
    {
        using var game = new GameHost();
        // Makes each frame one physics step, so the few steps below are enough for the triggers to
        // report.
        game.Host.FrameStep = 0.02f;
        var r = Route.Start(game, 9);
        BoxCollider player = null!, crate = null!;
        foreach (var (p, i) in r.Points.Select((p, i) => (p, i)))
        {
            // Checkpoints stand 10 apart with a radius of 2, so the zones don't overlap and one
            // position can only set off one of them.
            p.Transform.Position = new Vector3(10f * i, 0f, 0f);
            var zone = p.AddComponent<SphereCollider>();
            zone.Radius = 2f;
            zone.IsTrigger = true;
            p.AddComponent<PlayerDetectionScript>();
        }
        crate = new GameObject("Crate").AddComponent<BoxCollider>();
        crate.Transform.Position = new Vector3(0f, 0f, 30f);
        player = new GameObject("FPS Player") { Tag = "Player" }.AddComponent<BoxCollider>();
        player.Transform.Position = new Vector3(0f, 0f, -30f);
        game.Step(2);

        // The crate enters the zone first and stays there for three steps. It lacks the Player
        // tag, so the checkpoint must remain up and its wave hidden.
        crate.Transform.Position = Vector3.Zero;
        game.Step(3);
        Assert.Equal((1, 0), (r.ShownPoint, r.ShownWave));

        // Here the real trigger does what Route.Enter imitates elsewhere: the wave comes out, the
        // count goes to 2 and the checkpoint goes down. This keeps that shortcut honest for the
        // other tests.
        player.Transform.Position = new Vector3(0.5f, 0f, 0f);
        game.Step(2);
        Assert.Equal((0, 1, 2), (r.ShownPoint, r.ShownWave, r.Handler.count));
        Assert.False(r.Points[0].ActiveSelf);
    }
}
