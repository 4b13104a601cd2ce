/*
 * Checks the state a level is left in by its set-up component and by the weapon pickup: active
 * root, positions, strengths, light, wave objects and owned weapons. The set-up tests go through
 * SetupScene.Start, which stores mode and level in the preferences, loads the scene and runs one
 * frame, so asserts placed right after it see the first frame's result. The arming tests load a
 * bare arsenal from the Arsenal helper instead. Preferences have to be written before the load.
 * Tests that load a scene own a GameHost and dispose it when they end.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Missions;

public sealed class PlayerSetupTests
{
    // --- Level roots, markers and strength ---

    [Theory]
    [InlineData(1, 1, 80f, 100f, 3f)]
    [InlineData(1, 3, 120f, 100f, 3f)]
    [InlineData(1, 4, 120f, 130f, 4f)]
    [InlineData(1, 10, 220f, 130f, 4f)]
    [InlineData(1, 12, 250f, 130f, 4f)]
    [InlineData(1, 13, 200f, 130f, 4f)]
    [InlineData(1, 16, 200f, 130f, 4f)]
    [InlineData(2, 1, 100f, 100f, 3f)]
    [InlineData(2, 2, 80f, 100f, 3f)]
    [InlineData(2, 9, 220f, 130f, 4f)]
    [InlineData(2, 13, 250f, 130f, 4f)]
    [InlineData(2, 16, 250f, 130f, 4f)]
    public void The_level_gives_player_and_companion_their_strength(int mode, int level, float player, float companion, float damage)
    {
        using var game = new GameHost();
        // The mode is passed twice, as the scene's component and as the stored preference, so the
        // two agree here. None of the expected strengths equals the scene's own 55, 60 or 1, so a
        // set-up that did nothing would fail.
        var s = SetupScene.Start(game, mode, mode, level);
        Assert.Equal(player, s.Core.hitPoints);
        Assert.Equal(player, s.Core.maximumHitPoints);
        Assert.Equal(companion, s.CompanionHealth.hitPoints);
        Assert.Equal(damage, s.CompanionWeapon.damage);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(1, 16)]
    [InlineData(2, 5)]
    [InlineData(2, 16)]
    public void Only_the_chosen_level_is_switched_on_and_the_player_stands_at_its_marker(int mode, int level)
    {
        using var game = new GameHost();
        var s = SetupScene.Start(game, mode, mode, level);
        // Levels count from 1 and the roots from 0: for level 7 only Roots[6] may be active, and
        // the other fifteen must be off.
        for (int i = 0; i < 16; i++) Assert.Equal(i == level - 1, s.Roots[i].ActiveSelf);
        Assert.Equal(s.PlayerMarks[level - 1].Transform.Position, s.Player.Transform.Position);
        // Each marker is yawed by 10 degrees times its level, so level 16 expects 160. Two
        // decimals absorb the rounding of the trip through a rotation and back.
        Assert.Equal(10f * level, Angles.ToEuler(s.Look.baseRotation).Y, 2);
        Assert.Contains(game.Log.Entries, e => e.Message == "Object ----Level " + level);
    }

    [Fact]
    public void Mode_1_brings_the_companion_to_its_marker_and_the_background_sound_on()
    {
        using var game = new GameHost();
        var s = SetupScene.Start(game, 1, 1, 6);
        // Build switched the companion and the background sound off, so finding them active proves
        // that the set-up turned them on.
        Assert.True(s.Companion.ActiveSelf);
        // Level 6 uses index 5, whose companion marker stands at x = 6, z = 3. The player's marker
        // has z = 0, so taking the wrong list would show.
        Assert.Equal(s.CompanionMarks[5].Transform.Position, s.Companion.Transform.Position);
        Assert.Equal(s.CompanionMarks[5].Transform.Rotation, s.Companion.Transform.Rotation);
        Assert.True(s.Background.ActiveSelf);
    }

    [Fact]
    public void Mode_2_leaves_the_companion_where_it_is_and_the_background_sound_alone()
    {
        using var game = new GameHost();
        var s = SetupScene.Start(game, 2, 2, 6);
        Assert.False(s.Companion.ActiveSelf);
        // The level 6 companion marker is at (6, 0.15, 3); a companion still at the origin was
        // never moved to it.
        Assert.Equal(Vector3.Zero, s.Companion.Transform.Position);
        Assert.False(s.Background.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 17)]
    [InlineData(1, -2)]
    [InlineData(2, 0)]
    [InlineData(2, 40)]
    public void A_level_number_outside_1_to_16_indexes_nothing_and_keeps_the_scene_values(int mode, int level)
    {
        using var game = new GameHost();
        var s = SetupScene.Start(game, mode, mode, level);
        // Further frames are run so that a late write or an error after the first frame would be
        // caught as well.
        game.Step(5);
        // With no valid level, no root is left on: level 0 would mean index -1 and level 17 index
        // 16, one past the end.
        Assert.All(s.Roots, r => Assert.False(r.ActiveSelf));
        Assert.Equal(Vector3.Zero, s.Player.Transform.Position);
        Assert.Equal(SetupScene.SceneHitPoints, s.Core.hitPoints);
        Assert.Equal(SetupScene.SceneHitPoints, s.Core.maximumHitPoints);
        Assert.Equal(SetupScene.SceneCompanionHealth, s.CompanionHealth.hitPoints);
        Assert.Equal(SetupScene.SceneCompanionDamage, s.CompanionWeapon.damage);
        Assert.False(s.Companion.ActiveSelf);
        // The warning has to carry the rejected number, while the error count below stays at zero:
        // a bad level is a handled case.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"level {level} is not one of 1 to 16"));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Short_marker_lists_are_logged_and_the_rest_of_the_set_up_goes_on()
    {
        using var game = new GameHost();
        // Only the first four markers are kept, while level 12 needs index 11. The callback runs
        // inside the load, after Build, so the short list is in place before the first frame.
        var s = SetupScene.Start(game, 1, 1, 12, more: sc => sc.Setup1!.playerPos = sc.PlayerMarks[..4]);
        Assert.True(s.Roots[11].ActiveSelf);
        Assert.Equal(Vector3.Zero, s.Player.Transform.Position);
        // 250 is the mode 1 strength for level 12, so the missing marker cost the player the move
        // but not the hit points.
        Assert.Equal(250f, s.Core.hitPoints);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'playerPos' has no entry for level 12"));
    }

    [Fact]
    public void The_go_call_sounds_1_5_s_after_the_level_opens()
    {
        using var game = new GameHost();
        SetupScene.Start(game, 1, 1, 1);
        // Read after the frame that Start has already run, so the delay is measured from the end
        // of that frame.
        float opened = game.Runtime.Clock.Now;
        game.Require(() => game.Played("goGOGo") > 0, 200);
        float after = game.Runtime.Clock.Now - opened;
        // The clock moves in whole frames, so the call may come up to one frame (1/60 s) late; a
        // millisecond on each side covers float rounding.
        Assert.InRange(after, 1.5f - 1e-3f, 1.5f + 1f / 60f + 1e-3f);
        // Waiting twice the delay again gives a repeated call time to show up in the count.
        game.StepSeconds(3f);
        Assert.Equal(1, game.Played("goGOGo"));
    }

    // --- Extra light (mode 2) ---

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(12, true)]
    [InlineData(13, true)]
    [InlineData(14, false)]
    [InlineData(15, false)]
    [InlineData(16, false)]
    public void The_extra_light_shines_in_the_mode_2_levels_that_need_it(int level, bool on)
    {
        using var game = new GameHost();
        // Every level from 1 to 16 has its own row, so a change to the set of lit levels must be
        // matched in the table above.
        var s = SetupScene.Start(game, 2, 2, level);
        Assert.Equal(on, s.ExtraLight.ActiveSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_extra_light_stays_off_unless_mode_2_is_stored(int? storedMode)
    {
        using var game = new GameHost();
        // The scene is the mode 2 one at level 1, which is lit when 2 is stored. Only the stored
        // mode differs here, and null leaves the key unwritten.
        var s = SetupScene.Start(game, 2, storedMode, 1);
        Assert.False(s.ExtraLight.ActiveSelf);
    }

    // --- Mode 2 after a win ---

    [Fact]
    public void A_mode_2_win_puts_away_the_wave_manager_and_every_spawner_once()
    {
        using var game = new GameHost();
        var s = SetupScene.Start(game, 2, 2, 4, more: sc =>
        {
            sc.Roots[3].Transform.SetParent(null);
            // The manager and spawners hang under Roots[3], the root that level 4 switches on, so
            // they are active until the win.
            var waves = new GameObject("Wave Manager");
            waves.Transform.SetParent(sc.Roots[3].Transform);
            for (int i = 0; i < 3; i++) new GameObject("Spawner " + i) { Tag = "Spawner" }.Transform.SetParent(sc.Roots[3].Transform);
        });
        // The references are taken while the spawners are still active, so the later asserts do
        // not depend on a tag search finding hidden objects.
        var spawners = GameObject.FindGameObjectsWithTag("Spawner");
        Assert.Equal(3, spawners.Length);
        // A few frames without a win show that nothing is put away before the flag is raised.
        game.Step(3);
        Assert.NotNull(GameObject.Find("Wave Manager"));

        // The win is signalled through this static flag, and the set-up component reacts to it in
        // the next frame.
        Constant.isLevelUp = true;
        game.Step();
        Assert.True(s.Setup2!.isWaveObjectHide);
        Assert.Null(GameObject.Find("Wave Manager"));
        Assert.All(spawners, sp => Assert.False(sp.ActiveSelf));

        spawners[0].SetActive(true); // hidden once only: something switched on later stays on
        game.Step(3);
        Assert.True(spawners[0].ActiveSelf);
    }

    [Fact]
    public void Without_a_wave_manager_the_spawners_stay()
    {
        using var game = new GameHost();
        // The spawner sits under the level 5 root, but no "Wave Manager" exists, and hiding the
        // spawners depends on finding one.
        SetupScene.Start(game, 2, 2, 5, more: sc => new GameObject("Spawner") { Tag = "Spawner" }.Transform.SetParent(sc.Roots[4].Transform));
        Constant.isLevelUp = true;
        game.Step(2);
        Assert.True(GameObject.FindWithTag("Spawner") is { ActiveSelf: true });
    }

    // --- Arming ---

    private static PlayerArsenal Arsenal(bool pickupFirst, Action<PlayerArsenal>? configure = null)
    {
        // The flag decides whether the pickup component is created before or after the arsenal, so
        // tests can show that the result does not depend on creation order.
        var holder = new GameObject("Weapons");
        if (pickupFirst) new GameObject("PlayerWeaponPickup").AddComponent<PlayerWeaponPickup>();
        var arsenal = holder.AddComponent<PlayerArsenal>();
        for (int i = 0; i < 8; i++)
        {
            var w = new GameObject("Weapon " + i);
            w.Transform.SetParent(holder.Transform);
            w.AddComponent<WeaponUnit>().haveWeapon = true; // the scene marked everything owned
            arsenal.weaponOrder.Add(w);
        }
        // Runs once all eight weapons are listed but ahead of a late pickup, so changes to the
        // arsenal are there before that pickup exists.
        configure?.Invoke(arsenal);
        if (!pickupFirst) new GameObject("PlayerWeaponPickup").AddComponent<PlayerWeaponPickup>();
        return arsenal;
    }

    /// <summary>
    /// Arsenal marks all eight weapons as owned, so false here means that the arming took the
    /// ownership away.
    /// </summary>
    private static bool Owned(PlayerArsenal a, int i) => a.weaponOrder[i].GetComponent<WeaponUnit>()!.haveWeapon;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_unlocked_weapons_are_owned_and_the_stored_weapon_comes_out(bool pickupFirst)
    {
        using var game = new GameHost();
        // Unlocks 1, 4 and 7 and stores 7 as the chosen weapon. The key number is also the index
        // in weaponOrder, and slot 0 gets no key.
        game.Prefs.SetInt(Constant._Weapon1, 1);
        game.Prefs.SetInt(Constant._Weapon4, 1);
        game.Prefs.SetInt(Constant._Weapon7, 1);
        game.Prefs.SetInt(Constant._Weapon, 7);
        PlayerArsenal arsenal = null!;
        game.Load("Level1", () => arsenal = Arsenal(pickupFirst));
        game.Step(3);

        Assert.Equal(new[] { false, true, false, false, true, false, false, true }, Enumerable.Range(0, 8).Select(i => Owned(arsenal, i)));
        Assert.Equal(7, arsenal.firstWeapon);
        Assert.Equal(7, arsenal.currentWeapon);
        Assert.Same(arsenal.weaponOrder[7].GetComponent<WeaponUnit>(), arsenal.CurrentWeaponComponent);
        // Being current is not enough: the stored weapon must also be the only active object of
        // the eight.
        for (int i = 0; i < 8; i++) Assert.Equal(i == 7, arsenal.weaponOrder[i].ActiveSelf);
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData(0, 2)]
    [InlineData(8, 2)]
    [InlineData(-1, 2)]
    [InlineData(3, 3)]
    public void A_stored_weapon_outside_1_to_7_keeps_the_scene_first_weapon(int? stored, int expected)
    {
        using var game = new GameHost();
        // All seven are unlocked, so a stored number can be refused only for its range and not for
        // lack of ownership.
        for (int k = 1; k <= 7; k++) game.Prefs.SetInt(PlayerWeaponPickup.UnlockKey(k), 1);
        if (stored is { } w) game.Prefs.SetInt(Constant._Weapon, w);
        PlayerArsenal arsenal = null!;
        // The scene's own first weapon is 2. A stored 0 is a real list index yet still refused, 8
        // is past the last index 7, and 3 shows that a valid number replaces the 2.
        game.Load("Level1", () => arsenal = Arsenal(pickupFirst: true, a => a.firstWeapon = 2));
        game.Step(3);
        Assert.Equal(expected, arsenal.firstWeapon);
        Assert.Equal(expected, arsenal.currentWeapon);
        Assert.True(arsenal.weaponOrder[expected].ActiveSelf);
    }

    [Fact]
    public void The_store_weapon_keys_are_the_games_own_and_weapon_7_has_its_own()
    {
        var keys = Enumerable.Range(1, 7).Select(PlayerWeaponPickup.UnlockKey).ToList();
        // The first six names are fixed because they address stored unlocks. The seventh is not
        // spelled out and only has to differ from the others.
        Assert.Equal(new[] { "UnLockW1", "UnLockW2", "UnLockW3", "UnLockW4", "UnLockW5", "UnLockW6" }, keys.Take(6));
        Assert.Equal(7, keys.Distinct().Count());
    }

    [Fact]
    public void Without_an_arsenal_the_arming_is_logged_and_nothing_breaks()
    {
        using var game = new GameHost();
        // The pickup is loaded alone, so its search for an arsenal comes up empty; that must end
        // in a warning, not an error.
        game.Load("Level1", () => new GameObject("PlayerWeaponPickup").AddComponent<PlayerWeaponPickup>());
        game.Step(2);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no player arsenal"));
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
