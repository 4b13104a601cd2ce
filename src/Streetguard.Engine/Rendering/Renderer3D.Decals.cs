using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Rendering;

// Decals: contact shadows under figures and props (only while the shadow map is off) and bullet marks, as quads lying
// on their surfaces, all in one batch of one atlas (blob on the left half, mark on the right). They are tested against
// depth but write none, sit a centimetre or two off their surface, and fade with the fog and with distance, since the
// plain shader they use knows no fog.
public sealed partial class Renderer3D
{
    /// <summary>Decals farther from the eye than this are not drawn, in metres.</summary>
    public const float DecalDistance = 70f;

    /// <summary>A still shadow's ground is probed again only once it has moved this far, in metres.</summary>
    private const float ReprobeDistance = 0.05f;

    private const float ProbeLift = 0.3f, ProbeDepth = 6f;

    private Texture2D decalAtlas;
    private bool decalAtlasMade;

    /// <summary>Whether contact shadows and bullet marks are drawn (on by default; the bench turns it off to compare).</summary>
    public bool DecalsEnabled { get; set; } = true;

    private void DrawDecals(Runtime rt, in Frustum frustum, Vector3 eye, bool shadowMapOn, float fogDensity)
    {
        if (!DecalsEnabled) return;
        var marks = rt.Render.Marks;
        var blobs = rt.Render.ContactShadows;
        bool drawBlobs = !shadowMapOn && blobs.Count > 0;
        if (marks.Count == 0 && !drawBlobs) return;
        if (!decalAtlasMade) MakeDecalAtlas();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(decalAtlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (drawBlobs)
            for (int i = 0; i < blobs.Count; i++) Blob(rt, blobs[i], frustum, eye, fogDensity);
        for (int i = 0; i < marks.Count; i++) Mark(marks[i], marks.Opacity(marks[i]), frustum, eye, fogDensity);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        if (!frustum.Intersects(Aabb.FromCenterSize(centre, new Vector3(MathF.Max(half.X, half.Y) * 2f, 0.2f, MathF.Max(half.X, half.Y) * 2f)))) return;
        float alpha = s.Darkness * (1f - lift) * DecalFade(Vector3.Distance(centre, eye), fogDensity);
        if (alpha <= 0.004f) return;
        var right = Flat(own.Right, Vector3.UnitX) * half.X;
        var forward = Flat(own.Forward, Vector3.UnitZ) * half.Y;
        Quad(centre, right, forward, 0f, 0.5f, 0, 0, 0, Byte(alpha));
    }

    private void Mark(in ImpactMark m, float opacity, in Frustum frustum, Vector3 eye, float fogDensity)
    {
        if (opacity <= 0f) return;
        float d = Vector3.Distance(m.Position, eye);
        if (d > DecalDistance || !frustum.Contains(m.Position)) return;
        float alpha = opacity * DecalFade(d, fogDensity);
        if (alpha <= 0.004f) return;
        float half = m.Size * 0.5f;
        var u = m.Tangent * half;
        var v = Vector3.Cross(m.Normal, m.Tangent) * half;
        Quad(m.Position + m.Normal * 0.012f, u, v, 0.5f, 1f, 255, 255, 255, Byte(alpha));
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

    private static void Quad(Vector3 centre, Vector3 u, Vector3 v, float u0, float u1, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0, 1); Vertex(centre - u - v);
        Rlgl.TexCoord2f(u1, 1); Vertex(centre + u - v);
        Rlgl.TexCoord2f(u1, 0); Vertex(centre + u + v);
        Rlgl.TexCoord2f(u0, 0); Vertex(centre - u + v);
    }

    /// <summary>The decal atlas: a soft round blob beside a bullet mark (a dark hole in a ragged scorch).</summary>
    private static TexturePixels DecalAtlasPixels()
    {
        const int s = 64;
        var px = new TexturePixels(2 * s, s);
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = (x + 0.5f) / (s * 0.5f) - 1f, dy = (y + 0.5f) / (s * 0.5f) - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Blob: dense in the middle, long soft edge; a one-texel clear border keeps filtering off the neighbour.
            float k = Math.Clamp(1f - r, 0f, 1f);
            bool border = x == 0 || y == 0 || x == s - 1 || y == s - 1;
            px[x, y] = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, border ? (byte)0 : Byte(k * k * (3f - 2f * k)));

            // Mark: a near-black hole, then a scorch whose edge wanders with the angle.
            float angle = MathF.Atan2(dy, dx);
            int sector = (int)((angle + MathF.PI) / MathF.Tau * 11f);
            float rim = 0.62f + 0.3f * TileNoise.Hash01(sector, 0, 0x5EEDu);
            float alpha, shade;
            if (r < 0.22f) { alpha = 0.95f; shade = 12f; }
            else if (r < rim)
            {
                float t = (r - 0.22f) / (rim - 0.22f);
                alpha = 0.8f * (1f - t * t);
                shade = 30f + 40f * t;
            }
            else { alpha = 0f; shade = 60f; }
            byte c = (byte)shade;
            px[s + x, y] = new Raylib_cs.Color(c, c, c, border ? (byte)0 : Byte(alpha));
        }
        return px;
    }

    private void MakeDecalAtlas()
    {
        decalAtlasMade = true;
        decalAtlas = cache.Get(Texture.FromPixels("decals", DecalAtlasPixels()));
    }
}
