using Streetguard.Engine.Core;
using Streetguard.Game.Config;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// The native-advert service of the running engine: queued loads answer in request order after the configured
/// latency (real time, so adverts arrive while the game is paused), filled with the configured probability from
/// the house adverts in turn. A unit id that is not a publisher number and a unit number fails every load.
/// </summary>
public sealed class NativeAdService
{
    private static NativeAdService? current;

    private readonly List<(NativeAdLoader Loader, float Due)> pending = new();
    private readonly Random random;
    private AdSdkDriver? driver;
    private float now;
    private int nextAd;

    private NativeAdService(Runtime runtime)
    {
        Runtime = runtime;
        random = new Random(unchecked(runtime.Seed * 4099 + 7));
    }

    internal Runtime Runtime { get; }

    /// <summary>The service; a new engine runtime gets a fresh one.</summary>
    public static NativeAdService Current
    {
        get
        {
            var rt = Runtime.Current;
            if (current == null || current.Runtime != rt) current = new NativeAdService(rt);
            return current;
        }
    }

    public int LoadsRequested { get; private set; }
    public int AdsServed { get; private set; }
    public int PendingLoads => pending.Count;

    private static AdSettings Settings => GameConfig.Current.Ads;

    internal void Enqueue(NativeAdLoader loader)
    {
        LoadsRequested++;
        pending.Add((loader, now + Settings.LatencySeconds));
        if (!Component.Alive(driver)) driver = AdSdkDriver.Create(Runtime, "Native Ad SDK", Tick);
    }

    internal void Tick(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) return;
        now += unscaledDelta;
        while (pending.Count > 0 && pending[0].Due <= now)
        {
            var loader = pending[0].Loader;
            pending.RemoveAt(0);
            Answer(loader);
        }
    }

    private void Answer(NativeAdLoader loader)
    {
        void HandlerFailed(string m) => Runtime.Log.Write(LogLevel.Error, m);
        if (!AdSettings.IsValidNativeUnitId(loader.AdUnitId))
        {
            loader.Deliver(null, "the native advert unit id is not set up for this app", HandlerFailed);
            return;
        }
        float rate = Settings.FillRate;
        if (!(rate >= 1f || (rate > 0f && random.NextSingle() < rate)))
        {
            loader.Deliver(null, "no fill", HandlerFailed);
            return;
        }
        var ads = HouseAds.Current;
        var house = ads[nextAd++ % ads.Count];
        AdsServed++;
        loader.Deliver(new NativeAd(house.Headline, house.Body, house.CallToAction, [HouseAdArt.Poster(house.ArtSeed)],
            HouseAdArt.AdChoicesLogo, house.Link), "", HandlerFailed);
    }

    /// <summary>Forgets the service, as at process start.</summary>
    internal static void Reset() => current = null;
}
