/*
 * Feeds JSON text to WeaponCatalog.Parse and checks both things that come back: the catalog, and
 * the problems that Parse adds to the list it is given. File wraps entries in the outer object,
 * and AllEight places the entry under test third among seven plain ones, so its figures are found
 * at c[2] and a problem can be traced to it. Each test passes a new list, so the problems counted
 * are its own.
 */
using Streetguard.Game.Data;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>Reading the weapons file: every problem is named and falls back to a default, never a failure.</summary>
public sealed class WeaponCatalogTests
{
    private static string File(string entries) => "{ \"weapons\": [" + entries + "] }";

    /// <summary>
    /// The entries stand in slot order with the knife first. The seven fixed ones give few or no
    /// figures, which is no problem in itself: a field left out takes its default silently.
    /// </summary>
    private static string AllEight(string slugger) => File(string.Join(",",
        "{ \"name\": \"Knife\", \"melee\": true }",
        "{ \"name\": \"SCRifle\" }",
        slugger,
        "{ \"name\": \"M1911\" }", "{ \"name\": \"SMG3\" }", "{ \"name\": \"Mp5\" }", "{ \"name\": \"Shotgun\" }", "{ \"name\": \"Ak47\" }"));

    [Fact]
    public void Good_figures_are_taken_as_they_stand()
    {
        var problems = new List<ContentProblem>();
        var c = WeaponCatalog.Parse(AllEight("""
            { "name": "Slugger", "damage": 62, "fireRate": 1.8, "automatic": false, "magazine": 6, "reserve": 90, "reloadTime": 2.7,
              "spread": 1.6, "aimSpread": 0.2, "range": 220, "pellets": 1, "recoil": 3.2, "sound": "gun.sniper", "zoomFov": 30,
              "scopeInFirstPerson": true }
            """), problems: problems);
        Assert.Empty(problems);
        var s = c[2];
        Assert.Equal(("Slugger", 62f, 6, 90, 2.7f, "gun.sniper", true), (s.Name, s.Damage, s.Magazine, s.Reserve, s.ReloadTime, s.Sound, s.ScopeInFirstPerson));
        Assert.Equal(8, c.Weapons.Count);
        Assert.Equal(WeaponCatalog.SlotNames, c.Weapons.Select(w => w.Name));
    }

    /// <summary>
    /// The rows cover a negative number, text in place of a number, a zero rate and a number far
    /// too large. Each must yield one problem and the default for that field.
    /// </summary>
    [Theory]
    [InlineData("\"damage\": -5", "damage", 20f)]
    [InlineData("\"damage\": \"lots\"", "damage", 20f)]
    [InlineData("\"fireRate\": 0", "fireRate", 5f)]
    [InlineData("\"reloadTime\": 1e9", "reloadTime", 2f)]
    public void A_bad_number_is_logged_with_weapon_and_field_and_falls_back(string field, string name, float fallback)
    {
        var problems = new List<ContentProblem>();
        var c = WeaponCatalog.Parse(AllEight("{ \"name\": \"Slugger\", " + field + " }"), problems: problems);
        var p = Assert.Single(problems);
        Assert.Equal(("weapons.json", "weapon \"Slugger\"", name), (p.File, p.Entry, p.Field));
        // The invariant culture keeps the expected text the same on machines that write decimals
        // with a comma.
        Assert.EndsWith("; using " + fallback.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Message);
        var s = c[2];
        // The last arm stands for reloadTime. A row for another field needs an arm of its own, or
        // it would be compared with the reload time.
        float value = name switch { "damage" => s.Damage, "fireRate" => s.FireRate, _ => s.ReloadTime };
        Assert.Equal(fallback, value);
    }

    [Theory]
    [InlineData("\"magazine\": 2.5", "magazine")]
    [InlineData("\"pellets\": 0", "pellets")]
    [InlineData("\"sound\": \"gun.laser\"", "sound")]
    [InlineData("\"automatic\": \"yes\"", "automatic")]
    [InlineData("\"colour\": \"red\"", "colour")]
    public void Other_bad_fields_are_named_too(string field, string name)
    {
        var problems = new List<ContentProblem>();
        var c = WeaponCatalog.Parse(AllEight("{ \"name\": \"Slugger\", " + field + " }"), problems: problems);
        Assert.Equal(name, Assert.Single(problems).Field);
        // Compares the whole set of figures with an untouched default, so a bad field must not
        // disturb any other. The unknown field colour has no default and is merely reported.
        Assert.Equal(new WeaponFigures { Name = "Slugger", Slot = 2 }, c[2]);
    }

    /// <summary>
    /// The rows fail at different depths: no text, text that is not JSON, an object without a
    /// weapons list, and an array where the object should be.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{ \"guns\": [] }")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_gives_every_weapon_default_figures(string text)
    {
        var problems = new List<ContentProblem>();
        var c = WeaponCatalog.Parse(text, problems: problems);
        Assert.NotEmpty(problems);
        Assert.Equal(8, c.Weapons.Count);
        // The knife is melee even when nothing could be read, so this comes from the slot and not
        // from the file.
        Assert.True(c[0].Melee);
        Assert.All(c.Weapons.Skip(1), w => Assert.False(w.Melee));
    }

    [Fact]
    public void Missing_duplicate_and_unknown_weapons_are_reported_and_the_list_stays_complete()
    {
        var problems = new List<ContentProblem>();
        var c = WeaponCatalog.Parse(File("""
            { "name": "Ak47", "damage": 36 },
            { "name": "Ak47", "damage": 99 },
            { "name": "Raygun" },
            { "name": "Knife", "melee": false }
            """), problems: problems);
        // The first of two entries with the same name counts: 36 stays and 99 is dropped.
        Assert.Equal(36f, c[7].Damage);
        Assert.True(c[0].Melee);
        Assert.Contains(problems, p => p.Entry == "weapon \"Ak47\"" && p.Message.Contains("twice"));
        // An unknown name cannot identify a weapon, so the problem gives the entry's position,
        // counted from zero.
        Assert.Contains(problems, p => p.Entry == "weapons[2]" && p.Field == "name" && p.Message.Contains("\"Raygun\""));
        Assert.Contains(problems, p => p.Field == "melee" && p.Message.Contains("stays a melee weapon"));
        // Eight slots less Ak47 and Knife leave six. The second Ak47 and the Raygun fill none.
        Assert.Equal(6, problems.Count(p => p.Message == "missing from the file; it uses default figures"));
    }
}
