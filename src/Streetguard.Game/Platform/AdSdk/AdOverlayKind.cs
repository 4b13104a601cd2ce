namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Which full-screen advert is showing.</summary>
public enum AdOverlayKind { None, Interstitial, RewardedVideo }
