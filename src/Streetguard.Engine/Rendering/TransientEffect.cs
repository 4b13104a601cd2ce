using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// One short-lived effect. <see cref="Vector"/> means the direction of a muzzle flash, the end point of a
/// tracer and the surface normal of an impact. <see cref="Seed"/> makes its particles repeatable.
/// </summary>
public readonly record struct TransientEffect(
    EffectKind Kind, Vector3 Position, Vector3 Vector, SurfaceKind Surface, float StartTime, float Duration, int Seed)
{
    public float EndTime => StartTime + Duration;

    /// <summary>0 when spawned, 1 when it expires, for the clock time <paramref name="now"/>.</summary>
    public float Progress(float now) => Duration <= 0f ? 1f : Math.Clamp((now - StartTime) / Duration, 0f, 1f);
}
