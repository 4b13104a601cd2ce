/*
 * Exercises the third-person camera through the player rig with its default camera offset. Most
 * tests enter the mode by setting its flag, let the camera ease out for a few seconds, then change
 * one thing and compare distances, angles or state flags. Some call the camera controller's own
 * Step instead of stepping the game, so that no other component runs between the change and the
 * check. Two distances matter throughout: the zoom distance the orbit aims for, and the measured
 * distance from camera to orbit centre, which eases towards it and can be shortened by obstacles.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Tests.Player;

/// <summary>The third-person orbit: entry distances, wall correction, the toggle, the scope rule and who turns.</summary>
public sealed class ThirdPersonTests : IDisposable
{
    private readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Distance from the orbit centre to whichever of pivot and camera the orbit placed.</summary>
    private float Distance => Vector3.Distance(rig.Camera.Transform.Position, rig.Control.targetPos2);

    private void Enter()
    {
        // Sets the flag directly, without the toggle key, so tests that are not about the toggle
        // do not depend on tap timing.
        rig.Control.thirdPersonActive = true;
        rig.Step();
    }

    [Theory]
    [InlineData(true, 0.30f)]   // 0.65 - 0.35
    [InlineData(false, 0.45f)]  // 0.65 - 0.2
    public void Entering_starts_close_to_the_centre_and_eases_out_to_the_zoom_distance(bool sprinting, float start)
    {
        // Tiny frames, so the first frame's easing hardly moves the camera off its starting distance.
        rig.Step();
        rig.Game.Host.FrameStep = 1e-5f;
        // 200 frames of 1e-5 s make only 2 ms of game time, enough to run many updates while
        // hardly anything moves.
        rig.Step(200);
        if (sprinting)
        {
            rig.Mover.sprintActive = true;
            // Steps the controller alone so it sees the sprint flag as set; a whole game frame
            // would also run the mover, which owns that flag.
            rig.Control.Step();
        }
        rig.Control.thirdPersonActive = true;
        rig.Control.Step();
        Assert.InRange(Distance, start - 1e-4f, start + 2e-3f);

        rig.Game.Host.FrameStep = 1f / 60f;
        rig.StepSeconds(3f);
        Assert.Equal(6.5f, Distance, 2); // 0.65 × maxZoom
    }

    [Fact]
    public void A_wall_behind_jumps_the_camera_in_front_of_it_at_once_then_settles_half_a_metre_before_it()
    {
        Enter();
        rig.StepSeconds(3f);
        Assert.Equal(6.5f, Distance, 2);
        // The sphere (radius 0.3) meets a face 2.3 m behind the centre after 2 m of travel.
        var centre = rig.Control.targetPos2;
        var wall = new GameObject("Wall behind").AddComponent<BoxCollider>();
        // The extra 0.1 is half the wall's thickness and puts its near face exactly 2.3 m behind
        // the centre.
        wall.Transform.Position = new Vector3(centre.X, centre.Y, centre.Z - 2.3f - 0.1f);
        wall.Size = new Vector3(8f, 8f, 0.2f);
        rig.Step();
        Assert.Equal(-5f, rig.Control.targetDistance, 2);  // 2 - 6.5 - 0.5
        // The correction gives 6.5 - 5 = 1.5 m, and the first frame may lie up to 0.5 m beyond
        // that, hence 2 m.
        Assert.Equal(2f, Distance, 2);                     // capped at the correction + 0.5 on the first frame
        rig.StepSeconds(2f);
        // At 1.5 m the camera is 0.8 m from the face: the 0.3 m sphere radius plus the 0.5 m
        // padding.
        Assert.Equal(1.5f, Distance, 2);
    }

    [Theory]
    [InlineData("Usable")]
    [InlineData("NoHitMark")]
    public void Walls_tagged_to_be_ignored_do_not_pull_the_camera_in(string tag)
    {
        Enter();
        rig.StepSeconds(3f);
        var centre = rig.Control.targetPos2;
        var wall = new GameObject("Glass") { Tag = tag }.AddComponent<BoxCollider>();
        // The near face is again 2.3 m behind the centre, where an untagged wall does pull the
        // camera in, so the tag alone makes the difference.
        wall.Transform.Position = new Vector3(centre.X, centre.Y, centre.Z - 2.4f);
        wall.Size = new Vector3(8f, 8f, 0.2f);
        rig.StepSeconds(1f);
        Assert.Equal(0f, rig.Control.targetDistance);
        Assert.Equal(6.5f, Distance, 2);
    }

    [Fact]
    public void Pitch_beyond_the_limits_is_held_at_them()
    {
        Enter();
        // The look controller's own limit is widened first, so that the value held at 85 comes
        // from the orbit's limit and not from the look's.
        rig.Look.maximumPitch = 120f;
        rig.Look.pitch = 100f;
        rig.Control.Step();
        Assert.Equal(85f, rig.Control.vertical);
        rig.Look.minimumPitch = -120f;
        rig.Look.pitch = -100f;
        rig.Control.Step();
        Assert.Equal(-25f, rig.Control.vertical);
    }

    [Fact]
    public void A_tap_of_the_toggle_switches_in_and_the_next_tap_glides_back_to_first_person()
    {
        rig.StepSeconds(1f);
        rig.Keys.TapKey(Key.V);
        rig.Step(3);
        Assert.True(rig.Control.thirdPersonActive);
        rig.StepSeconds(2f);
        rig.Keys.TapKey(Key.V);
        rig.Step(3);
        // During the glide back thirdPersonActive is still true, and tpSwitching tells this phase
        // apart from settled third person. Code that needs the end of the switch has to wait for
        // the flag to drop, as the next line does.
        Assert.True(rig.Control.tpSwitching);
        rig.Game.Require(() => !rig.Control.thirdPersonActive, 600);
        Assert.False(rig.Control.tpSwitching);
        // One more frame is allowed before tpState is checked, since it need not clear in the same
        // frame as thirdPersonActive.
        rig.Step();
        Assert.False(rig.Control.tpState);
        // The look controller has the pivot again, facing where the orbit looked.
        Assert.False(rig.Look.thirdPerson);
        Assert.True(rig.Sway.Enabled);
    }

    [Fact]
    public void Holding_the_toggle_orbits_and_the_wheel_zooms_while_the_arsenal_ignores_it()
    {
        Enter();
        rig.StepSeconds(2f);
        int weapon = rig.Arsenal.currentWeapon;
        rig.Keys.PressKey(Key.V);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Control.rotating);
        rig.Runtime.Input.CursorLocked = true;
        float zoom = rig.Control.zoomDistance;
        rig.Keys.Scroll(1f);
        rig.StepSeconds(0.3f);
        // One wheel notch takes 5 off the zoom distance, from 6.5 to 1.5.
        Assert.Equal(zoom - 5f, rig.Control.zoomDistance, 3);
        Assert.Equal(weapon, rig.Arsenal.currentWeapon);
        rig.Keys.ReleaseKey(Key.V);
        rig.Step(2);
        Assert.False(rig.Control.rotating);
        Assert.True(rig.Control.thirdPersonActive); // a long hold is not a tap
    }

    [Fact]
    public void Idle_the_orbit_turns_the_camera_alone_and_with_move_input_it_turns_the_pivot()
    {
        Enter();
        rig.StepSeconds(2f);
        var pivotBefore = rig.Pivot.Rotation;
        rig.Look.yaw = 60f;
        rig.StepSeconds(1f);
        // Without move input the yaw goes to the camera only, so the body and weapon pivot keep
        // their heading while the player looks around.
        Assert.True(rig.Look.idleOrbit);
        Assert.Equal(pivotBefore, rig.Pivot.Rotation);
        Assert.NotEqual(pivotBefore, rig.Camera.Transform.Rotation);

        rig.Keys.PressKey(Key.W);
        rig.StepSeconds(0.5f);
        Assert.False(rig.Look.idleOrbit);
        // Wrapping brings the angle into the half-turn range around 0, so an equivalent such as
        // 420 would also compare as 60.
        Assert.Equal(60f, Engine.Mathx.Angles.Wrap180(Engine.Mathx.Angles.ToEuler(rig.Pivot.Rotation).Y), 0);
        // The player walks where the camera looks.
        var v = rig.Mover.velocity;
        // With X first, the angle is measured from +z towards +x like the yaw: at 60 degrees a
        // speed of 1 has X = 0.87 and Z = 0.5.
        Assert.Equal(60f, MathF.Atan2(v.X, v.Z) * Engine.Mathx.Angles.Rad2Deg, 0);
    }

    [Fact]
    public void A_scoped_weapon_drops_to_first_person_once_ready_and_returns_when_aiming_ends()
    {
        rig.Step();
        rig.Arsenal.SelectWeapon(4);
        // One second is well past the scoped rifle's 0.3 s ready time; the drop to first person
        // depends on the weapon being ready.
        rig.StepSeconds(1f);
        Assert.True(rig.Current.scopeInFirstPerson);
        Enter();
        rig.StepSeconds(1f);
        rig.Runtime.Input.CursorLocked = true;
        rig.Keys.PressMouse(MouseButton.Right);
        rig.Step(3);
        Assert.True(rig.Core.zoomed);
        Assert.False(rig.Control.thirdPersonActive);
        // tpScopeState records that aiming suspended third person, which tells this case from a
        // player who was in first person anyway.
        Assert.True(rig.Control.tpScopeState);
        rig.Keys.ReleaseMouse(MouseButton.Right);
        rig.Step(3);
        Assert.True(rig.Control.thirdPersonActive);
    }

    [Fact]
    public void Aiming_zooms_in_to_the_minimum_and_letting_go_restores_the_distance()
    {
        Enter();
        rig.StepSeconds(2f);
        rig.Runtime.Input.CursorLocked = true;
        rig.Keys.PressMouse(MouseButton.Right);
        rig.StepSeconds(1f);
        Assert.Equal(rig.Control.minZoom, rig.Control.zoomDistance);
        rig.Keys.ReleaseMouse(MouseButton.Right);
        rig.Step(2);
        // Two frames are enough because this reads the zoom setting, which is restored at once,
        // and not the camera's eased distance.
        Assert.Equal(6.5f, rig.Control.zoomDistance, 3);
    }
}
