using System.Numerics;
using Raylib_cs;
using Color = Streetguard.Engine.Mathx.Color;
using RlColor = Raylib_cs.Color;

namespace Streetguard.Engine.UI;

/// <summary>
/// Screen-space tessellation for the UI, drawn through rlgl's batch. Shapes are built as convex paths in a
/// graphic's layout space, mapped to pixels by its matrix (so rotation and scale are exact), then filled with a
/// one-pixel feathered fringe for anti-aliasing (no multisampling needed). Paths may be wound
/// either way; face culling is off while the UI draws. Everything is emitted as quads (a triangle repeats its
/// last corner), as raylib's own shapes and text are: rlgl resets the bound texture whenever the primitive
/// mode changes, so one mode throughout keeps "set texture, then begin" reliable.
/// </summary>
internal static class UiShapes
{
    private const int RlQuads = 0x0007;
    private const float Feather = 1f;

    private static readonly List<Vector2> PathA = new(256);
    private static readonly List<Vector2> PathB = new(256);
    private static Vector2[] miterA = new Vector2[256];
    private static Vector2[] miterB = new Vector2[256];

    private static ShapeGeometry? recording;
    private static Vector2 recordingOrigin;

    /// <summary>
    /// Sends the colour-only quads of the following fills, strokes and shadows into <paramref name="into"/>
    /// (relative to <paramref name="origin"/>, screen pixels) instead of rlgl, until <see cref="EndRecording"/>.
    /// Sectors and textured quads are not recorded.
    /// </summary>
    public static void BeginRecording(ShapeGeometry into, in ImageShapeKey key, Vector2 origin)
    {
        into.Reset(key);
        recording = into;
        recordingOrigin = origin;
    }

    public static void EndRecording() => recording = null;

