using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using PhysicsQueries = Streetguard.Engine.Physics.Physics;

namespace Streetguard.Engine.Tests.Physics;

/// <summary>
/// Moved colliders far from every query are brought to their transforms only when a query comes near them; a
/// query must still see each one exactly where its transform is now, never where it was.
/// </summary>
public sealed class DeferredSyncTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A figure (a rag-doll root, so its limbs move as one) with a torso and a swinging arm.</summary>
    private (GameObject Root, BoxCollider Torso, BoxCollider Arm, Transform Shoulder) Figure(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<Ragdoll>();
        var torso = new GameObject(name + " torso");
        torso.Transform.SetParent(root.Transform, false);
        torso.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var torsoBox = torso.AddComponent<BoxCollider>();
        torsoBox.Size = new Vector3(0.5f, 0.8f, 0.3f);
        var shoulder = new GameObject(name + " shoulder");
        shoulder.Transform.SetParent(torso.Transform, false);
        shoulder.Transform.LocalPosition = new Vector3(0.4f, 0.3f, 0f);
        var arm = new GameObject(name + " arm");
        arm.Transform.SetParent(shoulder.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        var armBox = arm.AddComponent<BoxCollider>();
        armBox.Size = new Vector3(0.12f, 0.6f, 0.12f);
        return (root, torsoBox, armBox, shoulder.Transform);
    }

    private static Collider? Down(Vector3 at) =>
        PhysicsQueries.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f) ? hit.Collider : null;

    [Fact]
    public void Each_query_meets_the_colliders_where_their_transforms_are_now()
    {
        var figures = Enumerable.Range(0, 6).Select(i => Figure("F" + i)).ToArray();
        host.Step();
        uint seed = 12345;
        float Next()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed >> 8) / 16777216f;
        }

        for (int round = 0; round < 200; round++)
        {
            // Walk and swing every figure, then query near one of them only; the others stay queued.
            for (int i = 0; i < figures.Length; i++)
            {
                var (root, _, _, shoulder) = figures[i];
                root.Transform.Position = new Vector3(i * 10f + Next() * 4f - 2f, 0f, Next() * 4f - 2f);
                root.Transform.Rotation = Angles.Euler(0f, Next() * 360f, 0f);
                shoulder.LocalRotation = Angles.Euler(Next() * 120f - 60f, 0f, 0f);
            }
            var (_, torso, arm, _) = figures[round % figures.Length];
            Assert.Same(torso, Down(torso.Transform.Position));

            // A sweep and an overlap at the arm where it is now, and a ray through where the torso was a moment ago.
            var armAt = arm.Transform.TransformPoint(Vector3.Zero);
            Assert.True(PhysicsQueries.SphereCast(armAt + new Vector3(0f, 5f, 0f), 0.05f, -Vector3.UnitY, out var swept, 10f));
            Assert.Same(arm, swept.Collider);
            var hits = new List<Collider>();
            PhysicsQueries.OverlapSphere(armAt, 0.02f, hits);
            Assert.Contains(arm, hits);

            // Only an ancestor moves: the torso's own transform is untouched.
            var was = torso.Transform.Position;
            torso.Transform.Parent!.Position += new Vector3(3f, 0f, 0f);
            Assert.NotSame(torso, Down(was));
            Assert.Same(torso, Down(torso.Transform.Position));
        }
    }

    [Fact]
    public void A_ray_along_a_row_of_moving_figures_returns_every_limb_on_it_nearest_first()
    {
        var figures = Enumerable.Range(0, 5).Select(i => Figure("F" + i)).ToArray();
        var back = PhysicsScene.Box("Back wall", new Vector3(0f, 1f, -6f), new Vector3(80f, 4f, 0.2f));
        host.Step();
        uint seed = 777;
        float Next()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed >> 8) / 16777216f;
        }
        var hits = new List<RayHit>();
        int crowded = 0;

        for (int round = 0; round < 120; round++)
        {
            foreach (var (root, _, _, shoulder) in figures)
            {
                root.Transform.Position = new Vector3(Next() * 1.2f - 0.6f, 0f, Next() * 8f - 4f);
                root.Transform.Rotation = Angles.Euler(0f, Next() * 360f, 0f);
                shoulder.LocalRotation = Angles.Euler(Next() * 160f - 80f, 0f, 0f);
            }
            if (round % 3 == 0) host.Step();
            var from = new Vector3(Next() * 0.6f - 0.3f, 0.7f + Next() * 0.8f, 8f);

            PhysicsQueries.RaycastAll(from, -Vector3.UnitZ, hits, 20f);
            var all = hits.Select(h => h.Collider).ToList();
            Assert.Equal(hits.Select(h => h.Distance).Order(), hits.Select(h => h.Distance));

            // The same colliders, found one at a time: the nearest, then the nearest with it set aside, and so on.
            var peeled = new List<Collider>();
            while (PhysicsQueries.Raycast(from, -Vector3.UnitZ, out var hit, 20f))
            {
                peeled.Add(hit.Collider);
                hit.Collider.Enabled = false;
            }
            foreach (var c in peeled) c.Enabled = true;
            Assert.Equal(peeled, all);
            Assert.Same(back, all[^1]);
            if (all.Count >= 4) crowded++;
        }
        Assert.True(crowded > 20, $"only {crowded} rays met three limbs or more");
    }

    [Fact]
    public void A_limb_far_out_on_a_scaled_chain_is_met_where_it_is_now()
    {
        // The boom triples what hangs below it: the tip's box sits 6 m out from the boom, not 2 m.
        var root = new GameObject("Crane");
        root.AddComponent<Ragdoll>();
        var boom = new GameObject("Boom");
        boom.Transform.SetParent(root.Transform, false);
        boom.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        boom.Transform.LocalScale = new Vector3(3f);
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(boom.Transform, false);
        tip.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var tipBox = tip.AddComponent<BoxCollider>();
        tipBox.Size = new Vector3(0.1f);
        host.Step();

        for (int i = 0; i < 8; i++)
        {
            boom.Transform.LocalRotation = Angles.Euler(0f, 45f * i, 0f);
            root.Transform.Position = new Vector3(i * 20f, 0f, 0f);
            Assert.Null(Down(root.Transform.Position + new Vector3(0f, 0f, 30f))); // a query elsewhere first
            Assert.Same(tipBox, Down(tip.Transform.Position));
        }
    }

    [Fact]
    public void A_limb_taken_from_under_its_figure_is_met_where_it_went()
    {
        var (root, _, arm, shoulder) = Figure("F");
        var torso = root.Transform.GetChild(0);
        var pack = new GameObject("Pack");
        pack.Transform.SetParent(root.Transform, false);
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(50f, 0f, 0f);
        host.StepSeconds(0.1f); // a fixed step has followed every new collider
        shoulder.LocalRotation = Angles.Euler(30f, 0f, 0f);
        pack.Transform.LocalPosition = new Vector3(0f, 1f, -0.3f); // the latest change under the root is not the torso's
        Assert.Null(Down(new Vector3(0f, 0f, 30f))); // the figure waits, its bounds taken

        // The torso, a child of the figure's root, goes under another object 50 m away, arm and all.
        torso.SetParent(far.Transform, keepWorld: false);
        torso.LocalPosition = new Vector3(0f, 1f, 0f);

        var armAt = arm.Transform.TransformPoint(Vector3.Zero);
        Assert.True(armAt.X > 45f);
        Assert.Same(arm, Down(armAt));
    }
    [Fact]
    public void A_ray_meets_the_head_posed_this_frame_before_the_torso_behind_it()
    {
        var (root, torso, _, _) = Figure("F");
        var neck = new GameObject("Neck");
        neck.Transform.SetParent(torso.Transform, false);
        neck.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.25f);
        var head = new GameObject("Head");
        head.Transform.SetParent(neck.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var headBox = head.AddComponent<BoxCollider>();
        headBox.Size = new Vector3(0.2f);
        // Wide enough to stand behind the figure at every step of its walk (x from 0 to 2.5).
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -2f);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector3(8f, 4f, 0.2f);
        host.Step();
        var hits = new List<RayHit>();

        for (int round = 0; round < 6; round++)
        {
            root.Transform.Position = new Vector3(round * 0.5f, 0f, 0f);
            neck.Transform.LocalRotation = Quaternion.Identity;
            Assert.Null(Down(new Vector3(round * 0.5f, 0f, 30f))); // bounds taken with the head up
            host.Step();
            Assert.Same(torso, Down(torso.Transform.Position + new Vector3(0.2f, 0f, 0f))); // syncs the torso, not the head

            // The head drops in front of the chest, this frame, after the queries above.
            neck.Transform.LocalRotation = Angles.Euler(180f, 0f, 0f);
            var from = new Vector3(round * 0.5f, 1.2f, 5f);
            Assert.True(PhysicsQueries.Raycast(from, -Vector3.UnitZ, out var hit, 20f));
            Assert.Same(headBox, hit.Collider);
            Assert.Equal(5f - 0.35f, hit.Distance, 3);

            // Every collider on the ray, nearest first: the head, the chest behind it, the wall behind the figure.
            PhysicsQueries.RaycastAll(from, -Vector3.UnitZ, hits, 20f);
            Assert.Equal(new Collider[] { headBox, torso, wallBox }, hits.Select(h => h.Collider));
            Assert.Equal(new[] { 4.65f, 4.85f, 6.9f }, hits.Select(h => MathF.Round(h.Distance, 3)));
            Assert.Equal(hit.Distance, hits[0].Distance, 4);

            // A disabled head is passed by; the torso behind it is hit.
            headBox.Enabled = false;
            Assert.True(PhysicsQueries.Raycast(from, -Vector3.UnitZ, out hit, 20f));
            Assert.Same(torso, hit.Collider);
            PhysicsQueries.RaycastAll(from, -Vector3.UnitZ, hits, 20f);
            Assert.Equal(new Collider[] { torso, wallBox }, hits.Select(h => h.Collider));
            headBox.Enabled = true;
            host.Step();
        }
    }
}
