/*
 * Checks how a bomb is defused by standing in its trigger zone, using a scene with one player, one
 * shared progress bar and one or more bombs. Field.Start builds that scene, and the tests then
 * move the player in and out of the zones and step the game. Progress lives in the bar on the
 * GameController and not in the bomb, so overlapping bombs affect each other and a missing bar
 * blocks defusing. With frames of 0.02 s, a number of steps translates directly into an amount of
 * fill.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Missions;

/// <summary>Frames of 0.02 s, so each frame is one physics step and one stay of a zone.</summary>
public sealed class DifuseBombScriptTests
{
    /// <summary>
    /// Keeps the objects a test moves or inspects: the bar, the player's collider and the bombs in
    /// the order their positions were passed.
    /// </summary>
    private sealed class Field
    {
        public Image Bar = null!;
        public BoxCollider Player = null!;
        public List<DifuseBombScript> Bombs = new();

        public static Field Start(GameHost game, params (Vector3 At, bool Marker)[] bombs)
        {
            // Set before the scene loads so that every frame from the first one has the length the
            // step counts rely on.
            game.Host.FrameStep = 0.02f;
            var f = new Field();
            game.Load("Level1", () =>
            {
                var gc = new GameObject("GameController").AddComponent<GameController>();
                f.Bar = new GameObject("bombBar").AddComponent<Image>();
                // A value other than zero, so that finding 0 after the first frame proves the bar
                // was emptied and did not merely start that way.
                f.Bar.FillAmount = 0.4f;
                gc.bombBar = f.Bar;
                foreach (var (at, marker) in bombs)
                {
                    var bomb = new GameObject("Bomb");
                    bomb.Transform.Position = at;
                    var zone = bomb.AddComponent<CapsuleCollider>();
                    zone.Radius = 1.5f;
                    zone.Height = 3f;
                    zone.IsTrigger = true;
                    if (marker) bomb.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Bomb;
                    // The only child of the bomb, so GetChild(0) in the tests is this object; it
                    // stands for the part that disappears when the bomb is defused.
                    new GameObject("Armed").Transform.SetParent(bomb.Transform, false);
                    f.Bombs.Add(bomb.AddComponent<DifuseBombScript>());
                }
                f.Player = new GameObject("FPS Player") { Tag = "Player" }.AddComponent<BoxCollider>();
                f.Player.Size = new Vector3(0.6f, 1.8f, 0.6f);
                // Far outside the zones, which reach only 1.5 from their bombs, so nothing is
                // entered until a test moves the player.
                f.Player.Transform.Position = new Vector3(0f, 0f, -40f);
            });
            game.Step();
            return f;
        }

        /// <summary>
        /// Places the player at once, without passing through the space between. The zones notice
        /// it on a later step, so a test must step the game before looking at the bar.
        /// </summary>
        public void MoveTo(Vector3 p) => Player.Transform.Position = p;
        public bool BarShown => Bar.GameObject.ActiveSelf;
    }

    [Fact]
    public void The_first_frame_hides_the_bar_and_empties_it()
    {
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, true));
        Assert.False(f.BarShown);
        Assert.Equal(0f, f.Bar.FillAmount);
    }

    [Fact]
    public void Standing_in_the_zone_fills_the_bar_by_0_005_a_step_and_defuses_the_step_after_it_is_full()
    {
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, true));
        var bomb = f.Bombs[0];
        f.MoveTo(Vector3.Zero);
        game.Step(2); // enter, then the first stay
        Assert.True(f.BarShown);
        float early = f.Bar.FillAmount;
        game.Step(10);
        // Ten stays add 10 × 0.005 = 0.05. Measuring from a value read after entry keeps the check
        // independent of the step on which the first fill came.
        Assert.Equal(early + 10 * DifuseBombScript.FillPerStep, f.Bar.FillAmount, 4);

        // From empty to full takes 1 / 0.005 = 200 stays, so 300 frames is a generous limit. The
        // loop stops on the frame the bar is full, and the bomb must still be armed then; only the
        // next step defuses it.
        game.Require(() => f.Bar.FillAmount >= 1f, 300);
        Assert.Equal(1f, f.Bar.FillAmount);
        Assert.False(bomb.isBombDismiss);
        game.Step();
        Assert.True(bomb.isBombDismiss);
        Assert.False(f.BarShown);
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.False(bomb.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(bomb.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(bomb.GetComponent<MinimapMarker>()!.isActive);

        // The player is still standing in the same place, so a zone that stayed on would show the
        // bar and start filling it again.
        game.Step(20); // the zone is off: the bar stays down
        Assert.False(f.BarShown);
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.Contains(game.Log.Entries, e => e.Message == "Trigger Enter Collider ==FPS Player");
    }

    [Fact]
    public void Defusing_takes_about_four_seconds_of_standing()
    {
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, false));
        f.MoveTo(Vector3.Zero);
        // 200 stays at 0.02 s make 4 s, with a few steps more for entering and for the defusing
        // itself. The range accepts 195 to 210 frames.
        int frames = game.Require(() => f.Bombs[0].isBombDismiss, 400);
        Assert.InRange(frames * 0.02f, 3.9f, 4.2f);
    }

    [Fact]
    public void Leaving_the_zone_resets_the_bar_and_coming_back_starts_from_zero()
    {
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, true));
        f.MoveTo(Vector3.Zero);
        game.Step(120);
        // About 120 stays at 0.005 give roughly 0.6, so there is clear progress to lose when the
        // player leaves.
        Assert.InRange(f.Bar.FillAmount, 0.5f, 0.7f);
        f.MoveTo(new Vector3(0f, 0f, 10f));
        game.Step(2);
        Assert.False(f.BarShown);
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.False(f.Bombs[0].isBombDismiss);

        f.MoveTo(Vector3.Zero);
        game.Step(11);
        // Eleven steps give about ten stays, or 0.05. Progress carried over from the first visit
        // would put the bar above 0.6.
        Assert.InRange(f.Bar.FillAmount, 0.03f, 0.06f);
        Assert.True(f.Bombs[0].GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Fact]
    public void Others_in_the_zone_do_nothing_but_the_log_line()
    {
        // The crate sits in the zone for 30 steps, enough to fill the bar to about 0.15 if it
        // counted. It is moved away before the player comes in, and the zone must still respond
        // normally.
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, true));
        var crate = new GameObject("Crate").AddComponent<BoxCollider>();
        crate.Transform.Position = Vector3.Zero;
        game.Step(30);
        Assert.False(f.BarShown);
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.Contains(game.Log.Entries, e => e.Message == "Trigger Enter Collider ==Crate");
        crate.Transform.Position = new Vector3(0f, 0f, 20f);
        f.MoveTo(Vector3.Zero);
        game.Step(10);
        Assert.True(f.BarShown);
    }

    [Fact]
    public void Overlapping_zones_drive_the_one_bar_and_leaving_either_resets_it()
    {
        using var game = new GameHost();
        // The zones reach from -2.5 to 0.5 and from -0.5 to 2.5 along x, so a player 0.6 wide
        // standing at 0 touches both.
        var f = Field.Start(game, (new Vector3(-1f, 0f, 0f), true), (new Vector3(1f, 0f, 0f), true));
        f.MoveTo(Vector3.Zero);
        game.Step(2);
        float start = f.Bar.FillAmount;
        game.Step(10);
        // Both bombs add their share to the same bar in each step: 10 steps × 2 bombs × 0.005 =
        // 0.1, twice the speed of a single bomb.
        Assert.Equal(start + 20 * DifuseBombScript.FillPerStep, f.Bar.FillAmount, 4);

        // At 2.4 the player spans 2.1 to 2.7, past the left zone's edge at 0.5 but still inside
        // the right one.
        f.MoveTo(new Vector3(2.4f, 0f, 0f)); // out of the left zone only
        game.Step();
        // The exit resets the bar while the other zone goes on filling it, so the exact value
        // depends on their order within the step. The bound of two fills, 0.01, leaves room for
        // that and is still far below the 0.1 reached before.
        Assert.True(f.Bar.FillAmount <= 2 * DifuseBombScript.FillPerStep + 1e-5f);
        Assert.All(f.Bombs, b => Assert.False(b.isBombDismiss));
    }

    /// <summary>
    /// The marker is optional: the zone and the armed child must be switched off even when there is
    /// no minimap marker to clear, and without an error in the log.
    /// </summary>
    [Fact]
    public void A_bomb_without_a_minimap_marker_is_defused_the_same_way()
    {
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, false));
        f.MoveTo(Vector3.Zero);
        game.Require(() => f.Bombs[0].isBombDismiss, 400);
        Assert.False(f.Bombs[0].GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(f.Bombs[0].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_bar_the_bomb_warns_once_and_stays_armed()
    {
        using var game = new GameHost();
        var f = Field.Start(game, (Vector3.Zero, true));
        // Removed after the first frame, so the bomb meets the missing bar while the player is in
        // its zone and not during start-up.
        GameController.Instance!.bombBar = null;
        f.MoveTo(Vector3.Zero);
        // 300 steps is more than the 200 or so that defusing normally takes, so the bomb is armed
        // for lack of a bar and not for lack of time. The single warning shows that it isn't
        // repeated on each stay.
        game.Step(300);
        Assert.False(f.Bombs[0].isBombDismiss);
        Assert.Equal(1, game.Log.Entries.Count(e => e.Message.Contains("has no bomb bar")));
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
