/*
 * Checks how a navigation world hands out shared distance fields: when a field follows a moving
 * goal, when another goal gets its own, which field is recycled and what a new bake or a clear
 * invalidates. The world is used without a host, and each GetField call is given the time, so the
 * tests control refresh and age exactly. GetField may build or rebuild a field, whereas FindField
 * is used to see which goals are being served. Object identity tells reuse from a new field.
 */
using System.Numerics;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

public class NavWorldTests
{
    private static NavWorld Baked()
    {
        var world = new NavWorld();
        world.Bake(NavBakeSettings.Flat(0, 0, 60, 60), UShape());
        return world;
    }

    /// <summary>
    /// Times count from the last rebuild: 2.1 is 1.1 s after the first build and rebuilds, 2.2 is
    /// only 0.1 s later and does not, 2.31 is 0.21 s later and does. In between, callers get a
    /// field that still leads to the earlier goal, so Goal may lag behind the request.
    /// </summary>
    [Fact]
    public void FieldFollowsAMovingGoalAtMostEveryRefreshInterval()
    {
        var world = Baked();
        var a = world.GetField(new Vector3(20, 0, 40), now: 1.0f);
        Assert.NotNull(a);
        Assert.Equal(1, world.FieldRebuilds);

        // Same cell: never rebuilt.
        Assert.Same(a, world.GetField(new Vector3(20.1f, 0, 40.1f), now: 2.0f));
        Assert.Equal(1, world.FieldRebuilds);

        // Another cell: rebuilt only once the interval has passed since the last rebuild.
        var moved = new Vector3(21.5f, 0, 40);
        Assert.Same(a, world.GetField(moved, now: 2.1f));
        Assert.Equal(2, world.FieldRebuilds);
        Assert.Equal(moved, a!.Goal);
        Assert.Same(a, world.GetField(new Vector3(22.5f, 0, 40), now: 2.2f));
        Assert.Equal(2, world.FieldRebuilds);
        Assert.Equal(moved, a.Goal);
        Assert.Same(a, world.GetField(new Vector3(22.5f, 0, 40), now: 2.31f));
        Assert.Equal(3, world.FieldRebuilds);
        Assert.Equal(22.5f, a.Goal.X);
    }

    /// <summary>
    /// Age goes by last use, not by creation: a was built first but asked for again at 2, so b,
    /// last used at 1, gives way. The same object then serves the new goal, and a reference kept
    /// from before now leads to (50, 5).
    /// </summary>
    [Fact]
    public void DistantGoalsGetTheirOwnFieldsAndTheOldestIsRecycled()
    {
        var world = Baked();
        world.MaxFields = 2;
        var a = world.GetField(new Vector3(5, 0, 5), now: 0f);
        var b = world.GetField(new Vector3(50, 0, 50), now: 1f);
        Assert.NotSame(a, b);
        Assert.Same(a, world.GetField(new Vector3(5, 0, 5), now: 2f)); // a is now the fresher

        var c = world.GetField(new Vector3(50, 0, 5), now: 3f);

        Assert.Same(b, c);
        Assert.Equal(50f, c!.Goal.X);
        Assert.Equal(5f, c.Goal.Z);
        Assert.Same(a, world.FindField(new Vector3(5, 0, 5)));
        Assert.Null(world.FindField(new Vector3(50, 0, 50)));
    }

    /// <summary>
    /// The first goal is in the middle of the U's left arm. The last call shows that the world does
    /// serve fields, so the nulls come from the goals.
    /// </summary>
    [Fact]
    public void GoalWithoutWalkableGroundHasNoField()
    {
        var world = Baked();
        Assert.Null(world.GetField(new Vector3(11, 0, 20), now: 0f));
        Assert.Null(world.GetField(new Vector3(float.NaN, 0, 20), now: 0f));
        Assert.NotNull(world.GetField(new Vector3(40, 0, 40), now: 0f));
    }

    [Fact]
    public void ClearForgetsGridAndFields()
    {
        var world = Baked();
        var corners = new List<Vector3>();
        Assert.NotNull(world.GetField(new Vector3(40, 0, 40), now: 0f));

        world.Clear();

        Assert.False(world.IsBaked);
        Assert.Null(world.FindField(new Vector3(40, 0, 40)));
        Assert.Null(world.GetField(new Vector3(40, 0, 40), now: 1f));
        // The path finder remains usable after the clear and reports Unreachable instead of
        // throwing.
        Assert.Equal(PathStatus.Unreachable, world.PathFinder.FindPath(new Vector3(2, 0, 2), new Vector3(40, 0, 40), corners).Status);
    }

