/*
 * Runs the same scripted scene in two separate runtimes, one whose figures carry a rag-doll on the
 * root and one whose figures do not, and demands equal results from both. Figure builds the limbs
 * and returns their transforms, Crowd lines up twelve such figures, and Animate moves them by a
 * formula of frame and index so that both worlds stay in step. Objects are made in whichever
 * runtime is current, so MakeCurrent comes before a world is built. FigureProxyCount tells whether
 * limbs are held in proxies at that moment, which keeps a comparison from passing with no proxy
 * involved.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;

namespace Streetguard.Engine.Tests.Physics;

/// <summary>
/// A living figure's limbs stand in the tree as one proxy; every query must report what the limbs would have given on
/// their own. Each case runs the same animated crowd twice: as living rag-doll figures (one proxy each) and as plain
/// colliders (the same limbs, no rag-doll), and compares the answers.
/// </summary>
public sealed class FigureProxyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so both worlds start empty every
    /// time.
    /// </summary>
    private readonly HeadlessHost held = new();
    private readonly HeadlessHost plain = new();

    public void Dispose()
    {
        held.Dispose();
        plain.Dispose();
    }

    /// <summary>A soldier-like figure: box torso, sphere head, capsule limbs, hanging from joints that the test swings.</summary>
    private static List<Transform> Figure(string name, Vector3 at, bool ragdoll)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        // Part appends in creation order and the root is put in front at the end: index 0 is the
        // root, 1 the torso, 2 the head, and 3 onwards the eight arm and leg joints. Animate
        // depends on these positions.
        var joints = new List<Transform>();
        Transform Part(string part, Transform parent, Vector3 local, int layer = 13)
        {
            // Body parts default to layer 13 and the head goes on 14, so a query masked to 1 << 14
            // can single out heads.
            var go = new GameObject(name + " " + part) { Layer = layer };
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = local;
            joints.Add(go.Transform);
            return go.Transform;
        }
        var torso = Part("torso", root.Transform, new Vector3(0f, 1.04f, 0f));
        var box = torso.GameObject.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(0.42f, 0.66f, 0.28f);
        var head = Part("head", torso, new Vector3(0f, 0.54f, 0f), layer: 14);
        var sphere = head.GameObject.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 0.15f, 0.01f);
        sphere.Radius = 0.15f;
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Part(side < 0 ? "upper arm L" : "upper arm R", torso, new Vector3(side * 0.25f, 0.46f, 0f));
            Capsule(upper, 0.07f, 0.36f);
            Capsule(Part(side < 0 ? "lower arm L" : "lower arm R", upper, new Vector3(0f, -0.3f, 0f)), 0.06f, 0.34f);
            var thigh = Part(side < 0 ? "upper leg L" : "upper leg R", torso, new Vector3(side * 0.1f, -0.12f, 0f));
            Capsule(thigh, 0.09f, 0.5f);
            Capsule(Part(side < 0 ? "lower leg L" : "lower leg R", thigh, new Vector3(0f, -0.44f, 0f)), 0.08f, 0.52f);
        }
        // This is the only difference between the figures of the two worlds, so a mismatch in the
        // answers points at how the limbs are held.
        if (ragdoll)
        {
            var r = root.AddComponent<Ragdoll>();
            r.Torso = torso;
            r.Head = head;
        }
        joints.Insert(0, root.Transform);
        return joints;

        static void Capsule(Transform t, float radius, float height)
        {
            var c = t.GameObject.AddComponent<CapsuleCollider>();
            // The centre lies 0.15 m below the joint, so turning the joint swings the limb through
            // space instead of spinning it in place.
            c.Center = new Vector3(0f, -0.15f, 0f);
            c.Radius = radius;
            c.Height = height;
        }
    }

    private static List<List<Transform>> Crowd(HeadlessHost host, bool ragdoll)
    {
        host.Runtime.MakeCurrent();
        PhysicsScene.Floor();
        PhysicsScene.Box("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(8f, 3f, 0.3f));
        var crowd = new List<List<Transform>>();
        // Four columns 0.7 m apart and three rows 0.8 m apart (i / 4 is integer division): figure
        // 6 stands at x = 0.4, z = -0.2. The close spacing lets one ray pass through several
        // figures.
        for (int i = 0; i < 12; i++)
            crowd.Add(Figure("F" + i, new Vector3((i % 4) * 0.7f - 1f, 0f, (i / 4) * 0.8f - 1f), ragdoll));
        // The proxy counts are asserted straight after Crowd returns, so this step is what must
        // put the figures into their proxies.
        host.Step();
        return crowd;
    }

    /// <summary>Walks and turns the figures and swings their limbs, the same way in both worlds.</summary>
    private static void Animate(HeadlessHost host, List<List<Transform>> crowd, int frame)
    {
        host.Runtime.MakeCurrent();
        for (int i = 0; i < crowd.Count; i++)
        {
            var f = crowd[i];
            // The phase depends on frame and index alone, with no clock or random source, so both
            // worlds compute the very same floats. Adding i keeps neighbours from moving in
            // unison.
            float t = frame * 0.1f + i;
            f[0].Position += new Vector3(MathF.Sin(t) * 0.05f, 0f, MathF.Cos(t * 0.7f) * 0.05f);
            f[0].Rotation = Angles.Euler(0f, t * 40f, 0f);
            // Starts at 3 to leave root, torso and head out: the root is posed above, and the
            // other two only ride along with it.
            for (int k = 3; k < f.Count; k++) f[k].LocalRotation = Angles.Euler(MathF.Sin(t + k) * 50f, 0f, MathF.Cos(t * 1.3f + k) * 20f);
        }
        host.Step();
    }

    /// <summary>
    /// The R format round-trips a float, so equal strings mean equal values to the last bit, not
    /// merely close ones.
    /// </summary>
    private static string Describe(RayHit h) =>
        $"{h.Collider?.Name} {h.Distance:R} {h.Normal.X:R},{h.Normal.Y:R},{h.Normal.Z:R}";

    [Fact]
    public void Rays_sweeps_and_overlaps_through_an_animated_crowd_report_what_the_limbs_alone_report()
    {
        var a = Crowd(held, ragdoll: true);
        var b = Crowd(plain, ragdoll: false);
        Assert.Equal(12, held.Runtime.Physics.FigureProxyCount);
        Assert.Equal(0, plain.Runtime.Physics.FigureProxyCount);

        var rng = new Random(5);
        var listA = new List<RayHit>();
        var listB = new List<RayHit>();
        var overA = new List<Collider>();
        var overB = new List<Collider>();
        int limbHits = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            Animate(held, a, frame);
            Animate(plain, b, frame);
            for (int q = 0; q < 25; q++)
            {
                // The random numbers are drawn once per query and used for both worlds. Origins
                // lie at z -5 to -3, in front of the crowd, and targets in or around it.
                var origin = new Vector3(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 2.2f, -5f + rng.NextSingle() * 2f);
                var target = new Vector3(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 2f, rng.NextSingle() * 4f - 1f);
                var dir = Vector3.Normalize(target - origin);
                // Every fifth query looks for heads only, so a proxy must still answer by the
                // layer of each limb inside it.
                int mask = q % 5 == 0 ? 1 << 14 : LayerMask.DefaultQueryMask;
                float reach = 4f + rng.NextSingle() * 10f;

                held.Runtime.MakeCurrent();
                held.Runtime.Physics.RaycastAll(origin, dir, listA, reach, mask);
                bool nearA = held.Runtime.Physics.Raycast(origin, dir, out var hitA, reach, mask);
                bool sweepA = held.Runtime.Physics.SphereCast(origin, 0.1f, dir, out var sphA, reach, mask);
                held.Runtime.Physics.OverlapSphere(target, 0.3f, overA, mask);
                plain.Runtime.MakeCurrent();
                plain.Runtime.Physics.RaycastAll(origin, dir, listB, reach, mask);
                bool nearB = plain.Runtime.Physics.Raycast(origin, dir, out var hitB, reach, mask);
                bool sweepB = plain.Runtime.Physics.SphereCast(origin, 0.1f, dir, out var sphB, reach, mask);
                plain.Runtime.Physics.OverlapSphere(target, 0.3f, overB, mask);

                // Compared in sequence, so the order of the hits has to match as well as their
                // contents.
                Assert.Equal(listB.Select(Describe), listA.Select(Describe));
                Assert.Equal(nearB, nearA);
                if (nearA) Assert.Equal(Describe(hitB), Describe(hitA));
                Assert.Equal(sweepB, sweepA);
                if (sweepA) Assert.Equal(Describe(sphB), Describe(sphA));
                // Sorted by name first, because an overlap is held only to the set of colliders it
                // finds, not to their order.
                Assert.Equal(overB.Select(c => c.Name).Order(), overA.Select(c => c.Name).Order());
                limbHits += listA.Count(h => h.Collider!.Name.StartsWith('F'));
            }
        }
        Assert.True(limbHits > 200, $"the rays should cross the crowd often ({limbHits} limb hits)");
    }

    [Fact]
    public void A_controller_walking_into_a_living_figure_stops_as_it_does_at_plain_limbs()
    {
        var ends = new List<Vector3>();
        foreach (var (host, ragdoll) in new[] { (held, true), (plain, false) })
        {
            host.Runtime.MakeCurrent();
            PhysicsScene.Floor();
            Figure("F", new Vector3(0f, 0f, 2f), ragdoll);
            var player = PhysicsScene.Player(new Vector3(0f, 0.05f, 0f));
            host.Step();
            for (int i = 0; i < 60; i++)
            {
                // Sixty moves of 0.06 m would carry the player to z = 3.6, well past the figure at
                // z = 2; the small downward part presses it to the floor.
                player.Move(new Vector3(0f, -0.05f, 0.06f));
                host.Step();
            }
            ends.Add(player.Transform.Position);
        }
        Assert.True(ends[0].Z < 1.8f, $"the figure should block the walk (stopped at z {ends[0].Z})");
        // Index 0 is the rag-doll world and 1 the plain one. The end positions must be identical,
        // with no tolerance.
        Assert.Equal(ends[1], ends[0]);
    }

    [Fact]
    public void A_body_falling_onto_a_living_figure_bounces_off_its_limbs_as_off_plain_ones()
    {
        var paths = new List<List<Vector3>>();
        foreach (var (host, ragdoll) in new[] { (held, true), (plain, false) })
        {
            host.Runtime.MakeCurrent();
            PhysicsScene.Floor();
            Figure("F", Vector3.Zero, ragdoll);
            // The crate spans x 0.07 to 0.27 while the head reaches 0.15, so it strikes the head
            // off-centre and is pushed sideways instead of balancing on top.
            var crate = PhysicsScene.Box("Crate", new Vector3(0.17f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
            var rb = crate.GameObject.AddComponent<Rigidbody>();
            var path = new List<Vector3>();
            bool surfaced = false;
            for (int i = 0; i < 180; i++)
            {
                host.Step();
                path.Add(crate.Transform.Position);
                // Sampled after every step because the proxy gives way only for a while; a look at
                // the end alone would miss it.
                surfaced |= host.Runtime.Physics.FigureProxyCount == 0;
            }
            paths.Add(path);
            // The plain world has no proxy at any time, so the checks below would mean nothing
            // there.
            if (!ragdoll) continue;
            // The limbs were in the tree while the crate was near, and are held again once it came to rest away from them.
            Assert.True(surfaced, "the figure's limbs should leave its proxy while the crate falls on it");
            Assert.True(rb.IsSleeping, "the crate should come to rest");
            Assert.Equal(1, host.Runtime.Physics.FigureProxyCount);
        }
        Assert.True(MathF.Abs(paths[0][^1].X - 0.17f) > 0.3f, $"the crate should be thrown off the figure (ended at {paths[0][^1]})");
        // Compares the position after each of the 180 steps, so a bounce that differs midway fails
        // even if the crate ends in the same place.
        Assert.Equal(paths[1], paths[0]);
    }

    [Fact]
    public void A_figure_that_goes_limp_or_is_switched_off_leaves_no_proxy_and_comes_back_when_switched_on()
    {
        held.Runtime.MakeCurrent();
        PhysicsScene.Floor();
        var one = Figure("A", new Vector3(-2f, 0f, 0f), ragdoll: true);
        var two = Figure("B", new Vector3(2f, 0f, 0f), ragdoll: true);
        held.Step();
        Assert.Equal(2, held.Runtime.Physics.FigureProxyCount);

        Assert.True(one[0].GameObject.GetComponent<Ragdoll>()!.GoLimp(Vector3.Zero));
        held.Step();
        Assert.Equal(1, held.Runtime.Physics.FigureProxyCount);
        // The limp figure has begun to fall, so the ray need only meet some part of A: its limbs
        // must stay visible to queries without the proxy.
        Assert.True(held.Runtime.Physics.Raycast(new Vector3(-2f, 1.2f, -3f), Vector3.UnitZ, out var limp, 6f));
        Assert.StartsWith("A ", limp.Collider!.Name);

        two[0].GameObject.SetActive(false);
        held.Step();
        // A is limp and B is off, so neither contributes a proxy.
        Assert.Equal(0, held.Runtime.Physics.FigureProxyCount);
        Assert.False(held.Runtime.Physics.Raycast(new Vector3(2f, 1.2f, -3f), Vector3.UnitZ, out _, 6f));
        two[0].GameObject.SetActive(true);
        held.Step();
        Assert.Equal(1, held.Runtime.Physics.FigureProxyCount);
        Assert.True(held.Runtime.Physics.Raycast(new Vector3(2f, 1.2f, -3f), Vector3.UnitZ, out var back, 6f));
        // At x = 2 and height 1.2 the ray runs between the arms into the torso box, which spans y
        // 0.91 to 1.57.
        Assert.Equal("B torso", back.Collider!.Name);
    }
}
