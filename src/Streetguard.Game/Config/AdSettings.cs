using System.Text.RegularExpressions;

namespace Streetguard.Game.Config;

/// <summary>
/// Advert settings: the mediation app key and native unit id issued for this app, and how the
/// simulated advert service behaves (fill rate, load latency, close countdown, video length).
/// </summary>
public sealed partial record AdSettings
{
    /// <summary>Mediation app key, 8 hexadecimal digits; empty when none is configured (adverts stay off).</summary>
    public string AppKey { get; init; } = "";

    /// <summary>Native advert unit: publisher number and unit number, "digits/digits"; empty when none.</summary>
    public string NativeUnitId { get; init; } = "";

    /// <summary>Share of load requests that get an advert, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds (real time) between a load request and its answer.</summary>
    public float LatencySeconds { get; init; } = 1f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialCloseSeconds { get; init; } = 3f;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public float VideoSeconds { get; init; } = 5f;

    public static bool IsValidAppKey(string? key) => key != null && AppKeyPattern().IsMatch(key);

    public static bool IsValidNativeUnitId(string? id) => id != null && NativeUnitPattern().IsMatch(id);

    /// <summary>What may be logged about a key: its length only, never its characters.</summary>
    public static string Describe(string? secret) =>
        string.IsNullOrEmpty(secret) ? "empty" : secret.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters";

    [GeneratedRegex("^[0-9A-Fa-f]{8}$")]
    private static partial Regex AppKeyPattern();

    [GeneratedRegex("^[0-9]{1,20}/[0-9]{1,20}$")]
    private static partial Regex NativeUnitPattern();
}
