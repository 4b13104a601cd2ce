using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Prefabs;

public class SoldierLodTests
{
    // 1280 × 720 at a 60° vertical field of view.
    private const float PixelsPerUnit = 623.5f;

    private static (GameObject Root, SoldierRig Rig) Make(HeadlessHost host)
    {
        GameObject root;
        using (host.Runtime.Objects.BeginBuild()) root = SoldierPrefab.Build(SoldierScheme.UrbanGrey, "Soldier", ragdoll: false);
        return (root, root.GetComponent<SoldierRig>()!);
    }

    /// <summary>Each bone's drawn bounds and the triangles drawn, as seen from <paramref name="eye"/>.</summary>
    private static (Dictionary<Transform, Aabb> Bones, int Triangles) Drawn(GameObject root, Vector3 eye)
    {
        var bones = new Dictionary<Transform, Aabb>();
        int triangles = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (LodSwitch.WorldFor(r, eye, PixelsPerUnit, perspective: true, out var mesh) is not { } world) continue;
            triangles += mesh.TriangleCount;
            // The drawn vertices' own extent: a turned round piece's bounds box would overstate it.
            var points = new Vector3[mesh.VertexCount];
            for (int i = 0; i < points.Length; i++) points[i] = Vector3.Transform(mesh.Positions[i], world);
            var b = Aabb.FromPoints(points);
            var bone = r.Transform.Parent!;
            bones[bone] = bones.TryGetValue(bone, out var had) ? new Aabb(Vector3.Min(had.Min, b.Min), Vector3.Max(had.Max, b.Max)) : b;
        }
        return (bones, triangles);
    }

    [Theory]
    [InlineData(0)] // standing
    [InlineData(1)] // walking
    [InlineData(3)] // aiming
    [InlineData(4)] // fallen
    public void The_far_figure_follows_the_bones_of_the_full_one_within_its_budget(int animState)
    {
        using var host = new HeadlessHost();
        var (root, rig) = Make(host);
        root.Transform.Position = new Vector3(3f, 0f, 7f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        host.Step(5);
        root.GetComponent<Animator>()!.SetInteger(SoldierAnimator.AnimState, animState);
        host.StepSeconds(1.3f);

        Assert.NotNull(rig.Lod);
        var lod = rig.Lod!;
        Assert.InRange(lod.Error, 0.005f, SoldierRig.LodBudget);
        Assert.NotNull(lod.Distant);
        Assert.InRange(lod.Distant!.Error, lod.Error, SoldierRig.DistantBudget);
        var near = Drawn(root, root.Transform.Position + new Vector3(0f, 1.7f, -4f));
        // Between the two switches the coarse level is drawn, past the second the distant one; each keeps within its own error.
        float between = (lod.Error + lod.Distant.Error) * 0.5f * PixelsPerUnit / Mesh.LodTolerance + lod.Reach;
        var eyes = new[] { (Distance: between, Error: lod.Error), (Distance: 400f, Error: lod.Distant.Error) };
        int previous = near.Triangles;
        foreach (var (distance, error) in eyes)
        {
            var far = Drawn(root, root.Transform.Position + new Vector3(0f, 1.7f, -distance));
            Assert.True(far.Triangles < previous - 60, $"{previous} -> {far.Triangles} triangles at {distance} m");
            previous = far.Triangles;
            // No bone loses its whole look, and no side of any bone's bounds moves by more than the error the switch
            // declares (the switching distance is worked out from it): round pieces turn into boxes a little inside them.
            Assert.Equal(near.Bones.Keys.ToHashSet(), far.Bones.Keys.ToHashSet());
            float slack = error * 1.1f;
            foreach (var (bone, full) in near.Bones)
            {
                var coarse = far.Bones[bone];
                var moved = Vector3.Max(Vector3.Abs(full.Min - coarse.Min), Vector3.Abs(full.Max - coarse.Max));
                Assert.True(MathF.Max(moved.X, MathF.Max(moved.Y, moved.Z)) <= slack,
                    $"{bone.Name} at {distance} m: {full.Min} {full.Max} vs {coarse.Min} {coarse.Max}, error {error}");
            }
        }
    }

    [Fact]
    public void The_figure_turns_coarse_by_its_projected_error_and_back_when_close()
    {
        using var host = new HeadlessHost();
        var (root, rig) = Make(host);
        host.Step(2);
        var lod = rig.Lod!;
        // The switch is where the error covers the tolerance, counted from the figure's nearest reach.
        float at = lod.Error * PixelsPerUnit / Mesh.LodTolerance + lod.Reach;
        Assert.InRange(at, 15f, 40f);
        foreach (var (distance, coarse) in new[] { (3f, false), (at - 0.5f, false), (at + 0.5f, true), (120f, true), (at - 0.5f, false), (1f, false) })
        {
            var eye = root.Transform.Position + new Vector3(0f, 0f, -distance);
            Assert.Equal(coarse, lod.IsCoarse(eye, PixelsPerUnit, perspective: true));
        }
        // A shadow map's texels: a coarse map takes the far figure, a sharp one keeps the details.
        Assert.True(lod.IsCoarse(default, 20f, perspective: false));
        Assert.False(lod.IsCoarse(default, 200f, perspective: false));

        // Some pieces stay at every distance, some go while far, some stretch over the ones that go.
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(renderers, r => r.Lod == lod && r.LodStandIn == Matrix4x4.Identity && r.LodMesh == null);
        Assert.Contains(renderers, r => r.Lod == lod && r.LodStandIn == null);
        Assert.Contains(renderers, r => r.Lod == lod && r.LodStandIn != null);
    }

    public static TheoryData<string> Schemes => new(SoldierScheme.Hostile.Append(SoldierScheme.Companion).Select(s => s.Name));

    /// <summary>
    /// Soldiers of one scheme share the far-figure plan the first of them made as it was built; laid onto a later one
    /// it gives every piece what a plan of that soldier's own pieces, once awake, gives it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schemes))]
    public void A_shared_far_figure_plan_gives_each_piece_what_its_own_plan_would(string name)
    {
        var scheme = SoldierScheme.Hostile.Append(SoldierScheme.Companion).Single(s => s.Name == name);
        using var host = new HeadlessHost();
        GameObject root;
        using (host.Runtime.Objects.BeginBuild())
        {
            // One of every scheme first, so a plan handed to the wrong kind of figure shows.
            foreach (var other in SoldierScheme.Hostile.Append(SoldierScheme.Companion)) SoldierPrefab.Build(other, "First");
            root = SoldierPrefab.Build(scheme, "Second");
        }
        var shared = root.GetComponent<SoldierRig>()!;
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var given = renderers.Select(Shape).ToArray();
        Assert.Contains(given, g => g.Coarse);

        // The same pieces, awake now, cleared and planned afresh by a rig of their own.
        host.Step(2);
        foreach (var r in renderers) { r.Lod = null; r.LodMesh = null; r.LodStandIn = null; r.DistantShape = null; }
        SoldierRig own;
        using (host.Runtime.Objects.BeginBuild())
        {
            own = new GameObject("Own plan").AddComponent<SoldierRig>();
            own.Parts = shared.Parts;
            own.PrepareLod();
        }
        Assert.Equal(given, renderers.Select(Shape).ToArray());
        Assert.Equal(shared.Lod!.Error, own.Lod!.Error);
        Assert.Equal(shared.Lod.Distant!.Error, own.Lod.Distant!.Error);

        static (string Piece, bool Coarse, Mesh? Mesh, Matrix4x4? StandIn, LodShape? Distant) Shape(MeshRenderer r) =>
            (r.Transform.Parent!.Name + "/" + r.Name, r.Lod != null, r.LodMesh, r.LodStandIn, r.DistantShape);
    }
}
