using System.Globalization;
using System.Numerics;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// An obstacle footprint for baking: an oriented box seen from above (centre and half extents on XZ,
/// turned by <see cref="YawDegrees"/> about +Y, positive turning +Z toward +X) between two world heights.
/// </summary>
public readonly record struct NavObstacle(Vector2 Center, Vector2 HalfExtents, float YawDegrees, float Bottom, float Top)
{
    /// <summary>An upright box of full <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public static NavObstacle FromBox(Vector3 center, Vector3 size, float yawDegrees = 0f) =>
        new(new Vector2(center.X, center.Z), new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f, yawDegrees,
            center.Y - MathF.Abs(size.Y) * 0.5f, center.Y + MathF.Abs(size.Y) * 0.5f);

    /// <summary>An axis-aligned box standing on <paramref name="groundY"/> spanning [minX, maxX] × [minZ, maxZ], <paramref name="height"/> tall.</summary>
    public static NavObstacle FromBounds(float minX, float minZ, float maxX, float maxZ, float height, float groundY = 0f) =>
        new(new Vector2((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f), new Vector2(MathF.Abs(maxX - minX), MathF.Abs(maxZ - minZ)) * 0.5f, 0f,
            groundY, groundY + height);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"box at ({Center.X}, {Center.Y}) half ({HalfExtents.X}, {HalfExtents.Y}) yaw {YawDegrees} from {Bottom} to {Top}");

    internal bool IsValid =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(HalfExtents.X) && float.IsFinite(HalfExtents.Y) &&
        float.IsFinite(YawDegrees) && float.IsFinite(Bottom) && float.IsFinite(Top) && Top >= Bottom;
}
