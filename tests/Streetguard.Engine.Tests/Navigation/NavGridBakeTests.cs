/*
 * Bakes small grids and checks what becomes of ground, obstacles and faulty settings: which cells
 * are walkable, how high the ground lies and which areas join. Simple layouts go through the
 * fixture's Bake, which sets cell size and agent radius; tests that need extra ground patches, a
 * cell limit or the bake report build a NavGrid themselves. Where bad input is expected, a log
 * sink that does not echo to the console counts the warnings.
 */
using System.Numerics;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

public class NavGridBakeTests
{
    /// <summary>
    /// The ground lies at 0. The cases place the step limit at 0.3 or above but below 0.5, and the
    /// head height above 1.7 but no higher than 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, true)]     // kerb: stepped onto
    [InlineData(0f, 0.3f, true)]     // exactly a step
    [InlineData(0f, 0.5f, false)]    // low wall, too tall to step
    [InlineData(0f, 2f, false)]      // wall
    [InlineData(2f, 5f, true)]       // awning above head height
    [InlineData(1.7f, 3f, false)]    // sign hanging into the head band
    [InlineData(-3f, -0.5f, true)]   // buried below the ground
    public void ObstacleBlocksOnlyWhenItSpansTheAgentsHeightBand(float bottom, float top, bool walkable)
    {
        var box = new NavObstacle(new Vector2(10, 10), new Vector2(2, 2), 0, bottom, top);
        var grid = Bake(20, [box]);
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(10, 0, 10)));
        Assert.True(grid.IsWalkable(new Vector3(5, 0, 5)));
    }

    /// <summary>
    /// The plaza's top at 0.4 is too high to step onto from the street at 0, but the kerb between
    /// them splits the climb into two rises of 0.2. Height differences therefore count between
    /// neighbouring ground, not from the base level.
    /// </summary>
    [Fact]
    public void KerbRaisesTheGroundAndStackedStepsClimb()
    {
        var kerb = NavObstacle.FromBounds(4, 4, 16, 16, 0.2f);
        var plaza = NavObstacle.FromBounds(8, 8, 12, 12, 0.4f); // 0.2 above the kerb
        var grid = Bake(20, [kerb, plaza]);

        Assert.Equal(0.2f, grid.GroundHeight(new Vector3(5, 0, 5)), 3);
        Assert.Equal(0.4f, grid.GroundHeight(new Vector3(10, 0, 10)), 3);
        Assert.True(grid.AreConnected(new Vector3(2, 0, 2), new Vector3(10, 0, 10)));
    }

    /// <summary>
    /// Two ground patches meet at z 10. A rise of 0.25 is within a step and joins them; a rise of 1
    /// leaves the plaza with its proper height but cut off from the street.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(1.0f, false)]
    public void RaisedGroundJoinsOnlyWithinAStep(float plazaHeight, bool connected)
    {
        var settings = NavBakeSettings.Flat(0, 0, 20, 10);
        settings.Ground.Add(new NavGround(0, 10, 20, 20, plazaHeight));
        var grid = new NavGrid();
        grid.Bake(settings, []);

        var street = new Vector3(10, 0, 5);
        var plaza = new Vector3(10, plazaHeight, 15);
        Assert.Equal(plazaHeight, grid.GroundHeight(plaza), 3);
        Assert.Equal(connected, grid.AreConnected(street, plaza));
    }

    /// <summary>
    /// With 0.25 m cells the sample points are the centres of the first four cells beside the wall.
    /// A radius of 0.4 covers the centres at 0.125 and 0.375 and leaves 0.625 and 0.875 free, on
    /// both sides alike.
    /// </summary>
    [Theory]
    [InlineData(0.125f, false)]
    [InlineData(0.375f, false)]
    [InlineData(0.625f, true)]
    [InlineData(0.875f, true)]
    public void ObstaclesAreGrownByTheAgentRadius(float distanceFromFace, bool walkable)
    {
        var grid = Bake(20, [Wall(10, 5, 12, 15)], cellSize: 0.25f, radius: 0.4f);
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(10 - distanceFromFace, 0, 10)));
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(12 + distanceFromFace, 0, 10)));
    }

    [Fact]
    public void RotatedFootprintFollowsTheYaw()
    {
        // Long along local x; at +30° yaw local x points to world (cos 30°, -sin 30°).
        var bar = new NavObstacle(new Vector2(10, 10), new Vector2(4, 0.2f), 30f, 0, 3);
        var grid = Bake(20, [bar], cellSize: 0.25f, radius: 0.1f);
        var along = new Vector3(MathF.Cos(MathF.PI / 6), 0, -MathF.Sin(MathF.PI / 6));
        var mirrored = new Vector3(along.X, 0, -along.Z);
        var centre = new Vector3(10, 0, 10);

        // The size vector holds half extents: 3 m from the centre is still inside a bar whose long
        // half measures 4 m.
        Assert.False(grid.IsWalkable(centre + along * 3f));
        Assert.False(grid.IsWalkable(centre - along * 3f));
        // This point would be blocked if the yaw turned the other way. The next one lies inside
        // the bar's axis-aligned bounds but about 1.3 m off its axis, so it shows that the rotated
        // shape itself is used.
        Assert.True(grid.IsWalkable(centre + mirrored * 3f));
        Assert.True(grid.IsWalkable(centre + new Vector3(0, 0, 1.5f)));
    }

    /// <summary>
    /// The rim of the ground acts like a wall: cell centres 0.125 m from it are blocked and 0.625 m
    /// is free. A point outside the grid is simply not walkable.
    /// </summary>
    [Fact]
    public void EdgeOfTheGroundIsKeptAtTheAgentRadius()
    {
        var grid = Bake(10, [], cellSize: 0.25f, radius: 0.4f);
        Assert.False(grid.IsWalkable(new Vector3(0.125f, 0, 5)));
        Assert.False(grid.IsWalkable(new Vector3(5, 0, 9.875f)));
        Assert.True(grid.IsWalkable(new Vector3(0.625f, 0, 5)));
        Assert.False(grid.IsWalkable(new Vector3(-1, 0, 5)));
    }

    /// <summary>
    /// The two regions are the ground outside and the yard inside; blocked wall cells form no
    /// region of their own.
    /// </summary>
    [Fact]
    public void CourtyardIsItsOwnRegion()
    {
        var grid = Bake(40, Courtyard());
        Assert.Equal(2, grid.RegionCount);
        Assert.False(grid.AreConnected(new Vector3(5, 0, 5), new Vector3(20, 0, 20)));
        Assert.True(grid.AreConnected(new Vector3(5, 0, 5), new Vector3(35, 0, 35)));
    }

    /// <summary>
    /// Three faults give three warnings: a cell size below the minimum, which is raised to it, a
    /// ground patch with NaN and an obstacle with NaN. The sound wall must still be baked, so one
    /// bad entry does not spoil the rest.
    /// </summary>
    [Fact]
    public void BadInputIsSkippedAndLogged()
    {
        var log = QuietLog();
        var settings = NavBakeSettings.Flat(0, 0, 20, 20, 0, cellSize: 0.05f);
        settings.Ground.Add(new NavGround(float.NaN, 0, 5, 5, 0));
        var bad = new NavObstacle(new Vector2(float.NaN, 3), new Vector2(1, 1), 0, 0, 3);
        var good = Wall(8, 8, 12, 12);
        var grid = new NavGrid { Log = log };

        var report = grid.Bake(settings, [bad, good]);

        Assert.Equal(NavBakeSettings.MinCellSize, grid.CellSize);
        Assert.Equal(1, report.ObstaclesSkipped);
        Assert.Equal(1, report.GroundSkipped);
        Assert.Equal(1, report.ObstaclesBlocking);
        Assert.False(grid.IsWalkable(new Vector3(10, 0, 10)));
        Assert.Equal(3, log.WarningCount);
    }

    /// <summary>
    /// Default settings carry no ground, and an obstacle alone creates none. Queries on such an
    /// empty grid answer false instead of throwing.
    /// </summary>
    [Fact]
    public void NoGroundMeansNothingWalkable()
    {
        var log = QuietLog();
        var grid = new NavGrid { Log = log };
        grid.Bake(new NavBakeSettings(), [Wall(0, 0, 1, 1)]);

        Assert.True(grid.IsEmpty);
        Assert.False(grid.IsWalkable(Vector3.Zero));
        Assert.False(grid.TryClosestWalkable(Vector3.Zero, 10, out _));
        Assert.Equal(1, log.WarningCount);
    }

    /// <summary>
    /// At 0.5 m the area would need 400 x 400 = 160,000 cells. To fit 10,000 it can have at most
    /// 100 x 100, hence cells of 2 m or more.
    /// </summary>
    [Fact]
    public void OversizedAreaIsBakedWithCoarserCells()
    {
        var log = QuietLog();
        var settings = NavBakeSettings.Flat(0, 0, 200, 200);
        settings.MaxCells = 10_000;
        var grid = new NavGrid { Log = log };
        grid.Bake(settings, []);

        Assert.True((long)grid.Width * grid.Height <= 10_000);
        Assert.True(grid.CellSize >= 2f);
        Assert.True(grid.IsWalkable(new Vector3(100, 0, 100)));
        Assert.Equal(1, log.WarningCount);
    }

    /// <summary>
    /// Buildings 13 m wide stand every 25 m, which leaves streets of 12 m and a 6 m margin at the
    /// low edges, so the whole town is a single region. At 0.5 m per cell 400 m gives 800 cells a
    /// side.
    /// </summary>
    [Fact]
    public void CityOfFourHundredMetresStaysCompact()
    {
        var obstacles = new List<NavObstacle>();
        for (int bx = 0; bx < 16; bx++)
            for (int bz = 0; bz < 16; bz++)
                obstacles.Add(Wall(bx * 25 + 6, bz * 25 + 6, bx * 25 + 19, bz * 25 + 19, 12));
        var grid = Bake(400, obstacles);

        Assert.Equal(800, grid.Width);
        Assert.Equal(800, grid.Height);
        Assert.Equal(1, grid.RegionCount);
        Assert.True(grid.AreConnected(new Vector3(2, 0, 2), new Vector3(398, 0, 398)));
        Assert.False(grid.IsWalkable(new Vector3(12.5f, 0, 12.5f)));
    }

    /// <summary>
    /// The new size must come from the new settings alone: 30 / 0.5 = 60 cells by 10 / 0.5 = 20,
    /// where the first bake had 40 by 40.
    /// </summary>
    [Fact]
    public void RebakeReplacesTheOldGrid()
    {
        var grid = Bake(20, [Wall(8, 8, 12, 12)]);
        int version = grid.Version;
        grid.Bake(NavBakeSettings.Flat(0, 0, 30, 10), []);

        Assert.NotEqual(version, grid.Version);
        Assert.Equal(60, grid.Width);
        Assert.Equal(20, grid.Height);
        Assert.True(grid.IsWalkable(new Vector3(10, 0, 5)));
    }
}
