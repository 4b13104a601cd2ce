using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;

namespace Streetguard.Game.Tests.Player;

/// <summary>
/// Auto-fire, the crosshair's colour and the shot all follow the line through the crosshair, in both views. The
/// player carries the prefab's shoulder offset, so in third person the camera looks past the body 0.7 m to the side.
/// </summary>
public sealed class CrosshairRayTests : IDisposable
{
    private readonly PlayerRig rig = new(r => r.Control.offset = new Vector2(-0.7f, 0.3f));
    private readonly PlayerHud hud;

    public CrosshairRayTests()
    {
        var probe = new GameObject("Probe").AddComponent<ChangeAimColor>();
        hud = new GameObject("Hud").AddComponent<PlayerHud>();
        probe.aimHud = hud;
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    public enum Target { OnCrosshair, OnBodyLine, Aside }

    [Theory]
    [InlineData(false, Target.OnCrosshair, false, true)]
    [InlineData(false, Target.Aside, false, false)]
    [InlineData(true, Target.OnCrosshair, false, true)]
    [InlineData(true, Target.OnBodyLine, false, false)]   // straight ahead of the body, 0.7 m beside the crosshair
    [InlineData(true, Target.OnCrosshair, true, true)]    // a wall close behind: the camera's line runs through the body
    public void Auto_fire_and_the_red_crosshair_follow_the_crosshair_and_the_rounds_hit_what_it_shows(bool third, Target target,
        bool wallBehind, bool fires)
    {
        // The probe fires for a keyboard-and-mouse player only when the setting says so.
        Game.State.DesktopSettings.AutoFire.Write(Game.State.DesktopSettings.AutoFireAlways);
        if (third) rig.Control.thirdPersonActive = true;
        if (wallBehind)
        {
            var wall = new GameObject("Wall behind").AddComponent<BoxCollider>();
            wall.Transform.Position = new Vector3(0f, 2f, -2.1f);
            wall.Size = new Vector3(8f, 4f, 0.2f);
        }
        rig.UntilReady();
        rig.StepSeconds(3f);
        var view = rig.Camera.Transform;
        if (third)
        {
            float across = Vector3.Dot(rig.Player.Transform.Position - view.Position, view.Right);
            Assert.True(MathF.Abs(across) > (wallBehind ? 0.05f : 0.6f), $"the camera should look past the body ({across:0.00} m)");
        }

        // The torso (1.2 m above the figure's root) on the chosen line, 12 m ahead of the body.
        var point = target switch
        {
            Target.OnCrosshair => view.Position + view.Forward * (12f + Vector3.Distance(view.Position, rig.Player.Transform.Position)),
            Target.OnBodyLine => rig.Player.Transform.Position + new Vector3(0f, 0.3f, 12f),
            _ => view.Position + view.Forward * 12f + view.Right * 0.7f,
        };
        var enemy = rig.Enemy(0f);
        enemy.Transform.Position = point - new Vector3(0f, 1.2f, 0f);
        float before = enemy.hitPoints;
        rig.StepSeconds(0.5f);

        Assert.Equal(fires, rig.AutoFire.autoFire);
        Assert.Equal(fires, hud.aimOnEnemy);
        Assert.Equal(fires, rig.Current.shotsFired > 0);
        Assert.Equal(fires, enemy.hitPoints < before);
        if (fires) Assert.Equal(rig.Current.shotsFired * 20f, before - enemy.hitPoints, 1); // every round hit
    }

    [Fact]
    public void Over_the_shoulder_the_knife_reaches_from_the_body_not_from_the_camera()
    {
        rig.Arsenal.SelectWeapon(0);
        rig.Control.thirdPersonActive = true;
        rig.UntilReady();
        rig.StepSeconds(3f);
        rig.AutoFire.Enabled = false;
        var view = rig.Camera.Transform;
        var enemy = rig.Enemy(0f);
        // Close in front of the player, on the crosshair's line.
        float toBody = Vector3.Dot(rig.Player.Transform.Position - view.Position, view.Forward);
        enemy.Transform.Position = view.Position + view.Forward * (toBody + 1.2f) - new Vector3(0f, 1.2f, 0f);
        float before = enemy.hitPoints;
        rig.Runtime.Input.CursorLocked = true;
        rig.Step(); // the mouse fires only once its button has been up under the capture
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.4f);
        Assert.True(enemy.hitPoints < before, "the stab should reach an enemy 1.2 m in front of the player");
    }
}
