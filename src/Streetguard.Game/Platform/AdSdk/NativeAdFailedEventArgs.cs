namespace Streetguard.Game.Platform.AdSdk;

/// <summary>The record of a native load that got no advert, with the reason.</summary>
public sealed class NativeAdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
