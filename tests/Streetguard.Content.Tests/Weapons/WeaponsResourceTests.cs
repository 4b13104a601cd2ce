/*
 * Checks the shipped weapons file as the game's own parser reads it: no problems, the weapons in
 * the order of SlotNames, and store weapons that each handle in their own way.
 */
using Streetguard.Content.Files;
using Streetguard.Game.Data;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Weapons;

public sealed class WeaponsResourceTests
{
    [Fact]
    public void The_shipped_weapons_file_reads_without_a_single_problem()
    {
        var problems = new List<ContentProblem>();
        var text = ContentResources.Weapons.ReadText();
        Assert.NotNull(text);
        var catalog = WeaponCatalog.Parse(text, problems: problems);
        Assert.Empty(problems);
        Assert.Equal(WeaponCatalog.SlotNames, catalog.Weapons.Select(w => w.Name));
    }

    [Fact]
    public void Every_store_weapon_handles_differently()
    {
        // The first slot is not a store weapon and is skipped; the checks below, such as none
        // being melee, apply to the rest.
        var store = ContentResources.Weapons.Load().Weapons.Skip(1).ToList();
        // No two weapons share the figures that decide how they feel.
        var feel = store.Select(w => (w.Damage, w.FireRate, w.Magazine, w.ReloadTime, w.Spread, w.Pellets, w.Recoil)).ToList();
        // Tuples are equal only when all seven figures match, so two weapons may share six of them
        // and still pass.
        Assert.Equal(feel.Count, feel.Distinct().Count());
        Assert.Contains(store, w => w.Automatic);
        Assert.Contains(store, w => !w.Automatic);
        Assert.Contains(store, w => w.Pellets > 1);
        Assert.Contains(store, w => w.ScopeInFirstPerson);
        Assert.All(store, w => Assert.False(w.Melee));
    }
}
