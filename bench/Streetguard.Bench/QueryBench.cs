/*
 * Measures the time and the bytes allocated by ray casts, sphere casts and path plans in two
 * opened missions, and adds a row per figure to the shared result table. For each scene, Run opens
 * a headless host, steps it, and draws random walkable points from the navigation grid that feed
 * all three measurements. Each measurement makes some untimed calls first and only then reads the
 * clock and the allocation counter. A scene that offers no grid or too few points gets one missed
 * row instead of figures.
 */
using System.Diagnostics;
using System.Numerics;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;

namespace Streetguard.Bench;

/// <summary>Ray cast, sphere cast and path-plan costs in the built cities, with allocations.</summary>
internal static class QueryBench
{
    private const int Casts = 20000;
    private const int Plans = 400;

    public static void Run(ResultTable table)
    {
        // The number selects the mission to open; the scene name only labels the rows, so the pair
        // must be kept matching by hand.
        foreach (var (mode, scene) in new[] { (1, "Level1"), (2, "Level2") })
        {
            // Disposed at the end of each pass, also on the early continue paths, so the second
            // scene starts with its own host.
            using var host = LevelRig.NewHost();
            LevelRig.OpenMission(host.Runtime, mode, 1);
            host.Step(2);
            var nav = host.Runtime.Navigation;
            if (!nav.IsBaked)
            {
                // Passing false marks the row MISSED, so an unmeasurable scene counts as a failure
                // in AnyMissed.
                table.Add($"queries in \"{scene}\"", "no navigation grid baked", "", false);
                continue;
            }
            // A fixed seed repeats the same draws on the same grid. Points, rays and path pairs
            // all draw from this one sequence, so changing the number of draws in one changes
            // those after it.
            var rng = new Random(11);
            var points = WalkablePoints(nav.Grid, rng, 512);
            if (points.Count < 2)
            {
                table.Add($"queries in \"{scene}\"", "too few walkable points", "", false);
                continue;
            }

            // Rays are built before timing, which keeps random numbers and trigonometry out of the
            // cost. The sphere casts reuse them, so both figures cover the same queries.
            var rays = new (Vector3 O, Vector3 D)[Casts];
            for (int i = 0; i < Casts; i++)
            {
                var o = points[rng.Next(points.Count)] + new Vector3(0, 1.5f, 0);
                float a = rng.NextSingle() * MathF.Tau;
                // The heading covers the full circle while Y stays within -0.1 to 0.1 beside a
                // horizontal length of 1, so a ray tilts by less than 6 degrees.
                rays[i] = (o, Vector3.Normalize(new Vector3(MathF.Cos(a), (rng.NextSingle() - 0.5f) * 0.2f, MathF.Sin(a))));
            }
            // Warm up, then time.
            for (int i = 0; i < 2000; i++) Physics.Raycast(rays[i].O, rays[i].D, out _, 50f);
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int hits = 0;
            for (int i = 0; i < Casts; i++) if (Physics.Raycast(rays[i].O, rays[i].D, out _, 50f)) hits++;
            // Total milliseconds become microseconds per cast: 100 ms over 20000 casts is 5 us,
            // which meets the goal of under 10.
            double rayUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Casts;
            long rayAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            table.Add($"raycast 50 m in \"{scene}\" us/cast ({hits * 100 / Casts}% hit)", Stats.F(rayUs, 2), "single-digit", rayUs < 10);
            table.Add($"raycast bytes allocated ({Casts} casts)", rayAlloc.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", rayAlloc == 0);

            for (int i = 0; i < 500; i++) Physics.SphereCast(rays[i].O, 0.3f, rays[i].D, out _, 50f);
            // The counter covers the calling thread only, and is read again here so that the
            // warm-up casts are left out.
            alloc0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Casts; i++) Physics.SphereCast(rays[i].O, 0.3f, rays[i].D, out _, 50f);
            double sphereUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Casts;
            long sphereAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            table.Add($"sphere cast r 0.3 in \"{scene}\" us/cast", Stats.F(sphereUs, 2), "", null);
            table.Add($"sphere cast bytes allocated ({Casts} casts)", sphereAlloc.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", sphereAlloc == 0);

            var corners = new List<Vector3>(64);
            // Sized for all plans up front, so that Add never grows the list inside the measured
            // loop and adds its own bytes to planAlloc.
            var samples = new List<double>(Plans);
            // Pairs the first point with the last, the second with the second last, and so on,
            // without using up random draws.
            for (int i = 0; i < 50; i++) nav.PathFinder.FindPath(points[i], points[^(i + 1)], corners);
            alloc0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Plans; i++)
            {
                var a = points[rng.Next(points.Count)];
                var b = points[rng.Next(points.Count)];
                // Raw timestamps are plain numbers and allocate nothing per plan. With a frequency
                // of 10,000,000, a difference of 25,000 ticks gives 2.5 ms.
                long t0 = Stopwatch.GetTimestamp();
                nav.PathFinder.FindPath(a, b, corners);
                samples.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            }
            long planAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            var s = Stats.Of(samples);
            table.Add($"path plan, random pairs in \"{scene}\" median ms", Stats.F(s.Median), "", null);
            table.Add($"path plan p99 ms", Stats.F(s.P99), "", null);
            table.Add($"path plan bytes allocated ({Plans} plans)", planAlloc.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", planAlloc == 0);
        }
    }

    /// <summary>
    /// Draws random cells and keeps the walkable ones, so a cell can appear twice. The limit of 200
    /// tries per wanted point (102,400 for 512) ends the loop on a grid with little walkable
    /// ground; the list may then be short or empty, which is why Run checks its count.
    /// </summary>
    private static List<Vector3> WalkablePoints(NavGrid grid, Random rng, int count)
    {
        var list = new List<Vector3>(count);
        for (int tries = 0; tries < count * 200 && list.Count < count; tries++)
        {
            var cell = new NavCell(rng.Next(grid.Width), rng.Next(grid.Height));
            if (grid.IsWalkable(cell)) list.Add(grid.CellCenter(cell));
        }
        return list;
    }
}
