/*
 * Checks the engine's six built-in meshes and the rules of Mesh.FromData. The built-in shapes are
 * looked up by name through Get, so one set of checks on lengths, index range, winding and size
 * runs for each of them. The box and the quad have further tests of their own for picture
 * direction and facing. The FromData tests cover what it fills in when normals and uvs are left
 * out, that it copies its arrays, and which input it refuses with an ArgumentException.
 */
using System.Numerics;
using Streetguard.Engine.Rendering;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad" };

    /// <summary>
    /// A name without an arm of its own gives the quad, so a new entry in Primitives needs an arm
    /// here too; otherwise the theories would test the quad under the new name.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        "Box" => Mesh.Box,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Capsule" => Mesh.Capsule,
        "Plane" => Mesh.Plane,
        _ => Mesh.Quad,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_is_well_formed_and_wound_to_its_normals(string name)
    {
        var m = Get(name);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        // Length and range are checked before the triangle loop because the loop reads idx[t + 2]
        // and uses the indices on positions and normals. A bad index fails here with its value,
        // not there with an out-of-range exception.
        foreach (int i in m.Indices) Assert.InRange(i, 0, m.VertexCount - 1);
        var p = m.Positions;
        var nn = m.Normals;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges is perpendicular to the triangle and twice its area
            // long, so a zero length means that corners coincide or lie on one line.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.LengthSquared() > 0, $"{name}: triangle {t / 3} has no area");
            // The three corner normals are summed because on a round shape they differ from the
            // face's own direction. Swapping two indices of a triangle flips the sign of the cross
            // product and makes the dot product negative.
            Assert.True(Vector3.Dot(face, nn[idx[t]] + nn[idx[t + 1]] + nn[idx[t + 2]]) > 0, $"{name}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("Box", 0.5f, 0.5f, 0.5f)]
    [InlineData("Sphere", 0.5f, 0.5f, 0.5f)]
    [InlineData("Cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("Capsule", 0.5f, 1f, 0.5f)]
    [InlineData("Plane", 5f, 0f, 5f)]
    [InlineData("Quad", 0.5f, 0.5f, 0f)]
    public void Primitive_is_centred_with_the_documented_size(string name, float x, float y, float z)
    {
        // The expected numbers are half sizes around the origin: the capsule's (0.5, 1, 0.5) means
        // 1 wide, 2 high and 1 deep. A zero, as in the plane's y, means the mesh is flat on that
        // axis.
        var b = Get(name).Bounds;
        Near(new Vector3(-x, -y, -z), b.Min);
        Near(new Vector3(x, y, z), b.Max);
    }

    [Fact]
    public void Box_has_four_vertices_per_face_and_upright_pictures_on_its_sides()
    {
        var box = Mesh.Box;
        // Six faces with four corners each give 24 vertices, and two triangles per face give 12.
        // Corners are not shared between faces, since each face needs its own normals and uvs.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        var p = box.Positions;
        var uv = box.Uvs;
        var n = box.Normals;
        // Visits all 576 ordered pairs and keeps those on the same side face where a is strictly
        // higher than b. The top and bottom faces drop out because their normals point along Y.
        for (int a = 0; a < 24; a++)
        for (int b = 0; b < 24; b++)
        {
            // On a side face the higher corner is nearer the top row of the picture (v = 0).
            if (n[a] != n[b] || MathF.Abs(n[a].Y) > 0.5f || p[a].Y <= p[b].Y) continue;
            Assert.True(uv[a].Y < uv[b].Y, $"face {n[a]} shows its picture upside down");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_that_looks_along_plus_z()
    {
        foreach (var n in Mesh.Quad.Normals) Assert.Equal(-Vector3.UnitZ, n);
    }

    [Fact]
    public void FromData_computes_missing_normals_and_keeps_its_own_copies()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        var indices = new[] { 0, 1, 2 };
        var m = Mesh.FromData(positions, indices);
        // With no normals passed, the direction follows from the index order alone; listing X
        // before Y would give +Z.
        Near(-Vector3.UnitZ, m.Normals[0]); // (Y − 0) × (X − 0) = −Z
        // The caller's arrays are overwritten after the mesh is built, so a mesh that held
        // references to them would show (9, 9, 9) and index 2 below.
        positions[0] = new Vector3(9, 9, 9);
        indices[0] = 2;
        Assert.Equal(Vector3.Zero, m.Positions[0]);
        Assert.Equal(0, m.Indices[0]);
        Assert.Equal(Vector2.Zero, m.Uvs[1]);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other arguments in order: with three vertices the
    /// valid indices are 0 to 2, so 3 is the first one too high.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], Vector3[]?, Vector2[]?> BadData => new()
    {
        { "no vertices", [], [], null, null },
        { "index count not a multiple of 3", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1], null, null },
        { "index out of range", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3], null, null },
        { "negative index", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, -1, 2], null, null },
        { "normals of another length", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.UnitZ], null },
        { "uvs of another length", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], null, [Vector2.Zero] },
        { "non-finite position", [new Vector3(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitY], [0, 1, 2], null, null },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void FromData_refuses_bad_input(string why, Vector3[] positions, int[] indices, Vector3[]? normals, Vector2[]? uvs)
    {
        var e = Assert.Throws<ArgumentException>(() => Mesh.FromData(positions, indices, normals, uvs, name: "Bad"));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), why);
    }

    [Fact]
    public void FromData_refuses_more_vertices_than_16_bit_indices_reach()
    {
        // One vertex over the limit is the smallest count to be refused, and the indices
        // themselves are in range.
        Assert.Throws<ArgumentException>(() => Mesh.FromData(new Vector3[Mesh.MaxVertices + 1], [0, 1, 2]));
    }}
