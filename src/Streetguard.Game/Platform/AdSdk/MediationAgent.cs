using Streetguard.Engine.Core;
using Streetguard.Game.Config;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// The advert mediation agent, served locally with the game's own house adverts. Every load answers
/// after the configured latency and is filled with the configured probability; a shown interstitial
/// or video covers the screen and pauses the game behind it (app-pause hooks) until it closes. Time
/// is real time, so adverts run on while the game's time scale is 0. Headless, an interstitial closes
/// by itself when its countdown ends; with <see cref="AutoClose"/> off the player's close button
/// (<see cref="CloseOverlay"/>) does it.
/// </summary>
public sealed class MediationAgent
{
    /// <summary>Wait before a rewarded video that found no fill is asked for again.</summary>
    public const float RewardedRetrySeconds = 5f;

    private static readonly AdPlacement defaultPlacement = new("DefaultRewardedVideo", "Cash", 500);

    private readonly Random random;
    private readonly HashSet<string> units = new(StringComparer.Ordinal);
    private readonly List<bool> pauseNotices = new();
    private AdSdkDriver? driver;
    private float now;

    private LoadState interstitial;
    private float interstitialDue;
    private LoadState rewarded;
    private float rewardedDue;
    private float bannerDue;
    private bool bannerHideRequested;
    // A banner asked for while one is loaded loads behind it: the one on the slot stays until the new one has come.
    private bool bannerIncoming;
    private BannerSize incomingSize;
    private BannerPosition incomingPosition;

    private AdOverlayKind overlayKind;
    private float overlayLeft;
    private float overlayLength;

    internal MediationAgent(Runtime runtime)
    {
        Runtime = runtime;
        random = new Random(unchecked(runtime.Seed * 7919 + 104729));
    }

    internal Runtime Runtime { get; }

    public bool IsInitialized { get; private set; }
    public IReadOnlyCollection<string> InitializedUnits => units;

    /// <summary>Headless hosts leave this on: an interstitial closes itself when its countdown ends.</summary>
    public bool AutoClose { get; set; } = true;

    public AdOverlay Overlay => new(overlayKind, MathF.Max(0f, overlayLeft), overlayLength);

    /// <summary>The banner slot: what is on it (or loading into an empty slot), at <see cref="BannerPosition"/>.</summary>
    public BannerStatus Banner { get; private set; }
    public BannerPosition BannerPosition { get; private set; }
    public BannerSize BannerSize { get; private set; }

    /// <summary>A new banner is loading while the loaded one stays on the slot.</summary>
    public bool IsBannerRefreshing => bannerIncoming;

    public int InterstitialsShown { get; private set; }
    public int RewardedVideosShown { get; private set; }

    /// <summary>Every pause notice received, oldest first.</summary>
    public IReadOnlyList<bool> PauseNotices => pauseNotices;

    public bool IsAppPaused { get; private set; }

    public event Action? InterstitialAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacement>? RewardedVideoRewarded;

    private static AdSettings Settings => GameConfig.Current.Ads;

    // --- Initialisation ---

    /// <summary>Starts the service for the app with <paramref name="appKey"/> and the listed ad units. A second call is ignored.</summary>
    public void Init(string? appKey, params string[] adUnits)
    {
        if (IsInitialized)
        {
            EnsureDriver();
            return;
        }
        if (!AdSettings.IsValidAppKey(appKey))
        {
            Log.Warn($"Ad SDK: initialisation refused, the app key must be 8 hexadecimal digits (the key given is {AdSettings.Describe(appKey)}); no advert will load.");
            return;
        }
        foreach (var unit in adUnits ?? Array.Empty<string>())
        {
            if (unit is AdUnits.Banner or AdUnits.Interstitial or AdUnits.RewardedVideo or AdUnits.OfferWall) units.Add(unit);
            else Log.Warn($"Ad SDK: unknown ad unit '{unit}' ignored.");
        }
        IsInitialized = true;
        EnsureDriver();
        Log.Info("Ad SDK: initialised with " + string.Join(", ", units) + ".");
        if (units.Contains(AdUnits.RewardedVideo)) StartRewardedLoad(0f);
    }

    // --- Banner ---

