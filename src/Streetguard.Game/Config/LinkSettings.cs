namespace Streetguard.Game.Config;

/// <summary>Store and promotion links opened by the front end; an empty link is ignored by the link opener.</summary>
public sealed record LinkSettings
{
    /// <summary>The game's own store page (rating).</summary>
    public string Store { get; init; } = "";

    /// <summary>The developer's page of the store (more games).</summary>
    public string Developer { get; init; } = "";

    /// <summary>Store pages of the three sibling games, in button order.</summary>
    public IReadOnlyList<string> SiblingGames { get; init; } = new[] { "", "", "" };

    /// <summary>Per-button promotion links, by button name.</summary>
    public IReadOnlyDictionary<string, string> Promotions { get; init; } = new Dictionary<string, string>();

    /// <summary>The promotion link of <paramref name="button"/>, or "" when none is configured.</summary>
    public string Promotion(string button) => Promotions.TryGetValue(button, out var link) ? link : "";
}
