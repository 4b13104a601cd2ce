using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Cuts a terrain's rectangle into square-ish tiles, so the ground can be culled piece by piece and each piece lit
/// only by the lamps over it (one quad the size of the city would be lit by every lamp in view).
/// </summary>
public static class GroundTiles
{
    /// <summary>Tiles per side at most; fewer when the ground is small.</summary>
    public const int MaxPerSide = 32;

    /// <summary>Smallest tile side in metres.</summary>
    public const float MinTile = 16f;

    /// <summary>
    /// Fills <paramref name="tiles"/> with boxes covering the rectangle from <paramref name="corner"/> over
    /// <paramref name="size"/> (x, z) exactly once, in rows along x. Degenerate sizes give no tiles.
    /// </summary>
    public static void Split(Vector3 corner, Vector2 size, List<Aabb> tiles)
    {
        tiles.Clear();
        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return;
        int nx = Count(size.X), nz = Count(size.Y);
        for (int z = 0; z < nz; z++)
        {
            float z0 = corner.Z + size.Y * z / nz, z1 = z == nz - 1 ? corner.Z + size.Y : corner.Z + size.Y * (z + 1) / nz;
            for (int x = 0; x < nx; x++)
            {
                float x0 = corner.X + size.X * x / nx, x1 = x == nx - 1 ? corner.X + size.X : corner.X + size.X * (x + 1) / nx;
                tiles.Add(new Aabb(new Vector3(x0, corner.Y, z0), new Vector3(x1, corner.Y, z1)));
            }
        }
    }

    private static int Count(float side) => Math.Clamp((int)MathF.Ceiling(side / MinTile), 1, MaxPerSide);

    /// <summary>The matrix that stretches the unit ground quad (0..1 in x and z) over a tile.</summary>
    public static Matrix4x4 Matrix(in Aabb tile) =>
        Matrix4x4.CreateScale(tile.Max.X - tile.Min.X, 1f, tile.Max.Z - tile.Min.Z) * Matrix4x4.CreateTranslation(tile.Min);
}
