using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>The window size the UI lays out for: the input system's, or the reference 1280 × 720 when none is known (headless).</summary>
internal static class UiScreen
{
    public const int FallbackWidth = 1280;
    public const int FallbackHeight = 720;

    public static (int Width, int Height) SizeOf(Runtime runtime)
    {
        int w = runtime.Input.ScreenWidth, h = runtime.Input.ScreenHeight;
        return w > 0 && h > 0 ? (w, h) : (FallbackWidth, FallbackHeight);
    }
}
