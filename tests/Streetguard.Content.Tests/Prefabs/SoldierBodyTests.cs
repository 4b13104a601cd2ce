/*
 * Builds soldiers from colour schemes in a headless host and checks their meshes, draw counts, hit
 * zones and simplified shapes at a distance. Each test makes its own host and gets its soldiers
 * through Make, so no scene is loaded and the test class keeps no state. The expected figures are
 * fixed budgets and a full list of hit zones, so a deliberate change to the body has to be
 * repeated here.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;
using static System.FormattableString;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>The rounded soldier: shared meshes, no more draws than the box figure had, and the same hit zones.</summary>
public class SoldierBodyTests
{
    /// <summary>
    /// The build scope closes as soon as the prefab is made, before the host is stepped. The two
    /// steps let the soldier come alive before a test looks at its renderers and colliders.
    /// </summary>
    private static GameObject Make(HeadlessHost host, SoldierScheme scheme)
    {
        GameObject root;
        using (host.Runtime.Objects.BeginBuild()) root = SoldierPrefab.Build(scheme, "Soldier", ragdoll: false);
        host.Step(2);
        return root;
    }

    [Fact]
    public void Every_soldier_draws_the_same_shared_rounded_meshes()
    {
        using var host = new HeadlessHost();
        var a = Make(host, SoldierScheme.DesertTan).GetComponentsInChildren<MeshRenderer>();
        var b = Make(host, SoldierScheme.BlackOps).GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(a.Count, b.Count);
        // Pieces are paired by index, so both schemes must create their renderers in the same
        // order, not just in the same number.
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i].Mesh, b[i].Mesh);
        foreach (var shared in new[] { SoldierMeshes.Pill, SoldierMeshes.Head, SoldierMeshes.Helmet, SoldierMeshes.RoundedBox })
            Assert.Contains(a, r => r.Mesh == shared);
        // The figure is rounded: only the rifle's parts are plain boxes.
        Assert.All(a.Where(r => r.Mesh == Mesh.Box), r => Assert.Equal("Rifle", r.Transform.Parent!.Name));
        // Made once: asking again gives the same mesh.
        Assert.Same(SoldierMeshes.Pill, SoldierMeshes.Pill);
    }

    // The box figure drew 32 pieces in 9 mesh-and-material pairs (35 in 9 for the companion); a lone soldier makes one
    // call per piece, a crowd one instanced call per pair.
    [Theory]
    [InlineData("enemy", 32, 9)]
    [InlineData("companion", 35, 9)]
    public void A_soldier_draws_no_more_pieces_or_batches_than_the_box_figure(string who, int pieces, int pairs)
    {
        using var host = new HeadlessHost();
        var scheme = who == "companion" ? SoldierScheme.Companion : SoldierScheme.UrbanGrey;
        var renderers = Make(host, scheme).GetComponentsInChildren<MeshRenderer>().Where(r => r.IsDrawable).ToArray();
        // The lower bound of 1 keeps a soldier that draws nothing from passing as a cheap one.
        Assert.InRange(renderers.Length, 1, pieces);
        // Pieces sharing both mesh and material count as one pair; the same mesh in two materials
        // counts as two.
        Assert.InRange(renderers.Select(r => (r.Mesh, r.Material)).Distinct().Count(), 1, pairs);
    }

    [Fact]
    public void The_hit_zones_are_the_box_figures_own()
    {
        using var host = new HeadlessHost();
        var root = Make(host, SoldierScheme.DesertTan);
        // Describes each collider as one line of text: name, layer, region, multiplier, centre and
        // shape. Comparing whole lines makes a failure show which zone differs, and a collider
        // without a HitRegion fails right here.
        var zones = root.GetComponentsInChildren<Collider>().Select(c =>
        {
            var hit = c.GameObject.GetComponent<HitRegion>()!;
            // Invariant formatting keeps the decimal point on machines with other regional
            // settings, and two decimals hide float noise.
            string shape = c switch
            {
                BoxCollider box => Invariant($"box {box.Size.X:F2} {box.Size.Y:F2} {box.Size.Z:F2}"),
                SphereCollider s => Invariant($"sphere {s.Radius:F2}"),
                CapsuleCollider cap => Invariant($"capsule {cap.Radius:F2} {cap.Height:F2}"),
                _ => c.GetType().Name,
            };
            return Invariant($"{c.GameObject.Name} {c.GameObject.Layer} {hit.Region} x{hit.DamageMultiplier:F1} {c.Center.X:F2} {c.Center.Y:F2} {c.Center.Z:F2} {shape}");
        }).ToArray();
        // The multipliers come from the game's defaults, so rebalancing them does not break the
        // test, while a zone that departs from its region's default does.
        string head = Invariant($"x{HitRegion.DefaultMultiplier(BodyRegion.Head):F1}"), torso = Invariant($"x{HitRegion.DefaultMultiplier(BodyRegion.Torso):F1}");
        string arm = Invariant($"x{HitRegion.DefaultMultiplier(BodyRegion.Arm):F1}"), leg = Invariant($"x{HitRegion.DefaultMultiplier(BodyRegion.Leg):F1}");
        // Both lists are sorted, so build order does not matter, but a missing, extra or doubled
        // zone still fails. The first line reads: torso on layer 13, centred 0.20 up, in a box of
        // 0.42 by 0.66 by 0.28.
        Assert.Equal(new[]
        {
            $"Torso 13 Torso {torso} 0.00 0.20 0.00 box 0.42 0.66 0.28",
            $"Head 13 Head {head} 0.00 0.15 0.01 sphere 0.15",
            $"UpperArm.R 13 Arm {arm} 0.00 -0.15 0.00 capsule 0.07 0.36",
            $"LowerArm.R 13 Arm {arm} 0.00 -0.15 0.00 capsule 0.06 0.34",
            $"UpperArm.L 13 Arm {arm} 0.00 -0.15 0.00 capsule 0.07 0.36",
            $"LowerArm.L 13 Arm {arm} 0.00 -0.15 0.00 capsule 0.06 0.34",
            $"UpperLeg.R 13 Leg {leg} 0.00 -0.22 0.00 capsule 0.09 0.50",
            $"LowerLeg.R 13 Leg {leg} 0.00 -0.24 0.00 capsule 0.08 0.52",
            $"UpperLeg.L 13 Leg {leg} 0.00 -0.22 0.00 capsule 0.09 0.50",
            $"LowerLeg.L 13 Leg {leg} 0.00 -0.24 0.00 capsule 0.08 0.52",
        }.Order(), zones.Order());
    }

    [Fact]
    public void Far_away_a_soldier_draws_boxes_and_a_six_sided_helmet_and_farther_still_a_few_boxes()
    {
        using var host = new HeadlessHost();
        var root = Make(host, SoldierScheme.UrbanGrey);
        var rig = root.GetComponent<SoldierRig>()!;
        // Pixels covered by one unit at a distance of one unit, for a picture 720 high with a 60
        // degree vertical view: 360 / tan 30° is about 623.5.
        const float ppu = 623.5f;
        int Triangles(Vector3 eye, List<Mesh> meshes)
        {
            int n = 0;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                if (LodSwitch.WorldFor(r, eye, ppu, true, out var mesh) is { } world)
                {
                    // As the renderer picks it: the figure's far shape, then the round meshes' stand-in for the size on screen.
                    var drawn = mesh.ForScale(world, ppu / Vector3.Distance(eye, world.Translation));
                    n += drawn.TriangleCount;
                    meshes.Add(drawn);
                }
            return n;
        }
        var near = new List<Mesh>();
        var far = new List<Mesh>();
        var distant = new List<Mesh>();
        int nearTriangles = Triangles(new Vector3(0f, 1.7f, -5f), near);
        int farTriangles = Triangles(new Vector3(0f, 1.7f, -40f), far);
        int distantTriangles = Triangles(new Vector3(0f, 1.7f, -300f), distant);
        // The two levels switch separately: at 40 m the coarse figure is in use but the distant
        // one is not, and at 300 m the distant one has taken over.
        Assert.True(rig.Lod!.IsCoarse(new Vector3(0f, 1.7f, -40f), ppu, true));
        Assert.False(rig.Lod.Distant!.IsCoarse(new Vector3(0f, 1.7f, -40f), ppu, true));
        Assert.True(rig.Lod.Distant.IsCoarse(new Vector3(0f, 1.7f, -300f), ppu, true));
        // Whole-number forms of two ratios: far must stay under two thirds of the near count and
        // distant under one third. With 900 triangles near, that means fewer than 600 and fewer
        // than 300.
        Assert.True(farTriangles * 3 < nearTriangles * 2 && distantTriangles * 3 < nearTriangles, $"{nearTriangles} -> {farTriangles} -> {distantTriangles}");
        Assert.All(distant, m => Assert.Same(Mesh.Box, m));
        Assert.Contains(SoldierMeshes.FarHelmet, far);
        Assert.DoesNotContain(SoldierMeshes.Helmet, far);
        // Confirms that the near view still uses the round meshes, so the savings above are
        // measured against the full figure.
        Assert.Contains(SoldierMeshes.Helmet, near);
        Assert.Contains(SoldierMeshes.Pill, near);
    }
}
