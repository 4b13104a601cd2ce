namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Banner sizes the mediation service offers; <see cref="Standard"/> is the 320×50 strip.</summary>
public enum BannerSize { Standard, Large, Rectangle }
