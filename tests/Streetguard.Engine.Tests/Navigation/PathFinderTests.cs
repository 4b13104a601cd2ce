using System.Numerics;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

public class PathFinderTests
{
    private readonly List<Vector3> corners = new();

    public static TheoryData<string, float, float, float, float> AroundBuildings => new()
    {
        // L: from inside its corner round the far end of the long bar.
        { "L", 24f, 16f, 34f, 16f },
        { "L", 20f, 6f, 36f, 36f },
        // U: from inside the pocket to behind its closed end; the heuristic pulls into the dead end.
        { "U", 20f, 24f, 20f, 34f },
        { "U", 20f, 34f, 20f, 20f },
    };

    private static NavObstacle[] Layout(string name) => name == "L" ? LShape() : UShape();

    [Theory]
    [MemberData(nameof(AroundBuildings))]
    public void PathGoesAroundTheBuildingWithoutCrossingIt(string layout, float sx, float sz, float gx, float gz)
    {
        var grid = Bake(40, Layout(layout));
        var finder = new PathFinder(grid);
        var from = new Vector3(sx, 0, sz);
        var to = new Vector3(gx, 0, gz);

        var result = finder.FindPath(from, to, corners);

        Assert.Equal(PathStatus.Found, result.Status);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.True(corners.Count >= 3, "a path around a building has a corner");
        Assert.True(corners.Count <= 8, $"smoothing left {corners.Count} corners");
        AssertPathWalkable(grid, corners);
        Assert.Equal(PathFinder.PathLength(corners), result.Length, 3);
        // Smoothed, the walk is no longer than the cell path it came from.
        Assert.True(result.Length <= result.GridLength + 1e-3f);
    }

    [Fact]
    public void UShapePocketIsLeftThroughItsOpening()
    {
        var grid = Bake(40, UShape());
        var result = new PathFinder(grid).FindPath(new Vector3(20, 0, 24), new Vector3(20, 0, 34), corners);

        Assert.Equal(PathStatus.Found, result.Status);
        // Out below z = 10 and round an arm: the taut string past the grown corners is about 51 m.
        Assert.True(corners.Min(c => c.Z) < 10f);
        Assert.InRange(result.Length, 49f, 55f);
    }

    [Fact]
    public void ClearStraightLineIsTwoPoints()
    {
        var grid = Bake(40, LShape());
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(38, 0, 6);

        var result = new PathFinder(grid).FindPath(from, to, corners);

        Assert.Equal(PathStatus.Found, result.Status);
        Assert.Equal([from, to], corners);
    }

    [Fact]
    public void NeverCutsADiagonalCorner()
    {
        // A diagonal wall of single blocked cells from one side of a corridor to the other, with a gap
        // at its far end: diagonal neighbours on each side touch only at corners.
        var cells = new List<NavObstacle>();
        for (int i = 0; i < 14; i++)
        {
            float x = 3 + i * 0.5f + 0.25f, z = 1 + i * 0.5f + 0.25f;
            cells.Add(new NavObstacle(new Vector2(x, z), new Vector2(0.15f, 0.15f), 0, 0, 3));
        }
        var grid = new NavGrid();
        var settings = NavBakeSettings.Flat(0, 1, 20, 9);
        settings.AgentRadius = 0f;
        grid.Bake(settings, cells);

        var result = new PathFinder(grid).FindPath(new Vector3(9, 0, 2), new Vector3(4, 0, 6), corners);

        Assert.Equal(PathStatus.Found, result.Status);
        AssertPathWalkable(grid, corners);
        // Through the gap at z 8..9, not across the wall: far longer than the 6.4 m straight line.
        Assert.True(corners.Max(c => c.Z) > 7.9f);
        Assert.True(result.Length > 10f);
    }

    [Fact]
    public void GoalInAClosedCourtyardIsUnreachable()
    {
        var grid = Bake(40, Courtyard());
        var finder = new PathFinder(grid);
        corners.Add(Vector3.One);

        var result = finder.FindPath(new Vector3(5, 0, 5), new Vector3(20, 0, 20), corners);

        Assert.Equal(PathStatus.Unreachable, result.Status);
        Assert.False(result.HasPath);
        Assert.Empty(corners);
        Assert.False(finder.TryFindPath(new Vector3(20, 0, 20), new Vector3(5, 0, 5), corners));
    }

    [Fact]
    public void StartInsideAnObstacleSnapsOut()
    {
        var grid = Bake(40, [Wall(10, 10, 14, 14)]);
        var inside = new Vector3(10.8f, 0, 12f);

        var result = new PathFinder(grid).FindPath(inside, new Vector3(2, 0, 12), corners);

        Assert.Equal(PathStatus.Found, result.Status);
        Assert.True(result.StartSnapped);
        Assert.True(grid.IsWalkable(corners[0]));
        Assert.InRange(corners[0].X, 9.2f, 9.6f);
        AssertPathWalkable(grid, corners);
    }

