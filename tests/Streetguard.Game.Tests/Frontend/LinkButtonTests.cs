/*
 * Checks which web addresses the menu's link components open and which they refuse. Start installs
 * the link settings, collects opened links in a list, loads a menu holding the component under
 * test and runs one frame; the test then calls the click handler and compares the list. Store,
 * developer and sibling links come from GameConfig, while Promo1 and NewGamePromo carry a link of
 * their own. UserPreferences needs no click, because it does its work as the scene starts.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

public sealed class LinkButtonTests
{
    /// <summary>
    /// All addresses differ, so a component that opens the wrong one is caught.
    /// </summary>
    private static readonly LinkSettings Links = new()
    {
        Store = "https://games.example.com/store/streetguard",
        Developer = "https://games.example.com/store/developer",
        SiblingGames = ["https://games.example.com/store/a", "https://games.example.com/store/b", "https://games.example.com/store/c"],
    };

    private const string Click = "ButtonClick";

    /// <summary>A menu with a sound service and the link components; links go to the returned list instead of the desktop.</summary>
    private static List<string> Start(GameHost game, Action build, LinkSettings? links = null)
    {
        // Replaces the settings that GameHost installed, so the advert settings have to be passed
        // again. It comes before the load because components may read the links while they start.
        GameConfig.Use(new GameSettings { Ads = GameHost.TestAds, Links = links ?? Links });
        var opened = new List<string>();
        game.Runtime.Links.Override = opened.Add;
        game.Load("MainMenu", () =>
        {
            var audio = new GameObject("AudioManager");
            var sound = audio.AddComponent<AudioManager>();
            // One source in slot 0 is enough for the click that the tests count.
            sound.adSource[0] = audio.AddComponent<AudioSource>();
            sound.ButtonClick = TestClips.Make(Click);
            build();
        });
        game.Step();
        return opened;
    }

    [Fact]
    public void The_rate_button_clicks_and_opens_the_games_store_page()
    {
        using var game = new GameHost();
        RateButton button = null!;
        var opened = Start(game, () => button = new GameObject("RateBtn").AddComponent<RateButton>());
        button.RateButtonClick();
        Assert.Equal(new[] { Links.Store }, opened);
        Assert.Equal(1, game.Played(Click));
    }

    [Fact]
    public void The_promotion_strip_opens_the_three_sibling_games_in_order_without_a_click()
    {
        using var game = new GameHost();
        PromoScript promo = null!;
        var opened = Start(game, () => promo = new GameObject("Promo").AddComponent<PromoScript>());
        // Called in the order 3, 1, 2 so that the result depends on each handler's own index and
        // not on call order: handler 3 must open SiblingGames[2].
        promo._OnPromoLink3();
        promo._OnPromoLink1();
        promo._OnPromoLink2();
        Assert.Equal(new[] { Links.SiblingGames[2], Links.SiblingGames[0], Links.SiblingGames[1] }, opened);
        Assert.Equal(0, game.Played(Click));
    }

    [Fact]
    public void A_promotion_strip_with_fewer_sibling_links_opens_nothing_for_the_missing_ones()
    {
        using var game = new GameHost();
        PromoScript promo = null!;
        // The copy changes only the sibling list, leaving one entry. Handlers 2 and 3 then ask for
        // indexes 1 and 2, past its end, which must neither open a link nor log an error.
        var opened = Start(game, () => promo = new GameObject("Promo").AddComponent<PromoScript>(),
            Links with { SiblingGames = ["https://games.example.com/store/a"] });
        promo._OnPromoLink2();
        promo._OnPromoLink3();
        Assert.Empty(opened);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    /// <summary>
    /// Besides other schemes, the cases cover an empty link, an address without a scheme and an
    /// https address without a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://games.example.com/store/a")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=game")]
    [InlineData("games.example.com/store/a")]
    [InlineData("https:///no-host")]
    public void Links_that_are_not_http_or_https_are_logged_and_not_opened(string link)
    {
        using var game = new GameHost();
        Promo1 promo = null!;
        NewGamePromo newGame = null!;
        var opened = Start(game, () =>
        {
            promo = new GameObject("Promo1").AddComponent<Promo1>();
            newGame = new GameObject("NewGamePromo").AddComponent<NewGamePromo>();
        });
        // The links are set after the first frame, so the handlers have to read them at click
        // time.
        promo.url = link;
        newGame.str = link;
        promo.OnPromo();
        newGame._OnPromo();
        Assert.Empty(opened);
        // Two components each refuse one link, hence two warnings.
        Assert.Equal(2, game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Link ignored", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scene_set_promotion_links_open_as_they_are()
    {
        using var game = new GameHost();
        Promo1 promo = null!;
        NewGamePromo newGame = null!;
        var opened = Start(game, () =>
        {
            promo = new GameObject("Promo1").AddComponent<Promo1>();
            newGame = new GameObject("NewGamePromo").AddComponent<NewGamePromo>();
        });
        Assert.Equal("", promo.url);
        Assert.Equal("", newGame.str);
        // Plain http is accepted as well as https.
        promo.url = "http://games.example.com/store/x";
        newGame.str = "https://games.example.com/store/y";
        promo.OnPromo();
        newGame._OnPromo();
        Assert.Equal(new[] { "http://games.example.com/store/x", "https://games.example.com/store/y" }, opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ABC")]
    [InlineData("7QX")]
    public void The_link_profile_is_always_7QX_and_publishes_its_two_links(string? stored)
    {
        using var game = new GameHost();
        // Null leaves the preference absent, whereas the empty case really stores an empty string;
        // both must end as 7QX.
        if (stored != null) game.Prefs.SetString("UserPref", stored);
        // The flag is static and is raised beforehand, so finding it false afterwards proves that
        // UserPreferences cleared it.
        UserPreferences.isNextButtonPress = true;
        Start(game, () => new GameObject("UserPreferences").AddComponent<UserPreferences>());
        Assert.Equal("7QX", game.Prefs.GetString("UserPref", ""));
        Assert.Equal(Links.Developer, UserPreferences.moreAppsLink);
        Assert.Equal(Links.Store, UserPreferences.rateUsLink);
        Assert.False(UserPreferences.isNextButtonPress);
    }

    [Fact]
    public void The_link_profile_writes_its_markers_only_when_absent()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("RateMe", 4);
        Start(game, () => new GameObject("UserPreferences").AddComponent<UserPreferences>());
        // The existing 4 survives, while the absent SplashShown is created as 0. The fallback of
        // -1 would show up if a key had not been written.
        Assert.Equal(4, game.Prefs.GetInt("RateMe", -1));
        Assert.Equal(0, game.Prefs.GetInt("SplashShown", -1));
        Assert.True(game.Prefs.HasKey("SplashShown"));
    }
}
