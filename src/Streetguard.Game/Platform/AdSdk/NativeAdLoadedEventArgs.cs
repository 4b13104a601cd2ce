namespace Streetguard.Game.Platform.AdSdk;

/// <summary>The record of a native load that got an advert.</summary>
public sealed class NativeAdLoadedEventArgs(NativeAd nativeAd) : EventArgs
{
    public NativeAd nativeAd { get; } = nativeAd;
}
