using System.Globalization;
using System.Text.Json;
using Streetguard.Engine.Core;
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

    private WeaponCatalog(WeaponFigures[] weapons) => this.weapons = weapons;

    public IReadOnlyList<WeaponFigures> Weapons => weapons;

    public WeaponFigures this[int slot] => weapons[slot];

    /// <summary>The catalogue when no file can be read: every weapon on default figures.</summary>
    public static WeaponCatalog Defaults => new(SlotNames.Select((_, i) => DefaultFor(i)).ToArray());

    /// <summary>Reads <paramref name="json"/>; problems go to <paramref name="problems"/> (and the log, when a runtime exists).</summary>
    public static WeaponCatalog Parse(string? json, string source = "weapons.json", List<string>? problems = null)
    {
        problems ??= new List<string>();
        var result = SlotNames.Select((_, i) => (WeaponFigures?)null).ToArray();
        void Problem(string message)
        {
            problems.Add(message);
            if (Runtime.HasCurrent) Log.Warn(message);
        }

        if (string.IsNullOrWhiteSpace(json))
            Problem($"{source} is empty; every weapon uses default figures.");
        else
        {
            try
            {
                using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("weapons", out var list) ||
                    list.ValueKind != JsonValueKind.Array)
                    Problem($"{source} has no \"weapons\" list; every weapon uses default figures.");
                else
                {
                    int index = 0;
                    foreach (var entry in list.EnumerateArray())
                    {
                        ReadEntry(entry, index++, source, result, Problem);
                    }
                }
            }
            catch (JsonException e)
            {
                Problem($"{source} could not be read ({e.Message}); every weapon uses default figures.");
            }
        }

        for (int i = 0; i < result.Length; i++)
        {
            if (result[i] != null) continue;
            Problem($"{source} has no weapon \"{SlotNames[i]}\"; it uses default figures.");
            result[i] = DefaultFor(i);
        }
        return new WeaponCatalog(result!);
    }

    private static WeaponFigures DefaultFor(int slot) => slot == 0
        ? new WeaponFigures { Name = SlotNames[0], Slot = 0, Melee = true, Damage = 50f, FireRate = 1.5f, Magazine = 0, Reserve = 0, Range = 2f, Sound = ClipNames.KnifeSwing, Silent = true, SwingDelay = 0.12f, Recoil = 0.4f }
        : new WeaponFigures { Name = SlotNames[slot], Slot = slot };

    private static void ReadEntry(JsonElement e, int index, string source, WeaponFigures?[] result, Action<string> problem)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem($"{source}: entry {index} is not an object; skipped.");
            return;
        }
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
        {
            problem($"{source}: entry {index} has no \"name\"; skipped.");
            return;
        }
        string name = nameEl.GetString()!;
        int slot = Array.IndexOf(SlotNames, name);
        if (slot < 0)
        {
            problem($"{source}: weapon \"{name}\" is not one of {string.Join(", ", SlotNames)}; skipped.");
            return;
        }
        if (result[slot] != null)
        {
            problem($"{source}: weapon \"{name}\" appears twice; the first entry is used.");
            return;
        }

        var d = DefaultFor(slot);
        var r = new FieldReader(e, source, name, problem);
        bool melee = r.Bool("melee", d.Melee);
        if (slot == 0 && !melee) problem($"{source}: weapon \"{name}\": slot 0 is the knife and stays a melee weapon.");
        melee = slot == 0 || melee;
        var figures = new WeaponFigures
        {
            Name = name,
            Slot = slot,
            Melee = melee,
            Damage = r.Float("damage", d.Damage, 0.1f, 1000f),
            FireRate = r.Float("fireRate", d.FireRate, 0.1f, 30f),
            Automatic = r.Bool("automatic", d.Automatic),
            Magazine = melee ? 0 : r.Int("magazine", d.Magazine, 1, 500),
            Reserve = melee ? 0 : r.Int("reserve", d.Reserve, 0, 10000),
            ReloadTime = melee ? 0f : r.Float("reloadTime", d.ReloadTime, 0.1f, 10f),
            Spread = r.Float("spread", d.Spread, 0f, 30f),
            AimSpread = r.Float("aimSpread", d.AimSpread, 0f, 30f),
            Range = r.Float("range", d.Range, 0.5f, 2000f),
            Pellets = r.Int("pellets", d.Pellets, 1, 32),
            Recoil = r.Float("recoil", d.Recoil, 0f, 20f),
            Sound = r.Sound("sound", d.Sound),
            ReadyTime = r.Float("readyTime", d.ReadyTime, 0f, 5f),
            ZoomFov = r.Float("zoomFov", d.ZoomFov, 5f, 120f),
            ScopeInFirstPerson = r.Bool("scopeInFirstPerson", d.ScopeInFirstPerson),
            Silent = r.Bool("silent", d.Silent),
            SwingDelay = r.Float("swingDelay", d.SwingDelay, 0f, 2f),
        };
        r.ReportUnknown();
        result[slot] = figures;
    }

    private sealed class FieldReader(JsonElement entry, string source, string weapon, Action<string> problem)
    {
        private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
        {
            "name", "melee", "damage", "fireRate", "automatic", "magazine", "reserve", "reloadTime", "spread", "aimSpread",
            "range", "pellets", "recoil", "sound", "readyTime", "zoomFov", "scopeInFirstPerson", "silent", "swingDelay",
        };

        private void Bad(string field, string what, string fallback) =>
            problem($"{source}: weapon \"{weapon}\": \"{field}\" {what}; using {fallback}.");

        private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

        public float Float(string field, float fallback, float min, float max)
        {
            if (!entry.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double x) || !double.IsFinite(x))
            {
                Bad(field, "is not a number", F(fallback));
                return fallback;
            }
            if (x < min || x > max)
            {
                Bad(field, $"= {x.ToString(CultureInfo.InvariantCulture)} is outside {F(min)} to {F(max)}", F(fallback));
                return fallback;
            }
            return (float)x;
        }

        public int Int(string field, int fallback, int min, int max)
        {
            if (!entry.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x))
            {
                Bad(field, "is not a whole number", fallback.ToString(CultureInfo.InvariantCulture));
                return fallback;
            }
            if (x < min || x > max)
            {
                Bad(field, $"= {x.ToString(CultureInfo.InvariantCulture)} is outside {min} to {max}", fallback.ToString(CultureInfo.InvariantCulture));
                return fallback;
            }
            return x;
        }

        public bool Bool(string field, bool fallback)
        {
            if (!entry.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Bad(field, "is not true or false", fallback ? "true" : "false");
            return fallback;
        }

        public string Sound(string field, string fallback)
        {
            if (!entry.TryGetProperty(field, out var v)) return fallback;
            var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (s != null && GameClips.Names.Contains(s, StringComparer.OrdinalIgnoreCase)) return s.ToLowerInvariant();
            Bad(field, $"= {v.GetRawText()} is not a known sound", fallback);
            return fallback;
        }

        public void ReportUnknown()
        {
            foreach (var p in entry.EnumerateObject())
                if (!Known.Contains(p.Name)) problem($"{source}: weapon \"{weapon}\": unknown field \"{p.Name}\" ignored.");
        }
    }
}