    [Theory]
    [InlineData(10.6f, true)]    // just inside the grown edge: moved to the nearest reachable point
    [InlineData(20f, false)]     // deep inside a large block: nothing walkable nearby
    public void GoalInsideAnObstacleSnapsOnlyWhenClose(float goalX, bool reachable)
    {
        var grid = Bake(40, [Wall(10, 10, 30, 30)]);
        var result = new PathFinder(grid).FindPath(new Vector3(2, 0, 20), new Vector3(goalX, 0, 20), corners);

        Assert.Equal(reachable ? PathStatus.Found : PathStatus.Unreachable, result.Status);
        if (reachable)
        {
            Assert.True(result.GoalSnapped);
            Assert.True(grid.IsWalkable(result.End));
            Assert.InRange(result.End.X, 9.0f, 9.6f);
        }
    }

    [Fact]
    public void GoalInAWallSnapsToTheStartsSide()
    {
        // The courtyard wall's inner side is nearer the goal, but only the outer side can be reached.
        var grid = Bake(40, Courtyard());
        var result = new PathFinder(grid).FindPath(new Vector3(5, 0, 20), new Vector3(15.8f, 0, 20), corners);

        Assert.Equal(PathStatus.Found, result.Status);
        Assert.True(result.GoalSnapped);
        Assert.True(result.End.X < 15f);
    }

    [Fact]
    public void BudgetGivesAPartialPathTowardTheGoal()
    {
        var grid = Bake(40, UShape());
        var finder = new PathFinder(grid);
        var from = new Vector3(20, 0, 24);
        var to = new Vector3(20, 0, 34);

        var result = finder.FindPath(from, to, corners, maxExpanded: 60);

        Assert.Equal(PathStatus.Partial, result.Status);
        Assert.True(result.HasPath);
        Assert.True(result.Expanded <= 60);
        Assert.True(HorizontalDistance(result.End, to) < HorizontalDistance(from, to));
        AssertPathWalkable(grid, corners);
    }

    [Fact]
    public void InvalidPointsAndAnEmptyGridAreUnreachable()
    {
        var log = QuietLog();
        var grid = Bake(20, [], log: log);
        var finder = new PathFinder(grid);

        Assert.Equal(PathStatus.Unreachable, finder.FindPath(new Vector3(float.NaN, 0, 0), new Vector3(5, 0, 5), corners).Status);
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(PathStatus.Unreachable, finder.FindPath(new Vector3(-50, 0, 5), new Vector3(5, 0, 5), corners).Status);
        Assert.Equal(PathStatus.Unreachable, new PathFinder(new NavGrid()).FindPath(Vector3.Zero, Vector3.One, corners).Status);
    }

    [Fact]
    public void ReusedFinderAnswersAlikeAcrossQueriesAndRebakes()
    {
        var grid = Bake(40, LShape());
        var finder = new PathFinder(grid);
        var a = new Vector3(20, 0, 6);
        var b = new Vector3(36, 0, 36);
        var first = finder.FindPath(a, b, corners);
        var firstCorners = corners.ToList();
        for (int i = 0; i < 5; i++)
        {
            finder.FindPath(b, a, corners);
            finder.FindPath(new Vector3(3, 0, 3), new Vector3(37, 0, 20), corners);
        }
        Assert.Equal(first, finder.FindPath(a, b, corners));
        Assert.Equal(firstCorners, corners);

        // Same finder after a rebake into a different size: the old L is gone.
        grid.Bake(NavBakeSettings.Flat(0, 0, 50, 45), []);
        var after = finder.FindPath(a, b, corners);
        Assert.Equal(PathStatus.Found, after.Status);
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void CrossesACityOfBlocks()
    {
        var obstacles = new List<NavObstacle>();
        for (int bx = 0; bx < 16; bx++)
            for (int bz = 0; bz < 16; bz++)
                obstacles.Add(Wall(bx * 25 + 6, bz * 25 + 6, bx * 25 + 19, bz * 25 + 19, 12));
        var grid = Bake(400, obstacles);
        var finder = new PathFinder(grid);
        var from = new Vector3(12.5f, 0, 3);
        var to = new Vector3(387.5f, 0, 372);

        var result = finder.FindPath(from, to, corners);

        Assert.Equal(PathStatus.Found, result.Status);
        AssertPathWalkable(grid, corners);
        // Along the streets, never longer than walking the two axes one after the other.
        Assert.InRange(result.Length, HorizontalDistance(from, to), MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z));
    }

    [Fact]
    public void RepeatedQueriesAllocateNothing()
    {
        var grid = Bake(40, UShape());
        var finder = new PathFinder(grid);
        var from = new Vector3(20, 0, 24);
        var to = new Vector3(20, 0, 34);
        finder.FindPath(from, to, corners); // grows the buffers once

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            finder.FindPath(from, to, corners);
            finder.FindPath(to, new Vector3(3, 0, 3), corners);
            finder.FindPath(from, new Vector3(20, 0, 20), corners, maxExpanded: 40);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
