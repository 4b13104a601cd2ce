using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Navigation;

namespace Streetguard.Engine.Tests.Navigation;

/// <summary>Small layouts and an independent walkability check shared by the navigation tests.</summary>
internal static class NavFixtures
{
    public static NavGrid Bake(float size, IReadOnlyList<NavObstacle> obstacles, float cellSize = 0.5f, float radius = 0.4f, LogSink? log = null)
    {
        var grid = new NavGrid { Log = log };
        var settings = NavBakeSettings.Flat(0, 0, size, size, 0, cellSize);
        settings.AgentRadius = radius;
        grid.Bake(settings, obstacles);
        return grid;
    }

    public static NavObstacle Wall(float minX, float minZ, float maxX, float maxZ, float height = 3f) =>
        NavObstacle.FromBounds(minX, minZ, maxX, maxZ, height);

    /// <summary>An L: a bar along x from (10,10) to (30,12) and a bar along z from (28,10) to (30,30).</summary>
    public static NavObstacle[] LShape() => [Wall(10, 10, 30, 12), Wall(28, 10, 30, 30)];

    /// <summary>A U open towards -z: bottom bar at z 28..30, arms down to z 10 at x 10..12 and 28..30.</summary>
    public static NavObstacle[] UShape() => [Wall(10, 28, 30, 30), Wall(10, 10, 12, 30), Wall(28, 10, 30, 30)];

    /// <summary>A closed square courtyard with walls 1 m thick, inner area 16..24 on both axes.</summary>
    public static NavObstacle[] Courtyard() => [Wall(15, 15, 25, 16), Wall(15, 24, 25, 25), Wall(15, 15, 16, 25), Wall(24, 15, 25, 25)];

    public static LogSink QuietLog() => new() { EchoToConsole = false };

    /// <summary>Samples the XZ segment every 2 cm; independent of the grid's own ray walk.</summary>
    public static void AssertSegmentWalkable(NavGrid grid, Vector3 a, Vector3 b)
    {
        float len = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(len / 0.02f));
        for (int i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            Assert.True(grid.IsWalkable(p), $"segment {a} -> {b} crosses blocked ground at {p}");
        }
    }

    public static void AssertPathWalkable(NavGrid grid, IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++) AssertSegmentWalkable(grid, corners[i - 1], corners[i]);
    }

    public static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();
}
