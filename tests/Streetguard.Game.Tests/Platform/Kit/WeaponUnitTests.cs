/*
 * Puts the weapons through their paces on a simulated player: mouse and key input goes into a
 * PlayerRig, the rig is stepped, and the weapon's counters, the targets' health or the recorded
 * hits are read back. The test runner builds a new instance per test, so the constructor and
 * Dispose give every test its own rig. Most tests first call Take to bring a slot into the hand,
 * then pull the trigger through HoldTrigger or rig.Keys and step before asserting, because input
 * takes effect only as the rig steps. Slot 0 is the knife, 1 the automatic, 2 the semi-automatic
 * and 3 the shotgun.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>The player's weapons: rate of fire, magazine and reload, damage through the hit regions, own colliders.</summary>
public sealed class WeaponUnitTests : IDisposable
{
    private readonly PlayerRig rig = new();

    public WeaponUnitTests()
    {
        rig.Step();
        rig.Runtime.Input.CursorLocked = true;
        // Only the trigger fires here, unless a test hands the weapon back to the auto-fire probe.
        rig.AutoFire.Enabled = false;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Selecting a slot does not finish at once, so this steps the game, with a limit of 600, until
    /// the slot has changed and the weapon in hand reports ready. A trigger pulled before then
    /// could be lost, which would upset the exact shot counts below.
    /// </summary>
    private WeaponUnit Take(int slot)
    {
        rig.Arsenal.SelectWeapon(slot);
        rig.Game.Require(() => rig.Arsenal.currentWeapon == slot && rig.Current.IsReady, 600);
        return rig.Current;
    }

    private void HoldTrigger(float seconds)
    {
        rig.Keys.PressMouse(MouseButton.Left);
        rig.StepSeconds(seconds);
        rig.Keys.ReleaseMouse(MouseButton.Left);
        // The step after the release lets the weapon see the button up, so a later pull counts as
        // a new one.
        rig.Step();
    }

    /// <summary>
    /// Two seconds at 10 rounds a second make 20 rounds; 19 to 21 allows one either way for where
    /// the frames fall. The semi-automatic gets no such margin, since a second round would mean
    /// that holding the button repeats the shot.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, 19, 21)]  // automatic at 10 rounds a second
    [InlineData(2, 2f, 1, 1)]    // semi-automatic: one round per pull, however long it is held
    public void Holding_the_trigger_fires_at_the_weapons_rate(int slot, float seconds, int least, int most)
    {
        var w = Take(slot);
        HoldTrigger(seconds);
        Assert.InRange(w.shotsFired, least, most);
    }

    [Fact]
    public void Sustained_fire_throws_cases_that_vanish_and_allocates_nothing_once_warm()
    {
        var w = Take(1);
        w.shellMaterial = new Engine.Rendering.Material();
        // Ten seconds of fire at 10 a second use up to 100 rounds, so this reserve cannot run dry
        // and stop the shooting midway.
        w.reserve = 100000;
        rig.Keys.PressMouse(MouseButton.Left);
        rig.StepSeconds(6f); // cases live 2.5 s: by now spent ones come back round

        int fired = w.shotsFired;
        // The silent device keeps a record of every sound for tests; emptied, it holds the next as many without growing.
        rig.Game.Host.Audio.ClearRecord();
        // The counter is a running total for this thread, so the difference is what the four
        // seconds of firing allocated. The trigger stays down from the warm-up on, which keeps
        // first-use allocations out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.StepSeconds(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted after the second reading, because the query itself allocates and would spoil the
        // zero.
        int flying = rig.Runtime.Objects.Objects.Count(o => o.Name == "Shell" && o.ActiveInHierarchy);
        rig.Keys.ReleaseMouse(MouseButton.Left);

        // Unbroken fire would give about 40 rounds in four seconds; asking for more than 20 leaves
        // room for reloads while still proving that the weapon was firing as memory was measured.
        Assert.True(w.shotsFired - fired > 20, $"{w.shotsFired - fired} rounds");
        Assert.Equal(0, allocated);
        // At 10 rounds a second and 2.5 s of life, about 25 cases are out at once, so 30 is a
        // ceiling with a little slack.
        Assert.InRange(flying, 1, 30);
        // Three seconds outlast the 2.5 s life of the last case thrown.
        rig.StepSeconds(3f);
        Assert.Equal(0, rig.Runtime.Objects.Objects.Count(o => o.Name == "Shell" && o.ActiveInHierarchy));
    }

    [Fact]
    public void The_auto_fire_flag_repeats_a_semi_automatic_at_its_rate()
    {
        var w = Take(2);
        Game.State.DesktopSettings.AutoFire.Write(Game.State.DesktopSettings.AutoFireAlways);
        // The mouse is not touched in this test: the shots come from the auto-fire probe, which
        // the constructor had switched off and which gets an enemy to find.
        rig.AutoFire.Enabled = true;
        rig.Enemy(10f);
        rig.StepSeconds(0.95f);
        // With 0.2 s between rounds, shots at 0, 0.2, 0.4, 0.6 and 0.8 s make five; four allows
        // for a late first shot.
        Assert.InRange(w.shotsFired, 4, 5); // 5 a second, the magazine holds 5
    }

    [Fact]
    public void Separate_pulls_of_a_semi_automatic_fire_once_each_but_not_faster_than_its_rate()
    {
        var w = Take(2);
        for (int i = 0; i < 3; i++)
        {
            rig.Keys.ClickMouse();
            // A quarter of a second is longer than the 0.2 s between rounds, so the next pull
            // finds a round ready.
            rig.StepSeconds(0.25f);
        }
        Assert.Equal(3, w.shotsFired);
        rig.Keys.ClickMouse();
        // Two steps are about 0.03 s, far short of 0.2 s, so of the two quick pulls the first
        // fires and the second is dropped: 3 + 1 = 4.
        rig.Step(2);
        rig.Keys.ClickMouse();
        rig.Step(2);
        Assert.Equal(4, w.shotsFired); // the second of two quick pulls came before the next round was ready
    }

    [Fact]
    public void An_empty_magazine_reloads_from_the_reserve_and_the_reserve_runs_out()
    {
        var w = Take(2); // 5 in the magazine, 7 in reserve, 1.5 s to reload
        for (int i = 0; i < 5; i++)
        {
            rig.Keys.ClickMouse();
            rig.StepSeconds(0.25f);
        }
        Assert.Equal(0, w.ammo);
        // No key is pressed for this reload; running the magazine empty is what starts it.
        rig.Game.Require(() => w.reloading, 120);
        rig.StepSeconds(1.6f);
        Assert.False(w.reloading);
        // Five of the seven reserve rounds fill the magazine and leave two. The shot and the R key
        // below then move one more across, which shows that a reload takes what is missing and not
        // a whole magazine.
        Assert.Equal((5, 2), (w.ammo, w.reserve));

        rig.Keys.ClickMouse();
        rig.StepSeconds(0.3f);
        rig.Keys.TapKey(Key.R);
        rig.StepSeconds(1.7f);
        Assert.Equal((5, 1), (w.ammo, w.reserve)); // topped up by the one round fired
    }

    [Fact]
    public void Reloading_a_full_magazine_or_with_nothing_in_reserve_does_nothing_and_an_empty_weapon_only_clicks()
    {
        var w = Take(2);
        rig.Keys.TapKey(Key.R);
        rig.Step(3);
        Assert.False(w.reloading);
        // With both counts at zero the weapon can neither fire nor start the reload that an empty
        // magazine otherwise triggers.
        w.reserve = 0;
        w.ammo = 0;
        int fired = w.shotsFired;
        HoldTrigger(0.5f);
        Assert.Equal(fired, w.shotsFired);
        Assert.False(w.reloading);
    }

    [Fact]
    public void Switching_weapons_abandons_a_reload()
    {
        var w = Take(2);
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.3f);
        rig.Keys.TapKey(Key.R);
        rig.Step(3);
        Assert.True(w.reloading);
        Take(1);
        Assert.False(w.reloading);
        // Here w is still the weapon put away. One shot took it from 5 to 4, and 4 shows that the
        // abandoned reload added nothing.
        Assert.Equal(4, w.ammo);
    }

    /// <summary>
    /// Pitch is in degrees, positive upwards. At a distance of 10, a pitch of -2.5 lowers the line
    /// of fire by about 0.44, enough to move it from the head to the torso.
    /// </summary>
    [Theory]
    [InlineData(0.34f, 30f * 2.5f)]  // level with the eye: the head, 2.5 times
    [InlineData(-2.5f, 30f)]         // lower: the torso
    public void A_round_reaches_the_body_it_strikes_through_its_hit_region(float pitch, float expectedDamage)
    {
        var w = Take(2);
        var enemy = rig.Enemy(10f);
        rig.Runtime.Input.CursorLocked = true;
        float before = enemy.hitPoints;
        rig.Aim(0f, pitch);
        rig.Step(2);
        rig.Keys.ClickMouse();
        rig.Step(3);
        Assert.Equal(1, w.shotsFired);
        Assert.Equal(expectedDamage, before - enemy.hitPoints, 3);
    }

    [Fact]
    public void The_damage_names_the_player_and_the_struck_collider_and_a_stab_is_melee()
    {
        var probe = new GameObject("Probe");
        var record = probe.AddComponent<DamageRecorder>();
        var box = probe.AddComponent<BoxCollider>();
        // Three high and centred at 1.5, the box spans heights 0 to 3, so it meets the aim
        // whatever the eye height; its near face is at z 0.7, within the knife's reach.
        box.Size = new Vector3(1f, 3f, 1f);
        probe.Transform.Position = new Vector3(0f, 1.5f, 1.2f);

        Take(0);
        rig.Keys.ClickMouse();
        rig.StepSeconds(0.3f);
        var stab = Assert.Single(record.Hits);
        Assert.True(stab.FromPlayer);
        Assert.True(stab.Melee);
        Assert.Same(box, stab.HitCollider);
        Assert.Same(rig.Player, stab.Attacker);

        Take(1);
        rig.Keys.ClickMouse();
        rig.Step(3);
        // The recorder still holds the stab from before, so the newest hit is read from the end of
        // the list.
        Assert.False(record.Hits[^1].Melee);
        Assert.True(record.Hits[^1].FromPlayer);
    }

    [Fact]
    public void The_knife_does_not_reach_beyond_its_range()
    {
        var enemy = rig.Enemy(3f);
        float before = enemy.hitPoints;
        rig.Aim(0f, -2f);
        Take(0);
        HoldTrigger(0.6f);
        Assert.Equal(before, enemy.hitPoints);
    }

    [Fact]
    public void The_players_own_colliders_never_stop_a_round()
    {
        // Third person puts the camera behind the player, so every round starts behind the player's capsule and
        // has to pass through it.
        var w = Take(1);
        var enemy = rig.Enemy(8f);
        rig.Control.thirdPersonActive = true;
        rig.StepSeconds(2f);
        var view = rig.Camera.Transform;
        // Guards the set-up: were the camera still at the eye, the round would not have to cross
        // the player's capsule and the checks below would prove nothing.
        Assert.True(view.Position.Z < rig.Player.Transform.Position.Z - 1f, "the camera should be behind the player");
        rig.Aim(0f, 0f);
        rig.StepSeconds(0.5f);
        float hp = enemy.hitPoints, core = rig.Core.hitPoints;
        rig.Keys.ClickMouse();
        rig.Step(3);
        Assert.True(w.shotsFired > 0);
        Assert.True(enemy.hitPoints < hp, "the round should pass the player and reach the enemy");
        // Unchanged health on the player rules out that the round struck its own shooter on the
        // way.
        Assert.Equal(core, rig.Core.hitPoints);
    }

    [Fact]
    public void A_shotgun_shell_throws_all_its_pellets()
    {
        var w = Take(3);
        var wall = new GameObject("Board");
        var record = wall.AddComponent<DamageRecorder>();
        // Seen from about 3 units away, a board 4 wide catches pellets up to some 30 degrees off
        // the aim, so none is lost past the edge. The nine hits belong to a single count in
        // shotsFired, which counts shells and not pellets.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        wall.Transform.Position = new Vector3(0f, 1.6f, 3f);
        rig.Keys.ClickMouse();
        rig.Step(3);
        Assert.Equal(1, w.shotsFired);
        Assert.Equal(9, record.Hits.Count);
    }

    [Fact]
    public void A_shot_kicks_the_view_up_and_is_heard_unless_the_weapon_is_silent()
    {
        var w = Take(1);
        // A set recoil makes the kick large enough to tell apart from the settled view, whatever
        // the weapon's own figure is.
        w.recoil = 2f;
        rig.Keys.ClickMouse();
        rig.Step(2);
        Assert.True(rig.Look.recoilY > 0.5f);
        Assert.InRange(Time.Now - w.shootStartTime, 0f, 0.05f);
        rig.StepSeconds(1f);
        Assert.True(rig.Look.recoilY < 0.05f, "the kick should have settled");
        Assert.False(w.silentShots);
        Assert.True(rig.Weapons[0].silentShots); // the knife
    }

    [Fact]
    public void Spread_tightens_while_aiming()
    {
        var w = Take(1);
        w.spread = 3f;
        w.aimSpread = 0.5f;
        rig.Step();
        float hip = w.CurrentSpread;
        rig.Keys.PressMouse(MouseButton.Right);
        rig.Step(2);
        Assert.True(rig.Core.zoomed);
        Assert.True(w.CurrentSpread < hip);
        Assert.Equal(0.5f, w.CurrentSpread, 3);
    }
}

/// <summary>Keeps every hit it takes.</summary>
internal sealed class DamageRecorder : Behaviour, IDamageable
{
    /// <summary>
    /// Hits stay in the order they arrive and are not cleared between shots. Taking one changes
    /// nothing else, so the target stands through any number of them.
    /// </summary>
    public List<DamageInfo> Hits { get; } = new();

    public void ApplyDamage(in DamageInfo hit) => Hits.Add(hit);
}
