/*
 * Checks the overlay that draws adverts over the game: its close and skip buttons, countdown,
 * progress bar and banner. Start loads a scene, attaches the view and waits for the first adverts
 * to load; the tests then show adverts through AdsManager or a reward button and step frames. The
 * advert's state lives in game.Agent, and the view catches up with it on a later frame, so the
 * tests step before they look for objects by name. Clicks go through the event system, as a
 * player's would.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ads;

public sealed class AdOverlayViewTests
{
    /// <summary>A scene with the facade, a video button and a button of the game; the overlay attached as a window host does.</summary>
    private static (AdOverlayView View, Button GameButton, GameRewarded Reward) Start(GameHost game)
    {
        // Both variables are filled by the scene builder, which runs before Load returns.
        Button button = null!;
        GameRewarded reward = null!;
        game.Load("Ads", () =>
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("GameButton");
            go.Transform.SetParent(canvas.Transform);
            // The button is stretched over the canvas, so a full-screen advert is bound to cover
            // it.
            RectTransform.Of(go).Stretch();
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            reward = go.AddComponent<GameRewarded>();
        });
        var view = AdOverlayView.Attach(game.Runtime);
        game.Step();
        // Longer than the 0.5 s loads of the test settings, so the first adverts have answered
        // when a test begins.
        game.StepSeconds(0.6f);
        return (view, button, reward);
    }

    /// <summary>
    /// Fails with the missing object's name, which tells more than a null reference later in the
    /// test would.
    /// </summary>
    private static GameObject Named(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " is not showing");

    /// <summary>
    /// An object that exists but is switched off, itself or through a parent, counts as not
    /// showing.
    /// </summary>
    private static bool Showing(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    private static EventSystem Ui(GameHost game) => EventSystem.For(game.Runtime);

    [Fact]
    public void An_interstitial_waits_for_the_players_close_button_which_appears_after_the_countdown()
    {
        using var game = new GameHost();
        var (view, _, _) = Start(game);
        // Start only attaches the view, and auto-close is already off, so the advert has to wait
        // for the player.
        Assert.False(game.Agent.AutoClose);
        AdsManager.ShowInterstitialAd();
        game.Step();
        Assert.True(Showing("AdFullScreen"));
        Assert.NotNull(view.FullScreenAd);
        Assert.False(Showing(AdOverlayView.CloseButtonName));
        Assert.False(Showing(AdOverlayView.SkipButtonName));
        Assert.Equal("Close in 2", Named("AdCountdown").GetComponentInChildren<Text>()!.Value);

        game.StepSeconds(2.5f);
        Assert.True(game.Agent.Overlay.IsShowing);
        Assert.True(Showing(AdOverlayView.CloseButtonName));
        // Another 5 s, well past the 2 s countdown, show that time alone does not close the
        // advert.
        game.StepSeconds(5f);
        Assert.True(game.Agent.Overlay.IsShowing);

        Assert.True(Ui(game).ClickByName(AdOverlayView.CloseButtonName));
        // The click closes the advert in the service at once; the view's objects go only with the
        // next frame, hence the step before the following check.
        Assert.False(game.Agent.Overlay.IsShowing);
        game.Step();
        Assert.False(Showing("AdFullScreen"));
        Assert.Equal(new[] { true, false }, game.Agent.PauseNotices);
    }

    [Fact]
    public void A_rewarded_video_fills_its_bar_and_pays_only_when_it_plays_to_the_end()
    {
        using var game = new GameHost();
        // Set before Start so that the payout can be read as an exact sum. With no stored cash
        // this button would add its 500 to a default of its own.
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var (_, _, reward) = Start(game);
        reward.showVideo();
        game.Step();
        // Single also checks the structure: the bar must have exactly one child, the image that
        // fills.
        var fill = Named("AdProgress").Transform.Children.Single().GameObject.GetComponent<Image>()!;
        Assert.True(Showing(AdOverlayView.SkipButtonName));
        Assert.False(Showing(AdOverlayView.CloseButtonName));
        float early = fill.FillAmount;
        game.StepSeconds(1.5f);
        // Half of the 3 s video passes in 1.5 s, so the fill should grow by about 0.5; the bounds
        // leave room for a few frames either way.
        Assert.InRange(fill.FillAmount, early + 0.4f, 0.6f);
        Assert.Equal(0f, game.Prefs.GetFloat(Constant._Cash, -1f));

        game.Require(() => !game.Agent.Overlay.IsShowing, 200);
        game.Step();
        Assert.False(Showing("AdFullScreen"));
        Assert.Equal(500f, game.Prefs.GetFloat(Constant._Cash, -1f));
    }

    [Fact]
    public void Skipping_a_rewarded_video_closes_it_and_pays_nothing()
    {
        using var game = new GameHost();
        game.Prefs.SetFloat(Constant._Cash, 0f);
        var (_, _, reward) = Start(game);
        reward.showVideo();
        game.StepSeconds(1f);
        Assert.True(Ui(game).ClickByName(AdOverlayView.SkipButtonName));
        // Runs past the point where the 3 s video would have ended, so a late payout would be
        // caught too.
        game.StepSeconds(4f);
        Assert.Equal(0f, game.Prefs.GetFloat(Constant._Cash, -1f));
        Assert.False(Showing("AdFullScreen"));
    }

    [Fact]
    public void While_an_advert_covers_the_screen_the_game_gets_no_pointer_and_no_sound()
    {
        using var game = new GameHost();
        var (_, gameButton, _) = Start(game);
        int clicks = 0;
        gameButton.OnClick.AddListener(() => clicks++);
        // Shows that the button can be clicked without an advert, so the refusal further down is
        // due to the overlay.
        Assert.True(Ui(game).Click(gameButton.GameObject));
        Assert.Equal(1, clicks);

        AdsManager.ShowInterstitialAd();
        game.Step();
        Assert.True(game.Runtime.Audio.Muted);
        Assert.False(Ui(game).Click(gameButton.GameObject));
        Assert.Equal(1, clicks);

        game.StepSeconds(2.5f);
        Ui(game).ClickByName(AdOverlayView.CloseButtonName);
        game.Step();
        Assert.False(game.Runtime.Audio.Muted);
        Assert.True(Ui(game).Click(gameButton.GameObject));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The rows cover a new scene, a turned window, and a new scene whose next request finds no
    /// advert. In these cases the player must go on seeing the same banner without a gap.
    /// </summary>
    [Theory]
    [InlineData("screen change", 1f)]
    [InlineData("turn of the screen", 1f)]
    [InlineData("screen change, no fill", 0f)]
    public void The_banner_on_show_stays_with_its_advert_while_the_next_one_loads(string change, float fill)
    {
        using var game = new GameHost();
        GameConfigWithSiblings();
        // Gives the plugin a known landscape orientation at the start; a later turn is ignored if
        // the first orientation was unknown.
        game.Runtime.Input.Injected.SetScreenSize(1280, 720);
        var (view, _, _) = Start(game);
        game.Runtime.Scenes.Registry.Register("Menu", () =>
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();
            new GameObject("Plugin").AddComponent<BannerOrientationPlugin>();
        });
        game.Runtime.Scenes.LoadScene("Menu");
        game.StepSeconds(1f);
        Assert.True(Showing(AdOverlayView.BannerName));
        var advert = view.BannerAd;
        Assert.NotNull(advert);

        var config = Streetguard.Game.Config.GameConfig.Current;
        // Changed only after the first banner is up, so the fill rate affects just the request
        // that follows. The with expressions keep the other settings.
        Streetguard.Game.Config.GameConfig.Use(config with { Ads = config.Ads with { FillRate = fill } });
        if (change.StartsWith("screen change")) game.Runtime.Scenes.LoadScene("Menu");
        else game.Runtime.Input.Injected.SetScreenSize(720, 1280);
        // The 120 frames are about 2 s, enough for the 0.5 s load to answer. Checking on each
        // frame catches a banner that vanishes only briefly.
        for (int frame = 0; frame < 120; frame++)
        {
            game.Step();
            Assert.True(Showing(AdOverlayView.BannerName), $"{change}: no banner on frame {frame}");
            Assert.Same(advert, view.BannerAd);
        }
        Assert.False(game.Agent.IsBannerRefreshing);
        // Turning the window asks for an automatic size, while a new scene keeps the standard one,
        // even though the advert itself is the same object in both cases.
        Assert.Equal(change == "turn of the screen" ? BannerSize.Smart : BannerSize.Standard, game.Agent.BannerSize);
    }

    [Fact]
    public void The_banner_shows_at_its_edge_once_loaded_and_opens_its_game_when_tapped()
    {
        using var game = new GameHost();
        var opened = new List<string>();
        // Collects the opened links in a list, so the test can compare them with the banner's own
        // link.
        game.Runtime.Links.Override = opened.Add;
        GameConfigWithSiblings();
        var (view, _, _) = Start(game);
        game.Step();
        Assert.True(Showing(AdOverlayView.BannerName));
        var rect = Named(AdOverlayView.BannerName).GetComponent<RectTransform>()!.GetScreenRect(1280, 720);
        Assert.Equal(0f, rect.Y, 1);
        Assert.Equal(320f, rect.Width, 1);

        Assert.True(Ui(game).ClickByName(AdOverlayView.BannerName));
        Assert.Equal(new[] { view.BannerAd!.Link }, opened);

        AdsManager.HideBannerAd();
        game.Step();
        Assert.False(Showing(AdOverlayView.BannerName));
    }

    [Fact]
    public void Attaching_twice_keeps_one_overlay_across_scene_loads()
    {
        using var game = new GameHost();
        var (view, _, _) = Start(game);
        game.Register("Other", () => new GameObject("Other"));
        game.Runtime.Scenes.LoadScene("Other");
        game.Step(2);
        // A second Attach returns the view that survived the scene change, which is why a host may
        // call it again.
        Assert.Same(view, AdOverlayView.Attach(game.Runtime));
        Assert.False(view.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<AdOverlayView>());
    }

    /// <summary>
    /// Replaces the whole settings object, so the test adverts have to be put back in to keep their
    /// short load times. Both callers do this after creating the host and before Start, so that the
    /// first requests already use it.
    /// </summary>
    private static void GameConfigWithSiblings() => Streetguard.Game.Config.GameConfig.Use(new Streetguard.Game.Config.GameSettings
    {
        Ads = GameHost.TestAds,
        Links = new Streetguard.Game.Config.LinkSettings { SiblingGames = ["https://games.example.com/store/night-patrol", "", ""] },
    });
}
