/*
 * Checks the static AdsManager facade against the advert service behind it, whose state the tests
 * read from game.Agent. StartFacade loads a scene with the facade and runs a frame, which sends
 * the first requests; LetLoadsAnswer then steps past their load time, and only after that can an
 * advert be shown. A shown advert uses up the loaded one, and its closing starts the next load, so
 * tests that show several wait again in between. Rewards arrive through the static
 * RewardedAdReward event when a video plays to its end.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.Ads;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    /// <summary>A scene with the facade; after this the first frame has run (banner and interstitial requested).</summary>
    private static void StartFacade(GameHost game, string scene = "Ads")
    {
        game.Load(scene, () => new GameObject("AdsManager").AddComponent<AdsManager>());
        game.Step();
    }

    /// <summary>Lets the 0.5 s loads of the test settings answer.</summary>
    private static void LetLoadsAnswer(GameHost game) => game.StepSeconds(0.6f);

    /// <summary>Shows a rewarded video and lets it play to its end (3 s in the test settings).</summary>
    private static void WatchVideo(GameHost game)
    {
        // Checked first because a show with nothing loaded is silently dropped: the overlay would
        // not be showing, and the wait below would succeed without any video.
        Assert.True(game.Agent.IsRewardedVideoAvailable());
        AdsManager.ShowRewardedAd();
        game.Require(() => !game.Agent.Overlay.IsShowing, 400);
    }

    [Fact]
    public void On_its_first_frame_the_facade_requests_a_top_banner_and_the_first_interstitial()
    {
        using var game = new GameHost();
        StartFacade(game);
        Assert.True(game.Agent.IsInitialized);
        // Both sides are sorted, so the test fixes which units are initialised but not their
        // order.
        Assert.Equal(
            new[] { AdUnits.Banner, AdUnits.Interstitial, AdUnits.RewardedVideo, AdUnits.OfferWall }.OrderBy(u => u),
            game.Agent.InitializedUnits.OrderBy(u => u));
        Assert.Equal(BannerStatus.Loading, game.Agent.Banner);
        LetLoadsAnswer(game);
        Assert.Equal(BannerStatus.Shown, game.Agent.Banner);
        Assert.Equal(BannerPosition.Top, game.Agent.BannerPosition);
        Assert.Equal(BannerSize.Standard, game.Agent.BannerSize);
        Assert.True(game.Agent.IsInterstitialReady());
    }

    [Fact]
    public void Banner_hide_show_and_destroy_reach_the_service()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        AdsManager.HideBannerAd();
        Assert.Equal(BannerStatus.Hidden, game.Agent.Banner);
        // Hiding keeps the loaded banner, so it is back at once with no frame stepped. Destroying
        // drops it, so afterwards a new load and its waiting time are needed.
        AdsManager.DisplayBannerAd();
        Assert.Equal(BannerStatus.Shown, game.Agent.Banner);
        AdsManager.DestroyBannerAd();
        Assert.Equal(BannerStatus.None, game.Agent.Banner);
        AdsManager.LoadBannerAd();
        LetLoadsAnswer(game);
        Assert.Equal(BannerStatus.Shown, game.Agent.Banner);
    }

    [Fact]
    public void Two_shows_in_a_row_show_one_interstitial_and_the_next_is_ready_after_close_and_reload()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);

        AdsManager.ShowInterstitialAd();
        // The first show has used up the only loaded interstitial, so the second finds none ready
        // and the count stays at 1.
        AdsManager.ShowInterstitialAd();
        Assert.Equal(1, game.Agent.InterstitialsShown);
        Assert.Equal(AdOverlayKind.Interstitial, game.Agent.Overlay.Kind);
        Assert.False(game.Agent.IsInterstitialReady());

        // Closes itself after its 2 s countdown, and the closed event loads the next one.
        int frames = game.Require(() => !game.Agent.Overlay.IsShowing, 400);
        // Two seconds at 60 frames per second are 120 frames; the range allows for rounding at
        // either end.
        Assert.InRange(frames, 119, 122);
        // The reload has only just begun and takes 0.5 s, so the show that follows is dropped and
        // the count stays at 1 until the wait below.
        Assert.False(game.Agent.IsInterstitialReady());
        AdsManager.ShowInterstitialAd();
        Assert.Equal(1, game.Agent.InterstitialsShown);

        LetLoadsAnswer(game);
        Assert.True(game.Agent.IsInterstitialReady());
        AdsManager.ShowInterstitialAd();
        Assert.Equal(2, game.Agent.InterstitialsShown);
    }

    [Fact]
    public void A_show_while_nothing_is_loaded_is_dropped_not_queued()
    {
        using var game = new GameHost();
        StartFacade(game);
        AdsManager.ShowInterstitialAd(); // the first load has not answered yet
        AdsManager.ShowRewardedAd();
        // Long enough for the pending loads to answer. An interstitial is ready by the end but was
        // not shown, so the early request was not remembered.
        game.StepSeconds(3f);
        Assert.Equal(0, game.Agent.InterstitialsShown);
        Assert.Equal(0, game.Agent.RewardedVideosShown);
        Assert.True(game.Agent.IsInterstitialReady());
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void With_no_fill_nothing_is_ever_shown()
    {
        using var game = new GameHost(GameHost.TestAds with { FillRate = 0f });
        StartFacade(game);
        // Far longer than one 0.5 s load, so the requests have had time to fail. The banner then
        // reads None instead of staying at Loading.
        game.StepSeconds(12f);
        AdsManager.ShowInterstitialAd();
        AdsManager.ShowRewardedAd();
        game.Step();
        Assert.False(game.Agent.Overlay.IsShowing);
        Assert.Equal(BannerStatus.None, game.Agent.Banner);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Adverts_run_on_real_time_while_the_game_is_paused()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        // Stops game time only. The 2 s countdown and the 0.5 s reload must still finish within
        // the 2.1 s and 0.6 s stepped below.
        Time.Scale = 0f;
        AdsManager.ShowInterstitialAd();
        game.StepSeconds(2.1f);
        Assert.False(game.Agent.Overlay.IsShowing);
        LetLoadsAnswer(game);
        Assert.True(game.Agent.IsInterstitialReady());
    }

    [Fact]
    public void A_shown_advert_pauses_the_app_behind_it_and_the_facade_forwards_pause_and_resume()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        AdsManager.ShowInterstitialAd();
        // The notice comes with the show call itself, before any frame runs.
        Assert.Equal(new[] { true }, game.Agent.PauseNotices);
        game.StepSeconds(2.1f);
        Assert.Equal(new[] { true, false }, game.Agent.PauseNotices);

        // Sends the pause that the app gets from its host. The facade passes it on to the service,
        // so it joins the same list as the notices caused by adverts.
        game.Runtime.Objects.BroadcastAppPause(true);
        Assert.True(game.Agent.IsAppPaused);
        game.Runtime.Objects.BroadcastAppPause(false);
        Assert.False(game.Agent.IsAppPaused);
        Assert.Equal(new[] { true, false, true, false }, game.Agent.PauseNotices);
    }

    [Fact]
    public void A_completed_video_runs_every_subscribed_handler_once_in_order()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        var calls = new List<string>();
        // The delegates are kept in variables because unsubscribing needs the same delegate that
        // was subscribed.
        AdReward a = () => calls.Add("a");
        AdReward b = () => calls.Add("b");
        AdsManager.RewardedAdReward += a;
        AdsManager.RewardedAdReward += b;
        // The event is static and belongs to no single facade, so the handlers are removed even
        // when the video or the assertion fails.
        try
        {
            WatchVideo(game);
            Assert.Equal(new[] { "a", "b" }, calls);
        }
        finally
        {
            AdsManager.RewardedAdReward -= a;
            AdsManager.RewardedAdReward -= b;
        }
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_one_unsubscribe_removes_one()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        int paid = 0;
        AdReward pay = () => paid++;
        AdsManager.RewardedAdReward += pay;
        // The same delegate is added twice on purpose. The count then goes 2 after the first
        // video, 3 after the second with one subscription left, and stays at 3 once both are gone.
        AdsManager.RewardedAdReward += pay;
        WatchVideo(game);
        Assert.Equal(2, paid);

        AdsManager.RewardedAdReward -= pay;
        // The next video loads only after the previous one closes, and WatchVideo insists on
        // having one available.
        LetLoadsAnswer(game);
        WatchVideo(game);
        Assert.Equal(3, paid);

        AdsManager.RewardedAdReward -= pay;
        LetLoadsAnswer(game);
        WatchVideo(game);
        Assert.Equal(3, paid);
    }

    [Fact]
    public void A_subscription_made_during_a_raise_counts_from_the_next_raise()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        int late = 0;
        AdReward lateHandler = () => late++;
        bool added = false;
        AdReward first = () =>
        {
            // The handler runs again on the second video; the flag keeps it from subscribing
            // lateHandler once more.
            if (added) return;
            added = true;
            AdsManager.RewardedAdReward += lateHandler;
        };
        AdsManager.RewardedAdReward += first;
        WatchVideo(game);
        // The handler added while the event was being raised was not called in that raise; the
        // second video is the first to reach it.
        Assert.Equal(0, late);
        LetLoadsAnswer(game);
        WatchVideo(game);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing()
    {
        using var game = new GameHost();
        StartFacade(game);
        LetLoadsAnswer(game);
        int paid = 0;
        AdReward pay = () => paid++;
        AdsManager.RewardedAdReward += pay;
        AdsManager.ShowRewardedAd();
        game.StepSeconds(1f);
        // A video can be closed at once, here after 1 s of 3, unlike an interstitial, whose
        // countdown must end first. The 3 s stepped afterwards pass the normal end, so a late
        // reward would show.
        game.Agent.CloseOverlay();
        game.StepSeconds(3f);
        Assert.Equal(0, paid);
        Assert.False(game.Agent.Overlay.IsShowing);
    }

    [Fact]
    public void The_overlay_reports_the_advert_and_the_seconds_left()
    {
        using var game = new GameHost(GameHost.TestAds with { InterstitialCloseSeconds = 3f });
        StartFacade(game);
        LetLoadsAnswer(game);
        // With auto-close on, the advert would vanish when the countdown ends, and the state in
        // which it may be closed but still waits could not be observed.
        game.Agent.AutoClose = false;
        AdsManager.ShowInterstitialAd();
        game.StepSeconds(1f);
        Assert.Equal(AdOverlayKind.Interstitial, game.Agent.Overlay.Kind);
        // After 1 s of the 3 s countdown about 2 s remain; the margin of 0.05 s is about three
        // frames.
        Assert.InRange(game.Agent.Overlay.SecondsLeft, 1.95f, 2.05f);
        game.Agent.CloseOverlay(); // the countdown is not over: the close button does nothing yet
        Assert.True(game.Agent.Overlay.IsShowing);
        game.StepSeconds(2.1f);
        Assert.True(game.Agent.Overlay.CanClose); // without auto-close it waits for the player
        game.Agent.CloseOverlay();
        Assert.False(game.Agent.Overlay.IsShowing);
    }

    [Fact]
    public void Facades_of_later_scenes_do_not_repeat_the_reward_event()
    {
        using var game = new GameHost();
        StartFacade(game, "First");
        game.Register("Second", () => new GameObject("AdsManager").AddComponent<AdsManager>());
        // Brings in a second facade after the first. If both passed on the service's completion,
        // one video would pay 2 instead of 1.
        game.Runtime.Scenes.LoadScene("Second");
        game.Step(2);
        LetLoadsAnswer(game);
        int paid = 0;
        AdReward pay = () => paid++;
        AdsManager.RewardedAdReward += pay;
        WatchVideo(game);
        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("zzzzzzzz")]
    public void A_facade_with_a_bad_app_key_shows_no_adverts_and_does_not_log_the_key(string key)
    {
        using var game = new GameHost();
        // The key is replaced inside the scene builder, right after the component is added. This
        // is early enough, because the facade reads it for initialising only afterwards.
        game.Load("Ads", () => new GameObject("AdsManager").AddComponent<AdsManager>().appKey = key);
        game.StepSeconds(2f);
        AdsManager.ShowInterstitialAd();
        AdsManager.ShowRewardedAd();
        Assert.False(game.Agent.IsInitialized);
        Assert.False(game.Agent.Overlay.IsShowing);
        // The refusal must be logged and mention the app key, but without its value and not as an
        // error.
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("app key"));
        // An empty key is left out because Contains with an empty string is true for any message,
        // so the check would always fail.
        if (key.Length > 0) Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains(key));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void The_facade_takes_its_app_key_from_the_settings()
    {
        using var game = new GameHost(GameHost.TestAds with { AppKey = "deadBEEF" });
        AdsManager? facade = null;
        game.Load("Ads", () => facade = new GameObject("AdsManager").AddComponent<AdsManager>());
        Assert.Equal("deadBEEF", facade!.appKey);
        // No frame is stepped here: the service is already initialised when Load returns.
        Assert.True(game.Agent.IsInitialized);
    }
}
