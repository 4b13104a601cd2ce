using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>Level of detail: round stand-ins judged by their curved outline, figure switches, ground hidden under slabs.</summary>
public class LodTests
{
    public static TheoryData<string, Vector3, Quaternion, float> RoundCases => new()
    {
        // A lamp pole is thin: its outline is judged by its 8 cm radius, not its 2.75 m half-height.
        { "pole", new Vector3(0.16f, 2.75f, 0.16f), Quaternion.Identity, 0.08f },
        // Laid on its side (a rifle barrel) the same holds.
        { "barrel", new Vector3(0.03f, 0.17f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 0.015f },
        // A squashed sphere keeps its widest outline, whichever axis that is.
        { "crown", new Vector3(3.2f, 2.8f, 3.2f), Quaternion.Identity, 1.6f },
        { "egg", new Vector3(0.2f, 3f, 0.2f), Quaternion.Identity, 1.5f },
    };

    [Theory]
    [MemberData(nameof(RoundCases))]
    public void A_round_mesh_is_judged_by_the_radius_of_its_curved_outline(string name, Vector3 scale, Quaternion rotation, float radius)
    {
        var mesh = name is "crown" or "egg" ? Mesh.Sphere : Mesh.Cylinder;
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5f, 1f, 3f);
        Assert.Equal(radius, mesh.RoundRadius(world), 3);
        // At 20 m on a 720-line screen (about 31 px per metre) the stand-in is the one for that radius.
        float perMetre = 623.5f / 20f;
        Assert.Same(mesh.ForScreenRadius(radius * perMetre), mesh.ForScale(world, perMetre));
        Assert.Same(Mesh.Box, Mesh.Box.ForScale(world, perMetre));
    }

    [Fact]
    public void A_figure_draws_its_stand_ins_only_while_far_and_its_details_only_while_near()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Figure");
        figure.Transform.Position = new Vector3(0f, 0f, 50f);
        MeshRenderer Piece(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(figure.Transform, false);
            go.Transform.LocalPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            return r;
        }
        var plain = Piece("plain", Vector3.Zero);
        var detail = Piece("detail", Vector3.UnitY);
        var body = Piece("body", Vector3.UnitX);
        var lod = new LodSwitch(figure.Transform, error: 0.05f, reach: 1f);
        detail.Lod = lod;
        body.Lod = lod;
        var stretch = Matrix4x4.CreateScale(1f, 2f, 1f);
        body.LodStandIn = stretch;

        // 0.05 m covers a pixel at 31 m (plus the reach of 1 m); the eye walks away and comes back.
        foreach (var (z, far) in new[] { (45f, false), (25f, false), (15f, true), (-100f, true), (21f, false), (49f, false) })
        {
            var eye = new Vector3(0f, 0f, z);
            Assert.Equal(far, lod.IsCoarse(eye, 623.5f, perspective: true));
            Assert.Equal(plain.Transform.LocalToWorld, LodSwitch.WorldFor(plain, eye, 623.5f, true));
            Assert.Equal(far ? null : detail.Transform.LocalToWorld, LodSwitch.WorldFor(detail, eye, 623.5f, true));
            Assert.Equal(far ? stretch * body.Transform.LocalToWorld : body.Transform.LocalToWorld, LodSwitch.WorldFor(body, eye, 623.5f, true));
        }
        lod.Error = 0f;
        Assert.False(lod.IsCoarse(new Vector3(0f, 0f, -1000f), 623.5f, perspective: true));
    }

    public static TheoryData<string, Aabb[], int[]> CoverCases => new()
    {
        // A 64 × 32 ground cut into 4 × 2 tiles of 16 m, numbered along x.
        { "nothing covered", [], [0, 1, 2, 3, 4, 5, 6, 7] },
        { "one slab over two tiles", [Rect(0, 0, 32, 16)], [2, 3, 4, 5, 6, 7] },
        { "two slabs meeting inside a tile", [Rect(0, 0, 20, 16), Rect(20, 0, 32, 16)], [2, 3, 4, 5, 6, 7] },
        { "four quarters of a tile", [Rect(0, 0, 8, 8), Rect(8, 0, 16, 8), Rect(0, 8, 8, 16), Rect(8, 8, 16, 16)], [1, 2, 3, 4, 5, 6, 7] },
        { "a slab short of the edge", [Rect(0, 0, 15.9f, 16)], [0, 1, 2, 3, 4, 5, 6, 7] },
        { "a gap between two slabs", [Rect(0, 0, 7.9f, 16), Rect(8.1f, 0, 16, 16)], [0, 1, 2, 3, 4, 5, 6, 7] },
        { "one slab over everything", [Rect(-5, -5, 70, 40)], [] },
    };

    private static Aabb Rect(float minX, float minZ, float maxX, float maxZ) => new(new Vector3(minX, 0f, minZ), new Vector3(maxX, 0f, maxZ));

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void Ground_tiles_wholly_under_slabs_are_left_out_and_the_rest_kept(string name, Aabb[] covered, int[] kept)
    {
        var corner = new Vector3(100f, 0f, -40f);
        var all = new List<Aabb>();
        GroundTiles.Split(corner, new Vector2(64f, 32f), all);
        Assert.Equal(8, all.Count);
        var tiles = new List<Aabb>();
        GroundTiles.Split(corner, new Vector2(64f, 32f), covered, tiles);
        Assert.True(kept.Select(i => all[i]).SequenceEqual(tiles), name);
    }
}
