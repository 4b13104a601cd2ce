/*
 * Runs the control and comfort settings against a simulated player. The aim and crouch tests feed
 * a short script to Play, which checks the state after each press or release. The comfort tests
 * use PeakKick, PeakJolt and Walk, which set up a rig of their own, run a fixed motion and return
 * the largest movement seen, so that runs under different settings can be compared. In all of them
 * the rig is created first and the setting written after it.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Tests.Player;

/// <summary>Hold or toggle for aim and crouch, and the camera's comfort settings, on the headless player.</summary>
public sealed class AccessibilityControlsTests
{
    // Each letter is one input event, each digit what follows it: P press, R release; 1 aiming / crouched, 0 not.
    [Theory]
    [InlineData(DesktopSettings.ModeHold, "P1R0P1R0")]
    [InlineData(DesktopSettings.ModeToggle, "P1R1P0R0P1")]
    public void Aim_follows_the_right_button_held_or_toggled(int mode, string script)
    {
        using var rig = new PlayerRig();
        DesktopSettings.AimMode.Write(mode);
        rig.UntilReady();
        rig.Runtime.Input.CursorLocked = true;
        rig.Step();
        // Toggled, "P1R1P0R0P1" reads: the first press aims, its release changes nothing, the
        // second press lets go, its release again changes nothing, and the third press aims once
        // more.
        Play(rig, script, press: () => rig.Keys.PressMouse(MouseButton.Right), release: () => rig.Keys.ReleaseMouse(MouseButton.Right),
            state: () => rig.Core.zoomed);
    }

    [Fact]
    public void Toggled_aim_answers_the_touch_aim_button_too_and_lets_go_when_set_back_to_hold()
    {
        using var rig = new PlayerRig();
        DesktopSettings.AimMode.Write(DesktopSettings.ModeToggle);
        rig.UntilReady();
        rig.Input.zoomHold = true; // what InputMobile._Zoom(true) writes
        rig.StepSeconds(0.2f);
        // The touch button is already up here, so the aim checked below can come only from the
        // toggle.
        rig.Input.zoomHold = false;
        rig.StepSeconds(0.2f);
        Assert.True(rig.Core.zoomed);

        // With the mode back on hold and nothing held down, the aim left on by the toggle has to
        // drop without any further input.
        DesktopSettings.AimMode.Write(DesktopSettings.ModeHold);
        rig.StepSeconds(0.2f);
        Assert.False(rig.Core.zoomed);
    }

    [Theory]
    [InlineData(DesktopSettings.ModeToggle, "P1R1P0R0")]
    [InlineData(DesktopSettings.ModeHold, "P1R0P1R0")]
    public void Crouch_follows_the_C_key_held_or_toggled(int mode, string script)
    {
        using var rig = new PlayerRig();
        DesktopSettings.CrouchMode.Write(mode);
        rig.StepSeconds(0.5f);
        Play(rig, script, press: () => rig.Keys.PressKey(Key.C), release: () => rig.Keys.ReleaseKey(Key.C), state: () => rig.Mover.crouched);
    }

    [Fact]
    public void Held_crouch_under_a_low_roof_stays_down_until_there_is_headroom()
    {
        using var rig = new PlayerRig();
        DesktopSettings.CrouchMode.Write(DesktopSettings.ModeHold);
        rig.StepSeconds(0.5f);
        rig.Keys.PressKey(Key.C);
        rig.StepSeconds(0.3f);
        Assert.True(rig.Mover.crouched);
        var roof = new GameObject("Roof").AddComponent<Engine.Physics.BoxCollider>();
        roof.Size = new Vector3(4f, 0.2f, 4f);
        // The roof is 0.2 thick, so its underside is 0.15 above half the crouch height, measured
        // from the player's position: room to stay crouched but not to stand. It is added once the
        // player is already down.
        roof.Transform.Position = rig.Player.Transform.Position + new Vector3(0f, rig.Mover.crouchHeight * 0.5f + 0.25f, 0f);
        rig.Keys.ReleaseKey(Key.C);
        rig.StepSeconds(0.3f);
        Assert.True(rig.Mover.crouched, "no headroom: still crouched");
        // No key is touched after this. The release from before still counts, and the player
        // stands up as soon as the space is free.
        roof.GameObject.SetActive(false);
        rig.StepSeconds(0.3f);
        Assert.False(rig.Mover.crouched);
    }

    /// <summary>
    /// Reads the script two characters at a time, an event and the state expected after it, so its
    /// length must be even. The 0.3 s after each event gives the player time to respond before the
    /// state is read.
    /// </summary>
    private static void Play(PlayerRig rig, string script, Action press, Action release, Func<bool> state)
    {
        for (int i = 0; i < script.Length; i += 2)
        {
            (script[i] == 'P' ? press : release)();
            rig.StepSeconds(0.3f);
            Assert.True(state() == (script[i + 1] == '1'), $"after step {i / 2 + 1} of {script}");
        }
    }

    private static WeaponFigures[] KickingWeapons()
    {
        var w = PlayerRig.TestWeapons();
        // Replaces the entry for slot 1 alone, the rifle that PeakKick fires.
        w[1] = w[1] with { Recoil = 2f };
        return w;
    }

    /// <summary>The highest the view's kick climbs after one shot of a rifle with a recoil of 2.</summary>
    private static float PeakKick(int kick)
    {
        using var rig = new PlayerRig(weapons: KickingWeapons());
        DesktopSettings.ViewKick.Write(kick);
        rig.UntilReady();
        rig.Runtime.Input.CursorLocked = true;
        rig.Step();
        // The button is down for a single step, so even an automatic weapon fires one round.
        rig.Keys.PressMouse(MouseButton.Left);
        rig.Step();
        rig.Keys.ReleaseMouse(MouseButton.Left);
        float peak = 0f;
        // The kick rises and then settles, so the highest of 20 frames, a third of a second, is
        // kept rather than the last value.
        for (int i = 0; i < 20; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Look.recoilY);
        }
        // One round gone from 30 proves a single shot; a second would add its kick and spoil the
        // comparison between settings.
        Assert.Equal(29, rig.Current.ammo);
        return peak;
    }

    /// <summary>The largest pitch and roll the camera's hit jolt gives the view of a player standing still.</summary>
    private static (float Pitch, float Roll) PeakJolt(int kick)
    {
        using var rig = new PlayerRig();
        DesktopSettings.ViewKick.Write(kick);
        // The wait lets the view come to rest, so that what is measured afterwards is the jolt.
        rig.StepSeconds(1.5f);
        rig.CameraAnimator.SetTrigger(CameraAnimator.HurtTrigger);
        float pitch = 0f, roll = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            var e = rig.Camera.Transform.LocalEulerAngles;
            // A small tilt the other way can be given as an angle near 360: 359 wraps to -1 and
            // counts as 1 degree instead of 359.
            pitch = MathF.Max(pitch, MathF.Abs(Angles.Wrap180(e.X)));
            roll = MathF.Max(roll, MathF.Abs(Angles.Wrap180(e.Z)));
        }
        return (pitch, roll);
    }

    [Fact]
    public void Reduced_kick_throws_the_view_and_shakes_the_camera_35_percent_as_far()
    {
        float full = PeakKick(DesktopSettings.KickFull), reduced = PeakKick(DesktopSettings.KickReduced);
        // Checked before the ratio, since dividing by a kick close to zero would make the
        // comparison meaningless.
        Assert.True(full > 0.5f, $"a recoil of 2 should kick the view ({full})");
        Assert.Equal(DesktopSettings.ReducedKickFactor, reduced / full, 3);

        var fullJolt = PeakJolt(DesktopSettings.KickFull);
        var reducedJolt = PeakJolt(DesktopSettings.KickReduced);
        Assert.True(fullJolt.Pitch > 0.5f && fullJolt.Roll > 0.5f, $"the hit jolt should shake the view ({fullJolt})");
        // The camera eases back towards rest between frames, so the jolt is not exactly linear in its size.
        Assert.InRange(reducedJolt.Pitch / fullJolt.Pitch, 0.33f, 0.37f);
        Assert.InRange(reducedJolt.Roll / fullJolt.Roll, 0.33f, 0.37f);
    }

    /// <summary>Runs forward and strafes right for a second and a half: the largest roll of the view and the largest bob of the eye.</summary>
    private static (float Roll, float Bob) Walk(int headBob, int cameraRoll)
    {
        using var rig = new PlayerRig();
        DesktopSettings.HeadBob.Write(headBob);
        DesktopSettings.CameraRoll.Write(cameraRoll);
        // Outlasts the first second after the start, during which the camera returns its roll at a
        // special rate.
        rig.StepSeconds(1.2f);
        rig.Keys.PressKey(Key.W);
        rig.Keys.PressKey(Key.D);
        float roll = 0f, bob = 0f;
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            roll = MathF.Max(roll, MathF.Abs(Angles.Wrap180(rig.Camera.Transform.LocalEulerAngles.Z)));
            // This is where the eye would be without bob: the followed position plus the damped
            // height. Its distance from camPos is then the bob alone and not the player's own
            // movement.
            var eye = rig.Control.tempLerpPos + new Vector3(0f, rig.Control.dampOrg, 0f);
            bob = MathF.Max(bob, Vector3.Distance(rig.Control.camPos, eye));
        }
        // Confirms that the keys really moved the player, so a zero roll or bob cannot come from
        // standing still.
        Assert.True(rig.Mover.moving);
        return (roll, bob);
    }

    [Fact]
    public void Head_bob_and_camera_roll_switch_off_one_by_one()
    {
        var both = Walk(DesktopSettings.On, DesktopSettings.On);
        Assert.True(both.Roll > 0.2f, $"strafing should roll the view ({both.Roll})");
        Assert.True(both.Bob > 0.005f, $"walking should bob the eye ({both.Bob})");

        // Each run with one effect off also checks that the other is still there, so a switch that
        // silenced both would fail.
        var noBob = Walk(DesktopSettings.Off, DesktopSettings.On);
        Assert.Equal(0f, noBob.Bob, 5);
        Assert.True(noBob.Roll > 0.2f);

        var noRoll = Walk(DesktopSettings.On, DesktopSettings.Off);
        Assert.Equal(0f, noRoll.Roll, 4);
        Assert.True(noRoll.Bob > 0.005f);
    }
}
