namespace Streetguard.Game.Config;

/// <summary>Per-app configuration: links and advert settings.</summary>
public sealed record GameSettings
{
    public LinkSettings Links { get; init; } = new();
    public AdSettings Ads { get; init; } = new();

    /// <summary>What the game uses when no settings are handed over or they cannot be read.</summary>
    public static GameSettings Defaults { get; } = new();
}
