/*
 * Measures the managed memory that a moving crowd allocates per frame after a long warm-up. A
 * Chase behaviour gives the orders from inside the engine's update: hunters follow one swinging
 * goal and share a field, while walkers go to scattered points on paths of their own. The test
 * then compares the thread's allocation counter before and after 1800 more frames, and checks that
 * fields and paths were really rebuilt meanwhile.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Navigation;
using static Streetguard.Engine.Tests.Navigation.NavFixtures;

namespace Streetguard.Engine.Tests.Navigation;

/// <summary>A crowd steering every frame, re-ordered often, allocates nothing once its buffers have grown.</summary>
public sealed class NavAllocationTests
{
    /// <summary>Hunters re-ordered to a goal that walks to and fro, every 0.3 s as the AI does.</summary>
    private sealed class Chase : Behaviour
    {
        public NavAgent[] Hunters = [];
        public NavAgent[] Walkers = [];

        protected override void OnUpdate()
        {
            long f = GameObject.Runtime.Clock.FrameCount;
            if (f % 18 != 0) return;
            float t = f / 60f;
            // The goal swings between x 12 and 28 behind the U's bottom bar, once in about 31 s;
            // the 150 s warm-up covers more than four swings.
            var goal = new Vector3(20f + 8f * MathF.Sin(t * 0.2f), 0f, 40f);
            foreach (var h in Hunters) h.SetDestination(goal);
            for (int i = 0; i < Walkers.Length; i++)
            {
                var w = Walkers[i];
                // A walker gets a new goal only when it is not moving. The division is
                // whole-numbered and both coordinates stay within 5..54: at frame 36 walker 1 gets
                // x (13 + 14) % 50 + 5 = 32 and z (29 + 22) % 50 + 5 = 6.
                if (w.Status != NavStatus.Moving) w.SetDestination(new Vector3((i * 13 + f / 18 * 7) % 50 + 5f, 0f, (i * 29 + f / 18 * 11) % 50 + 5f));
            }
        }
    }

    [Fact]
    public void Hunters_on_a_shared_field_and_walkers_on_their_own_paths_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        host.Runtime.Navigation.Bake(NavBakeSettings.Flat(0, 0, 60, 60), UShape());
        NavAgent Spawn(Vector3 at)
        {
            var go = new GameObject("agent");
            go.Transform.Position = at;
            return go.AddComponent<NavAgent>();
        }
        var chase = new GameObject("Chase").AddComponent<Chase>();
        chase.Hunters = Enumerable.Range(0, 12).Select(i => Spawn(new Vector3(14f + i * 1.2f, 0, 20f + i % 3))).ToArray();
        chase.Walkers = Enumerable.Range(0, 8).Select(i => Spawn(new Vector3(5f + i * 6f, 0, 5f))).ToArray();
        var world = host.Runtime.Navigation;

        // Warm-up: path, corner and field buffers grow to the largest walk of this crowd.
        host.Step(9000);
        // Taken after the warm-up, so the checks below prove that planning went on while memory
        // was measured; an idle crowd would allocate nothing either.
        int rebuilds = world.FieldRebuilds, queries = world.PathQueries;

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1800);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(world.FieldRebuilds > rebuilds, "the shared field never followed the goal");
        Assert.True(world.PathQueries > queries, "no walker planned a path");
        Assert.True(chase.Hunters.Count(h => h.UsesSharedField) >= 3, "the hunters do not share a field");
        Assert.Equal(0, allocated);
    }
}
