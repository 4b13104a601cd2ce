/*
 * Reads the shipped settings text and parses it directly, collecting warnings in a list, to show
 * that the values in it pass the game's own checks for adverts and links.
 */
using Streetguard.Content.Files;
using Streetguard.Engine.Device;
using Streetguard.Game.Config;
using Streetguard.Game.Data;

namespace Streetguard.Content.Tests.Config;

public sealed class SettingsResourceTests
{
    [Fact]
    public void The_shipped_settings_read_without_warnings_and_hold_usable_links_and_advert_keys()
    {
        string? text = ContentResources.Settings.ReadText();
        Assert.NotNull(text);
        var warnings = new List<ContentProblem>();
        var settings = GameConfig.Parse(text, ContentResources.Settings.FileName, warnings.Add);
        Assert.Empty(warnings);
        Assert.True(AdSettings.IsValidAppKey(settings.Ads.AppKey));
        Assert.True(AdSettings.IsValidNativeUnitId(settings.Ads.NativeUnitId));
        Assert.InRange(settings.Ads.FillRate, 0f, 1f);
        // Store, developer, sibling and promotion links are joined into one array, so a link added
        // to either collection is checked too.
        string[] links = new[] { settings.Links.Store, settings.Links.Developer }
            .Concat(settings.Links.SiblingGames).Concat(settings.Links.Promotions.Values).ToArray();
        Assert.Equal(3, settings.Links.SiblingGames.Count);
        Assert.All(links, link => Assert.True(LinkOpener.IsOpenable(link, out _), link));
    }
}
