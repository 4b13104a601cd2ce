/*
 * Drives weapon selection through a PlayerRig, by number keys, scroll wheel, the weaponWheel input
 * and direct calls, then reads which weapon is out. xUnit creates the class anew for each test
 * case, so each one starts with a fresh rig and disposes it afterwards. A switch takes time, so
 * the tests step the rig before they expect a new currentWeapon. Unless a test arms the player
 * otherwise, weapon 1 is out at the start and index 0 is the knife.
 */
using Streetguard.Engine.Input;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>Arming, bringing out and switching the player's weapons.</summary>
public sealed class PlayerArsenalTests : IDisposable
{
    private readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    public void Arming_before_or_after_the_start_ends_with_the_first_weapon_out(bool afterStart, int first)
    {
        // Weapons 1 and 3 are owned and 3 is asked for, so simply taking the first owned one would
        // give 1 and fail.
        var owned = new[] { false, true, false, true, false };
        if (afterStart) rig.Step();
        rig.Arsenal.Arm(owned, first);
        rig.Step(2);
        Assert.Equal(first, rig.Arsenal.currentWeapon);
        Assert.True(rig.Arsenal.weaponOrder[first].ActiveSelf);
        Assert.Single(rig.Arsenal.weaponOrder, w => w.ActiveSelf);
        // Arm also takes away what the list does not grant: entry 2 is false, so that weapon is no
        // longer owned.
        Assert.False(rig.Weapons[2].haveWeapon);
    }

    [Fact]
    public void A_first_weapon_that_is_not_owned_gives_way_to_the_first_owned_one()
    {
        rig.Arsenal.Arm(new[] { false, false, false, true, false }, 1);
        rig.Step(2);
        Assert.Equal(3, rig.Arsenal.currentWeapon);
    }

    [Fact]
    public void A_weapon_put_away_by_someone_else_after_the_start_comes_out_again()
    {
        rig.Step(2);
        // Switches off the object behind the arsenal's back. currentWeapon still names it, and
        // within two steps it has to be active again.
        rig.Arsenal.weaponOrder[rig.Arsenal.currentWeapon].SetActive(false);
        rig.Step(2);
        Assert.True(rig.Arsenal.weaponOrder[rig.Arsenal.currentWeapon].ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Alpha3, 3)]
    [InlineData(Key.Alpha8, 0)]  // the knife
    [InlineData(Key.Alpha7, 1)]  // no weapon 7 in the list: nothing changes
    public void Number_keys_pick_the_weapon_of_their_number(Key key, int expected)
    {
        rig.Step(2);
        rig.Keys.TapKey(key);
        rig.StepSeconds(0.5f);
        Assert.Equal(expected, rig.Arsenal.currentWeapon);
    }

    [Fact]
    public void An_unowned_weapon_cannot_be_picked_and_the_wheel_skips_it()
    {
        rig.Weapons[2].haveWeapon = false;
        rig.Step(2);
        rig.Keys.TapKey(Key.Alpha2);
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.Arsenal.currentWeapon);
        rig.Runtime.Input.CursorLocked = true;
        rig.Keys.Scroll(1f); // away from the player: the previous weapon
        rig.StepSeconds(0.5f);
        Assert.Equal(0, rig.Arsenal.currentWeapon);
        rig.Keys.Scroll(-1f);
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.Arsenal.currentWeapon);
        // Weapon 2 comes next after 1 but is not owned, so this notch lands on 3.
        rig.Keys.Scroll(-1f);
        rig.StepSeconds(0.5f);
        Assert.Equal(3, rig.Arsenal.currentWeapon);
    }

    [Fact]
    public void Holding_the_weapon_change_control_steps_once_per_switch()
    {
        rig.Step(2);
        rig.Input.weaponWheel = 1f;
        rig.Step();
        Assert.True(rig.Arsenal.IsSwitching);
        // Let go while the switch still runs, so it ends one weapon further, at 2, and no second
        // switch follows.
        rig.Input.weaponWheel = 0f;
        rig.StepSeconds(0.5f);
        Assert.Equal(2, rig.Arsenal.currentWeapon);
    }

    [Fact]
    public void The_wheel_and_number_keys_are_ignored_while_the_camera_orbits_on_hold()
    {
        rig.Step(2);
        rig.Keys.PressKey(Key.V); // held: third person, then the orbit on hold
        rig.StepSeconds(0.5f);
        Assert.True(rig.Control.rotating);
        // Either input would change the weapon without the orbit: the key to 3, the wheel to 2.
        // Staying at 1 shows that both are ignored.
        rig.Keys.TapKey(Key.Alpha3);
        rig.Input.weaponWheel = 1f;
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.Arsenal.currentWeapon);
        Assert.False(rig.Arsenal.IsSwitching);
        rig.Input.weaponWheel = 0f;
    }

    [Fact]
    public void The_new_weapon_is_ready_its_ready_time_after_the_switch()
    {
        rig.Step(2);
        rig.Arsenal.SelectWeapon(2);
        rig.Game.Require(() => rig.Arsenal.currentWeapon == 2, 120);
        float switched = rig.Arsenal.switchTime;
        Assert.False(rig.Current.IsReady);
        rig.Game.Require(() => rig.Current.IsReady, 120);
        // The ready time of 0.3 s counts from switchTime, not from the SelectWeapon call. The
        // extra 0.04 s is there because time advances in steps.
        Assert.InRange(Engine.Core.Time.Now - switched, 0.3f, 0.34f);
    }
}
