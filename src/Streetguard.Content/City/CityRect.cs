using System.Numerics;

namespace Streetguard.Content.City;

/// <summary>An axis-aligned rectangle on the ground plane (x east, z north), in metres.</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public Vector2 Size => new(Width, Depth);
    public float Area => MathF.Max(0f, Width) * MathF.Max(0f, Depth);

    public static CityRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, center.X + size.X * 0.5f, center.Y + size.Y * 0.5f);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

    public bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Z));

    public bool Contains(CityRect r) => r.MinX >= MinX && r.MaxX <= MaxX && r.MinZ >= MinZ && r.MaxZ <= MaxZ;

    /// <summary>True when the interiors overlap by more than <paramref name="tolerance"/> on both axes (touching edges do not).</summary>
    public bool Overlaps(CityRect r, float tolerance = 0.001f) =>
        MathF.Min(MaxX, r.MaxX) - MathF.Max(MinX, r.MinX) > tolerance &&
        MathF.Min(MaxZ, r.MaxZ) - MathF.Max(MinZ, r.MinZ) > tolerance;

    public CityRect Inflate(float amount) => new(MinX - amount, MinZ - amount, MaxX + amount, MaxZ + amount);

    public override string ToString() => FormattableString.Invariant($"[{MinX:0.##}, {MinZ:0.##} .. {MaxX:0.##}, {MaxZ:0.##}]");
}
