/*
 * Checks the questions asked of a baked grid: cell lookup, line of sight, raycast and the closest
 * walkable point. Each test bakes its own grid and picks points whose answers follow from the cell
 * size and from the 0.4 m by which the fixture grows obstacles unless told otherwise. Nothing
 * moves here; agents and path planning rest on such answers.
 */
using System.Numerics;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

public class NavGridQueryTests
{
    /// <summary>
    /// The origin is negative, so cells must be counted from the grid's corner: x 12.76 falls in
    /// cell 91, since 22.76 / 0.25 = 91.04, and that cell's centre is 12.875. A centre is at most
    /// half a cell, 0.125, away; the tiny extra allows for float rounding.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(-7.3f, 4.99f)]
    [InlineData(12.76f, -9.9f)]
    public void CellCentreLiesInItsOwnCell(float x, float z)
    {
        var grid = new NavGrid();
        grid.Bake(NavBakeSettings.Flat(-10, -10, 15, 15, 0, 0.25f), []);
        var p = new Vector3(x, 0, z);
        var cell = grid.WorldToCell(p);
        var centre = grid.CellCenter(cell);

        Assert.Equal(cell, grid.WorldToCell(centre));
        Assert.True(MathF.Abs(centre.X - x) <= 0.125f + 1e-5f);
        Assert.True(MathF.Abs(centre.Z - z) <= 0.125f + 1e-5f);
    }

    [Fact]
    public void RayThroughADiagonalGapIsBlocked()
    {
        // Cells (5,5) and (6,6) blocked, (6,5) and (5,6) free: the corner between them is closed.
        var grid = Bake(10, [Wall(2.6f, 2.6f, 2.9f, 2.9f), Wall(3.1f, 3.1f, 3.4f, 3.4f)], radius: 0f);
        Assert.False(grid.IsWalkable(new Vector3(2.75f, 0, 2.75f)));
        Assert.True(grid.IsWalkable(new Vector3(3.25f, 0, 2.75f)));

        // Both blocked rays pass exactly through (3, 3), where the two blocked cells touch. The
        // clear ray runs along the same diagonal but away from them, so crossing a corner between
        // free cells is allowed.
        Assert.False(grid.HasLineOfSight(new Vector3(3.25f, 0, 2.75f), new Vector3(2.75f, 0, 3.25f)));
        Assert.False(grid.HasLineOfSight(new Vector3(4.25f, 0, 1.75f), new Vector3(1.75f, 0, 4.25f)));
        Assert.True(grid.HasLineOfSight(new Vector3(3.25f, 0, 2.75f), new Vector3(4.75f, 0, 1.25f)));
    }

    [Theory]
    [InlineData(2f, 10f, 18f, 10f, false)]   // straight through the wall
    [InlineData(2f, 2f, 18f, 2f, true)]      // along its foot, outside the grown band
    [InlineData(2f, 10f, 9f, 10f, true)]     // stops short of it
    public void LineOfSightAgainstAWall(float ax, float az, float bx, float bz, bool clear)
    {
        var grid = Bake(20, [Wall(10, 4, 11, 16)]);
        Assert.Equal(clear, grid.HasLineOfSight(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
        Assert.Equal(clear, grid.HasLineOfSight(new Vector3(bx, 0, bz), new Vector3(ax, 0, az)));
    }

    /// <summary>
    /// Raycast returns true on a hit. The cell centred 0.25 m before the face is blocked by the 0.4
    /// m radius and the next, at 0.75 m, is free, so the ray ends near x 9.5.
    /// </summary>
    [Fact]
    public void RaycastStopsOnTheFreeSideOfTheWall()
    {
        var grid = Bake(20, [Wall(10, 4, 11, 16)]);
        var from = new Vector3(2, 0, 9.3f);

        Assert.True(grid.Raycast(from, new Vector3(18, 0, 11), out var lastFree));
        Assert.True(grid.IsWalkable(lastFree));
        Assert.InRange(lastFree.X, 9.0f, 9.6f);
        AssertSegmentWalkable(grid, from, lastFree);
    }

    /// <summary>
    /// The cells next to the face are blocked too, so the nearest free ground starts at x 7.5, 1 m
    /// away, with z unchanged. From the wall's middle it is 2.5 m away, beyond the 1 m limit, and
    /// the search fails.
    /// </summary>
    [Fact]
    public void ClosestWalkableLeavesAnObstacleByTheNearestSide()
    {
        var grid = Bake(20, [Wall(8, 8, 12, 12)]);
        var inside = new Vector3(8.5f, 0, 10.2f); // 0.5 m in from the -x face

        Assert.True(grid.TryClosestWalkable(inside, 2f, out var snapped));
        Assert.True(grid.IsWalkable(snapped));
        Assert.InRange(snapped.X, 7.4f, 7.6f);
        Assert.Equal(10.2f, snapped.Z, 3);
        Assert.False(grid.TryClosestWalkable(new Vector3(10, 0, 10), 1f, out _));
    }

    /// <summary>
    /// X and Z come back exactly as given, not moved to a cell centre; only the height is replaced.
    /// The point hangs 6.8 m above the ground with a limit of 1, so height does not count towards
    /// the search distance.
    /// </summary>
    [Fact]
    public void ClosestWalkableKeepsAWalkablePointAndSetsItsHeight()
    {
        var grid = Bake(20, [NavObstacle.FromBounds(2, 2, 8, 8, 0.2f)]);
        Assert.True(grid.TryClosestWalkable(new Vector3(5.1f, 7f, 4.9f), 1f, out var p));
        Assert.Equal(5.1f, p.X);
        Assert.Equal(4.9f, p.Z);
        Assert.Equal(0.2f, p.Y, 3);
    }
}
