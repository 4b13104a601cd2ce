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
    public static void Split(Vector3 corner, Vector2 size, List<Aabb> tiles) => Split(corner, size, [], tiles);

    /// <summary>
    /// As <see cref="Split(Vector3, Vector2, List{Aabb})"/>, leaving out tiles wholly under the union of
    /// <paramref name="covered"/> (boxes measured from the corner; only x and z count), which no eye above the
    /// covers can see.
    /// </summary>
    public static void Split(Vector3 corner, Vector2 size, IReadOnlyList<Aabb> covered, List<Aabb> tiles)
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
                var tile = new Aabb(new Vector3(x0, corner.Y, z0), new Vector3(x1, corner.Y, z1));
                if (covered.Count == 0 || !IsCovered(tile, corner, covered)) tiles.Add(tile);
            }
        }
    }

    /// <summary>
    /// Whether the rectangles cover the tile's x–z rectangle completely: the edges of the rectangles that overlap it
    /// cut it into cells, and every cell's centre must lie in one of them.
    /// </summary>
    internal static bool IsCovered(in Aabb tile, Vector3 corner, IReadOnlyList<Aabb> covered)
    {
        var xs = new List<float> { tile.Min.X, tile.Max.X };
        var zs = new List<float> { tile.Min.Z, tile.Max.Z };
        var near = new List<(float MinX, float MinZ, float MaxX, float MaxZ)>();
        foreach (var c in covered)
        {
            float minX = corner.X + c.Min.X, maxX = corner.X + c.Max.X, minZ = corner.Z + c.Min.Z, maxZ = corner.Z + c.Max.Z;
            if (!(maxX > tile.Min.X && minX < tile.Max.X && maxZ > tile.Min.Z && minZ < tile.Max.Z)) continue;
            near.Add((minX, minZ, maxX, maxZ));
            if (minX > tile.Min.X && minX < tile.Max.X) xs.Add(minX);
            if (maxX > tile.Min.X && maxX < tile.Max.X) xs.Add(maxX);
            if (minZ > tile.Min.Z && minZ < tile.Max.Z) zs.Add(minZ);
            if (maxZ > tile.Min.Z && maxZ < tile.Max.Z) zs.Add(maxZ);
        }
        if (near.Count == 0) return false;
        xs.Sort();
        zs.Sort();
        for (int i = 0; i + 1 < xs.Count; i++)
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            if (xs[i + 1] - xs[i] < 1e-4f || zs[j + 1] - zs[j] < 1e-4f) continue;
            float x = (xs[i] + xs[i + 1]) * 0.5f, z = (zs[j] + zs[j + 1]) * 0.5f;
            bool inside = false;
            foreach (var r in near)
                if (x >= r.MinX && x <= r.MaxX && z >= r.MinZ && z <= r.MaxZ) { inside = true; break; }
            if (!inside) return false;
        }
        return true;
    }

    private static int Count(float side) => Math.Clamp((int)MathF.Ceiling(side / MinTile), 1, MaxPerSide);

    /// <summary>The matrix that stretches the unit ground quad (0..1 in x and z) over a tile.</summary>
    public static Matrix4x4 Matrix(in Aabb tile) =>
        Matrix4x4.CreateScale(tile.Max.X - tile.Min.X, 1f, tile.Max.Z - tile.Min.Z) * Matrix4x4.CreateTranslation(tile.Min);
}
