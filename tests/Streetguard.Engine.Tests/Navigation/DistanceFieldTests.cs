/*
 * Checks DistanceField, which holds walking distances from a navigation grid's cells to one goal,
 * against the grid and against PathFinder. A field is tied to a NavGrid when constructed, but
 * answers only after Rebuild has accepted a goal, and it becomes invalid when the goal is refused
 * or the grid is baked again. The tests compare its distances, walk its waypoints to the goal, and
 * cover separate regions, blocked goals, rebaking and allocation.
 */
using System.Numerics;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

public class DistanceFieldTests
{
    private static readonly Vector3 Goal = new(20, 0, 34);

    [Theory]
    [InlineData(20f, 24f)]
    [InlineData(5f, 5f)]
    [InlineData(36f, 12f)]
    [InlineData(14f, 20f)]
    public void AgreesWithTheAStarCellPath(float x, float z)
    {
        var grid = Bake(40, UShape());
        var field = new DistanceField(grid);
        Assert.True(field.Rebuild(Goal));
        var from = new Vector3(x, 0, z);
        var corners = new List<Vector3>();

        var path = new PathFinder(grid).FindPath(from, Goal, corners);

        Assert.Equal(PathStatus.Found, path.Status);
        // GridLength measures the path from cell to cell, as the field does, so the two must
        // agree. Length is the straightened walk and is only held to a range.
        Assert.Equal(path.GridLength, field.Distance(from), 2);
        // The walk itself is shorter than the cell path, by at most the octile detour.
        Assert.InRange(path.Length, path.GridLength * 0.9f, path.GridLength + 1e-3f);
    }

    [Theory]
    [InlineData(20f, 24f)]
    [InlineData(5f, 5f)]
    [InlineData(36f, 12f)]
    [InlineData(2f, 38f)]
    public void FollowingWaypointsReachesTheGoalInSight(float x, float z)
    {
        var grid = Bake(40, UShape());
        var field = new DistanceField(grid);
        field.Rebuild(Goal);
        var p = new Vector3(x, 0, z);
        int hops = 0;

        while (HorizontalDistance(p, Goal) > 1e-3f)
        {
            Assert.True(field.TryNextWaypoint(p, out var next));
            AssertSegmentWalkable(grid, p, next);
            // The goal is exempt because a last hop inside the goal's own cell cannot lower the
            // distance any further.
            Assert.True(field.Distance(next) < field.Distance(p) || next == Goal, $"waypoint {next} does not lead downhill from {p}");
            p = next;
            // The limit also ends the loop if waypoints ever circle without reaching the goal.
            Assert.True(++hops <= 12, "too many waypoints");
        }
    }

    [Fact]
    public void OtherRegionsAreUnreached()
    {
        var grid = Bake(40, Courtyard());
        var field = new DistanceField(grid);
        Assert.True(field.Rebuild(new Vector3(5, 0, 5)));
        var inside = new Vector3(20, 0, 20);

        Assert.False(field.Reaches(inside));
        Assert.Equal(float.PositiveInfinity, field.Distance(inside));
        Assert.False(field.TryNextWaypoint(inside, out _));
        Assert.True(field.Reaches(new Vector3(35, 0, 35)));
        // The reached cells and the courtyard's own region must add up to all walkable cells, so
        // no cell outside the courtyard was missed.
        Assert.Equal(grid.WalkableCount, field.ReachedCells + CountRegion(grid, grid.RegionOf(grid.WorldToCell(inside))));
    }

    [Fact]
    public void GoalOnABlockedCellIsMovedOrRefused()
    {
        var grid = Bake(40, [Wall(10, 10, 30, 30)]);
        var field = new DistanceField(grid);

        // This point lies half a unit inside the wall's edge, near enough to be moved to open
        // ground. The wall's centre, tried below, is 10 units from each edge and is refused.
        Assert.True(field.Rebuild(new Vector3(10.5f, 0, 20)));
        Assert.True(grid.IsWalkable(field.Goal));
        Assert.Equal(0f, field.Distance(field.Goal));

        Assert.False(field.Rebuild(new Vector3(20, 0, 20)));
        Assert.False(field.IsValid);
        // The refused goal also wipes the earlier field, so even a point on open ground gets no
        // waypoint.
        Assert.False(field.TryNextWaypoint(new Vector3(2, 0, 2), out _));
    }

    [Fact]
    public void RebakeInvalidatesTheField()
    {
        var grid = Bake(40, UShape());
        var field = new DistanceField(grid);
        field.Rebuild(Goal);
        // The same grid object is baked again in place, and the field has to notice this without
        // being told.
        grid.Bake(NavBakeSettings.Flat(0, 0, 20, 20), []);

        Assert.False(field.IsValid);
        Assert.Equal(float.PositiveInfinity, field.Distance(new Vector3(5, 0, 5)));
        Assert.True(field.Rebuild(new Vector3(10, 0, 10)));
        // Distances run between cells, so a point 5.1 units away reads exactly 5.
        Assert.Equal(5f, field.Distance(new Vector3(10, 0, 15.1f)), 3);
    }

    [Fact]
    public void RebuildsAndWaypointsAllocateNothingOnceWarm()
    {
        var grid = Bake(40, UShape());
        var field = new DistanceField(grid);
        field.Rebuild(Goal);
        // The first calls may allocate working memory, so they are made before the counter is
        // read.
        field.TryNextWaypoint(new Vector3(20, 0, 24), out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The goal moves on each pass, so a field kept from the pass before cannot serve as
            // the answer.
            field.Rebuild(new Vector3(20 + i * 0.5f, 0, 34));
            field.TryNextWaypoint(new Vector3(20, 0, 24), out _);
            field.Distance(new Vector3(5, 0, 5));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static int CountRegion(NavGrid grid, int region)
    {
        int n = 0;
        for (int z = 0; z < grid.Height; z++)
            for (int x = 0; x < grid.Width; x++)
                if (grid.RegionOf(new NavCell(x, z)) == region) n++;
        return n;
    }
}
