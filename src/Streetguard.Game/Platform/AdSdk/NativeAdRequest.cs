namespace Streetguard.Game.Platform.AdSdk;

/// <summary>What a native load asks for; the game always sends the default request.</summary>
public sealed class NativeAdRequest
{
    public static NativeAdRequest Default { get; } = new();
}