    /// <summary>
    /// Requests a banner at <paramref name="position"/>; it shows as soon as it has loaded. A banner already loaded
    /// stays where it is (shown or hidden) until the new one has come and takes its place, and stays on when none
    /// comes: a screen that asks for its banner does not blank the one on show.
    /// </summary>
    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (!Ready(AdUnits.Banner, "banner load")) return;
        bannerHideRequested = false;
        bannerDue = now + Settings.LatencySeconds;
        if (Banner is BannerStatus.Shown or BannerStatus.Hidden)
        {
            bannerIncoming = true;
            incomingSize = size;
            incomingPosition = position;
            return;
        }
        bannerIncoming = false;
        BannerSize = size;
        BannerPosition = position;
        Banner = BannerStatus.Loading;
    }

    public void DisplayBanner()
    {
        bannerHideRequested = false;
        if (Banner == BannerStatus.Hidden) Banner = BannerStatus.Shown;
    }

    public void HideBanner()
    {
        bannerHideRequested = true;
        if (Banner == BannerStatus.Shown) Banner = BannerStatus.Hidden;
    }

    public void DestroyBanner()
    {
        Banner = BannerStatus.None;
        bannerHideRequested = false;
        bannerIncoming = false;
    }

    // --- Interstitial ---

    /// <summary>Asks for an interstitial; a load already running or an advert already loaded is kept.</summary>
    public void LoadInterstitial()
    {
        if (!Ready(AdUnits.Interstitial, "interstitial load")) return;
        if (interstitial != LoadState.None) return;
        interstitial = LoadState.Loading;
        interstitialDue = now + Settings.LatencySeconds;
    }

    public bool IsInterstitialReady() => interstitial == LoadState.Ready;

    public void ShowInterstitial()
    {
        if (interstitial != LoadState.Ready)
        {
            Log.Info("Ad SDK: no interstitial is loaded; nothing shown.");
            return;
        }
        if (!OpenOverlay(AdOverlayKind.Interstitial, Settings.InterstitialCloseSeconds)) return;
        interstitial = LoadState.None;
        InterstitialsShown++;
    }

    // --- Rewarded video ---

    public bool IsRewardedVideoAvailable() => rewarded == LoadState.Ready;

    public void ShowRewardedVideo()
    {
        if (rewarded != LoadState.Ready)
        {
            Log.Info("Ad SDK: no rewarded video is available; nothing shown.");
            return;
        }
        if (!OpenOverlay(AdOverlayKind.RewardedVideo, Settings.VideoSeconds)) return;
        rewarded = LoadState.None;
        RewardedVideosShown++;
        Raise(RewardedVideoAvailabilityChanged, false);
    }

    // --- Overlay and pause ---

    /// <summary>
    /// The overlay's close button. An interstitial closes once its countdown is over; a video closed
    /// before its end is skipped and pays nothing.
    /// </summary>
    public void CloseOverlay()
    {
        if (overlayKind == AdOverlayKind.Interstitial && overlayLeft > 0f) return;
        if (overlayKind != AdOverlayKind.None) CloseOverlayNow();
    }

    /// <summary>The app's pause notice (true on pause, false on resume).</summary>
    public void OnApplicationPause(bool paused)
    {
        IsAppPaused = paused;
        pauseNotices.Add(paused);
    }

    // --- Time ---

    internal void Tick(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) return;
        now += unscaledDelta;

        if (interstitial == LoadState.Loading && now >= interstitialDue)
        {
            interstitial = Filled() ? LoadState.Ready : LoadState.None;
            if (interstitial == LoadState.None) Log.Info("Ad SDK: interstitial request got no fill.");
        }

        if (rewarded == LoadState.Loading && now >= rewardedDue)
        {
            if (Filled())
            {
                rewarded = LoadState.Ready;
                Raise(RewardedVideoAvailabilityChanged, true);
            }
            else StartRewardedLoad(RewardedRetrySeconds);
        }

        if (bannerIncoming && now >= bannerDue)
        {
            bannerIncoming = false;
            if (Filled())
            {
                BannerSize = incomingSize;
                BannerPosition = incomingPosition;
                Banner = bannerHideRequested ? BannerStatus.Hidden : BannerStatus.Shown;
            }
            else Log.Info("Ad SDK: banner request got no fill; the banner on show stays.");
        }
        else if (Banner == BannerStatus.Loading && now >= bannerDue)
        {
            if (Filled()) Banner = bannerHideRequested ? BannerStatus.Hidden : BannerStatus.Shown;
            else
            {
                Banner = BannerStatus.None;
                Log.Info("Ad SDK: banner request got no fill.");
            }
        }

        if (overlayKind != AdOverlayKind.None)
        {
            overlayLeft -= unscaledDelta;
            if (overlayLeft <= 0f)
            {
                if (overlayKind == AdOverlayKind.RewardedVideo)
                {
                    Raise(RewardedVideoRewarded, defaultPlacement);
                    CloseOverlayNow();
                }
                else if (AutoClose) CloseOverlayNow();
            }
        }
    }

    private bool OpenOverlay(AdOverlayKind kind, float seconds)
    {
        if (overlayKind != AdOverlayKind.None)
        {
            Log.Info($"Ad SDK: {kind} not shown, another advert is on screen.");
            return false;
        }
        EnsureDriver();
        overlayKind = kind;
        overlayLength = seconds;
        overlayLeft = seconds;
        Runtime.Objects.BroadcastAppPause(true);
        return true;
    }

    private void CloseOverlayNow()
    {
        var kind = overlayKind;
        overlayKind = AdOverlayKind.None;
        overlayLeft = 0f;
        overlayLength = 0f;
        Runtime.Objects.BroadcastAppPause(false);
        if (kind == AdOverlayKind.Interstitial) Raise(InterstitialAdClosed);
        else if (units.Contains(AdUnits.RewardedVideo)) StartRewardedLoad(0f);
    }

    private void StartRewardedLoad(float extraWait)
    {
        rewarded = LoadState.Loading;
        rewardedDue = now + extraWait + Settings.LatencySeconds;
    }

    private bool Filled()
    {
        float rate = Settings.FillRate;
        return rate >= 1f || (rate > 0f && random.NextSingle() < rate);
    }

    private bool Ready(string unit, string what)
    {
        if (!IsInitialized)
        {
            Log.Info($"Ad SDK: {what} ignored, the service is not initialised.");
            return false;
        }
        if (!units.Contains(unit))
        {
            Log.Info($"Ad SDK: {what} ignored, the '{unit}' unit was not initialised.");
            return false;
        }
        EnsureDriver();
        return true;
    }

    /// <summary>The ticking object lives outside the scenes, so adverts survive scene changes.</summary>
    private void EnsureDriver()
    {
        if (Component.Alive(driver)) return;
        driver = AdSdkDriver.Create(Runtime, "Ad SDK", Tick);
    }

    private void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error("Ad SDK: an event handler failed: " + e); }
        }
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(arg); }
            catch (Exception e) { Log.Error("Ad SDK: an event handler failed: " + e); }
        }
    }

    private enum LoadState { None, Loading, Ready }
}
