namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// Banner sizes the advert services offer; <see cref="Standard"/> is the 320×50 strip, <see cref="Smart"/> the
/// automatic type that spans the screen's width.
/// </summary>
public enum BannerSize { Standard, Large, Rectangle, Smart }
