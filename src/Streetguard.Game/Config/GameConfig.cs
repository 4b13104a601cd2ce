using System.Text.Json;
using Streetguard.Engine.Core;
using Streetguard.Game.Data;

namespace Streetguard.Game.Config;

/// <summary>
/// The settings in force. Content hands the text of its settings file over at start-up; until then, and
/// for anything missing or unreadable in it, the defaults apply and each problem is logged once.
/// Advert keys are validated and never written to the log.
/// </summary>
public static class GameConfig
{
    public static GameSettings Current { get; private set; } = GameSettings.Defaults;

    /// <summary>The name settings problems are reported under when the caller gives none.</summary>
    public const string DefaultSource = "settings.json";

    /// <summary>Parses <paramref name="json"/>, makes the result current and returns it.</summary>
    public static GameSettings Load(string? json, string source = DefaultSource)
    {
        Current = Parse(json, source, p => Warn(p.ToString()));
        return Current;
    }

    /// <summary>Makes <paramref name="settings"/> current (tools and tests).</summary>
    public static void Use(GameSettings settings) => Current = settings ?? GameSettings.Defaults;

    /// <summary>Back to the defaults, as at process start.</summary>
    internal static void Reset() => Current = GameSettings.Defaults;

    /// <summary>
    /// Reads settings text; every field that is missing or wrong keeps its default and is reported to
    /// <paramref name="report"/> under <paramref name="source"/>.
    /// </summary>
    public static GameSettings Parse(string? json, string source, Action<ContentProblem> report)
    {
        var defaults = GameSettings.Defaults;
        var r = new JsonFieldReader(source, "", report, v => $"the default {v} applies");
        const string allDefault = "default links and advert settings apply, adverts stay off";
        if (string.IsNullOrWhiteSpace(json))
        {
            r.Problem("", "no settings text was found", allDefault);
            return defaults;
        }
        using var doc = JsonFieldReader.Open(json, out string error);
        if (doc == null)
        {
            r.Problem("", $"the settings text is not valid JSON ({error})", allDefault);
            return defaults;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Problem("", "the settings text is not a JSON object", allDefault);
            return defaults;
        }
        return new GameSettings
        {
            Links = ParseLinks(Section(r, root, "links"), defaults.Links, r),
            Ads = ParseAds(Section(r, root, "ads"), defaults.Ads, r),
        };
    }

    private static JsonElement? Section(JsonFieldReader r, JsonElement root, string name)
    {
        const string note = "its defaults apply";
        if (r.TryGet(root, "", name, required: true, out var e, note) && r.Object(e, name, note)) return e;
        return null;
    }

    private static LinkSettings ParseLinks(JsonElement? section, LinkSettings d, JsonFieldReader r)
    {
        if (section is not { } s) return d;
        var siblings = new List<string>(d.SiblingGames);
        if (r.Array(s, "links", "siblingGames", required: true, out var arr, "the sibling-game links stay empty"))
        {
            int i = 0;
            foreach (var item in arr.EnumerateArray())
            {
                if (i >= siblings.Count) break;
                if (item.ValueKind == JsonValueKind.String) siblings[i] = item.GetString()!;
                else r.Problem($"links.siblingGames[{i}]", $"must be a text, not {JsonFieldReader.Shown(item)}", "it stays empty");
                i++;
            }
            if (arr.GetArrayLength() != siblings.Count)
                r.Problem("links.siblingGames", $"holds {arr.GetArrayLength()} links, {siblings.Count} are used");
        }

        // Promotions are optional: a missing or malformed table leaves every promotion without a link.
        var promotions = new Dictionary<string, string>(StringComparer.Ordinal);
        if (r.TryGet(s, "links", "promotions", required: false, out var promo) && promo.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in promo.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) promotions[p.Name] = p.Value.GetString()!;
                else r.Problem("links.promotions." + p.Name, $"must be a text, not {JsonFieldReader.Shown(p.Value)}", "ignored");
            }
        }

        return new LinkSettings
        {
            Store = Text(r, s, "links", "store", d.Store),
            Developer = Text(r, s, "links", "developer", d.Developer),
            SiblingGames = siblings,
            Promotions = promotions,
        };
    }

    private static AdSettings ParseAds(JsonElement? section, AdSettings d, JsonFieldReader r)
    {
        if (section is not { } s) return d;
        string appKey = Text(r, s, "ads", "appKey", d.AppKey);
        if (!AdSettings.IsValidAppKey(appKey))
        {
            r.Problem("ads.appKey", $"must be 8 hexadecimal digits (the value found is {AdSettings.Describe(appKey)})", "adverts stay off");
            appKey = "";
        }
        string unit = Text(r, s, "ads", "nativeUnitId", d.NativeUnitId);
        if (!AdSettings.IsValidNativeUnitId(unit))
        {
            r.Problem("ads.nativeUnitId", $"must be a publisher number and a unit number, \"digits/digits\" (the value found is {AdSettings.Describe(unit)})",
                "native adverts stay off");
            unit = "";
        }
        return new AdSettings
        {
            AppKey = appKey,
            NativeUnitId = unit,
            FillRate = r.Float(s, "ads", "fillRate", 0f, 1f, d.FillRate, required: true, clamp: true),
            LatencySeconds = r.Float(s, "ads", "latencySeconds", 0f, 60f, d.LatencySeconds, required: true, clamp: true),
            InterstitialCloseSeconds = r.Float(s, "ads", "interstitialCloseSeconds", 0f, 60f, d.InterstitialCloseSeconds, required: true, clamp: true),
            VideoSeconds = r.Float(s, "ads", "videoSeconds", 0f, 120f, d.VideoSeconds, required: true, clamp: true),
        };
    }

    // Any text, the empty one included (the advert keys are checked after); a value of another kind is not shown,
    // as an advert key must never reach the log.
    private static string Text(JsonFieldReader r, JsonElement s, string section, string name, string fallback) =>
        r.String(s, section, name, required: true, fallback, nonEmpty: false, secret: true, note: "the default applies")!;

    private static void Warn(string message)
    {
        // Settings can be read before a runtime exists; warnings then go to standard error.
        if (Runtime.HasCurrent) Log.Warn(message);
        else Console.Error.WriteLine("[warn] " + message);
    }
}
