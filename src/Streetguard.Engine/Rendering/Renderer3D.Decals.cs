using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

// Decals: contact shadows under figures and props (only while the shadow map is off) and bullet marks, lying on their
// surfaces, all in one batch of one draw call. Each is a small fan of untextured triangles whose softness is in its
// vertex colours (dense centre, clear rim), so no texture is bound or switched and no mipmap blurs a decal seen at a
// grazing angle. They are tested against depth but write none, sit a centimetre or two off their surface, and fade with
// the fog and with distance, since the plain shader they use knows no fog.
public sealed partial class Renderer3D
{
    /// <summary>Decals farther from the eye than this are not drawn, in metres.</summary>
    public const float DecalDistance = 70f;

    /// <summary>A still shadow's ground is probed again only once it has moved this far, in metres.</summary>
    private const float ReprobeDistance = 0.05f;

    private const float ProbeLift = 0.3f, ProbeDepth = 6f;

    /// <summary>Segments round a blob and round a mark.</summary>
    private const int BlobSegments = 12, MarkSegments = 7;

    /// <summary>Marks farther than this are a pixel or less across and are not drawn, in metres.</summary>
    public const float MarkDistance = 40f;

    private static readonly Vector2[] BlobCircle = UnitCircle(BlobSegments);
    private static readonly Vector2[] MarkCircle = UnitCircle(MarkSegments);

    /// <summary>Whether contact shadows and bullet marks are drawn (on by default; the bench turns it off to compare).</summary>
    public bool DecalsEnabled { get; set; } = true;

    private void DrawDecals(Runtime rt, in Frustum frustum, Vector3 eye, bool shadowMapOn, float fogDensity)
    {
        if (!DecalsEnabled) return;
        var marks = rt.Render.Marks;
        var blobs = rt.Render.ContactShadows;
        bool drawBlobs = !shadowMapOn && blobs.Count > 0;
        if (marks.Count == 0 && !drawBlobs) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles); // untextured: the batch's own white texture
        if (drawBlobs)
            for (int i = 0; i < blobs.Count; i++) Blob(rt, blobs[i], frustum, eye, fogDensity);
        for (int i = 0; i < marks.Count; i++) Mark(marks[i], marks.Opacity(marks[i]), frustum, eye, fogDensity);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    /// <summary>How much of a decal at <paramref name="distance"/> shows through the fog and the far fade.</summary>
    public static float DecalFade(float distance, float fogDensity)
    {
        float fd = distance * fogDensity;
        float far = Math.Clamp((DecalDistance - distance) / (DecalDistance * 0.25f), 0f, 1f);
        return MathF.Exp(-fd * fd) * far;
    }

    private void Blob(Runtime rt, ContactShadow s, in Frustum frustum, Vector3 eye, float fogDensity)
    {
        if (!s.IsShown) return;
        var own = s.Transform;
        var at = s.Follow is { } f && !f.GameObject.IsDestroyed ? f.Position : own.Position;
        if (Vector3.DistanceSquared(at, eye) > DecalDistance * DecalDistance) return;
        if (!Ground(rt, s, at)) return;
        float height = MathF.Max(0f, own.Position.Y - s.GroundY);
        float lift = s.FadeHeight > 0f ? Math.Clamp(height / s.FadeHeight, 0f, 1f) : 0f;
        var centre = new Vector3(at.X, s.GroundY + 0.02f, at.Z);
        float grow = 1f + 0.5f * lift;
        var half = s.Size * (0.5f * grow);
        float reach = MathF.Max(half.X, half.Y) * 2f;
        if (!frustum.Intersects(Aabb.FromCenterSize(centre, new Vector3(reach, 0.2f, reach)))) return;
        float alpha = s.Darkness * (1f - lift) * DecalFade(Vector3.Distance(centre, eye), fogDensity);
        if (alpha <= 0.004f) return;
        var right = Flat(own.Right, Vector3.UnitX) * half.X;
        var forward = Flat(own.Forward, Vector3.UnitZ) * half.Y;
        // Dense to half its reach, then a long soft edge: a shadow, not a disc.
        Fan(centre, right, forward, BlobCircle, 0.5f, 0, 0, 0, Byte(alpha), Byte(alpha * 0.7f), 0);
    }

