using System.Numerics;
using Streetguard.Engine.Rendering;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The rounded pieces soldiers are built from, made once and shared by every soldier (so a crowd's pieces of one
/// colour still batch into one instanced call). Each fills the unit box centred on the origin, like
/// <see cref="Mesh.Box"/>, so a piece's scale is its size and its bounds are the box it replaces. They are low-poly on
/// purpose: software GL pays for every triangle, and smooth normals do the rounding. Each carries cheaper stand-ins the
/// renderer picks by its size on screen, and for the far figure each one names the box that best stands in for a piece
/// of a given size and how far that box strays from its outline.
/// </summary>
public static class SoldierMeshes
{
    // Stand-ins by size on screen stop short of boxes: the far figure draws those (Mesh.Box, whatever the piece), and
    // every further mesh would be one more instanced call for the crowd. Four sides whose corners reach 1.17 times the
    // radius stray least from a circle (by 0.17 of it, in and out).
    private static readonly Lazy<Mesh> pill = new(() => WithStandIns(Revolve("Soldier pill", 6, PillProfile([-90f, 0f])), roundInY: false,
        Revolve("Soldier pill, 4 sides", 4, PillProfile([-90f, 0f]), widen: 1.17f)));
    private static readonly Lazy<Mesh> head = new(() => Revolve("Soldier head", 6, HeadProfile([-90f, -45f, 0f, 45f, 90f])));
    private static readonly Lazy<Mesh> farHelmet = new(() => Revolve("Soldier helmet, 6 sides", 6, HelmetProfile([0f, 50f, 90f])));
    private static readonly Lazy<Mesh> helmet = new(() => WithStandIns(Revolve("Soldier helmet", 8, HelmetProfile([0f, 45f, 90f])), roundInY: true, FarHelmet));
    // The bevelled box reaches past the unit box across, so the unit box itself is its best stand-in (and shares the
    // far figure's instanced calls).
    private static readonly Lazy<Mesh> roundedBox = new(() => WithStandIns(BuildRoundedBox(), roundInY: true, Mesh.Box));

    /// <summary>
    /// A six-sided rod along y whose ends taper in one step (smooth normals round them): limbs, torso, hips, shoulders,
    /// hands, belt, goggles.
    /// </summary>
    public static Mesh Pill => pill.Value;

    /// <summary>An egg, a little narrower below its middle (the jaw): the head.</summary>
    public static Mesh Head => head.Value;

    /// <summary>A dome on a flat brim that juts out all round, in one piece.</summary>
    public static Mesh Helmet => helmet.Value;

    /// <summary>
    /// A box with its four upright edges bevelled and smooth-shaded: vest, pouches, pack, knee pads, boots. It is
    /// 1 / <see cref="RoundedBoxFit"/> wide and deep (and 1 tall), so a piece sized by the box it should look like is
    /// scaled by that fit across.
    /// </summary>
    public static Mesh RoundedBox => roundedBox.Value;

    /// <summary>The width of the unit box that stands in best for the <see cref="RoundedBox"/>, as a share of its own.</summary>
    public const float RoundedBoxFit = 0.883f;

    /// <summary>
    /// The far figure's shape for a piece of <paramref name="mesh"/> at <paramref name="size"/>: a cheaper mesh, its
    /// transform in the unit space and how far, in metres, it strays from the piece's outline. A round piece gets the
    /// box that strays least (a box drawn a little inside the bounds sits as close to a round outline as a box can),
    /// the helmet a six-sided one unless <paramref name="boxOnly"/>; a box stands for itself; a mesh not made here has
    /// none (null). Worked out once per shape and size.
    /// </summary>
    public static (Mesh Far, Matrix4x4 Unit, float Stray)? FarShapeOf(Mesh mesh, Vector3 size, bool boxOnly = false)
    {
        if (mesh == Mesh.Box) return (Mesh.Box, Matrix4x4.Identity, 0f);
        if (mesh != Pill && mesh != Head && mesh != Helmet && mesh != RoundedBox && mesh != Mesh.Cylinder && mesh != Mesh.Sphere) return null;
        bool helmet = mesh == Helmet;
        var key = (mesh, size, boxOnly && helmet);
        lock (farShapes)
            if (farShapes.TryGetValue(key, out var known)) return known;
        (Mesh, Matrix4x4, float) best;
        // No box looks like a helmet close up (its corners stand out of the dome): a six-sided one stands in.
        if (helmet && !boxOnly) best = (FarHelmet, Matrix4x4.Identity, StrayOf(mesh, FarHelmet, Matrix4x4.Identity, size));
        else
        {
            // The built-in cylinder is two units tall, with flat ends; the helmet's box may sit low, over the brim.
            float height = mesh == Mesh.Cylinder ? 2f : 1f;
            best = (Mesh.Box, Matrix4x4.CreateScale(1f, height, 1f), float.MaxValue);
            foreach (float lift in helmet ? HelmetLifts : NoLift)
            for (float across = 0.66f; across <= 1.001f; across += 0.05f)
            for (float along = 0.6f; along <= 1.001f; along += 0.05f)
            {
                var unit = Matrix4x4.CreateScale(across, along * height, across) * Matrix4x4.CreateTranslation(0f, lift, 0f);
                float e = StrayOf(mesh, Mesh.Box, unit, size);
                if (e < best.Item3) best = (Mesh.Box, unit, e);
            }
        }
        lock (farShapes) farShapes[key] = best;
        return best;
    }

    private static readonly Dictionary<(Mesh, Vector3, bool), (Mesh, Matrix4x4, float)> farShapes = new();
    private static readonly float[] HelmetLifts = [0f, -0.05f, -0.1f, -0.15f], NoLift = [0f];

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

    /// <summary>Pill: a cap at each end, from the pole to the equator in <paramref name="steps"/>, taking a sixth of the height.</summary>
    private static List<Ring[]> PillProfile(float[] steps)
    {
        const float cap = 0.16f;
        var strip = new List<Ring>();
        foreach (float deg in steps)
            strip.Add(Ellipse(0.5f, cap, deg, -0.5f + cap));
        foreach (float deg in steps.Reverse())
            strip.Add(Ellipse(0.5f, cap, -deg, 0.5f - cap));
        return [strip.ToArray()];
    }

    private static List<Ring[]> HeadProfile(float[] steps)
    {
        var strip = new List<Ring>();
        foreach (float deg in steps)
        {
            // The jaw narrows the lower half.
            var r = Ellipse(0.5f, 0.5f, deg, 0f);
            float jaw = deg < 0f ? 1f - 0.14f * MathF.Sin(-deg * MathF.PI / 180f) : 1f;
            strip.Add(r with { Radius = r.Radius * jaw });
        }
        return [strip.ToArray()];
    }

    /// <summary>
    /// Hands <paramref name="full"/> its cheaper stand-ins, each drawn while its outline strays from the full one's by
    /// at most the tolerance: the stray is measured on the triangles, on a round piece and on one two and a half times
    /// as long, as a share of the radius.
    /// </summary>
    private static Mesh WithStandIns(Mesh full, bool roundInY, params Mesh[] standIns)
    {
        var list = new List<(Mesh, float)>();
        foreach (var m in standIns)
        {
            float stray = MathF.Max(StrayOf(full, m, Matrix4x4.Identity, Vector3.One), StrayOf(full, m, Matrix4x4.Identity, new Vector3(1f, 2.5f, 1f)));
            list.Add((m, Mesh.LodTolerance / MathF.Max(stray / 0.5f, 1e-3f)));
        }
        return full.WithStandIns(roundInY, list.ToArray());
    }

    /// <summary>Helmet: the brim's edge and top, then the dome; hard edges between them. Open below, where the head fills it.</summary>
    private static List<Ring[]> HelmetProfile(float[] domeSteps)
    {
        const float brim = 0.16f, shell = 0.43f;
        float baseY = -0.5f + brim;
        var dome = new List<Ring>();
        foreach (float deg in domeSteps)
            dome.Add(Ellipse(shell, 0.5f - baseY, deg, baseY));
        return
        [
            [new(0.5f, -0.5f, 1f, 0f), new(0.5f, baseY, 1f, 0f)],
            [new(0.5f, baseY, 0.15f, 1f), new(shell, baseY + 0.02f, 0.15f, 1f)],
            dome.ToArray(),
        ];
    }

    /// <summary>A point at <paramref name="deg"/> on an ellipse of half-widths <paramref name="a"/> (out) and <paramref name="b"/> (up) centred at height <paramref name="y0"/>.</summary>
    private static Ring Ellipse(float a, float b, float deg, float y0)
    {
        float t = deg * MathF.PI / 180f, c = MathF.Cos(t), s = MathF.Sin(t);
        var n = Vector2.Normalize(new Vector2(c / a, s / b));
        return new Ring(MathF.Max(0f, a * c), y0 + b * s, n.X, n.Y);
    }

    /// <summary>
    /// Turns each strip of the profile about y in <paramref name="segments"/> steps, its radii times
    /// <paramref name="widen"/>; rings of radius 0 close a pole.
    /// </summary>
    private static Mesh Revolve(string name, int segments, List<Ring[]> strips, float widen = 1f)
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
                p.Add(around * (ring.Radius * widen) + new Vector3(0f, ring.Y, 0f));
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
    /// Four flat sides whose upright edges are cut by a bevel; the bevels take the normals of the sides they join, so
    /// their shading turns smoothly round the corner. Flat top and bottom.
    /// </summary>
    private static Mesh BuildRoundedBox()
    {
        // A square of half-width 0.883 strays least from this one (by 0.06, inside at the corners, outside mid-side).
        const float half = 0.5f / RoundedBoxFit, bevel = 0.2f / RoundedBoxFit, inner = half - bevel;
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Sides in order round y; each one's tangent points at the next side.
        Vector3[] sides = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];
        int Add(Vector3 at, Vector3 normal, Vector2 t)
        {
            p.Add(at);
            n.Add(normal);
            uv.Add(t);
            return p.Count - 1;
        }
        // Per side and height: the corner vertex before and after it (by the tangent).
        var corner = new int[4, 2, 2];
        for (int k = 0; k < 4; k++)
        {
            var side = sides[k];
            var tangent = sides[(k + 1) % 4];
            for (int h = 0; h < 2; h++)
            {
                float y = h == 0 ? -0.5f : 0.5f;
                corner[k, h, 0] = Add(side * half - tangent * inner + new Vector3(0f, y, 0f), side, new Vector2(0f, 1f - h));
                corner[k, h, 1] = Add(side * half + tangent * inner + new Vector3(0f, y, 0f), side, new Vector2(1f, 1f - h));
            }
        }
        void Quad(int a, int b, int c, int d)
        {
            Triangle(p, n, idx, a, b, c);
            Triangle(p, n, idx, a, c, d);
        }
        for (int k = 0; k < 4; k++)
        {
            int next = (k + 1) % 4;
            Quad(corner[k, 0, 0], corner[k, 0, 1], corner[k, 1, 1], corner[k, 1, 0]);
            Quad(corner[k, 0, 1], corner[next, 0, 0], corner[next, 1, 0], corner[k, 1, 1]);
        }
        for (int h = 0; h < 2; h++)
        {
            var up = new Vector3(0f, h == 0 ? -1f : 1f, 0f);
            var ring = new List<int>();
            for (int k = 0; k < 4; k++)
            for (int e = 0; e < 2; e++)
            {
                var at = p[corner[k, h, e]];
                ring.Add(Add(at, up, new Vector2(0.5f + at.X, 0.5f - at.Z)));
            }
            for (int i = 1; i < ring.Count - 1; i++) Triangle(p, n, idx, ring[0], ring[i], ring[i + 1]);
        }
        return Mesh.FromData(p.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray(), "Soldier rounded box");
    }
}
