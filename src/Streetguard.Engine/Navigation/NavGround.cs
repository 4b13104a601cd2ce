using System.Globalization;
using System.Numerics;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// A walkable ground rectangle on the XZ plane at height <see cref="Height"/>. Where rectangles overlap,
/// the higher one wins; neighbouring cells more than a step apart are a ledge and not walkable.
/// </summary>
public readonly record struct NavGround(float MinX, float MinZ, float MaxX, float MaxZ, float Height)
{
    /// <summary>A rectangle of <paramref name="sizeX"/> × <paramref name="sizeZ"/> metres centred on <paramref name="center"/> (its y is the height).</summary>
    public static NavGround FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f, center.Y);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"ground [{MinX}, {MaxX}] x [{MinZ}, {MaxZ}] at {Height}");

    internal bool IsValid =>
        float.IsFinite(MinX) && float.IsFinite(MinZ) && float.IsFinite(MaxX) && float.IsFinite(MaxZ) && float.IsFinite(Height) &&
        MaxX > MinX && MaxZ > MinZ;
}
