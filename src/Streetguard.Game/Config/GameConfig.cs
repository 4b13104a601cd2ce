/*
 * Turns settings text into a GameSettings record and holds the one in force in a single static
 * property. Load runs Parse with Warn as the reporter and then swaps the result in, while Parse
 * itself touches no shared state, so it can be called with another reporter to check text. Parse
 * picks out the two sections, hands each to its own reader, and those read single values through
 * Text and Number. Wrong values do not throw: each reader reports the problem and falls back to a
 * default, an empty string or the nearest bound.
 */
using System.Globalization;
using System.Text.Json;
using Streetguard.Engine.Core;

namespace Streetguard.Game.Config;

/// <summary>
/// The settings in force. Content hands the text of its settings file over at start-up; until then, and
/// for anything missing or unreadable in it, the defaults apply and each problem is logged once.
/// Advert keys are validated and never written to the log.
/// </summary>
public static class GameConfig
{
    public static GameSettings Current { get; private set; } = GameSettings.Defaults;

    /// <summary>Parses <paramref name="json"/>, makes the result current and returns it.</summary>
    public static GameSettings Load(string? json)
    {
        // Current is assigned only after parsing has finished. Unreadable text also replaces
        // settings loaded earlier, because Parse then returns the defaults.
        Current = Parse(json, Warn);
        return Current;
    }

    /// <summary>Makes <paramref name="settings"/> current (tools and tests).</summary>
    public static void Use(GameSettings settings) => Current = settings ?? GameSettings.Defaults;

    /// <summary>Back to the defaults, as at process start.</summary>
    internal static void Reset() => Current = GameSettings.Defaults;

