using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The point lights of one camera pass: those whose reach is in view, nearest first, in slots 1 to
/// <see cref="Capacity"/> − 1 (slot 0 is a black light that unused indices point at). Each draw is lit only by the
/// lights whose sphere of reach touches its bounds (<see cref="Select"/>), so a fragment shades the one or two lamps
/// near it instead of every lamp in view. Every shader variant receives the whole table; a draw passes the slots
/// of its own lights (a per-instance attribute when instanced), so copies lit by different lamps still share a call.
/// </summary>
public sealed class LightTable
{
    /// <summary>Slots, the black one included.</summary>
    public const int Capacity = 64;

    /// <summary>Most lights one draw is lit by (two vec4 of slot numbers).</summary>
    public const int MaxPerDraw = 8;

    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly Vector3[] colors = new Vector3[Capacity];
    private readonly float[] ranges = new float[Capacity];
    private readonly List<(Vector3 Position, Vector3 Color, float Range, float Score)> scratch = new();

    public LightTable()
    {
        ranges[0] = 1f;
        Count = 1;
    }

    /// <summary>Slots in use, the black one included.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Colors => colors.AsSpan(0, Count);
    public ReadOnlySpan<float> Ranges => ranges.AsSpan(0, Count);

    /// <summary>Bumped by every <see cref="Finish"/>, so shader variants know when to send the table again.</summary>
    public int Version { get; private set; }

    /// <summary>Starts a pass with no lights.</summary>
    public void Clear()
    {
        Count = 1;
        scratch.Clear();
    }

    /// <summary>Offers a light; ignored when it gives no light or its reach is outside <paramref name="view"/>.</summary>
    public void Offer(Vector3 position, Vector3 color, float range, in Frustum view, Vector3 eye)
    {
        if (!(range > 0f) || !float.IsFinite(range) || color == Vector3.Zero || !float.IsFinite(position.X + position.Y + position.Z)) return;
        if (!view.Intersects(new Aabb(position - new Vector3(range), position + new Vector3(range)))) return;
        scratch.Add((position, color, range, Vector3.Distance(position, eye) - range));
    }

    /// <summary>Sorts the offered lights nearest first and keeps as many as there are slots.</summary>
    public void Finish()
    {
        scratch.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        Count = 1 + Math.Min(scratch.Count, Capacity - 1);
        for (int i = 1; i < Count; i++)
        {
            positions[i] = scratch[i - 1].Position;
            colors[i] = scratch[i - 1].Color;
            ranges[i] = scratch[i - 1].Range;
        }
        Version++;
    }

    /// <summary>
    /// The slots of the lights reaching into <paramref name="bounds"/> (at most <see cref="MaxPerDraw"/>, nearest
    /// the eye first), as floats in <paramref name="a"/> then <paramref name="b"/>; unused entries are 0. Returns how many.
    /// </summary>
    public int Select(in Aabb bounds, out Vector4 a, out Vector4 b)
    {
        Span<float> slots = stackalloc float[MaxPerDraw];
        int n = 0;
        for (int i = 1; i < Count && n < MaxPerDraw; i++)
        {
            float r = ranges[i];
            if (DistanceSquared(bounds, positions[i]) < r * r) slots[n++] = i;
        }
        a = new Vector4(slots[0], slots[1], slots[2], slots[3]);
        b = new Vector4(slots[4], slots[5], slots[6], slots[7]);
        return n;
    }

    /// <summary>Squared distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float DistanceSquared(in Aabb box, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Max(box.Min - p, p - box.Max), Vector3.Zero);
        return d.LengthSquared();
    }
}
