/*
 * Turns the weapons file's JSON into a fixed table with one slot per name in SlotNames. Parse
 * opens the text and passes each array entry to ReadEntry, which finds the slot by the weapon's
 * name and fills it in a result array the two share. Slots still null after that pass are filled
 * from DefaultFor, so bad input costs figures, not slots. Complaints raised along the way come
 * back through one local function that collects them and may log them.
 */
using System.Text.Json;
using Streetguard.Engine.Core;
using Streetguard.Game.Data;
using Streetguard.Game.Sounds;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The eight weapons of the arsenal in slot order, read from the weapons file's text (the content assembly hands it
/// in). Every field is checked: a missing, mistyped or out-of-range value is logged with the weapon and field and
/// replaced by its default; a weapon the file lacks gets default figures; the catalogue always has all eight.
/// </summary>
public sealed class WeaponCatalog
{
    /// <summary>Slot 0 is the knife; slots 1 to 7 are the store's weapons, named as the store shows them.</summary>
    public static readonly string[] SlotNames = { "Knife", "SCRifle", "Slugger", "M1911", "SMG3", "Mp5", "Shotgun", "Ak47" };

    private readonly WeaponFigures[] weapons;

    /// <summary>
    /// Private, so a catalogue comes from Parse or Defaults, both of which pass one entry per slot
    /// name in slot order.
    /// </summary>
    private WeaponCatalog(WeaponFigures[] weapons) => this.weapons = weapons;

    public IReadOnlyList<WeaponFigures> Weapons => weapons;

    /// <summary>
    /// A slot outside 0 to 7 throws; it is not clamped.
    /// </summary>
    public WeaponFigures this[int slot] => weapons[slot];

    /// <summary>The catalogue when no file can be read: every weapon on default figures.</summary>
    public static WeaponCatalog Defaults => new(SlotNames.Select((_, i) => DefaultFor(i)).ToArray());

    /// <summary>Reads <paramref name="json"/>; problems go to <paramref name="problems"/> (and the log, when a runtime exists).</summary>
    public static WeaponCatalog Parse(string? json, string source = "weapons.json", List<ContentProblem>? problems = null)
    {
        problems ??= new List<ContentProblem>();
        // Null means "not read yet": ReadEntry uses it to detect duplicates, and the final loop to
        // find missing weapons.
        var result = SlotNames.Select((_, i) => (WeaponFigures?)null).ToArray();
        void Problem(ContentProblem problem)
        {
            problems.Add(problem);
            if (Runtime.HasCurrent) Log.Warn(problem.ToString());
        }

        var file = new JsonFieldReader(source, "", Problem, v => "using " + v);
        const string allDefault = "every weapon uses default figures";
        if (string.IsNullOrWhiteSpace(json))
            file.Problem("", "empty", allDefault);
        else
        {
            // The entries must be read while the document is open, since its elements cannot be
            // used once it is disposed.
            using var doc = JsonFieldReader.Open(json, out string error);
            if (doc == null) file.Problem("", $"could not be read ({error})", allDefault);
            else if (doc.RootElement.ValueKind != JsonValueKind.Object) file.Problem("", "the top level is not an object", allDefault);
            else if (file.Array(doc.RootElement, "", "weapons", required: true, out var list, allDefault))
            {
                int index = 0;
                foreach (var entry in list.EnumerateArray())
                {
                    // The index counts skipped entries too, so a report such as weapons[2] gives
                    // the position in the file, not the slot.
                    ReadEntry(entry, file.ForEntry($"weapons[{index}]"), result);
                    index++;
                }
            }
        }

        // An empty or unreadable file leaves every slot null, so each weapon is reported here as
        // well as the file itself.
        for (int i = 0; i < result.Length; i++)
        {
            if (result[i] != null) continue;
            file.ForEntry(EntryOf(SlotNames[i])).Problem("", "missing from the file", "it uses default figures");
            result[i] = DefaultFor(i);
        }
        return new WeaponCatalog(result!);
    }

    private static string EntryOf(string weapon) => $"weapon \"{weapon}\"";