    /// <summary>Reads settings text; every field that is missing or wrong keeps its default and is reported to <paramref name="warn"/>.</summary>
    public static GameSettings Parse(string? json, Action<string> warn)
    {
        var defaults = GameSettings.Defaults;
        // Null has to be caught here: JsonDocument.Parse throws ArgumentNullException for it,
        // which the JsonException handler below would not catch.
        if (string.IsNullOrWhiteSpace(json))
        {
            warn("Settings: no settings text was found; default links and advert settings apply, adverts stay off.");
            return defaults;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            warn($"Settings: the settings text is not valid JSON ({e.Message}); default links and advert settings apply, adverts stay off.");
            return defaults;
        }
        // Elements are views into the document and become unusable once it is disposed, so
        // everything is read inside this block. The strings and numbers taken out are independent
        // of it.
        using (doc)
        {
            // Valid JSON can still be a list or a bare number, and TryGetProperty throws on
            // anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn("Settings: the settings text is not a JSON object; default links and advert settings apply, adverts stay off.");
                return defaults;
            }
            var root = doc.RootElement;
            return new GameSettings
            {
                Links = ParseLinks(Section(root, "links", warn), defaults.Links, warn),
                Ads = ParseAds(Section(root, "ads", warn), defaults.Ads, warn),
            };
        }
    }

    private static JsonElement? Section(JsonElement root, string name, Action<string> warn)
    {
        if (root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Object) return e;
        warn($"Settings: section \"{name}\" is missing or not an object; its defaults apply.");
        return null;
    }

    private static LinkSettings ParseLinks(JsonElement? section, LinkSettings d, Action<string> warn)
    {
        if (section is not { } s) return d;
        // Works on a copy because the defaults are one shared instance. Its length also fixes how
        // many links are accepted.
        var siblings = new List<string>(d.SiblingGames);
        if (s.TryGetProperty("siblingGames", out var arr) && arr.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in arr.EnumerateArray())
            {
                if (i >= siblings.Count) break;
                if (item.ValueKind == JsonValueKind.String) siblings[i] = item.GetString()!;
                else warn($"Settings: links.siblingGames[{i}] is not a string; it stays empty.");
                // Advances past a bad entry too, so later links keep their button: with ["a", 5,
                // "c"], slots 0 and 2 are set and slot 1 keeps its default.
                i++;
            }
            if (arr.GetArrayLength() != siblings.Count)
                warn($"Settings: links.siblingGames holds {arr.GetArrayLength()} links, {siblings.Count} are used.");
        }
        else warn("Settings: links.siblingGames is missing or not a list; the sibling-game links stay empty.");

        // Names match by exact case. If the JSON repeats a name, the last string value wins.
        var promotions = new Dictionary<string, string>(StringComparer.Ordinal);
        if (s.TryGetProperty("promotions", out var promo) && promo.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in promo.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) promotions[p.Name] = p.Value.GetString()!;
                else warn($"Settings: links.promotions.{p.Name} is not a string; ignored.");
            }
        }

        return new LinkSettings
        {
            Store = Text(s, "store", d.Store, "links", warn),
            Developer = Text(s, "developer", d.Developer, "links", warn),
            SiblingGames = siblings,
            Promotions = promotions,
        };
    }

    private static AdSettings ParseAds(JsonElement? section, AdSettings d, Action<string> warn)
    {
        if (section is not { } s) return d;
        string appKey = Text(s, "appKey", d.AppKey, "ads", warn);
        // The fallback from Text passes through this check as well. A 7-character key is reported
        // only as "7 characters" and replaced by an empty one.
        if (!AdSettings.IsValidAppKey(appKey))
        {
            warn($"Settings: ads.appKey must be 8 hexadecimal digits (the value found is {AdSettings.Describe(appKey)}); adverts stay off.");
            appKey = "";
        }
        string unit = Text(s, "nativeUnitId", d.NativeUnitId, "ads", warn);
        if (!AdSettings.IsValidNativeUnitId(unit))
        {
            warn($"Settings: ads.nativeUnitId must be a publisher number and a unit number, \"digits/digits\" (the value found is {AdSettings.Describe(unit)}); native adverts stay off.");
            unit = "";
        }
        return new AdSettings
        {
            AppKey = appKey,
            NativeUnitId = unit,
            FillRate = Number(s, "fillRate", d.FillRate, 0f, 1f, warn),
            LatencySeconds = Number(s, "latencySeconds", d.LatencySeconds, 0f, 60f, warn),
            InterstitialCloseSeconds = Number(s, "interstitialCloseSeconds", d.InterstitialCloseSeconds, 0f, 60f, warn),
            VideoSeconds = Number(s, "videoSeconds", d.VideoSeconds, 0f, 120f, warn),
        };
    }

    /// <summary>
    /// An empty string counts as present and gives no warning; a JSON null is treated like a
    /// missing value.
    /// </summary>
    private static string Text(JsonElement s, string name, string fallback, string section, Action<string> warn)
    {
        if (s.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
        warn($"Settings: {section}.{name} is missing or not a string; the default applies.");
        return fallback;
    }

    private static float Number(JsonElement s, string name, float fallback, float min, float max, Action<string> warn)
    {
        // The kind is tested before TryGetSingle, which throws on non-numbers. A number too large
        // for a float, such as 1e39, can come back as infinity, so it takes the default instead of
        // being clamped.
        if (!s.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
        {
            warn($"Settings: ads.{name} is missing or not a number; the default {Show(fallback)} applies.");
            return fallback;
        }
        // Both bounds are allowed values. A fillRate of 1.5 becomes 1, and a videoSeconds of 200
        // becomes 120.
        if (v < min || v > max)
        {
            float clamped = Math.Clamp(v, min, max);
            warn($"Settings: ads.{name} = {Show(v)} is outside {Show(min)} to {Show(max)}; {Show(clamped)} is used.");
            return clamped;
        }
        return v;
    }

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Warn(string message)
    {
        // Settings can be read before a runtime exists; warnings then go to standard error.
        if (Runtime.HasCurrent) Log.Warn(message);
        else Console.Error.WriteLine("[warn] " + message);
    }
}
