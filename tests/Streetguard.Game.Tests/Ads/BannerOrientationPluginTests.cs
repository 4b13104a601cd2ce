/*
 * Checks the plugin that replaces the banner when the window turns between landscape and portrait.
 * Start puts the facade and the plugin into a scene and waits until the first banner is shown;
 * Resize then changes the window and runs one frame in which the plugin can notice it. The tests
 * compare the plugin's currentOrientation with the banner state in game.Agent.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.Ads;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ads;

public sealed class BannerOrientationPluginTests
{
    /// <summary>A scene with the facade (its top banner) and the plugin, in a window of the given size (0 × 0: unknown).</summary>
    private static BannerOrientationPlugin Start(GameHost game, int width, int height)
    {
        // For 0 × 0 no size is set at all, which the plugin reports as "Unknown".
        if (width > 0) game.Runtime.Input.Injected.SetScreenSize(width, height);
        BannerOrientationPlugin plugin = null!;
        game.Load("Banners", () =>
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();
            plugin = new GameObject("Plugin").AddComponent<BannerOrientationPlugin>();
        });
        game.Step(2);
        game.StepSeconds(0.6f);
        // The tests need a visible banner to replace or keep, so a failed load stops them here.
        Assert.Equal(BannerStatus.Shown, game.Agent.Banner);
        return plugin;
    }

    private static void Resize(GameHost game, int width, int height)
    {
        game.Runtime.Input.Injected.SetScreenSize(width, height);
        // The plugin sees the new size only when a frame runs.
        game.Step();
    }

    [Theory]
    [InlineData(1280, 720, "Landscape")]
    [InlineData(720, 1280, "Portrait")]
    [InlineData(0, 0, "Unknown")]
    public void The_first_frame_takes_the_orientation_the_device_is_held_in(int width, int height, string expected)
    {
        using var game = new GameHost();
        Assert.Equal(expected, Start(game, width, height).currentOrientation);
    }

    [Fact]
    public void Turning_the_screen_replaces_the_banner_with_an_automatic_one_at_the_same_edge()
    {
        using var game = new GameHost();
        var plugin = Start(game, 1280, 720);
        Resize(game, 720, 1280);
        Assert.Equal("Portrait", plugin.currentOrientation);
        // The old banner stays up while the automatic one loads behind it.
        Assert.Equal((BannerStatus.Shown, BannerSize.Standard, true), (game.Agent.Banner, game.Agent.BannerSize, game.Agent.IsBannerRefreshing));
        game.StepSeconds(0.6f);
        Assert.Equal((BannerStatus.Shown, BannerSize.Smart, false), (game.Agent.Banner, game.Agent.BannerSize, game.Agent.IsBannerRefreshing));
        Assert.Equal(BannerPosition.Top, game.Agent.BannerPosition);

        // Turning back starts another replacement, so the plugin compares with the latest
        // orientation and not with the one at the start.
        Resize(game, 1280, 720);
        Assert.Equal("Landscape", plugin.currentOrientation);
        Assert.Equal((BannerStatus.Shown, true), (game.Agent.Banner, game.Agent.IsBannerRefreshing));
    }

    [Fact]
    public void Staying_in_one_orientation_leaves_the_banner_alone()
    {
        using var game = new GameHost();
        Start(game, 1280, 720);
        // The size changes but stays wider than high, so this is no turn and the standard banner
        // remains.
        Resize(game, 1600, 900);
        Assert.Equal(BannerStatus.Shown, game.Agent.Banner);
        Assert.Equal(BannerSize.Standard, game.Agent.BannerSize);
    }

    [Fact]
    public void An_orientation_unknown_at_the_start_never_replaces_a_banner()
    {
        using var game = new GameHost();
        var plugin = Start(game, 0, 0);
        Resize(game, 720, 1280);
        // Both orientations are tried, because an unknown start must not be replaced by the first
        // known one either.
        Resize(game, 1280, 720);
        Assert.Equal("Unknown", plugin.currentOrientation);
        Assert.Equal(BannerStatus.Shown, game.Agent.Banner);
        Assert.Equal(BannerSize.Standard, game.Agent.BannerSize);
    }

    [Fact]
    public void An_edge_without_a_banner_is_left_alone()
    {
        using var game = new GameHost();
        Start(game, 1280, 720);
        // Removed before the turn: the plugin replaces an existing banner and must not create one
        // where there is none.
        AdsManager.DestroyBannerAd();
        Resize(game, 720, 1280);
        Assert.Equal(BannerStatus.None, game.Agent.Banner);
        Assert.False(BannerSdk.HasBanner(BannerPosition.Top));
        Assert.False(BannerSdk.HasBanner(BannerPosition.Bottom));
    }
}
