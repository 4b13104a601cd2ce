namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Edge of the screen a banner sits on.</summary>
public enum BannerPosition { Top, Bottom }
