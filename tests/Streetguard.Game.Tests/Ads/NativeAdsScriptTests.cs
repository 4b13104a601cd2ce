/*
 * Takes NativeAdsScript through its cycle of requesting an advert, receiving it and filling the
 * panel. Start wires an inactive holder and then activates it, which sends the first request;
 * LetLoadsAnswer passes enough time for the answer, and a frame with the holder active puts the
 * advert on the panel. Some tests use the adverts the service delivers, others hand their own to
 * HandleUnifiedNativeAdLoaded. The results are read from the panel parts, the script's fields and
 * the game log.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ads;

public sealed class NativeAdsScriptTests
{
    /// <summary>
    /// The house adverts take turns over the two filled links, Night Patrol first and then Harbour
    /// Siege. The empty entry gets no turn: the third answer is Night Patrol again.
    /// </summary>
    private static readonly GameSettings HouseLinks = new()
    {
        Ads = GameHost.TestAds,
        Links = new LinkSettings
        {
            SiblingGames = ["https://games.example.com/store/night-patrol", "https://games.example.com/store/harbour-siege", ""],
        },
    };

    /// <summary>A holder (inactive until <see cref="Show"/>) with the script and every panel part wired.</summary>
    private sealed class Panel
    {
        public NativeAdsScript Script = null!;
        public GameObject Holder => Script.GameObject;
        public GameObject Ad => Script.NativeAdObj!;
        public Button CallToAction = null!;

        public void Show(bool shown) => Holder.SetActive(shown);
    }

    private static Panel Start(GameHost game, GameSettings? settings = null, bool shown = true)
    {
        // The settings must be in force before the scene loads and the holder is activated, since
        // the first request already depends on them.
        GameConfig.Use(settings ?? HouseLinks);
        var p = new Panel();
        game.Load("Native", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var holder = new GameObject("nativeCanvas");
            holder.Transform.SetParent(canvas.Transform);
            // Deactivating the holder before the script is added holds back its enabling, and with
            // it the first request, until Show runs with all the parts wired.
            holder.SetActive(false);
            var s = holder.AddComponent<NativeAdsScript>();
            GameObject Part(string name, GameObject parent)
            {
                var go = new GameObject(name);
                go.Transform.SetParent(parent.Transform);
                return go;
            }
            s.NativeAdObj = Part("NativeAdObj", holder);
            // The advert object starts hidden, so finding it active later proves that the script
            // showed it.
            s.NativeAdObj.SetActive(false);
            s.body = Part("Image", s.NativeAdObj).AddComponent<RawImage>();
            s.adchoiceImage = Part("AdChoices", s.NativeAdObj).AddComponent<RawImage>();
            s.Headlilne = Part("Headline", s.NativeAdObj).AddComponent<Text>();
            s.BodyText = Part("Body", s.NativeAdObj).AddComponent<Text>();
            var cta = Part("CallToAction", s.NativeAdObj);
            cta.AddComponent<Image>();
            p.CallToAction = cta.AddComponent<Button>();
            s.actionText = Part("Label", cta).AddComponent<Text>();
            p.Script = s;
        });
        // Activation sends the request, and the single frame after it is too short for a 0.5 s
        // load, so with the usual test settings a test begins with an advert still on its way.
        if (shown) p.Show(true);
        game.Step();
        return p;
    }

    /// <summary>Lets the 0.5 s native loads of the test settings answer.</summary>
    private static void LetLoadsAnswer(GameHost game) => game.StepSeconds(0.6f);

    /// <summary>
    /// Builds an advert without the service. Its texts derive from the headline, so "first" gets
    /// the body "first body", and an image count of 0 gives it an empty texture sequence.
    /// </summary>
    private static NativeAd Advert(string headline, int images = 1) => new(headline, headline + " body", "Install",
        Enumerable.Range(0, images).Select(_ => new UiTexture(new TexturePixels(4, 4))), HouseAdArt.AdChoicesLogo,
        "https://games.example.com/store/" + headline);

    [Fact]
    public void Showing_the_holder_requests_an_advert_and_the_panel_fills_once_it_has_loaded()
    {
        using var game = new GameHost();
        var p = Start(game);
        Assert.True(game.Log.Contains("Request AD"));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Request AD");
        Assert.True(p.Script.isNativeWanttoShow);
        Assert.False(p.Ad.ActiveSelf);

        LetLoadsAnswer(game);
        Assert.True(game.Log.Contains("Unified native ad loaded."));
        Assert.True(p.Ad.ActiveSelf);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Ad Load");
        // The flag means that an advert has arrived but is not yet on the panel; filling the panel
        // clears it.
        Assert.False(p.Script.unifiedNativeAdLoaded);

        var ad = p.Script.nativeAd!;
        Assert.Equal("Night Patrol", p.Script.Headlilne!.Value);
        Assert.Equal(ad.GetBodyText(), p.Script.BodyText!.Value);
        Assert.Equal(ad.GetCallToActionText(), p.Script.actionText!.Value);
        Assert.Single(p.Script.textures);
        Assert.Same(p.Script.textures[0], p.Script.body!.Texture);
        Assert.Same(HouseAdArt.AdChoicesLogo, p.Script.adchoiceImage!.Texture);
        // The advert has to be given the panel's own objects, because a tap on the registered call
        // to action is what opens its store page.
        Assert.Same(p.CallToAction.GameObject, ad.CallToActionObject);
        Assert.Same(p.Script.adchoiceImage.GameObject, ad.AdChoicesObject);
    }

    [Fact]
    public void The_registered_call_to_action_opens_the_advertised_store_page_once_per_tap()
    {
        using var game = new GameHost();
        var opened = new List<string>();
        // The override collects each opened address, so the test can count openings as well as
        // compare them.
        game.Runtime.Links.Override = opened.Add;
        var p = Start(game);
        LetLoadsAnswer(game);

        // A refill registers the same button again; a tap still opens one page, the latest advert's.
        p.Script.RequestNativeAd();
        LetLoadsAnswer(game);
        game.Step();
        // The list must hold one address. A second entry would mean that the first advert's
        // registration still answers, and the night-patrol page would mean that the button was
        // never handed over to the later advert.
        Assert.True(EventSystem.For(game.Runtime).Click(p.CallToAction.GameObject));
        Assert.Equal(new[] { "https://games.example.com/store/harbour-siege" }, opened);
    }

    [Fact]
    public void A_hidden_panel_stays_hidden_and_an_advert_loaded_meanwhile_shows_on_the_first_frame_after_enabling()
    {
        using var game = new GameHost();
        var p = Start(game);
        // The holder goes inactive while the request is pending. The answer still reaches the
        // script and raises its flag, but the panel is not filled until the holder is active
        // again.
        p.Show(false);
        LetLoadsAnswer(game);
        Assert.True(p.Script.unifiedNativeAdLoaded);
        var waiting = p.Script.nativeAd;

        p.Show(true);
        // Enabling sends a second request, yet its answer cannot come within the one frame stepped
        // below, so the headline shown there belongs to the advert that was waiting.
        Assert.Equal(2, game.Log.Count("Request AD"));
        game.Step();
        Assert.True(p.Ad.ActiveSelf);
        Assert.Equal(waiting!.GetHeadlineText(), p.Script.Headlilne!.Value);
    }

    [Fact]
    public void HideNativeAd_hides_the_panel_and_asks_for_the_next_advert_without_showing_it()
    {
        using var game = new GameHost();
        var p = Start(game);
        LetLoadsAnswer(game);
        Assert.True(p.Ad.ActiveSelf);

        p.Script.HideNativeAd();
        Assert.False(p.Ad.ActiveSelf);
        Assert.False(p.Script.isNativeWanttoShow);
        Assert.Equal(2, game.Log.Count("Request AD"));
        LetLoadsAnswer(game);
        Assert.Equal(2, game.Log.Count("Unified native ad loaded."));
        // The second advert has loaded and the holder is still active, so it is isNativeWanttoShow
        // being false that keeps the panel hidden.
        Assert.False(p.Ad.ActiveSelf);
    }

    [Fact]
    public void Of_two_adverts_loaded_before_a_frame_only_the_later_is_put_on_the_panel()
    {
        using var game = new GameHost();
        var p = Start(game, shown: true);
        // Both adverts are handed in before a frame runs and while the opening request is still
        // pending, so the fill finds only the later one.
        p.Script.HandleUnifiedNativeAdLoaded(null, new NativeAdLoadedEventArgs(Advert("first")));
        p.Script.HandleUnifiedNativeAdLoaded(null, new NativeAdLoadedEventArgs(Advert("second")));
        game.Step();
        Assert.Equal("second", p.Script.Headlilne!.Value);
        // Two arrivals but one "Ad Load" entry: the later advert replaces the earlier one and no
        // queue is worked off.
        Assert.Equal(1, game.Log.Count("Ad Load"));

        // Two more requests made in one frame answer in one frame; the later answer stays. The house adverts take
        // turns, so the three answers (the opening request's and these two) are Night Patrol, Harbour Siege, Night Patrol.
        p.Script.RequestNativeAd();
        p.Script.RequestNativeAd();
        LetLoadsAnswer(game);
        Assert.Equal(5, game.Log.Count("Unified native ad loaded.")); // the two handed in above and the three answers
        Assert.Equal("Night Patrol", p.Script.Headlilne.Value);
    }

    [Fact]
    public void An_advert_without_images_shows_the_panel_without_an_image()
    {
        using var game = new GameHost();
        var p = Start(game);
        // The advert is handed in and shown within one frame, before the opening request can
        // answer and replace it.
        p.Script.HandleUnifiedNativeAdLoaded(null, new NativeAdLoadedEventArgs(Advert("plain", images: 0)));
        game.Step();
        Assert.True(p.Ad.ActiveSelf);
        // The texture list is empty, so the image part gets null while the texts are still filled.
        // The error count of 0 at the end shows that the missing first texture is not treated as a
        // fault.
        Assert.Empty(p.Script.textures);
        Assert.Null(p.Script.body!.Texture);
        Assert.Equal("plain", p.Script.Headlilne!.Value);
        Assert.Equal("Install", p.Script.actionText!.Value);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    /// <summary>
    /// The first two cases fail at a fill rate of 1, so the unit id is the cause; the third fails
    /// through its fill rate of 0.
    /// </summary>
    [Theory]
    [InlineData("", 1f)]
    [InlineData("ca-app-pub-123", 1f)]
    [InlineData("1/2", 0f)]
    public void A_failed_load_is_only_logged_and_the_panel_stays_as_it_was(string unit, float fill)
    {
        using var game = new GameHost();
        var p = Start(game, HouseLinks with { Ads = GameHost.TestAds with { NativeUnitId = unit, FillRate = fill } });
        LetLoadsAnswer(game);
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("Native ad failed to load: ", StringComparison.Ordinal));
        Assert.False(p.Ad.ActiveSelf);
        Assert.Null(p.Script.nativeAd);
        // A count of 1 shows that the script does not ask again by itself after a failure, at
        // least within the 0.6 s waited.
        Assert.Equal(1, NativeAdService.Current.LoadsRequested);
    }

    [Fact]
    public void Adverts_load_while_the_game_stands_still()
    {
        using var game = new GameHost();
        var p = Start(game);
        // Time stops after the request has gone out, so a filled panel shows that neither the wait
        // for the answer nor the fill runs on scaled time.
        Time.Scale = 0f;
        LetLoadsAnswer(game);
        Assert.True(p.Ad.ActiveSelf);
    }
}
