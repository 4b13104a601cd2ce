using Streetguard.Game.Config;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// The house adverts every advert format serves: one per sibling game of the link settings (its headline taken
/// from the last part of its store link, "night-patrol" reads "Night Patrol"), or the game's own page when no
/// sibling link is configured.
/// </summary>
public static class HouseAds
{
    private static readonly (string Body, string CallToAction)[] Lines =
    [
        ("New missions every week. Free on the store.", "Install"),
        ("Squad up and take back the city block by block.", "Play free"),
        ("Short missions, fast action, no waiting.", "Get it"),
    ];

    /// <summary>The adverts for <paramref name="links"/>; never empty.</summary>
    public static IReadOnlyList<HouseAd> From(LinkSettings links)
    {
        var ads = new List<HouseAd>();
        var siblings = links.SiblingGames ?? Array.Empty<string>();
        for (int i = 0; i < siblings.Count; i++)
        {
            string link = siblings[i] ?? "";
            if (link.Length == 0) continue;
            var (body, cta) = Lines[ads.Count % Lines.Length];
            ads.Add(new HouseAd(TitleOf(link), body, cta, link, 101 + i));
        }
        if (ads.Count == 0) ads.Add(new HouseAd("Streetguard", "Rate the game and tell us what to build next.", "Open", links.Store ?? "", 100));
        return ads;
    }

    /// <summary>The current settings' adverts.</summary>
    public static IReadOnlyList<HouseAd> Current => From(GameConfig.Current.Links);

    /// <summary>"https://…/store/night-patrol" → "Night Patrol"; a link without a readable last part gives "More Games".</summary>
    public static string TitleOf(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return "More Games";
        string last = uri.AbsolutePath.TrimEnd('/');
        int slash = last.LastIndexOf('/');
        if (slash >= 0) last = last[(slash + 1)..];
        var words = last.Split(['-', '_', '.', '+'], StringSplitOptions.RemoveEmptyEntries)
            .Where(w => w.All(char.IsLetterOrDigit))
            .Select(w => char.ToUpperInvariant(w[0]) + w[1..].ToLowerInvariant())
            .ToArray();
        return words.Length == 0 ? "More Games" : string.Join(' ', words);
    }
}
