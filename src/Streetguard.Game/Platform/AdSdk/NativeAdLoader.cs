using System.Diagnostics.CodeAnalysis;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// Loads native adverts for one unit. Each <see cref="LoadAd"/> answers once, after the configured latency (real
/// time): <see cref="OnNativeAdLoaded"/> with an advert, or <see cref="OnAdFailedToLoad"/> with a reason.
/// </summary>
public sealed class NativeAdLoader
{
    public NativeAdLoader(string? adUnitId) => AdUnitId = adUnitId ?? "";

    public string AdUnitId { get; }

    public event EventHandler<NativeAdLoadedEventArgs>? OnNativeAdLoaded;
    public event EventHandler<NativeAdFailedEventArgs>? OnAdFailedToLoad;

    [SuppressMessage("Style", "IDE0060", Justification = "The SDK's loading call takes a request; this one serves every request alike.")]
    public void LoadAd(NativeAdRequest? request) => NativeAdService.Current.Enqueue(this);

    internal void Deliver(NativeAd? ad, string failure, Action<string> onHandlerFailure)
    {
        if (ad != null) Raise(OnNativeAdLoaded, new NativeAdLoadedEventArgs(ad), onHandlerFailure);
        else Raise(OnAdFailedToLoad, new NativeAdFailedEventArgs(failure), onHandlerFailure);
    }

    private void Raise<T>(EventHandler<T>? handlers, T args, Action<string> onHandlerFailure)
    {
        if (handlers == null) return;
        foreach (EventHandler<T> h in handlers.GetInvocationList())
        {
            try { h(this, args); }
            catch (Exception e) { onHandlerFailure("Ad SDK: a native advert handler failed: " + e); }
        }
    }
}
