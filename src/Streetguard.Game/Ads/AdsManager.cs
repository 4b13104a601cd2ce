using Streetguard.Engine.Core;
using Streetguard.Game.Config;
using Streetguard.Game.Platform.AdSdk;

namespace Streetguard.Game.Ads;

/// <summary>
/// The one place the game talks to the advert mediation service. Screens call the static operations
/// without holding a reference; a show finds an advert ready or shows nothing (no queue, no retry).
/// Completed rewarded videos come out as <see cref="RewardedAdReward"/>.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private static AdReward? rewardedAdReward;

    // The service's events are subscribed once per agent: a facade in every scene would otherwise
    // reload each closed interstitial and raise each reward once per scene ever loaded.
    private static MediationAgent? subscribedAgent;

    /// <summary>The mediation app key; a per-app setting.</summary>
    public string appKey = GameConfig.Current.Ads.AppKey;

    /// <summary>Raised once per completed rewarded video; handlers run in the order they subscribed.</summary>
    public static event AdReward RewardedAdReward
    {
        add
        {
            // Swap the whole list, so a subscription made during a raise counts from the next one.
            AdReward? seen = Volatile.Read(ref rewardedAdReward), before;
            do
            {
                before = seen;
                seen = Interlocked.CompareExchange(ref rewardedAdReward, (AdReward?)Delegate.Combine(before, value), before);
            } while (!ReferenceEquals(seen, before));
        }
        remove
        {
            AdReward? seen = Volatile.Read(ref rewardedAdReward), before;
            do
            {
                before = seen;
                seen = Interlocked.CompareExchange(ref rewardedAdReward, (AdReward?)Delegate.Remove(before, value), before);
            } while (!ReferenceEquals(seen, before));
        }
    }

    private static MediationAgent Agent => MediationSdk.Agent;

    protected override void OnCreate() => InitializePlugin();

    protected override void OnEnable()
    {
        var agent = Agent;
        if (ReferenceEquals(subscribedAgent, agent)) return;
        subscribedAgent = agent;
        agent.InterstitialAdClosed += InterstitialAdClosedEvent;
        agent.RewardedVideoAvailabilityChanged += RewardedAdAvailabilityChangeEvent;
        agent.RewardedVideoRewarded += RewardedAdRewardEvent;
    }

    protected override void OnStart()
    {
        LoadBannerAd();
        LoadInterstitialAd();
    }

    protected override void OnAppPause(bool paused) => Agent.OnApplicationPause(paused);

    private void InitializePlugin()
    {
        Agent.Init(appKey, AdUnits.Banner, AdUnits.Interstitial, AdUnits.RewardedVideo, AdUnits.OfferWall);
        PrefetchHouseArt();
    }

    // The house adverts' pictures are made as the service starts, the way an advert service fetches its creatives
    // ahead: the first banner, interstitial or native advert then shows without building a poster mid-game. There is
    // one per sibling game of the link settings, and each is made once per process (later calls find them made).
    private static void PrefetchHouseArt()
    {
        foreach (var ad in HouseAds.Current) _ = HouseAdArt.Poster(ad.ArtSeed);
        _ = HouseAdArt.AdChoicesLogo;
    }

    public static void LoadBannerAd() => Agent.LoadBanner(BannerSize.Standard, BannerPosition.Top);

    public static void DisplayBannerAd() => Agent.DisplayBanner();

    public static void HideBannerAd() => Agent.HideBanner();

    public static void DestroyBannerAd() => Agent.DestroyBanner();

    public static void LoadInterstitialAd() => Agent.LoadInterstitial();

    public static void ShowInterstitialAd()
    {
        if (Agent.IsInterstitialReady()) Agent.ShowInterstitial();
    }

    public static void ShowRewardedAd()
    {
        if (Agent.IsRewardedVideoAvailable()) Agent.ShowRewardedVideo();
    }

    private void InterstitialAdClosedEvent() => LoadInterstitialAd();

    private void RewardedAdAvailabilityChangeEvent(bool available) { }

    private void RewardedAdRewardEvent(AdPlacement placement)
    {
        var handlers = Volatile.Read(ref rewardedAdReward);
        if (handlers == null) return;
        foreach (AdReward h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error("A rewarded-video handler failed: " + e); }
        }
    }

    /// <summary>No handlers and no service subscription, as at process start.</summary>
    internal static void ResetForNewRun()
    {
        rewardedAdReward = null;
        subscribedAgent = null;
    }
}
