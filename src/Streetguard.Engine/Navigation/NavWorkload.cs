using System.Numerics;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// Fixed, seeded navigation work for benchmarks: a city layout to bake and batches of queries that
/// allocate nothing in steady state. Timing is the caller's business.
/// </summary>
public static class NavWorkload
{
    /// <summary>
    /// A square city of <paramref name="size"/> metres: blocks of buildings on a street grid, with seeded
    /// parked cars (turned boxes), kerbs along the blocks and awnings over the pavements.
    /// </summary>
    public static (NavBakeSettings Settings, List<NavObstacle> Obstacles) BlockCity(float size = 400f, float block = 13f, float street = 12f, int seed = 1)
    {
        var settings = NavBakeSettings.Flat(0, 0, size, size);
        var obstacles = new List<NavObstacle>();
        uint state = (uint)seed * 2654435761u + 1u;
        float pitch = block + street;
        for (float bx = street * 0.5f; bx + block <= size; bx += pitch)
        {
            for (float bz = street * 0.5f; bz + block <= size; bz += pitch)
            {
                obstacles.Add(NavObstacle.FromBounds(bx - 1.5f, bz - 1.5f, bx + block + 1.5f, bz + block + 1.5f, 0.15f)); // kerb
                obstacles.Add(NavObstacle.FromBounds(bx, bz, bx + block, bz + block, 8f + Next(ref state) * 20f));
                obstacles.Add(new NavObstacle(new Vector2(bx + block * 0.5f, bz - 0.75f), new Vector2(block * 0.4f, 0.75f), 0f, 2.4f, 2.6f)); // awning
                var car = new Vector2(bx + block * Next(ref state), bz - street * 0.5f);
                obstacles.Add(new NavObstacle(car, new Vector2(2.1f, 0.9f), Next(ref state) * 40f - 20f, 0f, 1.5f));
            }
        }
        return (settings, obstacles);
    }

    /// <summary>Runs <paramref name="count"/> seeded queries between walkable points; returns how many found a full path.</summary>
    public static int RunPathQueries(PathFinder finder, int count, int seed, List<Vector3> corners)
    {
        var grid = finder.Grid;
        uint state = (uint)seed * 2654435761u + 7u;
        int found = 0;
        for (int i = 0; i < count; i++)
        {
            if (!RandomWalkable(grid, ref state, out var a) || !RandomWalkable(grid, ref state, out var b)) continue;
            if (finder.FindPath(a, b, corners).Status == PathStatus.Found) found++;
        }
        return found;
    }

    /// <summary>Asks <paramref name="field"/> for the next waypoint from <paramref name="count"/> seeded walkable points; returns how many got one.</summary>
    public static int RunWaypointQueries(DistanceField field, int count, int seed)
    {
        uint state = (uint)seed * 2654435761u + 13u;
        int got = 0;
        for (int i = 0; i < count; i++)
            if (RandomWalkable(field.Grid, ref state, out var p) && field.TryNextWaypoint(p, out _)) got++;
        return got;
    }

    private static bool RandomWalkable(NavGrid grid, ref uint state, out Vector3 point)
    {
        point = default;
        if (grid.IsEmpty) return false;
        for (int attempt = 0; attempt < 64; attempt++)
        {
            var p = grid.Origin + new Vector3(Next(ref state) * grid.Width * grid.CellSize, 0, Next(ref state) * grid.Height * grid.CellSize);
            if (grid.IsWalkable(p))
            {
                point = new Vector3(p.X, grid.GroundHeight(p), p.Z);
                return true;
            }
        }
        return false;
    }

    // xorshift32: the same sequence on every machine and run.
    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}
