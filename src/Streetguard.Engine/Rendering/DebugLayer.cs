using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Lines and spheres drawn over the scene for diagnosis. While <see cref="Enabled"/> is off, requests are
/// dropped at no cost. A shape lasts its duration in unscaled seconds (visible while paused); a duration of
/// 0 shows it in the frame that asked for it only.
/// </summary>
public sealed class DebugLayer
{
    /// <summary>The most shapes kept; the oldest go first.</summary>
    public const int Capacity = 8192;

    private readonly Runtime runtime;
    private readonly List<DebugShape> shapes = new();

    internal DebugLayer(Runtime runtime) => this.runtime = runtime;

    public bool Enabled { get; set; }

    /// <summary>The shapes to draw this frame.</summary>
    public IReadOnlyList<DebugShape> Live
    {
        get
        {
            Prune();
            return shapes;
        }
    }

    public void Add(DebugShapeKind kind, Vector3 a, Vector3 b, float radius, Color color, float duration)
    {
        if (!Enabled || !Finite(a) || !Finite(b) || !float.IsFinite(radius)) return;
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;
        Prune();
        if (shapes.Count >= Capacity) shapes.RemoveAt(0);
        shapes.Add(new DebugShape(kind, a, b, radius, color, runtime.Clock.UnscaledNow + duration, runtime.Clock.FrameCount));
    }

    public void Clear() => shapes.Clear();

    private void Prune()
    {
        float now = runtime.Clock.UnscaledNow;
        long frame = runtime.Clock.FrameCount;
        shapes.RemoveAll(s => s.ExpiresAt <= now && s.Frame != frame);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
