using System.Numerics;

namespace Streetguard.Engine.Rendering;

// The built-in shapes, all centred on the origin: a unit box, a sphere of diameter 1, a cylinder and a capsule
// of diameter 1 and height 2 along Y, a 10 × 10 ground plane facing up and a unit quad facing −Z (towards a
// camera that looks along +Z). Each is made once and shared.
public sealed partial class Mesh
{
    private static readonly Lazy<Mesh> box = new(BuildBox);
    private static readonly Lazy<Mesh> sphere = new(() => WithLods(BuildSphere(24, 16), 24, true, s => BuildSphere(s, s * 2 / 3)));
    private static readonly Lazy<Mesh> cylinder = new(() => WithLods(BuildCylinder(24), 24, false, BuildCylinder));
    private static readonly Lazy<Mesh> capsule = new(() => WithLods(BuildCapsule(24, 8), 24, true, s => BuildCapsule(s, Math.Max(2, s / 3))));
    private static readonly Lazy<Mesh> plane = new(() => BuildPlane(10f, 10));
    private static readonly Lazy<Mesh> quad = new(BuildQuad);

    /// <summary>A 1 × 1 × 1 box: 24 vertices (4 per face, so each face has its own normal and 0–1 texture).</summary>
    public static Mesh Box => box.Value;

    /// <summary>A sphere of radius 0.5.</summary>
    public static Mesh Sphere => sphere.Value;

    /// <summary>A capped cylinder of radius 0.5 from y = −1 to 1.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>A capsule of radius 0.5 from y = −1 to 1 (hemispheres centred at ±0.5).</summary>
    public static Mesh Capsule => capsule.Value;

    /// <summary>A 10 × 10 plane in XZ at y = 0 facing +Y, on a 10 × 10 grid.</summary>
    public static Mesh Plane => plane.Value;

    /// <summary>A 1 × 1 quad in XY at z = 0 facing −Z.</summary>
    public static Mesh Quad => quad.Value;

    /// <summary>Collects vertices and keeps every triangle wound to its vertices' normals.</summary>
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p);
            N.Add(Vector3.Normalize(n));
            T.Add(uv);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle, swapping two corners when needed; drops zero-area triangles (sphere poles).</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        /// <summary>A rectangle centred at <paramref name="c"/> with half axes <paramref name="u"/> (picture right) and <paramref name="v"/> (picture up).</summary>
        public void Rect(Vector3 c, Vector3 u, Vector3 v, Vector3 n)
        {
            int bl = Vertex(c - u - v, n, new Vector2(0, 1));
            int tl = Vertex(c - u + v, n, new Vector2(0, 0));
            int tr = Vertex(c + u + v, n, new Vector2(1, 0));
            int br = Vertex(c + u - v, n, new Vector2(1, 1));
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        public Mesh Build(string name) => new(name, P.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    private static Mesh BuildBox()
    {
        var b = new Builder();
        // (normal, picture up); picture right = normal × up, as seen by a viewer facing the side.
        (Vector3 n, Vector3 up)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        };
        foreach (var (n, up) in faces)
            b.Rect(n * 0.5f, Vector3.Cross(n, up) * 0.5f, up * 0.5f, n);
        return b.Build("Box");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        b.Rect(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        return b.Build("Quad");
    }

    private static Mesh BuildPlane(float size, int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            float fx = x / (float)cells, fz = z / (float)cells;
            b.Vertex(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size), Vector3.UnitY, new Vector2(fx, 1 - fz));
        }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int bl = z * row + x, br = bl + 1, tl = bl + row, tr = tl + 1;
            b.Triangle(bl, tl, tr);
            b.Triangle(bl, tr, br);
        }
        return b.Build("Plane");
    }

    /// <summary>Joins consecutive rings of <paramref name="segments"/> + 1 vertices each (the seam is duplicated for the texture).</summary>
    private static void StitchRings(Builder b, int firstVertex, int rings, int segments)
    {
        int row = segments + 1;
        for (int r = 0; r < rings - 1; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = firstVertex + r * row + s, c = a + row;
            b.Triangle(a, c, c + 1);
            b.Triangle(a, c + 1, a + 1);
        }
    }

    private static Vector3 Around(float phi) => new(MathF.Sin(phi), 0, MathF.Cos(phi));

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                var ring = Around(2 * MathF.PI * s / segments);
                var n = new Vector3(ring.X * MathF.Sin(theta), MathF.Cos(theta), ring.Z * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        StitchRings(b, 0, rings + 1, segments);
        return b.Build("Sphere");
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new Builder();
        for (int r = 0; r < 2; r++)
        for (int s = 0; s <= segments; s++)
        {
            var n = Around(2 * MathF.PI * s / segments);
            b.Vertex(n * 0.5f + new Vector3(0, r == 0 ? 1 : -1, 0), n, new Vector2(s / (float)segments, r));
        }
        StitchRings(b, 0, 2, segments);
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Vertex(n, n, new Vector2(0.5f, 0.5f));
            int first = b.P.Count;
            for (int s = 0; s <= segments; s++)
            {
                var d = Around(2 * MathF.PI * s / segments);
                b.Vertex(d * 0.5f + n, n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        }
        return b.Build("Cylinder");
    }

    private static Mesh BuildCapsule(int segments, int hemiRings)
    {
        var b = new Builder();
        int rings = 0;
        for (int half = 0; half < 2; half++)
        {
            float offset = half == 0 ? 0.5f : -0.5f;
            for (int r = 0; r <= hemiRings; r++)
            {
                float theta = MathF.PI * 0.5f * (half + r / (float)hemiRings);
                for (int s = 0; s <= segments; s++)
                {
                    var ring = Around(2 * MathF.PI * s / segments);
                    var n = new Vector3(ring.X * MathF.Sin(theta), MathF.Cos(theta), ring.Z * MathF.Sin(theta));
                    var p = n * 0.5f + new Vector3(0, offset, 0);
                    b.Vertex(p, n, new Vector2(s / (float)segments, (1f - p.Y) * 0.5f));
                }
                rings++;
            }
        }
        StitchRings(b, 0, rings, segments); // the two equator rings make the straight side
        return b.Build("Capsule");
    }
}
