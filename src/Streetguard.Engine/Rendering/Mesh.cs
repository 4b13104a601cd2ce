using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Triangle geometry in CPU memory: positions, unit normals, texture coordinates and indices. A mesh is
/// immutable once made, so the renderer uploads it once, the first time it is drawn.
/// Winding: seen from the front, a triangle's corners run clockwise; numerically
/// (b − a) × (c − a) points along the outward normal. Texture v = 0 is the top row of the picture.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>The most vertices one mesh may have (the GPU path uses 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly Vector2[] uvs;
    private readonly int[] indices;

    private Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Name = name;
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.indices = indices;
        Bounds = Aabb.FromPoints(positions);
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> Uvs => uvs;
    public ReadOnlySpan<int> Indices => indices;
    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Local bounds of the positions.</summary>
    public Aabb Bounds { get; }

    /// <summary>
    /// Makes a mesh from copies of the arrays. Missing normals are computed from the triangles (area weighted);
    /// missing texture coordinates are zero.
    /// </summary>
    /// <exception cref="ArgumentException">Empty positions, more than <see cref="MaxVertices"/>, an index count that is not a
    /// multiple of three, an index out of range, a length mismatch, or a non-finite value.</exception>
    public static Mesh FromData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length == 0) throw new ArgumentException("A mesh needs at least one vertex.", nameof(positions));
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} are supported.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a multiple of 3.", nameof(indices));
        foreach (var p in positions)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Mesh '{name}' has a non-finite position.", nameof(positions));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {indices[i]} at {i} is outside 0..{positions.Length - 1}.", nameof(indices));
        if (normals != null && normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        if (uvs != null && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {uvs.Length} texture coordinates for {positions.Length} vertices.", nameof(uvs));

        var n = normals != null ? NormalizeAll(normals) : ComputeNormals(positions, indices);
        return new Mesh(name, (Vector3[])positions.Clone(), n, uvs != null ? (Vector2[])uvs.Clone() : new Vector2[positions.Length], (int[])indices.Clone());
    }

    private static Vector3[] NormalizeAll(Vector3[] source)
    {
        var result = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            var v = source[i];
            float len = v.Length();
            result[i] = len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.UnitY;
        }
        return result;
    }

    private static Vector3[] ComputeNormals(Vector3[] p, int[] idx)
    {
        var sum = new Vector3[p.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]); // length = twice the area, so big faces weigh more
            sum[a] += face;
            sum[b] += face;
            sum[c] += face;
        }
        return NormalizeAll(sum);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