    /// <summary>Fills <paramref name="into"/> with the outline of a rounded rectangle (clockwise on screen) mapped by <paramref name="m"/>.</summary>
    public static void RoundedRectPath(List<Vector2> into, UiRect r, float radius, Matrix3x2 m, float pixelScale, int segments = 0)
    {
        into.Clear();
        float w = MathF.Max(0, r.Width), h = MathF.Max(0, r.Height);
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        if (segments <= 0 && radius * pixelScale < 0.5f)
        {
            into.Add(Vector2.Transform(new Vector2(r.X, r.Y), m));
            into.Add(Vector2.Transform(new Vector2(r.X + w, r.Y), m));
            into.Add(Vector2.Transform(new Vector2(r.X + w, r.Y + h), m));
            into.Add(Vector2.Transform(new Vector2(r.X, r.Y + h), m));
            return;
        }
        int seg = segments > 0 ? segments : SegmentsFor(radius * pixelScale);
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + radius, r.Y + radius), new(r.X + w - radius, r.Y + radius),
            new(r.X + w - radius, r.Y + h - radius), new(r.X + radius, r.Y + h - radius),
        };
        // Corner arcs clockwise from the top-left; with y down, angles grow clockwise.
        for (int c = 0; c < 4; c++)
        {
            float a0 = MathF.PI + c * MathF.PI * 0.5f;
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / seg;
                into.Add(Vector2.Transform(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m));
            }
        }
    }

    /// <summary>Arc segments per quarter circle: enough that the feathered edge hides the facets.</summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(0f, radiusPixels)) * 1.6f), 2, 16);

    /// <summary>
    /// Fills a rounded rectangle with a feathered edge. The inside is one centre quad, four edge strips and
    /// four small corner fans rather than a fan from the centre: long thin slivers rasterise slowly on
    /// software GL.
    /// </summary>
    public static void FillRoundedRect(UiRect r, float radius, Matrix3x2 m, float pixelScale, Color color)
    {
        if (color.A <= 0.002f || r.Width <= 0f || r.Height <= 0f) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        RoundedRectPath(PathA, r, radius, m, pixelScale);
        Miters(PathA, ref miterA);
        int n = PathA.Count;
        var c = Rl(color);
        BeginColored();
        if (n == 4)
        {
            for (int i = 0; i < 4; i++) Vertex(Inner(i), c);
        }
        else
        {
            int k = n / 4 - 1; // segments per corner
            Span<Vector2> cc = stackalloc Vector2[4]
            {
                Vector2.Transform(new Vector2(r.X + radius, r.Y + radius), m),
                Vector2.Transform(new Vector2(r.Right - radius, r.Y + radius), m),
                Vector2.Transform(new Vector2(r.Right - radius, r.Bottom - radius), m),
                Vector2.Transform(new Vector2(r.X + radius, r.Bottom - radius), m),
            };
            Vertex(cc[0], c); Vertex(cc[1], c); Vertex(cc[2], c); Vertex(cc[3], c);
            for (int corner = 0; corner < 4; corner++)
            {
                int start = corner * (k + 1), next = (corner + 1) % 4;
                // The strip from this corner's arc end to the next corner's arc start.
                Vertex(Inner(start + k), c); Vertex(Inner(next * (k + 1)), c); Vertex(cc[next], c); Vertex(cc[corner], c);
                // The corner fan two triangles to a quad: rlgl splits (c, a, b, d) into (c, a, b) and (c, b, d).
                int i = 0;
                for (; i + 1 < k; i += 2)
                {
                    Vertex(cc[corner], c); Vertex(Inner(start + i), c); Vertex(Inner(start + i + 1), c); Vertex(Inner(start + i + 2), c);
                }
                if (i < k)
                {
                    var b = Inner(start + i + 1);
                    Vertex(cc[corner], c); Vertex(Inner(start + i), c); Vertex(b, c); Vertex(b, c);
                }
            }
        }
        EndColored();
        Band(PathA, miterA, -Feather * 0.5f, c, PathA, miterA, Feather * 0.5f, c with { A = 0 });

        static Vector2 Inner(int i) => PathA[i] - miterA[i] * (Feather * 0.5f);
    }

    /// <summary>Strokes the inside of a rounded rectangle's edge with a band <paramref name="width"/> wide (layout units).</summary>
    public static void StrokeRoundedRect(UiRect r, float radius, float width, Matrix3x2 m, float pixelScale, Color color)
    {
        if (width <= 0f || color.A <= 0.002f) return;
        float maxR = MathF.Min(r.Width, r.Height) * 0.5f;
        if (maxR <= 0f) return;
        radius = Math.Clamp(radius, 0f, maxR);
        width = MathF.Min(width, maxR);
        // Both edges get the same vertex count; the inner radius may shrink to a zero-size arc.
        int seg = SegmentsFor(MathF.Max(radius, 1f) * pixelScale);
        RoundedRectPath(PathA, r, radius, m, pixelScale, seg);
        RoundedRectPath(PathB, r.Inset(width), MathF.Max(0f, radius - width), m, pixelScale, seg);
        Miters(PathA, ref miterA);
        Miters(PathB, ref miterB);
        float widthPx = width * pixelScale;
        var c = Rl(color with { A = color.A * MathF.Min(1f, widthPx) });
        var edge = c with { A = 0 };
        // Outer fringe, core band, inner fringe.
        Band(PathA, miterA, Feather * 0.5f, edge, PathA, miterA, -Feather * 0.5f, c);
        if (widthPx > Feather) Band(PathA, miterA, -Feather * 0.5f, c, PathB, miterB, Feather * 0.5f, c);
        Band(PathB, miterB, Feather * 0.5f, c, PathB, miterB, -Feather * 0.5f, edge);
    }

    /// <summary>
    /// A soft shadow: the shape, offset, filled at a third of the shadow's alpha, and a band fading from that to
    /// clear over <paramref name="spread"/> (layout units) around it. One fill and one band keep the overdraw low.
    /// </summary>
    public static void Shadow(UiRect r, float radius, Vector2 offset, float spread, Matrix3x2 m, float pixelScale, Color color)
    {
        if (color.A <= 0.002f || spread <= 0f) return;
        var rect = new UiRect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        int seg = SegmentsFor(MathF.Max(radius + spread, 1f) * pixelScale);
        RoundedRectPath(PathA, rect, radius, m, pixelScale, seg);
        var outer = new UiRect(rect.X - spread, rect.Y - spread, rect.Width + 2 * spread, rect.Height + 2 * spread);
        RoundedRectPath(PathB, outer, radius + spread, m, pixelScale, seg);
        var core = color with { A = color.A * 0.5f };
        FillRoundedRect(rect, radius, m, pixelScale, core);
        RoundedRectPath(PathA, rect, radius, m, pixelScale, seg);
        Miters(PathA, ref miterA);
        Miters(PathB, ref miterB);
        Band(PathA, miterA, Feather * 0.5f, Rl(core), PathB, miterB, 0f, Rl(core with { A = 0f }));
    }

    /// <summary>
    /// A pie or ring sector of an ellipse (or of the rectangle when <paramref name="elliptic"/> is false), from
    /// <paramref name="startAngle"/> sweeping <paramref name="sweep"/> radians (positive = clockwise on screen).
    /// <paramref name="innerFraction"/> &gt; 0 leaves a hole of that fraction of the size. A texture is mapped
    /// over the whole rectangle.
    /// </summary>
    public static void Sector(UiRect r, float startAngle, float sweep, float innerFraction, bool elliptic, Matrix3x2 m,
        float pixelScale, Color color, Texture2D? texture)
    {
        if (MathF.Abs(sweep) < 1e-4f || color.A <= 0.002f) return;
        var centre = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float arcPx = MathF.Max(hw, hh) * pixelScale * MathF.Abs(sweep);
        int n = Math.Clamp((int)MathF.Ceiling(arcPx / 3f), 4, 256);
        PathA.Clear();
        PathB.Clear();
        for (int i = 0; i <= n; i++)
        {
            float a = startAngle + sweep * i / n;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 p;
            if (elliptic) p = new Vector2(dir.X * hw, dir.Y * hh);
            else
            {
                float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
                float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
                p = dir * MathF.Min(tx, ty);
            }
            PathA.Add(centre + p);
            PathB.Add(centre + p * innerFraction);
        }
        var c = Rl(color);
        var edge = c with { A = 0 };
        uint texId = texture?.Id ?? 0;
        Rlgl.SetTexture(texId != 0 ? texId : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        if (texId == 0) Rlgl.TexCoord2f(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            var o0 = PathA[i]; var o1 = PathA[i + 1];
            if (innerFraction <= 0f)
            {
                TexVertex(centre, r, m, c, texId); TexVertex(o0, r, m, c, texId); TexVertex(o1, r, m, c, texId); TexVertex(o1, r, m, c, texId);
            }
            else
            {
                var i0 = PathB[i]; var i1 = PathB[i + 1];
                TexVertex(i0, r, m, c, texId); TexVertex(o0, r, m, c, texId); TexVertex(o1, r, m, c, texId); TexVertex(i1, r, m, c, texId);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!elliptic) return;
        // Feather the curved edges (the straight ends of a sector stay sharp).
        var cs = Vector2.Transform(centre, m);
        BeginColored();
        for (int i = 0; i < n; i++)
        {
            FringeSegment(Vector2.Transform(PathA[i], m), Vector2.Transform(PathA[i + 1], m), cs, c, edge, outward: true);
            if (innerFraction > 0f)
                FringeSegment(Vector2.Transform(PathB[i], m), Vector2.Transform(PathB[i + 1], m), cs, c, edge, outward: false);
        }
        EndColored();
    }

    /// <summary>A textured quad over the rectangle (any affine mapping), showing <paramref name="uv"/> of the texture.</summary>
    public static void TexturedQuad(Texture2D tex, UiRect r, UiRect uv, Matrix3x2 m, Color color)
    {
        if (tex.Id == 0 || color.A <= 0.002f) return;
        var c = Rl(color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Corner(new Vector2(r.X, r.Y), new Vector2(uv.X, uv.Y), m);
        Corner(new Vector2(r.X, r.Bottom), new Vector2(uv.X, uv.Bottom), m);
        Corner(new Vector2(r.Right, r.Bottom), new Vector2(uv.Right, uv.Bottom), m);
        Corner(new Vector2(r.Right, r.Y), new Vector2(uv.Right, uv.Y), m);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector2 p, Vector2 t, Matrix3x2 m)
        {
            var s = Vector2.Transform(p, m);
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(s.X, s.Y);
        }
    }

    public static RlColor Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void FringeSegment(Vector2 a, Vector2 b, Vector2 centre, RlColor c, RlColor edge, bool outward)
    {
        var na = SafeNormal(a - centre) * (outward ? 1f : -1f);
        var nb = SafeNormal(b - centre) * (outward ? 1f : -1f);
        var a0 = a - na * 0.5f; var a1 = a + na * 0.5f;
        var b0 = b - nb * 0.5f; var b1 = b + nb * 0.5f;
        Vertex(a0, c); Vertex(a1, edge); Vertex(b1, edge); Vertex(b0, c);
    }

    private static Vector2 SafeNormal(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector2.Zero;
    }

    /// <summary>Triangles between two offset copies of closed paths with matching vertex counts.</summary>
    private static void Band(List<Vector2> pa, Vector2[] ma, float offA, RlColor ca, List<Vector2> pb, Vector2[] mb, float offB, RlColor cb)
    {
        int n = Math.Min(pa.Count, pb.Count);
        BeginColored();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a0 = pa[i] + ma[i] * offA; var a1 = pa[j] + ma[j] * offA;
            var b0 = pb[i] + mb[i] * offB; var b1 = pb[j] + mb[j] * offB;
            Vertex(a0, ca); Vertex(b0, cb); Vertex(b1, cb); Vertex(a1, ca);
        }
        EndColored();
    }

    /// <summary>
    /// Outward miter vectors (lengthened at corners, capped) for a closed path; a repeated point takes the
    /// miter of its distinct neighbours, so paths with collapsed arcs still offset cleanly.
    /// </summary>
    private static void Miters(List<Vector2> path, ref Vector2[] into)
    {
        int n = path.Count;
        if (into.Length < n) into = new Vector2[n * 2];
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = path[i]; var q = path[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        float sign = area >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var p = path[i];
            int prev = i, next = i;
            for (int k = 1; k < n; k++) { prev = (i - k + n) % n; if (Vector2.DistanceSquared(path[prev], p) > 1e-6f) break; }
            for (int k = 1; k < n; k++) { next = (i + k) % n; if (Vector2.DistanceSquared(path[next], p) > 1e-6f) break; }
            var e0 = SafeNormal(p - path[prev]);
            var e1 = SafeNormal(path[next] - p);
            // Positive area (clockwise on screen, y down): (y, -x) of an edge points outward.
            var n0 = new Vector2(e0.Y, -e0.X) * sign;
            var n1 = new Vector2(e1.Y, -e1.X) * sign;
            var mid = n0 + n1;
            float len = mid.Length();
            if (len < 1e-5f) { into[i] = n1; continue; }
            mid /= len;
            float cos = MathF.Max(0.25f, Vector2.Dot(mid, n1));
            into[i] = mid / cos;
        }
    }

    /// <summary>
    /// Colour-only quads sample rlgl's 1 × 1 white default texture. (raylib's shapes texture is a white patch
    /// inside the font atlas, so any other coordinate on it would pick up glyphs.) rlgl keeps the last texture
    /// bound across draws, so it is set every time.
    /// </summary>
    private static void BeginColored()
    {
        if (recording != null) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    private static void EndColored()
    {
        if (recording != null) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        if (recording != null)
        {
            recording.Add(p - recordingOrigin, c);
            return;
        }
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void TexVertex(Vector2 layout, UiRect r, Matrix3x2 m, RlColor c, uint texId)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (texId != 0) Rlgl.TexCoord2f((layout.X - r.X) / MathF.Max(1e-6f, r.Width), (layout.Y - r.Y) / MathF.Max(1e-6f, r.Height));
        var s = Vector2.Transform(layout, m);
        Rlgl.Vertex2f(s.X, s.Y);
    }
}
