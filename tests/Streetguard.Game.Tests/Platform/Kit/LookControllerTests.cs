/*
 * Checks that the last mouse movement does not go on turning the view, or the last wheel notch go
 * on switching weapons, once the player is dead or restarting or the clock has stopped. Each test
 * captures the pointer, feeds the mouse and steps the rig, then compares the view or the weapon
 * with what it was. A last test shows that the mouse does turn the view when nothing stops it, so
 * the others cannot pass on dead controls.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>When the view must not turn: a dead or restarting player, and a clock that stands.</summary>
public sealed class LookControllerTests : IDisposable
{
    private readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    public enum Stop { Killed, Restarting, KilledThenClockStopped, ClockStopped }

    [Theory]
    [InlineData(Stop.Killed)]
    [InlineData(Stop.Restarting)]
    [InlineData(Stop.KilledThenClockStopped)]  // the fail panel over a dead player
    [InlineData(Stop.ClockStopped)]            // pause or an advert: the mouse keeps moving
    public void The_view_holds_still_whatever_the_mouse_did_last(Stop stop)
    {
        rig.UntilReady();
        rig.Runtime.Input.CursorLocked = true;
        // A turn in progress: the mouse moved in the frame before the stop.
        rig.Keys.MoveMouseBy(new Vector2(40f, -10f));
        rig.Step();
        // Proves that a turn was under way: a look value left over from this frame is what would
        // keep the view spinning.
        Assert.NotEqual(0f, rig.Input.lookX);

        switch (stop)
        {
            case Stop.Killed:
                Kill();
                break;
            case Stop.Restarting:
                rig.Core.restarting = true;
                break;
            case Stop.KilledThenClockStopped:
                Kill();
                Time.Scale = 0f;
                break;
            case Stop.ClockStopped:
                Time.Scale = 0f;
                break;
        }
        float yaw = rig.Look.yaw, pitch = rig.Look.pitch;
        var view = rig.Pivot.Rotation;
        for (int i = 0; i < 60; i++)
        {
            // Only here does the mouse go on moving; in the other cases it is the value from
            // before the stop that must not be used again.
            if (stop == Stop.ClockStopped) rig.Keys.MoveMouseBy(new Vector2(25f, 5f));
            rig.Step();
        }
        Assert.Equal(yaw, rig.Look.yaw);
        Assert.Equal(pitch, rig.Look.pitch);
        Assert.Equal(view, rig.Pivot.Rotation);
        // With the clock alone stopped the player is alive and only the view is checked, not the
        // record.
        if (stop != Stop.ClockStopped)
        {
            Assert.Equal(0f, rig.Input.lookX);
            Assert.Equal(0f, rig.Input.lookY);
        }
    }

    [Fact]
    public void A_wheel_notch_on_the_frame_of_death_switches_the_weapon_once_not_every_frame()
    {
        rig.UntilReady();
        rig.Runtime.Input.CursorLocked = true;
        rig.Keys.Scroll(-1f);
        rig.Step();
        Kill();
        rig.StepSeconds(0.6f);
        // The 0.6 s before this reading let the one switch the notch asked for finish. A notch
        // repeated each frame would change the weapon again during the next 1.5 s.
        int settled = rig.Arsenal.currentWeapon;
        rig.StepSeconds(1.5f);
        Assert.Equal(settled, rig.Arsenal.currentWeapon);
        Assert.Equal(0f, rig.Input.desktopWheel);
    }

    [Fact]
    public void Alive_and_with_the_clock_running_the_mouse_turns_the_view()
    {
        rig.UntilReady();
        rig.Runtime.Input.CursorLocked = true;
        float yaw = rig.Look.yaw;
        for (int i = 0; i < 10; i++)
        {
            rig.Keys.MoveMouseBy(new Vector2(25f, 0f));
            rig.Step();
        }
        Assert.True(rig.Look.yaw > yaw + 5f);
    }

    private void Kill() => rig.Core.ApplyDamage(new DamageInfo { Amount = 1000f, Point = rig.Player.Transform.Position });
}