    private static void Mark(in ImpactMark m, float opacity, in Frustum frustum, Vector3 eye, float fogDensity)
    {
        if (opacity <= 0f) return;
        float d = Vector3.Distance(m.Position, eye);
        if (d > MarkDistance || !frustum.Contains(m.Position)) return;
        float alpha = opacity * DecalFade(d, fogDensity) * Math.Clamp((MarkDistance - d) / (MarkDistance * 0.25f), 0f, 1f);
        if (alpha <= 0.004f) return;
        float half = m.Size * 0.5f;
        var u = m.Tangent * half;
        var v = Vector3.Cross(m.Normal, m.Tangent) * half;
        // A dense hole and a ragged scorch round it, its rim pushed in and out by the mark's seed.
        Fan(m.Position + m.Normal * 0.012f, u, v, MarkCircle, 0.4f, 22, 20, 18, Byte(alpha * 0.95f), Byte(alpha * 0.8f), m.Seed);
    }

    /// <summary>
    /// A disc in the plane of <paramref name="u"/> and <paramref name="v"/> (its half axes): the centre and an inner ring
    /// at <paramref name="inner"/> of the reach at the given opacities, clear at the rim. A non-zero
    /// <paramref name="ragged"/> seed moves each rim point in or out.
    /// </summary>
    private static void Fan(Vector3 centre, Vector3 u, Vector3 v, Vector2[] circle, float inner, byte r, byte g, byte b,
        byte centreAlpha, byte innerAlpha, int ragged)
    {
        int n = circle.Length;
        Rlgl.CheckRenderBatchLimit(n * 9);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ci = circle[i];
            var cj = circle[j];
            var ini = centre + (u * ci.X + v * ci.Y) * inner;
            var inj = centre + (u * cj.X + v * cj.Y) * inner;
            float ri = ragged == 0 ? 1f : 0.75f + 0.5f * TileNoise.Hash01(ragged, i, 0x5EEDu);
            float rj = ragged == 0 ? 1f : 0.75f + 0.5f * TileNoise.Hash01(ragged, j, 0x5EEDu);
            var outi = centre + (u * ci.X + v * ci.Y) * ri;
            var outj = centre + (u * cj.X + v * cj.Y) * rj;

            Rlgl.Color4ub(r, g, b, centreAlpha); Vertex(centre);
            Rlgl.Color4ub(r, g, b, innerAlpha); Vertex(ini);
            Rlgl.Color4ub(r, g, b, innerAlpha); Vertex(inj);

            Rlgl.Color4ub(r, g, b, innerAlpha); Vertex(ini);
            Rlgl.Color4ub(r, g, b, 0); Vertex(outi);
            Rlgl.Color4ub(r, g, b, 0); Vertex(outj);

            Rlgl.Color4ub(r, g, b, innerAlpha); Vertex(ini);
            Rlgl.Color4ub(r, g, b, 0); Vertex(outj);
            Rlgl.Color4ub(r, g, b, innerAlpha); Vertex(inj);
        }
    }

    /// <summary>The ground under a shadow: probed with a short ray down, and kept while the shadow stands still.</summary>
    private static bool Ground(Runtime rt, ContactShadow s, Vector3 at)
    {
        if (!s.ProbeGround)
        {
            s.GroundY = s.Transform.Position.Y;
            return true;
        }
        if (s.Probed && Vector3.DistanceSquared(at, s.ProbedFrom) < ReprobeDistance * ReprobeDistance) return s.HasGround;
        s.Probed = true;
        s.ProbedFrom = at;
        s.HasGround = rt.Physics.Raycast(at + new Vector3(0f, ProbeLift, 0f), -Vector3.UnitY, out var hit, ProbeLift + ProbeDepth, s.GroundMask);
        if (s.HasGround) s.GroundY = hit.Point.Y;
        return s.HasGround;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float len = flat.Length();
        return len > 1e-4f ? flat / len : fallback;
    }

    private static Vector2[] UnitCircle(int segments)
    {
        var c = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }
}