    [Fact]
    public void BenchmarkCityIsOneWalkableTownWithItsPropsBaked()
    {
        // Fixed seeds make the layout and the queries repeatable, so exact counts can be expected.
        // There are two blocking obstacles for each of the 64 kerbs.
        var (settings, obstacles) = NavWorkload.BlockCity(200f, seed: 3);
        var world = new NavWorld();
        var report = world.Bake(settings, obstacles);

        Assert.Equal(1, report.Regions);
        Assert.Equal(0, report.ObstaclesSkipped);
        Assert.Equal(64, report.ObstaclesAsSteps);          // every kerb
        Assert.Equal(128, report.ObstaclesBlocking);        // buildings and cars, not awnings
        var corners = new List<Vector3>();
        // Each run must return the full 40 it was asked for, so a single query without a result
        // fails the test.
        Assert.Equal(40, NavWorkload.RunPathQueries(world.PathFinder, 40, seed: 5, corners));
        var field = world.GetField(new Vector3(100, 0, 100), now: 0f);
        Assert.NotNull(field);
        Assert.Equal(40, NavWorkload.RunWaypointQueries(field!, 40, seed: 5));
    }

    [Fact]
    public void A_bake_readies_the_field_storage_and_fields_of_the_old_grid_never_serve()
    {
        var world = Baked();
        var goal = new Vector3(20, 0, 40);
        var old = world.GetField(goal, now: 1f);
        Assert.NotNull(old);
        // Read now, because the field stops being valid at the next bake. The second bake uses the
        // same layout, so the fresh field must give exactly this distance.
        float before = old!.Distance(new Vector3(5, 0, 5));

        world.Bake(NavBakeSettings.Flat(0, 0, 60, 60), UShape());
        Assert.False(old.IsValid);
        Assert.Null(world.FindField(goal));

        // Same grid size: the kept storage serves, first use and all (the buckets grew on the first grid).
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var fresh = world.GetField(goal, now: 2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.NotNull(fresh);
        Assert.Equal(before, fresh!.Distance(new Vector3(5, 0, 5)));

        // A grid of another size gets storage of its size; a cleared world serves nothing.
        world.Bake(NavBakeSettings.Flat(0, 0, 30, 30), null);
        var small = world.GetField(new Vector3(10, 0, 10), now: 3f);
        Assert.NotNull(small);
        // Asking for the distance at the goal itself must give zero, which shows that the field
        // was built for the smaller grid and the new goal. The null obstacle list above counts as
        // no obstacles.
        Assert.Equal(0f, small!.Distance(new Vector3(10, 0, 10)));
        world.Clear();
        Assert.Null(world.FindField(new Vector3(10, 0, 10)));
        Assert.Null(world.GetField(new Vector3(10, 0, 10), now: 4f));
    }

    /// <summary>
    /// Four fields are kept without setting MaxFields. They were last requested at times 1 to 4, so
    /// the fifth goal takes over the first one's object, and that goal is no longer served while
    /// the second still is.
    /// </summary>
    [Fact]
    public void Distinct_goals_get_distinct_fields_up_to_the_limit_then_the_least_recently_used_is_rebuilt()
    {
        var world = Baked();
        var goals = new[] { new Vector3(5, 0, 5), new Vector3(55, 0, 5), new Vector3(5, 0, 55), new Vector3(55, 0, 55) };
        var fields = goals.Select((g, i) => world.GetField(g, now: 1f + i)).ToList();
        Assert.All(fields, Assert.NotNull);
        Assert.Equal(4, fields.Distinct().Count());
        for (int i = 0; i < goals.Length; i++) Assert.Same(fields[i], world.FindField(goals[i]));

        var fifth = world.GetField(new Vector3(30, 0, 5), now: 10f);
        Assert.Same(fields[0], fifth);
        Assert.Null(world.FindField(goals[0]));
        Assert.Same(fields[1], world.FindField(goals[1]));
    }
}
