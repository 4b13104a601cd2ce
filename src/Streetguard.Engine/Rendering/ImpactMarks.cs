using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The bullet marks of a runtime: a fixed ring of <see cref="Capacity"/> made once, so a fight allocates nothing; when
/// it is full the oldest mark is reused for the newest. Marks age with scaled time (a paused game freezes them), stay
/// whole for <see cref="FadeStart"/> seconds and fade out over the next <see cref="FadeLength"/>. The ring is emptied
/// when the scene unloads.
/// </summary>
public sealed class ImpactMarks
{
    /// <summary>The most marks kept at once.</summary>
    public const int Capacity = 256;

    /// <summary>Seconds a mark stays whole.</summary>
    public const float FadeStart = 20f;

    /// <summary>Seconds it then takes to fade out.</summary>
    public const float FadeLength = 2f;

    private readonly Runtime runtime;
    private readonly ImpactMark[] ring = new ImpactMark[Capacity];
    private int next;
    private int count;
    private int nextSeed = 1;
    private bool warnedBadInput;

    internal ImpactMarks(Runtime runtime) => this.runtime = runtime;

    /// <summary>The clock marks age by (scaled seconds).</summary>
    public float Now => runtime.Clock.Now;

    /// <summary>Marks held, faded or not (at most <see cref="Capacity"/>).</summary>
    public int Count => count;

    /// <summary>Marks still showing.</summary>
    public int LiveCount
    {
        get
        {
            int live = 0;
            for (int i = 0; i < count; i++)
                if (Opacity(ring[i]) > 0f) live++;
            return live;
        }
    }

    /// <summary>Mark <paramref name="i"/> of <see cref="Count"/>, oldest first.</summary>
    public ImpactMark this[int i]
    {
        get
        {
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
            return ring[(next - count + i + Capacity) % Capacity];
        }
    }

    /// <summary>How much of a mark shows now: 1 while young, falling to 0 over the fade.</summary>
    public float Opacity(in ImpactMark mark) => OpacityAt(Now - mark.BirthTime);

    /// <summary>How much of a mark of <paramref name="age"/> seconds shows.</summary>
    public static float OpacityAt(float age) =>
        age < 0f || !float.IsFinite(age) ? 0f : Math.Clamp(1f - (age - FadeStart) / FadeLength, 0f, 1f);

    /// <summary>
    /// Lays a mark of <paramref name="size"/> metres at <paramref name="point"/> on a surface facing
    /// <paramref name="normal"/>; non-finite input or a zero normal is refused with one warning.
    /// </summary>
    public bool Add(Vector3 point, Vector3 normal, float size)
    {
        float len = normal.Length();
        if (!Finite(point) || !float.IsFinite(len) || len < 1e-6f || !float.IsFinite(size) || size <= 0f)
        {
            if (!warnedBadInput)
            {
                warnedBadInput = true;
                runtime.Log.Write(LogLevel.Warning, "Impact mark ignored: its point, normal or size is not usable (further ones are not logged).");
            }
            return false;
        }
        var n = normal / len;
        int seed = nextSeed++;
        ring[next] = new ImpactMark(point, n, Tangent(n, seed), size, Now, seed);
        next = (next + 1) % Capacity;
        if (count < Capacity) count++;
        return true;
    }

    public void Clear()
    {
        count = 0;
        next = 0;
    }

    /// <summary>A unit vector in the plane of <paramref name="n"/>, turned by an angle taken from the seed.</summary>
    private static Vector3 Tangent(Vector3 n, int seed)
    {
        var a = MathF.Abs(n.Y) < 0.9f ? Vector3.Cross(Vector3.UnitY, n) : Vector3.Cross(Vector3.UnitX, n);
        a = Vector3.Normalize(a);
        var b = Vector3.Cross(n, a);
        float angle = (uint)(seed * 2654435761u) / (float)uint.MaxValue * MathF.Tau;
        return a * MathF.Cos(angle) + b * MathF.Sin(angle);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
