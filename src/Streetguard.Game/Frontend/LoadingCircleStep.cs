using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Frontend;

/// <summary>The spin step shared by every loading circle of the front end.</summary>
internal static class LoadingCircleStep
{
    /// <summary>
    /// Turns <paramref name="circle"/> clockwise on screen by <paramref name="speed"/> degrees a second. Real
    /// frame time by default, so the circle keeps turning while the game stands still at time scale 0.
    /// </summary>
    public static void Spin(RectTransform? circle, float speed, bool useTimeScale)
    {
        if (!Component.Alive(circle)) return;
        float dt = useTimeScale ? Time.Delta : Time.UnscaledDelta;
        circle!.Rotate(-(speed * dt));
    }
}