    /// <summary>
    /// The knife spells out its own figures; the other slots keep the record's initial values, such
    /// as damage 20 and magazine 12.
    /// </summary>
    private static WeaponFigures DefaultFor(int slot) => slot == 0
        ? new WeaponFigures { Name = SlotNames[0], Slot = 0, Melee = true, Damage = 50f, FireRate = 1.5f, Magazine = 0, Reserve = 0, Range = 2f, Sound = ClipNames.KnifeSwing, Silent = true, SwingDelay = 0.12f, Recoil = 0.4f }
        : new WeaponFigures { Name = SlotNames[slot], Slot = slot };

    /// <summary>
    /// Must stay in step with the fields ReadEntry reads: a new one has to be added here as well.
    /// </summary>
    private static readonly string[] Fields =
    [
        "name", "melee", "damage", "fireRate", "automatic", "magazine", "reserve", "reloadTime", "spread", "aimSpread",
        "range", "pellets", "recoil", "sound", "readyTime", "zoomFov", "scopeInFirstPerson", "silent", "swingDelay",
    ];

    private static void ReadEntry(JsonElement e, JsonFieldReader at, WeaponFigures?[] result)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            at.Problem("", "not an object", "skipped");
            return;
        }
        // The match is case-sensitive: "AK47" is not "Ak47", so that entry is skipped and slot 7
        // later gets default figures.
        if (at.OneOf(e, "", "name", SlotNames, "a weapon of the arsenal", null, StringComparer.Ordinal, required: true, "skipped") is not { } name)
            return;
        // The name decides the slot, not the order in the file: "Mp5" listed first still lands in
        // slot 5.
        int slot = Array.IndexOf(SlotNames, name);
        var r = at.ForEntry(EntryOf(name));
        // Checked before the other fields are read, so a repeated entry neither overwrites the
        // first nor has its values checked.
        if (result[slot] != null)
        {
            r.Problem("", "appears twice", "the first entry is used");
            return;
        }

        var d = DefaultFor(slot);
        bool melee = r.Bool(e, "", "melee", d.Melee);
        if (slot == 0 && !melee) r.Problem("melee", "slot 0 is the knife and stays a melee weapon");
        melee = slot == 0 || melee;
        // A melee weapon's magazine, reserve and reload time are set to zero without reading the
        // file, as the allowed minimum of 1 round and 0.1 seconds would rule zero out.
        var figures = new WeaponFigures
        {
            Name = name,
            Slot = slot,
            Melee = melee,
            Damage = r.Float(e, "", "damage", 0.1f, 1000f, d.Damage),
            FireRate = r.Float(e, "", "fireRate", 0.1f, 30f, d.FireRate),
            Automatic = r.Bool(e, "", "automatic", d.Automatic),
            Magazine = melee ? 0 : r.Int(e, "", "magazine", 1, 500, d.Magazine),
            Reserve = melee ? 0 : r.Int(e, "", "reserve", 0, 10000, d.Reserve),
            ReloadTime = melee ? 0f : r.Float(e, "", "reloadTime", 0.1f, 10f, d.ReloadTime),
            Spread = r.Float(e, "", "spread", 0f, 30f, d.Spread),
            AimSpread = r.Float(e, "", "aimSpread", 0f, 30f, d.AimSpread),
            Range = r.Float(e, "", "range", 0.5f, 2000f, d.Range),
            Pellets = r.Int(e, "", "pellets", 1, 32, d.Pellets),
            Recoil = r.Float(e, "", "recoil", 0f, 20f, d.Recoil),
            Sound = r.OneOf(e, "", "sound", GameClips.Names, "a known sound", d.Sound, StringComparer.OrdinalIgnoreCase)!,
            ReadyTime = r.Float(e, "", "readyTime", 0f, 5f, d.ReadyTime),
            ZoomFov = r.Float(e, "", "zoomFov", 5f, 120f, d.ZoomFov),
            ScopeInFirstPerson = r.Bool(e, "", "scopeInFirstPerson", d.ScopeInFirstPerson),
            Silent = r.Bool(e, "", "silent", d.Silent),
            SwingDelay = r.Float(e, "", "swingDelay", 0f, 2f, d.SwingDelay),
        };
        r.Known(e, "", Fields, "ignored");
        result[slot] = figures;
    }
}
