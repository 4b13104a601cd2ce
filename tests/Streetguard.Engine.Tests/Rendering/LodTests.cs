/*
 * Checks how detail is dropped with distance: round meshes by the pixel radius of their outline,
 * figures by a LodSwitch, and ground tiles by the slabs lying over them. Mesh tests pass pixels
 * per metre or a pixel radius. Figure tests move an eye and ask LodSwitch.WorldFor for each
 * piece's matrix, where null means the piece is not drawn. The factor 623.5 is pixels per metre at
 * 1 m, so dividing it by a distance gives the scale there.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>Level of detail: round stand-ins judged by their curved outline, figure switches, ground hidden under slabs.</summary>
public class LodTests
{
    /// <summary>
    /// The unit meshes have a radius of 0.5, so the expected radius is half a scale: the one across
    /// the axis for a cylinder, 0.16 giving 0.08, and the largest of the three for a sphere, 3
    /// giving 1.5 for the egg.
    /// </summary>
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
        // Scale comes first, so it acts along the mesh's own axes before the turn. The rotation
        // and the offset must leave the radius unchanged.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5f, 1f, 3f);
        Assert.Equal(radius, mesh.RoundRadius(world), 3);
        // At 20 m on a 720-line screen (about 31 px per metre) the stand-in is the one for that radius.
        float perMetre = 623.5f / 20f;
        // The pole comes to 0.08 × 31.2, about 2.5 px, and the crown to about 50 px, so the cases
        // ask for quite different levels of detail.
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
            // The figure stands at z 50 and the limit is 0.05 × 623.5 + 1, about 32.2 m. An eye at
            // 15 is 35 m away and coarse; at 21 it is 29 m away and fine again.
            var eye = new Vector3(0f, 0f, z);
            Assert.Equal(far, lod.IsCoarse(eye, 623.5f, perspective: true));
            Assert.Equal(plain.Transform.LocalToWorld, LodSwitch.WorldFor(plain, eye, 623.5f, true));
            Assert.Equal(far ? null : detail.Transform.LocalToWorld, LodSwitch.WorldFor(detail, eye, 623.5f, true));
            Assert.Equal(far ? stretch * body.Transform.LocalToWorld : body.Transform.LocalToWorld, LodSwitch.WorldFor(body, eye, 623.5f, true));
        }
        // An error of 0 switches the coarse state off, even from 1050 m away.
        lod.Error = 0f;
        Assert.False(lod.IsCoarse(new Vector3(0f, 0f, -1000f), 623.5f, perspective: true));
    }

    [Fact]
    public void A_figure_swaps_meshes_while_coarse_and_takes_its_distant_shapes_past_the_second_switch()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Figure");
        MeshRenderer Piece(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(figure.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Sphere;
            return r;
        }
        var round = Piece("round");
        var small = Piece("small");
        // The second switch hangs on the first as its Distant. Its error is four times as large,
        // so it covers a pixel up to four times as far.
        var lod = new LodSwitch(figure.Transform, error: 0.05f, reach: 0f) { Distant = new LodSwitch(figure.Transform, error: 0.2f, reach: 0f) };
        round.Lod = small.Lod = lod;
        round.LodMesh = Mesh.Box;
        round.LodStandIn = Matrix4x4.CreateScale(0.8f);
        small.LodStandIn = Matrix4x4.Identity;
        var grown = Matrix4x4.CreateScale(1.5f);
        // In a distant shape a null mesh keeps the piece's own mesh, so the sphere returns at 200
        // m instead of the box. A null matrix leaves the piece out altogether.
        round.DistantShape = new LodShape(null, grown);
        small.DistantShape = new LodShape(null, null);

        // The switches sit where 0.05 m and 0.2 m cover a pixel: about 31 m and 125 m.
        foreach (var (z, roundMesh, roundWorld, smallDrawn) in new[]
        {
            (-10f, Mesh.Sphere, Matrix4x4.Identity, true),
            (-60f, Mesh.Box, Matrix4x4.CreateScale(0.8f), true),
            (-200f, Mesh.Sphere, grown, false),
        })
        {
            var eye = new Vector3(0f, 0f, z);
            Assert.Equal(roundWorld, LodSwitch.WorldFor(round, eye, 623.5f, true, out var mesh));
            Assert.Same(roundMesh, mesh);
            Assert.Equal(smallDrawn, LodSwitch.WorldFor(small, eye, 623.5f, true, out _) != null);
        }
    }

    [Fact]
    public void A_mesh_made_outside_the_engine_takes_stand_ins_by_its_screen_radius()
    {
        var full = Mesh.FromData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 0.5f, 0)], [0, 2, 1], name: "full");
        var mid = Mesh.FromData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 0.4f, 0)], [0, 2, 1], name: "mid");
        var low = Mesh.FromData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 0.3f, 0)], [0, 2, 1], name: "low");
        full.WithStandIns(roundInY: false, (mid, 10f), (low, 3f));
        Assert.True(full.HasLods);
        foreach (var (radius, expected) in new[] { (1f, low), (3f, low), (5f, mid), (10f, mid), (11f, full) })
            Assert.Same(expected, full.ForScreenRadius(radius));
        Assert.Throws<InvalidOperationException>(() => full.WithStandIns(false, (low, 1f)));
        Assert.Throws<ArgumentException>(() => mid.WithStandIns(false, (mid, 1f)));
        Assert.Throws<ArgumentException>(() => low.WithStandIns(false, (mid, float.NaN)));
    }

    /// <summary>
    /// The numbers list the tiles that remain: 0 to 3 are the row at z 0 to 16 and 4 to 7 the row
    /// behind it. A tile goes only when the slabs together cover all of it, so two slabs meeting at
    /// x 20 remove tile 1 though neither covers it alone, while a strip of 0.1 m left open keeps a
    /// tile.
    /// </summary>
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
        // The ground's corner lies away from the origin while the slabs are given from 0, so the
        // cover is read relative to the corner.
        var corner = new Vector3(100f, 0f, -40f);
        var all = new List<Aabb>();
        GroundTiles.Split(corner, new Vector2(64f, 32f), all);
        Assert.Equal(8, all.Count);
        var tiles = new List<Aabb>();
        GroundTiles.Split(corner, new Vector2(64f, 32f), covered, tiles);
        // The tiles kept must equal those of the uncovered split, in the same order, so leaving
        // some out neither moves nor resizes the rest.
        Assert.True(kept.Select(i => all[i]).SequenceEqual(tiles), name);
    }
}
