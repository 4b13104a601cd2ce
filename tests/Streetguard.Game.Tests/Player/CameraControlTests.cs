/*
 * Tests the camera that follows the player: clamping of angles, the single live instance, the
 * roll's return speed, snapping after a teleport, the dip on landing and the stance offset. Most
 * tests step a PlayerRig past the start-up period, then change the player or the camera's own
 * fields and read the result after further steps. Control is the camera, Pivot the eye it moves
 * and Ads the weapon sights, whose jumpAmt receives a share of the landing dip. Much of the
 * behaviour depends on time, so the number of steps between a change and its check matters.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Player;

namespace Streetguard.Game.Tests.Player;

/// <summary>The first-person camera: angle clamping, the roll's return rate, teleports and the landing dip.</summary>
public sealed class CameraControlTests : IDisposable
{
    private readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Whole turns are removed first and the sign is kept: 370 becomes 10 and -725 becomes -5. An
    /// angle of 350 is less than a turn, so it stays 350 and is held at 85 instead of being read as
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(370f, -25f, 85f, 10f)]
    [InlineData(-370f, -25f, 85f, -10f)]
    [InlineData(350f, -25f, 85f, 85f)]
    [InlineData(100f, -25f, 85f, 85f)]   // a look pitch of 100 is held at the orbit's top
    [InlineData(-40f, -25f, 85f, -25f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(-725f, -360f, 360f, -5f)]
    public void ClampAngle_keeps_the_remainders_sign_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);

    [Fact]
    public void The_camera_registers_as_the_instance_and_a_live_one_is_not_replaced()
    {
        rig.Step();
        Assert.Same(rig.Control, CameraControl._Instance);
        var second = new GameObject("Other camera").AddComponent<CameraControl>();
        rig.Step();
        Assert.Same(rig.Control, CameraControl._Instance);
        Assert.NotSame(second, CameraControl._Instance);
    }

    [Fact]
    public void In_the_first_second_the_roll_returns_at_32_and_afterwards_at_the_sights_rate()
    {
        rig.Ads.rollReturnSpeed = 5f;
        // Thirty steps are half a second, still inside the first second; the second that follows
        // leads well past it.
        rig.Step(30);
        Assert.Equal(32f, rig.Control.returnSpeedAmt);
        rig.StepSeconds(1f);
        Assert.Equal(5f, rig.Control.returnSpeedAmt);
        rig.Control.viewUnderwater = true;
        rig.Ads.swimRollReturnSpeed = 1.5f;
        rig.Step();
        Assert.Equal(1.5f, rig.Control.returnSpeedAmt);
    }

    [Fact]
    public void For_three_quarters_of_a_second_after_a_teleport_the_view_follows_without_smoothing()
    {
        rig.StepSeconds(2f);
        var to = new Vector3(30f, 0.92f, 40f);
        rig.Teleporter.Teleport(to);
        rig.Step();
        // No smoothing: the eye is over the new spot in the very next frame.
        Assert.Equal(to.X, rig.Pivot.Position.X, 3);
        Assert.Equal(to.Z, rig.Pivot.Position.Z, 3);
        Assert.Equal(0f, rig.Control.lerpSpeedAmt);

        // A landing inside the window dips the camera's value but not the weapon.
        rig.Control.landState = false;
        // Clearing the state and the value makes the camera treat the player, who is standing on
        // the ground, as just landed.
        rig.Control.landValue = 0f;
        rig.Step(5);
        Assert.True(rig.Control.landValue < 0f);
        Assert.Equal(0f, rig.Ads.jumpAmt);

        // A walk-step later, inside the window, it still snaps; after the window it eases again.
        rig.StepSeconds(0.5f);
        rig.Player.Transform.Position += new Vector3(1f, 0f, 0f);
        rig.Step();
        Assert.Equal(rig.Player.Transform.Position.X, rig.Pivot.Position.X, 3);
        rig.StepSeconds(1f);
        rig.Player.Transform.Position += new Vector3(1f, 0f, 0f);
        rig.Step();
        Assert.True(rig.Pivot.Position.X < rig.Player.Transform.Position.X - 0.05f, "the follow should ease once the window is over");
    }

    [Fact]
    public void A_level_marker_moving_the_player_counts_as_a_teleport()
    {
        rig.StepSeconds(2f);
        // The position is written directly, without the Teleporter, so the camera has to notice
        // the jump by itself; movingTime equal to the present shows that the window was started
        // anew.
        rig.Player.Transform.Position = new Vector3(-50f, 0.92f, 10f);
        rig.Step();
        Assert.Equal(-50f, rig.Pivot.Position.X, 3);
        Assert.Equal(Time.Now, rig.Control.movingTime, 3);
    }

    [Fact]
    public void A_landing_dips_for_the_land_time_and_the_weapon_gets_three_tenths_of_it()
    {
        rig.StepSeconds(1.5f);
        // Drop from 3 m: falling more than 1.25 m clears the dip state, the touch-down starts a new dip.
        rig.Player.Transform.Position = new Vector3(0f, 3.2f, 0f);
        // Waiting for the fall first keeps the next wait from being met by ground contact left
        // over from before the lift.
        rig.Game.Require(() => rig.Mover.fallingDistance > 1.25f, 600);
        rig.Game.Require(() => rig.Mover.grounded, 600);
        float start = rig.Control.landStartTime;
        Assert.Equal(Time.Now, start, 3);

        float lowest = 0f, lowestAt = 0f;
        var samples = new List<(float T, float Value, float Weapon)>();
        while (Time.Now < start + 0.5f)
        {
            samples.Add((Time.Now - start, rig.Control.landValue, rig.Ads.jumpAmt));
            // The strict comparison keeps the first moment at which the lowest value was reached.
            if (rig.Control.landValue < lowest) (lowest, lowestAt) = (rig.Control.landValue, Time.Now - start);
            rig.Step();
        }
        // Down by 1/60 a frame for 0.175 s, back up for the next 0.175 s, then 0.
        Assert.InRange(lowestAt, 0.15f, 0.2f);
        // At 60 frames a second, 0.175 s of going down by 1/60 a frame gives about -0.175; the
        // range allows roughly a frame either way. Down and up together take 0.35 s, hence the
        // check for zero after 0.36 s.
        Assert.InRange(lowest, -0.19f, -0.16f);
        Assert.All(samples.Where(s => s.T > 0.36f), s => Assert.Equal(0f, s.Value));
        Assert.All(samples, s => Assert.Equal(s.Value * 0.3f, s.Weapon, 5));
    }

    [Fact]
    public void While_aiming_the_weapon_feels_a_tenth_of_the_dip()
    {
        rig.StepSeconds(1.5f);
        rig.Control.landStartTime = Time.Now;
        rig.Control.landState = true;
        rig.Core.zoomed = true;
        rig.Control.landValue = -0.1f;
        // Steps the camera alone. A full rig step would also run the player's input, which could
        // clear zoomed because the aim button is not pressed.
        rig.Control.Step();
        Assert.Equal(rig.Control.landValue * 0.1f, rig.Ads.jumpAmt, 5);
    }

    [Fact]
    public void With_time_stopped_the_camera_stays_put_and_the_dip_does_not_advance()
    {
        rig.StepSeconds(1.5f);
        var before = rig.Camera.Transform.Position;
        Time.Scale = 0f;
        // Places the landing 0.05 s in the past, in the middle of the downward half, where the dip
        // would move on with every frame if time were running.
        rig.Control.landStartTime = Time.Now - 0.05f;
        rig.Control.landValue = -0.05f;
        rig.Player.Transform.Position += new Vector3(2f, 0f, 0f);
        rig.Step(30);
        Assert.Equal(before, rig.Camera.Transform.Position);
        Assert.Equal(-0.05f, rig.Control.landValue, 5);
    }

    [Fact]
    public void Crouch_walking_raises_the_stance_offset_by_half_the_shoulder_height_and_standing_still_gives_none()
    {
        rig.Control.offset = new Vector2(0f, 0.4f);
        rig.Step();
        // Sets the offset in use to its target directly, so the stance is worked out from the full
        // 0.4 without waiting for it to ease in; half of that is the 0.2 expected while walking.
        rig.Control.offsetAmt = rig.Control.offset;
        rig.Mover.crouched = true;
        rig.StepSeconds(2f);
        Assert.Equal(0f, rig.Control.stancePos);
        rig.Keys.PressKey(Engine.Input.Key.W);
        rig.StepSeconds(1f);
        Assert.Equal(0.2f, rig.Control.stancePos, 4);
    }
}
