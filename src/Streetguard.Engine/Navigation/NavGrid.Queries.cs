using System.Numerics;

namespace Streetguard.Engine.Navigation;

// Line of sight walks every cell the segment touches (a supercover walk in the style of
// Amanatides and Woo); where it passes exactly through a cell corner both side cells must be
// free, so a ray never slips between two diagonal blocked cells.
public sealed partial class NavGrid
{
    /// <summary>Largest search radius <see cref="TryClosestWalkable(Vector3, float, out Vector3)"/> accepts, in metres.</summary>
    public const float MaxSnapDistance = 64f;

    /// <summary>True when every cell the XZ segment from <paramref name="from"/> to <paramref name="to"/> touches is walkable.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => !Raycast(from, to, out _);

    /// <summary>
    /// Walks the XZ segment through the grid. Returns true when it meets a blocked or outside cell;
    /// <paramref name="lastFree"/> is then the last point before that cell (the start itself when the
    /// start cell is blocked). Returns false, with <paramref name="lastFree"/> = <paramref name="to"/>, when clear.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 lastFree)
    {
        lastFree = from;
        if (CellCount == 0 || !float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
            return true;
        float sx = (from.X - Origin.X) / CellSize, sz = (from.Z - Origin.Z) / CellSize;
        float ex = (to.X - Origin.X) / CellSize, ez = (to.Z - Origin.Z) / CellSize;
        var a = WorldToCell(from);
        var b = WorldToCell(to);
        int ix = a.X, iz = a.Z;
        if (!IsWalkable(ix, iz)) return true;

        float dx = ex - sx, dz = ez - sz;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (ix + 1 - sx) / dx : stepX < 0 ? (sx - ix) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (iz + 1 - sz) / dz : stepZ < 0 ? (sz - iz) / -dz : float.PositiveInfinity;

        long budget = (long)Math.Abs((long)b.X - a.X) + Math.Abs((long)b.Z - a.Z) + 2;
        for (long k = 0; k < budget && (ix != b.X || iz != b.Z); k++)
        {
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be free.
                t = tMaxX;
                if (t > 1f) break;
                if (!IsWalkable(ix + stepX, iz) || !IsWalkable(ix, iz + stepZ)) { lastFree = PointAt(from, to, t); return true; }
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1f) break;
                ix += stepX; tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                if (t > 1f) break;
                iz += stepZ; tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(ix, iz)) { lastFree = PointAt(from, to, t); return true; }
        }
        // Rounding may stop the walk a hair short of the last cell; it must be free too.
        if (!IsWalkable(b.X, b.Z)) { lastFree = PointAt(from, to, 1f); return true; }
        lastFree = to;
        return false;
    }

    private static Vector3 PointAt(Vector3 from, Vector3 to, float t)
    {
        // Back off a little so the point stays inside the last free cell.
        float len = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        float back = len > 1e-6f ? 1e-3f / len : 0f;
        return Vector3.Lerp(from, to, Math.Clamp(t - back, 0f, 1f));
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> on XZ within <paramref name="maxDistance"/>
    /// (at most <see cref="MaxSnapDistance"/>), with y set to the ground height. A point already on a
    /// walkable cell is returned as is (y adjusted).
    /// </summary>
    public bool TryClosestWalkable(Vector3 p, float maxDistance, out Vector3 result) =>
        TryClosestWalkable(p, maxDistance, 0, out result, out _);

    /// <summary>As <see cref="TryClosestWalkable(Vector3, float, out Vector3)"/>, limited to cells of <paramref name="region"/> unless it is 0.</summary>
    internal bool TryClosestWalkable(Vector3 p, float maxDistance, int region, out Vector3 result, out int cellIndex)
    {
        result = p;
        cellIndex = -1;
        if (WalkableCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        var c = WorldToCell(p);
        if (IsWalkable(c.X, c.Z) && (region == 0 || regions[c.Z * Width + c.X] == region))
        {
            cellIndex = c.Z * Width + c.X;
            result = new Vector3(p.X, HeightAtIndex(cellIndex), p.Z);
            return true;
        }
        if (!float.IsFinite(maxDistance) || maxDistance <= 0f) return false;
        maxDistance = MathF.Min(maxDistance, MaxSnapDistance);

        // The cell of p may be far outside the grid; only rings that can reach it are walked.
        int rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best2 = maxDistance * maxDistance;
        float inset = CellSize * 0.01f;
        for (int k = 1; k <= rings; k++)
        {
            float ringMin = (k - 1) * CellSize;
            if (ringMin * ringMin > best2) break;
            for (int dz = -k; dz <= k; dz++)
            {
                int z = c.Z + dz;
                if ((uint)z >= (uint)Height) continue;
                bool edgeRow = dz == -k || dz == k;
                for (int dx = -k; dx <= k; dx += edgeRow ? 1 : 2 * k)
                {
                    int x = c.X + dx;
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if ((flags[i] & WalkableBit) == 0 || (region != 0 && regions[i] != region)) continue;
                    float x0 = Origin.X + x * CellSize, z0 = Origin.Z + z * CellSize;
                    float qx = Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset);
                    float qz = Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset);
                    float d2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                    if (d2 <= best2)
                    {
                        best2 = d2;
                        cellIndex = i;
                        result = new Vector3(qx, HeightAtIndex(i), qz);
                    }
                }
            }
        }
        return cellIndex >= 0;
    }
}
