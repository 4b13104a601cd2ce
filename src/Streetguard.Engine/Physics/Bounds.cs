using System.Numerics;

namespace Streetguard.Engine.Physics;

/// <summary>A world-space axis-aligned box, given by its corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Full extents.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Half extents.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>A box around <paramref name="center"/>; negative sizes count as positive.</summary>
    public static Bounds FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = JitterConvert.Abs(size) * 0.5f;
        return new Bounds(center - half, center + half);
    }

    /// <summary>Inside or on the boundary.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>Overlapping or touching.</summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The smallest box holding both.</summary>
    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
