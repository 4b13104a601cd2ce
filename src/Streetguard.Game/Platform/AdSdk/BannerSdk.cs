namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// The banner service: banners by screen edge. It shares the mediation agent's one banner slot, so a banner
/// placed by either service is the same banner on screen.
/// </summary>
public static class BannerSdk
{
    private static MediationAgent Agent => MediationSdk.Agent;

    /// <summary>Whether a banner (loading, shown or hidden) sits at <paramref name="position"/>.</summary>
    public static bool HasBanner(BannerPosition position) => Agent.Banner != BannerStatus.None && Agent.BannerPosition == position;

    /// <summary>Removes the banner at <paramref name="position"/>; a position without one is left alone.</summary>
    public static void RemoveBanner(BannerPosition position)
    {
        if (HasBanner(position)) Agent.DestroyBanner();
    }

    /// <summary>Adds a banner of <paramref name="size"/> at <paramref name="position"/>; it shows once loaded.</summary>
    public static void AddBanner(BannerSize size, BannerPosition position) => Agent.LoadBanner(size, position);

    /// <summary>
    /// Puts a new banner of <paramref name="size"/> in place of the one at <paramref name="position"/>: the old one stays
    /// on screen until the new one has loaded, then goes. A position without a banner is left alone.
    /// </summary>
    public static void ReplaceBanner(BannerSize size, BannerPosition position)
    {
        if (HasBanner(position)) Agent.LoadBanner(size, position);
    }
}
