using System.Numerics;
using Streetguard.Engine.Rendering;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The rounded pieces soldiers are built from, made once and shared by every soldier (so a crowd's pieces of one
/// colour still batch into one instanced call). Each fills the unit box centred on the origin, like
/// <see cref="Mesh.Box"/>, so a piece's scale is its size and its bounds are the box it replaces. They are low-poly on
/// purpose: software GL pays for every triangle, and smooth normals do the rounding. For the far figure each one names
/// the box that best stands in for it and how far that box strays from its outline.
/// </summary>
public static class SoldierMeshes
{
    private const int LimbSegments = 6, HeadSegments = 6, HelmetSegments = 8;

    private static readonly Lazy<Mesh> pill = new(() => Revolve("Soldier pill", LimbSegments, PillProfile()));
    private static readonly Lazy<Mesh> head = new(() => Revolve("Soldier head", HeadSegments, HeadProfile()));
    private static readonly Lazy<Mesh> helmet = new(() => Revolve("Soldier helmet", HelmetSegments, HelmetProfile(underside: false, [0f, 40f, 90f])));
    private static readonly Lazy<Mesh> roundedBox = new(BuildRoundedBox);
    private static readonly Lazy<Mesh> farHelmet = new(() => Revolve("Soldier helmet, far", 6, HelmetProfile(underside: false, [0f, 50f, 90f])));

    /// <summary>A rounded cylinder along y with domed ends: limbs, torso, hips, shoulders, hands, belt, visor.</summary>
    public static Mesh Pill => pill.Value;

    /// <summary>An egg, a little narrower below its middle (the jaw): head and neck.</summary>
    public static Mesh Head => head.Value;

    /// <summary>A dome on a flat brim that juts out all round, in one piece.</summary>
    public static Mesh Helmet => helmet.Value;

    /// <summary>A box with bevelled, smooth-shaded edges: vest, pouches, pack, knee pads, boots.</summary>
    public static Mesh RoundedBox => roundedBox.Value;

    /// <summary>
    /// The far figure's shape for a piece of <paramref name="mesh"/> at <paramref name="size"/>: a cheaper mesh, its
    /// transform in the unit space and how far, in metres, it strays from the piece's outline. A round piece gets the
    /// box that strays least (a box drawn a little inside the bounds sits as close to a round outline as a box can); a
    /// box stands for itself; a mesh not made here has none (null). Worked out once per shape and size.
    /// </summary>
    public static (Mesh Far, Matrix4x4 Unit, float Stray)? FarShapeOf(Mesh mesh, Vector3 size)
    {
        if (mesh == Mesh.Box) return (Mesh.Box, Matrix4x4.Identity, 0f);
        // No box looks like a helmet (its corners would stand out of the dome): a six-sided one stands in.
        if (mesh == Helmet) return (FarHelmet, Matrix4x4.Identity, StrayOf(mesh, FarHelmet, Matrix4x4.Identity, size));
        // The built-in cylinder is two units tall, with flat ends.
        float height = mesh == Mesh.Cylinder ? 2f : 1f;
        if (mesh != Pill && mesh != Head && mesh != RoundedBox && mesh != Mesh.Cylinder && mesh != Mesh.Sphere) return null;
        var key = (mesh, size);
        lock (farShapes)
            if (farShapes.TryGetValue(key, out var known)) return known;
        (Mesh, Matrix4x4, float) best = (Mesh.Box, Matrix4x4.CreateScale(1f, height, 1f), float.MaxValue);
        for (float across = 0.66f; across <= 1.001f; across += 0.05f)
        for (float along = 0.7f; along <= 1.001f; along += 0.05f)
        {
            var unit = Matrix4x4.CreateScale(across, along * height, across);
            float e = StrayOf(mesh, Mesh.Box, unit, size);
            if (e < best.Item3) best = (Mesh.Box, unit, e);
        }
        lock (farShapes) farShapes[key] = best;
        return best;
    }

    private static readonly Dictionary<(Mesh, Vector3), (Mesh, Matrix4x4, float)> farShapes = new();

    /// <summary>
    /// How far, in metres, <paramref name="far"/> under <paramref name="unit"/> strays from <paramref name="mesh"/> on a
    /// piece of <paramref name="size"/>: the farthest a point of either surface lies from the other (sampled on every
    /// triangle, measured to the other's triangles).
    /// </summary>
    public static float StrayOf(Mesh mesh, Mesh far, in Matrix4x4 unit, Vector3 size)
    {
        var scale = Matrix4x4.CreateScale(size);
        var a = Triangles(mesh, scale);
        var b = Triangles(far, unit * scale);
        return MathF.Max(Farthest(a, b), Farthest(b, a));
    }

    private static Vector3[] Triangles(Mesh mesh, in Matrix4x4 m)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var t = new Vector3[idx.Length];
        for (int i = 0; i < idx.Length; i++) t[i] = Vector3.Transform(p[idx[i]], m);
        return t;
    }

    /// <summary>The largest distance from a point sampled on the triangles <paramref name="from"/> to the surface <paramref name="to"/>.</summary>
    private static float Farthest(Vector3[] from, Vector3[] to)
    {
        const int steps = 4;
        float worst = 0f;
        for (int t = 0; t < from.Length; t += 3)
        for (int i = 0; i <= steps; i++)
        for (int j = 0; i + j <= steps; j++)
        {
            var q = from[t] + (from[t + 1] - from[t]) * (i / (float)steps) + (from[t + 2] - from[t]) * (j / (float)steps);
            float near = float.MaxValue;
            for (int u = 0; u < to.Length; u += 3)
                near = MathF.Min(near, Vector3.DistanceSquared(q, Closest(q, to[u], to[u + 1], to[u + 2])));
            worst = MathF.Max(worst, near);
        }
        return MathF.Sqrt(worst);
    }

    /// <summary>The point of triangle abc closest to <paramref name="p"/> (by its Voronoi regions).</summary>
    private static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The far figure's helmet: six sides, the brim's edge and top and a dome of two rings.</summary>
    public static Mesh FarHelmet => farHelmet.Value;

    /// <summary>A point of a profile turned about y: radius, height and the outline's outward normal in that plane.</summary>
    private readonly record struct Ring(float Radius, float Y, float NormalR, float NormalY);

    /// <summary>Pill: equator to pole in three steps at each end; the domes take a fifth of the height each.</summary>
    private static List<Ring[]> PillProfile()
    {
        const float cap = 0.2f;
        var strip = new List<Ring>();
        foreach (float deg in new[] { -90f, -50f, 0f })
            strip.Add(Ellipse(0.5f, cap, deg, -0.5f + cap));
        foreach (float deg in new[] { 0f, 50f, 90f })
            strip.Add(Ellipse(0.5f, cap, deg, 0.5f - cap));
        return [strip.ToArray()];
    }

    private static List<Ring[]> HeadProfile()
    {
        var strip = new List<Ring>();
        foreach (float deg in new[] { -90f, -45f, 0f, 45f, 90f })
        {
            // The jaw narrows the lower half.
            var r = Ellipse(0.5f, 0.5f, deg, 0f);
            float jaw = deg < 0f ? 1f - 0.14f * MathF.Sin(-deg * MathF.PI / 180f) : 1f;
            strip.Add(r with { Radius = r.Radius * jaw });
        }
        return [strip.ToArray()];
    }

    /// <summary>Helmet: the brim's underside, edge and top, then the dome; hard edges between them.</summary>
    private static List<Ring[]> HelmetProfile(bool underside, float[] domeSteps)
    {
        const float brim = 0.16f, shell = 0.43f;
        float baseY = -0.5f + brim;
        var dome = new List<Ring>();
        foreach (float deg in domeSteps)
            dome.Add(Ellipse(shell, 0.5f - baseY, deg, baseY));
        var strips = new List<Ring[]>
        {
            new Ring[] { new(0.5f, -0.5f, 1f, 0f), new(0.5f, baseY, 1f, 0f) },
            new Ring[] { new(0.5f, baseY, 0.15f, 1f), new(shell, baseY + 0.02f, 0.15f, 1f) },
            dome.ToArray(),
        };
        // Seen only from below; far away the head fills it.
        if (underside) strips.Insert(0, [new(0.36f, -0.5f, 0f, -1f), new(0.5f, -0.5f, 0f, -1f)]);
        return strips;
    }

    /// <summary>A point at <paramref name="deg"/> on an ellipse of half-widths <paramref name="a"/> (out) and <paramref name="b"/> (up) centred at height <paramref name="y0"/>.</summary>
    private static Ring Ellipse(float a, float b, float deg, float y0)
    {
        float t = deg * MathF.PI / 180f, c = MathF.Cos(t), s = MathF.Sin(t);
        var n = Vector2.Normalize(new Vector2(c / a, s / b));
        return new Ring(MathF.Max(0f, a * c), y0 + b * s, n.X, n.Y);
    }

    /// <summary>Turns each strip of the profile about y in <paramref name="segments"/> steps; rings of radius 0 close a pole.</summary>
    private static Mesh Revolve(string name, int segments, List<Ring[]> strips)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        foreach (var strip in strips)
        {
            int first = p.Count;
            for (int k = 0; k < strip.Length; k++)
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var around = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
                var ring = strip[k];
                p.Add(around * ring.Radius + new Vector3(0f, ring.Y, 0f));
                n.Add(Vector3.Normalize(around * ring.NormalR + new Vector3(0f, ring.NormalY, 0f)));
                uv.Add(new Vector2(s / (float)segments, 0.5f - ring.Y));
            }
            int row = segments + 1;
            for (int k = 0; k < strip.Length - 1; k++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + k * row + s, c = a + row;
                Triangle(p, n, idx, a, c, c + 1);
                Triangle(p, n, idx, a, c + 1, a + 1);
            }
        }
        return Mesh.FromData(p.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray(), name);
    }

    /// <summary>Adds a triangle wound to face along its corners' normals; drops one of no area (at a pole).</summary>
    private static void Triangle(List<Vector3> p, List<Vector3> n, List<int> idx, int a, int b, int c)
    {
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }

    /// <summary>
    /// Each face inset by the bevel with its own normal; the strips along the edges and the triangles at the corners
    /// join the faces' corners, so their shading turns smoothly from one face to the next.
    /// </summary>
    private static Mesh BuildRoundedBox()
    {
        const float inner = 0.5f - 0.14f;
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var at = new Dictionary<(int Axis, int Side, int A, int B), int>();
        for (int axis = 0; axis < 3; axis++)
        for (int side = -1; side <= 1; side += 2)
        for (int a = -1; a <= 1; a += 2)
        for (int b = -1; b <= 1; b += 2)
        {
            var v = new float[3];
            v[axis] = 0.5f * side;
            v[(axis + 1) % 3] = inner * a;
            v[(axis + 2) % 3] = inner * b;
            var normal = new float[3];
            normal[axis] = side;
            at[(axis, side, a, b)] = p.Count;
            p.Add(new Vector3(v[0], v[1], v[2]));
            n.Add(new Vector3(normal[0], normal[1], normal[2]));
            uv.Add(new Vector2(0.5f + 0.5f * a, 0.5f - 0.5f * b));
        }
        // The sign of the vertex of face (axis, side) along another axis.
        int Vertex(int axis, int side, int onAxis1, int sign1, int onAxis2, int sign2)
        {
            int a = 0, b = 0;
            foreach (var (ax, sg) in new[] { (onAxis1, sign1), (onAxis2, sign2) })
            {
                if (ax == (axis + 1) % 3) a = sg;
                else b = sg;
            }
            return at[(axis, side, a, b)];
        }
        void Quad(int a, int b, int c, int d)
        {
            Triangle(p, n, idx, a, b, c);
            Triangle(p, n, idx, a, c, d);
        }
        for (int axis = 0; axis < 3; axis++)
        for (int side = -1; side <= 1; side += 2)
        {
            int u = (axis + 1) % 3, w = (axis + 2) % 3;
            Quad(Vertex(axis, side, u, -1, w, -1), Vertex(axis, side, u, 1, w, -1), Vertex(axis, side, u, 1, w, 1), Vertex(axis, side, u, -1, w, 1));
        }
        for (int a1 = 0; a1 < 3; a1++)
        for (int a2 = a1 + 1; a2 < 3; a2++)
        {
            int a3 = 3 - a1 - a2;
            for (int s1 = -1; s1 <= 1; s1 += 2)
            for (int s2 = -1; s2 <= 1; s2 += 2)
                Quad(Vertex(a1, s1, a2, s2, a3, -1), Vertex(a1, s1, a2, s2, a3, 1), Vertex(a2, s2, a1, s1, a3, 1), Vertex(a2, s2, a1, s1, a3, -1));
        }
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            Triangle(p, n, idx, Vertex(0, sx, 1, sy, 2, sz), Vertex(1, sy, 0, sx, 2, sz), Vertex(2, sz, 0, sx, 1, sy));
        return Mesh.FromData(p.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray(), "Soldier rounded box");
    }
}
