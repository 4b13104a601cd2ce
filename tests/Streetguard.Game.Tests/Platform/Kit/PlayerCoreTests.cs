/*
 * Exercises PlayerCore inside a PlayerRig: damage and what the HUD and camera show of it, the
 * restart after death, the use control, and pausing. The constructor adds a HUD and an NPC roster
 * while the rig is being built and lets one second pass, so each test case starts from a running
 * scene. The tests then call ApplyDamage or tap keys, step the rig, and read the result.
 * Time.Scale and PlayerCore.Instance are static, so they belong to no single rig.
 */
using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>The player's health, death, pause and use control.</summary>
public sealed class PlayerCoreTests : IDisposable
{
    private readonly PlayerRig rig;
    /// <summary>
    /// Assigned in the callback that the constructor hands to PlayerRig, hence the null-forgiving
    /// start value.
    /// </summary>
    private PlayerHud hud = null!;

    public PlayerCoreTests()
    {
        // The callback uses its parameter r and not the rig field, which is still unassigned while
        // the PlayerRig constructor runs.
        rig = new PlayerRig(r =>
        {
            var canvas = new GameObject("HUD");
            hud = canvas.AddComponent<PlayerHud>();
            var marker = new GameObject("Marker");
            marker.Transform.SetParent(canvas.Transform, false);
            hud.damageMarker = RectTransform.Of(marker);
            hud.viewCamera = r.Camera.Transform;
            r.Core.hud = hud;
            new GameObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();
        });
        rig.StepSeconds(1f);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The direction is the same for all hits, so whatever differs between shooters, such as the
    /// marker's angle, comes from the attacker's position.
    /// </summary>
    private static DamageInfo Hit(float amount, GameObject? attacker = null) => new() { Amount = amount, Attacker = attacker, Direction = Vector3.UnitZ };

    [Theory]
    [InlineData(30f, 70f)]
    [InlineData(100f, 0f)]
    [InlineData(250f, 0f)] // never below 0
    public void Damage_takes_hit_points_and_never_goes_below_zero(float amount, float left)
    {
        rig.Core.ApplyDamage(Hit(amount));
        Assert.Equal(left, rig.Core.hitPoints);
        // The restart begins exactly when the hit points reach zero: 30 damage leaves 70 and no
        // restart, while 100 and 250 both leave 0 and start it.
        Assert.Equal(left <= 0f, rig.Core.restarting);
    }

    /// <summary>
    /// NaN needs a row of its own, because any comparison with it is false: a plain test for
    /// negative amounts would let it through and turn the hit points into NaN. A refusal leaves the
    /// 100 points alone and is logged.
    /// </summary>
    [Theory]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Damage_that_is_not_a_number_of_hit_points_is_refused(float amount)
    {
        rig.Core.ApplyDamage(Hit(amount));
        Assert.Equal(100f, rig.Core.hitPoints);
        Assert.Contains(rig.Game.Log.Entries, e => e.Message.StartsWith("PlayerCore: damage"));
    }

    [Theory]
    [InlineData(10f, 0f, -90f)]   // to the right
    [InlineData(-10f, 0f, 90f)]   // to the left
    [InlineData(0f, -10f, 180f)]  // behind
    [InlineData(0f, 10f, 0f)]     // ahead
    public void A_hit_turns_the_hud_marker_towards_the_shooter(float x, float z, float angle)
    {
        var shooter = new GameObject("Shooter");
        // Placed relative to the camera and at its height, 10 m away, so the expected angle is
        // purely horizontal.
        shooter.Transform.Position = rig.Camera.Transform.Position + new Vector3(x, 0f, z);
        rig.Core.ApplyDamage(Hit(5f, shooter));
        rig.Step();
        // For a shooter behind, 180 and -180 are the same direction, so just the size is compared.
        // For the sides the sign matters: right is negative, left positive.
        Assert.Equal(angle, MathF.Abs(angle) == 180f ? MathF.Abs(hud.damageMarker!.Rotation) : hud.damageMarker!.Rotation, 0);
    }

    [Fact]
    public void A_hit_jolts_the_view_through_the_cameras_hurt_clip()
    {
        rig.Core.ApplyDamage(Hit(5f));
        rig.Step(3);
        Assert.Equal(Streetguard.Game.Platform.Kit.CameraAnimator.Hurt, rig.CameraAnimator.CurrentState.Name);
        Assert.NotEqual(Vector3.Zero, rig.Control.CameraAnglesAnim);
    }

    [Fact]
    public void Dead_the_player_neither_moves_nor_fires_and_without_a_mission_the_range_starts_over()
    {
        rig.Core.ApplyDamage(Hit(500f));
        // The place is noted after the fatal hit and before W is held, so a second of walking
        // would show as a change in z.
        var at = rig.Player.Transform.Position;
        rig.Keys.PressKey(Key.W);
        rig.Runtime.Input.CursorLocked = true;
        rig.Keys.PressMouse(MouseButton.Left);
        rig.StepSeconds(1f);
        Assert.Equal(at.Z, rig.Player.Transform.Position.Z, 2);
        Assert.Equal(0, rig.Current.shotsFired);
        var dead = rig.Core;
        // About 3.5 s after the death a new PlayerCore must have replaced the old one. The old
        // reference is kept above to tell the two apart.
        rig.StepSeconds(2.5f);
        Assert.NotSame(dead, PlayerCore.Instance);
        Assert.Equal(100f, PlayerCore.Instance!.hitPoints);
    }

    [Fact]
    public void Use_on_a_friendly_soldier_that_follows_on_use_orders_it()
    {
        var friend = Soldier(new Vector3(0f, 0f, 3f), faction: 1, followOnUse: true);
        // Same faction as the friend and just as close to hand, so followOnUse is the one setting
        // that can explain why it does not obey.
        var stranger = Soldier(new Vector3(3f, 0f, 3f), faction: 1, followOnUse: false);
        rig.StepSeconds(1.5f);
        Assert.False(friend.followPlayer);
        rig.Keys.TapKey(Key.F);
        rig.Step(3);
        Assert.True(friend.followPlayer);

        // The stranger stands 3 m to the side and 3 m ahead, which is 45 degrees off, so this turn
        // puts it in the middle of the view.
        rig.Aim(45f, 0f);
        rig.StepSeconds(1f);
        rig.Keys.TapKey(Key.F);
        rig.Step(3);
        Assert.False(stranger.followPlayer);
    }

    [Fact]
    public void Use_on_the_ground_sends_the_followers_there()
    {
        // Behind the player and to the side, so that looking down ahead meets the ground and not
        // the soldier.
        var friend = Soldier(new Vector3(4f, 0f, -4f), faction: 1, followOnUse: true);
        rig.StepSeconds(1.5f);
        friend.followPlayer = true;
        rig.Aim(0f, -30f);
        rig.Step(2);
        rig.Keys.TapKey(Key.F);
        rig.Step(3);
        // The order to go somewhere replaces following; the two do not hold at once.
        Assert.False(friend.followPlayer);
        Assert.True(friend.orderedMove);
    }

    [Fact]
    public void Escape_pauses_without_a_mission_controller_and_a_second_press_resumes()
    {
        var overlay = new GameObject("Pause");
        overlay.SetActive(false);
        hud.pauseOverlay = overlay;
        rig.Keys.TapKey(Key.Escape);
        rig.Step(3);
        Assert.Equal(0f, Time.Scale);
        Assert.True(overlay.ActiveSelf);
        // Input must still be handled while Time.Scale is 0, or the second press could not resume
        // the game.
        rig.Keys.TapKey(Key.Escape);
        rig.Step(3);
        Assert.Equal(1f, Time.Scale);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void With_a_mission_controller_Escape_opens_its_pause_panel_and_a_failed_mission_stays_stopped()
    {
        var panel = new GameObject("pausePanel");
        panel.SetActive(false);
        var gc = new GameObject("GameController").AddComponent<Streetguard.Game.Missions.GameController>();
        gc.pausePanel = panel;
        rig.Step(2);
        rig.Keys.TapKey(Key.Escape);
        rig.Step(3);
        Assert.Equal(0f, Time.Scale);
        Assert.True(panel.ActiveSelf);
        rig.Keys.TapKey(Key.Escape);
        rig.Step(3);
        Assert.Equal(1f, Time.Scale);
        Assert.False(panel.ActiveSelf);

        gc.OnFail();
        rig.Step(2);
        Assert.Equal(0f, Time.Scale);
        // Escape must not act as a way out of a failed mission: time stays stopped and the pause
        // panel stays closed.
        rig.Keys.TapKey(Key.Escape);
        rig.Step(3);
        Assert.Equal(0f, Time.Scale);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Builds a soldier by hand with a solid body for the use control to find. Its settings are
    /// assigned before the build scope closes. The body is on the friendly layer whatever faction
    /// is passed.
    /// </summary>
    private AI Soldier(Vector3 at, int faction, bool followOnUse)
    {
        AI ai;
        using (rig.Runtime.Objects.BeginBuild())
        {
            var go = new GameObject("Soldier");
            go.Transform.Position = at;
            var figure = new GameObject("companion");
            figure.Transform.SetParent(go.Transform, false);
            var body = new GameObject("Body") { Layer = KitLayers.Friendly };
            body.Transform.SetParent(figure.Transform, false);
            // Half the capsule's height of 1.8 m, so the body reaches from the ground to 1.8 m.
            body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.35f;
            go.AddComponent<NavAgent>();
            go.AddComponent<Animator>().Controller = SoldierAnimator.Controller;
            go.AddComponent<CharacterHealth>();
            go.AddComponent<NpcWeapon>();
            ai = go.AddComponent<AI>();
            ai.factionNum = faction;
            ai.followOnUse = followOnUse;
        }
        return ai;
    }
}
