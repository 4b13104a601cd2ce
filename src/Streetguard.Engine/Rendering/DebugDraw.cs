using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>Debug shapes in the current runtime's <see cref="DebugLayer"/>; nothing happens while it is disabled.</summary>
public static class DebugDraw
{
    public static bool Enabled
    {
        get => Runtime.Current.Render.Debug.Enabled;
        set => Runtime.Current.Render.Debug.Enabled = value;
    }

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) =>
        Runtime.Current.Render.Debug.Add(DebugShapeKind.Line, from, to, 0f, color, duration);

    /// <summary>A line from <paramref name="origin"/> along <paramref name="direction"/> (its length is the line's).</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        Line(origin, origin + direction, color, duration);

    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f) =>
        Runtime.Current.Render.Debug.Add(DebugShapeKind.WireSphere, center, center, MathF.Abs(radius), color, duration);
}
