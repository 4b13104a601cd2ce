using System.Numerics;

namespace Streetguard.Content.City;

/// <summary>
/// A prop standing on the ground at <see cref="Position"/> (its base centre), <see cref="Size"/> metres (x across,
/// y up, z along its facing), turned by <see cref="Yaw"/> degrees about +y. <see cref="Variant"/> picks a colour.
/// </summary>
public sealed record CityProp(CityPropKind Kind, Vector3 Position, Vector3 Size, float Yaw, int Variant = 0)
{
    /// <summary>The axis-aligned rectangle covering the turned footprint.</summary>
    public CityRect Bounds
    {
        get
        {
            float r = Yaw * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            float hx = (Size.X * c + Size.Z * s) * 0.5f, hz = (Size.X * s + Size.Z * c) * 0.5f;
            return new CityRect(Position.X - hx, Position.Z - hz, Position.X + hx, Position.Z + hz);
        }
    }

    /// <summary>Whether the prop stops walkers and bullets (rails and the like lie flat).</summary>
    public bool IsSolid => Size.Y > 0.3f;
}
