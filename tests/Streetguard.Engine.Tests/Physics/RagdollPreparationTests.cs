/*
 * Checks a rag-doll whose physics parts are made ahead of the fall, through a headless host that
 * steps the engine without a window. Figure builds ten jointed parts with colliders and, when
 * asked, prepares the rag-doll; Parts lists them in a fixed order, so bodies captured at one
 * moment can be compared with those found later. One test follows a figure through prepare, fall,
 * rest and restore. The other weighs the memory a fall allocates with and without preparation. The
 * host has to exist before any figure is built, and Prepare has to come after the parts are
 * assigned.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.Physics;

/// <summary>
/// A rag-doll prepared while its character is built makes its part bodies, shapes and joints before the fight, switched
/// off; going limp switches them on and sets the joints up from the pose of the fall, so a death builds nothing.
/// </summary>
public sealed class RagdollPreparationTests
{
    /// <summary>A figure whose ten parts each carry their own collider, as the soldiers' do.</summary>
    private static Ragdoll Figure(Vector3 at, bool prepare)
    {
        var root = new GameObject("Figure");
        root.Transform.Position = at;
        Transform Part(string name, Transform parent, Vector3 local, float radius, float height)
        {
            var go = new GameObject(name) { Layer = 13 };
            // Parented without keeping the world pose, so the offset set next is relative to the
            // parent joint: the head's 0.6 on a torso at 1.04 puts it 1.64 m up.
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = local;
            var c = go.AddComponent<CapsuleCollider>();
            c.Center = new Vector3(0f, -0.15f, 0f);
            c.Radius = radius;
            c.Height = height;
            return go.Transform;
        }
        var torso = Part("Torso", root.Transform, new Vector3(0f, 1.04f, 0f), 0.2f, 0.6f);
        var r = root.AddComponent<Ragdoll>();
        r.Torso = torso;
        r.Head = Part("Head", torso, new Vector3(0f, 0.6f, 0f), 0.15f, 0.3f);
        r.UpperArmLeft = Part("UpperArmL", torso, new Vector3(-0.28f, 0.46f, 0f), 0.07f, 0.36f);
        r.LowerArmLeft = Part("LowerArmL", r.UpperArmLeft, new Vector3(0f, -0.3f, 0f), 0.06f, 0.34f);
        r.UpperArmRight = Part("UpperArmR", torso, new Vector3(0.28f, 0.46f, 0f), 0.07f, 0.36f);
        r.LowerArmRight = Part("LowerArmR", r.UpperArmRight, new Vector3(0f, -0.3f, 0f), 0.06f, 0.34f);
        r.UpperLegLeft = Part("UpperLegL", torso, new Vector3(-0.11f, -0.2f, 0f), 0.09f, 0.5f);
        r.LowerLegLeft = Part("LowerLegL", r.UpperLegLeft, new Vector3(0f, -0.44f, 0f), 0.08f, 0.52f);
        r.UpperLegRight = Part("UpperLegR", torso, new Vector3(0.11f, -0.2f, 0f), 0.09f, 0.5f);
        r.LowerLegRight = Part("LowerLegR", r.UpperLegRight, new Vector3(0f, -0.44f, 0f), 0.08f, 0.52f);
        // Comes last because the bodies, shapes and joints are made from the parts assigned above.
        if (prepare) r.Prepare();
        return r;
    }

    private static Transform[] Parts(Ragdoll r) =>
        [r.Torso!, r.Head!, r.UpperArmLeft!, r.LowerArmLeft!, r.UpperArmRight!, r.LowerArmRight!, r.UpperLegLeft!, r.LowerLegLeft!, r.UpperLegRight!, r.LowerLegRight!];

    [Fact]
    public void A_prepared_rag_doll_falls_on_its_own_prepared_bodies_and_keeps_them_when_restored()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var r = Figure(Vector3.Zero, prepare: true);
        host.Step();
        // Captured before the fall; the later array comparisons go element by element, so falling
        // and restoring must both keep these very components.
        var made = Parts(r).Select(p => p.GameObject.GetComponent<Rigidbody>()).ToArray();
        Assert.All(made, rb => Assert.False(rb!.Enabled));
        // Ten bodies exist here but are disabled, and a disabled body is not counted; the standing
        // figure counts as one proxy instead.
        Assert.Equal(0, host.Runtime.Physics.RigidbodyCount);
        Assert.Equal(1, host.Runtime.Physics.FigureProxyCount);
        float neck = Vector3.Distance(r.Head!.Position, r.Torso!.Position);

        Assert.True(r.GoLimp(new Vector3(0f, 0f, -40f)));
        Assert.Equal(made, Parts(r).Select(p => p.GameObject.GetComponent<Rigidbody>()).ToArray());
        Assert.Equal(10, host.Runtime.Physics.RigidbodyCount);
        Assert.True(host.Until(() => r.IsResting, 900), "the rag-doll should come to rest");
        Assert.All(Parts(r), p => Assert.InRange(p.Position.Y, -0.05f, 0.6f));
        Near(neck, Vector3.Distance(r.Head.Position, r.Torso.Position), 0.05f);

        r.Restore();
        host.Step();
        Assert.Equal(0, host.Runtime.Physics.RigidbodyCount);
        Assert.Equal(made, Parts(r).Select(p => p.GameObject.GetComponent<Rigidbody>()).ToArray());
        Assert.All(made, rb => Assert.False(rb!.Enabled));
        Assert.Equal(1, host.Runtime.Physics.FigureProxyCount);
        // The torso's pivot lies inside its own capsule, whose centre is 0.15 below it with a half
        // height of 0.3, so a ray through the pivot has a part to hit however the torso lies.
        Assert.True(host.Runtime.Physics.Raycast(r.Torso.Position + new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit, 6f));
        Assert.Equal(13, hit.Layer);
    }

    [Fact]
    public void A_prepared_death_allocates_nothing()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Floor();
        var dolls = Enumerable.Range(0, 4).Select(i => Figure(new Vector3(i * 3f, 0f, 0f), prepare: true)).ToArray();
        var plain = Figure(new Vector3(-3f, 0f, 0f), prepare: false);
        host.Step(3);
        dolls[0].GoLimp(Vector3.Zero); // the first death leaves a spare body behind for the next
        host.Step();

        // A second fall outside the measured window, so that what the first falls set up once is
        // not charged to the third.
        dolls[1].GoLimp(Vector3.Zero);
        host.Step();
        // The counter only grows and covers this thread alone. No frame is stepped before the
        // second reading, so the difference is the cost of GoLimp itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        dolls[2].GoLimp(Vector3.Zero);
        long prepared = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.GoLimp(Vector3.Zero);
        long unprepared = GC.GetAllocatedBytesForCurrentThread() - before;

        // Bodies, joints, shapes and lists were all made with the figure; the unprepared one makes them as it falls.
        Assert.Equal(0, prepared);
        // Guards the zero above: if the counter missed the building of parts, this figure would
        // show next to nothing too.
        Assert.True(unprepared > 5_000, $"an unprepared death should build its parts ({unprepared} B)");
    }
}
