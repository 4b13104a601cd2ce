/*
 * Runs agents in a headless host, frame by frame, and checks how they plan, walk, brake, crowd
 * together and fail. xUnit creates a new instance for each test case, so every case starts with
 * its own host and no grid. A test bakes a flat square with obstacles into the host's world,
 * spawns agents, gives orders and steps the host, then reads status, position and the world's
 * query counters. The bake has to come before the first order, since an order without a grid is
 * refused. Frame counts assume 60 steps per second, so 18 frames are 0.3 s.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private NavWorld World => host.Runtime.Navigation;

    private NavGrid Grid => World.Grid;

    /// <summary>
    /// Hides the fixture method of the same name. That one returns a separate grid, while this one
    /// bakes into the host's world, where the spawned agents look for their paths.
    /// </summary>
    private void Bake(float size, params NavObstacle[] obstacles) => World.Bake(NavBakeSettings.Flat(0, 0, size, size), obstacles);

    /// <summary>
    /// The object is placed before the agent component is added, so the agent finds its start
    /// position already set. The name shows up in failure messages and in the logged warning.
    /// </summary>
    private NavAgent Spawn(Vector3 at, string name = "agent")
    {
        var go = new GameObject(host.Runtime, name);
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>();
    }

    /// <summary>Steps frame by frame until <paramref name="done"/>, checking every agent stays on walkable cells.</summary>
    private bool WalkUntil(Func<bool> done, int maxFrames, params NavAgent[] agents)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The predicate runs once before each step, so it may also give orders or count
            // frames, as the hunter test does.
            if (done()) return true;
            host.Step();
            foreach (var a in agents) Assert.True(Grid.IsWalkable(a.Transform.Position), $"{a.Name} on a blocked cell at {a.Transform.Position}, frame {i}");
        }
        // The loop ends on a step whose result has not been judged yet; without this last check,
        // success on the final frame would count as failure.
        return done();
    }

    /// <summary>
    /// The agent stands inside the L and the goal lies just behind the bar at x 28..30. The shorter
    /// way leads round the bar's far end at z 30: about 15 m up, 3 m across and 15 m back, some 33
    /// m in all.
    /// </summary>
    [Fact]
    public void HasPathAtOnceThenWalksAroundTheBuildingAndArrives()
    {
        Bake(40, LShape());
        var agent = Spawn(new Vector3(24, 0, 16));
        var goal = new Vector3(34, 0, 16);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.Equal(NavStatus.Moving, agent.Status);
        Assert.True(agent.RemainingDistance > 20f, "the way round is much longer than the 10 m gap");

        Assert.True(WalkUntil(() => agent.Status == NavStatus.Reached, 3000, agent));
        Assert.False(agent.HasPath);
        Assert.True(HorizontalDistance(agent.Transform.Position, goal) < 0.1f);
        Assert.Equal(0f, agent.RemainingDistance);
        // Reached may be reported while the agent still has some speed, so it gets half a second
        // to come to rest.
        host.Step(30);
        Assert.True(agent.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void WalksAtItsSpeed(float speed)
    {
        Bake(40);
        var agent = Spawn(new Vector3(5, 0, 20));
        agent.Speed = speed;
        agent.SetDestination(new Vector3(25, 0, 20));
        float start = Time.Now;

        Assert.True(WalkUntil(() => agent.Status == NavStatus.Reached, 3000, agent));

        // Speeding up and braking each lose v/(2a), together v/a. At 5 m/s the walk must take
        // between 4 s and 4 + 0.625 + 0.3 = 4.925 s.
        float took = Time.Now - start;
        // 20 m at top speed, plus the time lost speeding up and braking (8 m/s²).
        Assert.InRange(took, 20f / speed, 20f / speed + speed / 8f + 0.3f);
    }

    [Fact]
    public void TurnsTowardItsMotionAtTheAngularSpeed()
    {
        Bake(40);
        var agent = Spawn(new Vector3(5, 0, 20)); // facing +z
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(35, 0, 20)); // along +x

        // At 90°/s half a second allows a turn of 45° at most; the upper bound adds half a degree
        // of slack, and the lower one shows that the turn is well under way.
        host.StepSeconds(0.5f);
        float yaw = agent.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 30f, 45.5f);

        // After 1.5 s in all the agent could have turned 135°, more than the 90° it needs.
        // Forward.X above 0.999 means it faces +x to within about 2.6°.
        host.StepSeconds(1f);
        Assert.True(agent.Transform.Forward.X > 0.999f);
    }

    /// <summary>
    /// The goal is open ground inside the closed courtyard, so the order fails because no way leads
    /// in, not because the goal itself is blocked.
    /// </summary>
    [Fact]
    public void UnreachableGoalIsReportedAndTheAgentStays()
    {
        Bake(40, Courtyard());
        var start = new Vector3(5, 0, 5);
        var agent = Spawn(start);

        Assert.False(agent.SetDestination(new Vector3(20, 0, 20)));
        Assert.Equal(NavStatus.Unreachable, agent.Status);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        // The position is compared exactly after a second of steps: a refused order must not cause
        // even a small drift.
        host.Step(60);
        Assert.Equal(start, agent.Transform.Position);
    }

    /// <summary>
    /// Stop and zero speed both keep the order alive: the path and the Moving status remain, so
    /// Resume or a new speed is enough to finish the walk without another SetDestination.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("speed0")]
    public void HaltsWhileStoppedAndGoesOnAfterwards(string how)
    {
        Bake(40);
        var agent = Spawn(new Vector3(5, 0, 20));
        var goal = new Vector3(35, 0, 20);
        agent.SetDestination(goal);
        host.StepSeconds(1f);

        if (how == "stop") agent.Stop(); else agent.Speed = 0f;
        host.StepSeconds(1f); // brakes
        // Sampled only after a second of braking, because the exact comparison below needs a full
        // standstill.
        var held = agent.Transform.Position;
        host.StepSeconds(1f);

        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(NavStatus.Moving, agent.Status);
        Assert.True(held.X < 20f);

        if (how == "stop") agent.Resume(); else agent.Speed = 3.5f;
        Assert.True(WalkUntil(() => agent.Status == NavStatus.Reached, 3000, agent));
    }

    [Theory]
    [InlineData(3.5f, 8f)]
    [InlineData(6f, 4f)] // fast and sluggish: momentum carries it wide round the wall's end
    public void NeverEntersABlockedCellWalkingAlongAWallInACrowd(float speed, float acceleration)
    {
        // A thin wall; three agents packed against its south face are sent every 0.3 s (as the AI re-orders)
        // to points just across it, switching sides every 2 s, so they turn round its end and push each other.
        Bake(40, Wall(5, 20, 35, 20.3f));
        var agents = new[]
        {
            Spawn(new Vector3(30, 0, 19.1f), "a"), Spawn(new Vector3(31, 0, 19.1f), "b"), Spawn(new Vector3(32, 0, 18.5f), "c"),
        };
        foreach (var a in agents) { a.Speed = speed; a.Acceleration = acceleration; }
        // The first point lies 1 m beyond the north face, the second 1 m short of the south face.
        // Index (frame / 120) % 2 picks north for frames 0..119 and south for 120..239; since
        // orders go out on multiples of 18, the first switch reaches the agents at frame 126.
        var targets = new[] { new Vector3(30, 0, 21.3f), new Vector3(30, 0, 19.0f) };
        bool wasNorth = false;

        for (int frame = 0; frame < 600; frame++)
        {
            if (frame % 18 == 0)
                foreach (var a in agents) a.SetDestination(targets[(frame / 120) % 2]);
            host.Step();
            foreach (var a in agents)
            {
                Assert.True(Grid.IsWalkable(a.Transform.Position), $"{a.Name} on a blocked cell at {a.Transform.Position}, frame {frame}");
                wasNorth |= a.Transform.Position.Z > 20.3f;
            }
        }
        // Without this the test would also pass if the crowd never left the south side and so
        // never turned round the wall's end.
        Assert.True(wasNorth, "they went round the wall");
    }

    /// <summary>
    /// The nudged goal is about 0.36 m from the old one, so the planned path is kept and only its
    /// last corner moves. The goal at (36, 20) is about 4 m further on and costs a second query.
    /// </summary>
    [Fact]
    public void NearlyUnchangedOrderReusesThePath()
    {
        Bake(40, LShape());
        var agent = Spawn(new Vector3(24, 0, 16));
        agent.SetDestination(new Vector3(34, 0, 16));
        Assert.Equal(1, World.PathQueries);

        var nudged = new Vector3(34.3f, 0, 16.2f);
        Assert.True(agent.SetDestination(nudged));
        Assert.Equal(1, World.PathQueries);
        Assert.Equal(nudged, agent.Corners[^1]);

        agent.SetDestination(new Vector3(36, 0, 20));
        Assert.Equal(2, World.PathQueries);
        Assert.True(WalkUntil(() => agent.Status == NavStatus.Reached, 3000, agent));
        Assert.True(HorizontalDistance(agent.Transform.Position, new Vector3(36, 0, 20)) < 0.1f);
    }

    [Fact]
    public void HuntersOfOneGoalShareADistanceField()
    {
        Bake(60, UShape());
        var hunters = Enumerable.Range(0, 5).Select(i => Spawn(new Vector3(20 + i * 1.5f, 0, 22), "hunter" + i)).ToArray();
        var player = new Vector3(20, 0, 40);

        foreach (var h in hunters) Assert.True(h.SetDestination(player));

        // The first two hunters plan paths of their own; from the third on, orders to the same
        // goal are served by one distance field, so five orders cost two queries and one field
        // build.
        Assert.Equal(2, World.PathQueries);
        Assert.Equal(1, World.FieldRebuilds);
        Assert.All(hunters.Take(2), h => Assert.False(h.UsesSharedField));
        Assert.All(hunters.Skip(2), h => Assert.True(h.UsesSharedField));

        // The player walks on; the hunters are re-ordered every 0.3 s and the field follows.
        int frame = 0;
        // The predicate both gives the orders and judges the chase. The player moves from x 20
        // towards x 30 at 1 m/s and stops there after 600 frames.
        bool caught = WalkUntil(() =>
        {
            if (frame++ % 18 == 0)
            {
                player = new Vector3(20 + MathF.Min(frame / 60f, 10f), 0, 40);
                foreach (var h in hunters) h.SetDestination(player);
            }
            return hunters.All(h => HorizontalDistance(h.Transform.Position, player) < 2.5f);
        }, 4000, hunters);

        Assert.True(caught);
        // The count is still two: the hunters that began on their own paths were re-ordered
        // without planning again.
        Assert.Equal(2, World.PathQueries);
        Assert.All(hunters, h => Assert.True(h.UsesSharedField || h.Status == NavStatus.Reached));
    }

    /// <summary>
    /// The first agent has 5 m to go and the others 10 m and 15 m, so the spot is taken when they
    /// come. They must then report Reached beside it, up to 1.5 m away, instead of pushing on for
    /// the exact point.
    /// </summary>
    [Fact]
    public void LateArrivalsStopBesideTheAgentOnTheSpot()
    {
        Bake(40);
        var spot = new Vector3(20, 0, 20);
        var first = Spawn(new Vector3(15, 0, 20), "first");
        var late = new[] { Spawn(new Vector3(30, 0, 20), "late1"), Spawn(new Vector3(20, 0, 35), "late2") };
        first.SetDestination(spot);
        foreach (var a in late) a.SetDestination(spot);

        host.StepSeconds(10f);

        // The first keeps its place; the others stand round it, none shoved onto another.
        Assert.True(HorizontalDistance(first.Transform.Position, spot) < 0.3f);
        var all = late.Append(first).ToArray();
        Assert.All(all, a => Assert.Equal(NavStatus.Reached, a.Status));
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(HorizontalDistance(all[i].Transform.Position, all[j].Transform.Position) >= 0.8f);
        Assert.All(late, a => Assert.True(HorizontalDistance(a.Transform.Position, spot) < 1.5f));
    }

    /// <summary>
    /// The first target is 0.5 m inside the wall's -x face, so the agent is set down on that side,
    /// at x below 10. The second lies far outside the 40 m square: Warp fails and the agent counts
    /// as off the grid.
    /// </summary>
    [Fact]
    public void WarpSnapsOntoTheGrid()
    {
        Bake(40, Wall(10, 10, 14, 14));
        var agent = Spawn(new Vector3(2, 0, 2));

        Assert.True(agent.Warp(new Vector3(10.5f, 0, 12)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.Transform.Position.X < 10f);
        Assert.Equal(NavStatus.Idle, agent.Status);

        Assert.False(agent.Warp(new Vector3(100, 0, 100)));
        Assert.False(agent.IsOnNavMesh);
    }

    /// <summary>
    /// Nothing is baked here. Three refused orders, one of them with a NaN goal, share a single
    /// warning, so an agent re-ordered often does not flood the log.
    /// </summary>
    [Fact]
    public void WithoutAGridOrdersFailWithOneWarning()
    {
        var agent = Spawn(new Vector3(2, 0, 2));

        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.SetDestination(new Vector3(6, 0, 6)));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 6)));

        Assert.Equal(NavStatus.Unreachable, agent.Status);
        Assert.Equal(1, host.Log.Count("NavAgent 'agent': no navigation grid is baked; it cannot move."));
        host.Step(10);
        Assert.Equal(new Vector3(2, 0, 2), agent.Transform.Position);
    }

    [Fact]
    public void UnloadedGridHaltsAWalkingAgent()
    {
        Bake(40);
        var agent = Spawn(new Vector3(5, 0, 20));
        agent.SetDestination(new Vector3(35, 0, 20));
        host.StepSeconds(1f);

        World.Clear();
        // The grid vanishes in mid-walk; two seconds leave time to brake before the resting
        // position is sampled and compared exactly.
        host.StepSeconds(2f);
        var held = agent.Transform.Position;
        host.Step(30);

        Assert.Equal(NavStatus.Unreachable, agent.Status);
        Assert.False(agent.HasPath);
        Assert.Equal(held, agent.Transform.Position);
    }
}
