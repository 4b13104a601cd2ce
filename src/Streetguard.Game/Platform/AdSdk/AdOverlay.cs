namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// The full-screen advert as a renderer draws it: which one shows, the seconds left (of the close
/// countdown for an interstitial, of the video for a rewarded video) and its length.
/// </summary>
public readonly record struct AdOverlay(AdOverlayKind Kind, float SecondsLeft, float Length)
{
    public bool IsShowing => Kind != AdOverlayKind.None;

    /// <summary>An interstitial's close button works once its countdown is over.</summary>
    public bool CanClose => Kind == AdOverlayKind.Interstitial && SecondsLeft <= 0f;

    /// <summary>0 to 1 through the countdown or video.</summary>
    public float Progress => Length <= 0f ? 1f : Math.Clamp(1f - SecondsLeft / Length, 0f, 1f);
}
