namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Where the banner is: none, waiting for its load, on screen, or loaded but hidden.</summary>
public enum BannerStatus { None, Loading, Shown, Hidden }
