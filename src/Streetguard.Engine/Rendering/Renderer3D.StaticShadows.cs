using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

// The static shadow map: the city's casters drawn once from the sun into a depth map of their own that covers all of
// them (up to MaxStaticShadowSize texels a side; a larger city gets a window of that size, drawn again when the view
// leaves it) on the same texel grid and at the same depth reference as the moving window. Each frame the part under the
// window is copied into the shadow map (a texel copy, or a framebuffer blit where that is missing) and only
// the moving casters are drawn over it, so the picture is the one drawing every caster would give. The map is drawn
// again when the static set changes (a scene change, a static caster added, hidden, moved or destroyed), when the sun
// turns, or when the shadow distance changes.
public sealed partial class Renderer3D
{
    /// <summary>Most texels a side of the static shadow map.</summary>
    public const int MaxStaticShadowSize = 4096;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;

    private uint staticFbo;
    private uint staticDepthTexture;
    private int staticWidth, staticHeight;
    private long staticSignature;
    private Vector3 staticSun;
    private float staticHalf;
    private bool staticKnown;      // the fields above describe the current static set
    private bool staticUsable;     // that set can be cached (casters present, depth range fits)
    private bool staticDrawn;      // the map holds it
    private bool staticCoversAll;  // the map holds every static caster, wherever the view goes
    private Quaternion staticRotation;
    private float staticDepth;     // the shared depth reference, in the light's frame
    private Vector2 staticMin, staticMax; // the static casters' extent in the light's plane
    private int staticCentreX, staticCentreY; // the static map's centre, in texels of the light's plane
    private Matrix4x4 staticVp;
    private int copyX, copyY;      // the static map's pixel under the shadow map's pixel (0, 0)

    /// <summary>
    /// Whether the static casters' shadows are kept in a map of their own, drawn once, with only moving casters drawn
    /// each frame (on by default; off draws every caster every frame — the same picture).
    /// </summary>
    public bool CacheStaticShadows { get; set; } = true;

    /// <summary>How many times the static shadow map was drawn.</summary>
    public int StaticShadowBuilds { get; private set; }

    /// <summary>
    /// Readies the static map for this frame (drawing it when its casters or the light changed) and gives the moving
    /// window's light camera on its grid; false when the static map is not used (the caller draws every caster).
    /// </summary>
    private bool PrepareStaticShadows(Runtime rt, Camera viewer, Light sun, float halfSize, out Matrix4x4 lightVp)
    {
        lightVp = default;
        if (!CacheStaticShadows || !instancingUsable || !(GlNative.CanCopyImage || GlNative.CanBlit)) return false;
        var dir = SafeDirection(sun.Transform.Forward);
        long signature = ShadowCasters.StaticSignature(rt.Render.Renderers);
        if (!staticKnown || signature != staticSignature || dir != staticSun || halfSize != staticHalf)
        {
            staticKnown = true;
            staticSignature = signature;
            staticSun = dir;
            staticHalf = halfSize;
            staticDrawn = false;
            staticUsable = MeasureStatic(rt, dir);
        }
        if (!staticUsable) return false;

        float texel = 2f * halfSize / ShadowMapSize;
        lightVp = LightViewProjection(viewer.Transform.Position, viewer.Transform.Forward, dir, halfSize, staticDepth);
        // The window's centre on the light's texel grid (as LightViewProjection snapped it).
        var flat = new Vector3(viewer.Transform.Forward.X, 0f, viewer.Transform.Forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var local = Vector3.Transform(viewer.Transform.Position + flat * (halfSize * 0.75f), Quaternion.Inverse(staticRotation));
        int kx = (int)MathF.Round(local.X / texel), ky = (int)MathF.Round(local.Y / texel);
        if (!staticCoversAll && staticDrawn &&
            (Math.Abs(kx - staticCentreX) + ShadowMapSize / 2 > staticWidth / 2 || Math.Abs(ky - staticCentreY) + ShadowMapSize / 2 > staticHeight / 2))
            staticDrawn = false; // the view left the part of a large city the map holds
        if (!staticDrawn)
        {
            if (!staticCoversAll) (staticCentreX, staticCentreY) = (kx, ky);
            if (!DrawStatic(rt, texel))
            {
                staticUsable = false;
                return false;
            }
        }
        // Where the window's centre texel lies in the static map: the whole-texel offset between the two.
        var p = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(kx * texel, ky * texel, staticDepth), staticRotation), 1f), staticVp);
        copyX = (int)MathF.Round((p.X / p.W + 1f) * 0.5f * staticWidth) - ShadowMapSize / 2;
        copyY = (int)MathF.Round((p.Y / p.W + 1f) * 0.5f * staticHeight) - ShadowMapSize / 2;
        return true;
    }

    /// <summary>The static casters' extent in the light's frame and the map size that holds them; false when there is nothing to cache.</summary>
    private bool MeasureStatic(Runtime rt, Vector3 dir)
    {
        staticRotation = Angles.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inverse = Quaternion.Inverse(staticRotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int n = 0;
        var renderers = rt.Render.Renderers;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!ShadowCasters.IsStatic(r) || !ShadowCasters.Casts(r)) continue;
            var b = r.WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var l = Vector3.Transform(corner, inverse);
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
            n++;
        }
        // The light camera's box is 2 × LightBack deep: a set deeper than that along the sun cannot share one depth range.
        if (n == 0 || max.Z - min.Z > 2f * LightBack - 20f || !float.IsFinite(max.X - min.X + max.Y - min.Y)) return false;
        staticDepth = (min.Z + max.Z) * 0.5f;
        staticMin = new Vector2(min.X, min.Y);
        staticMax = new Vector2(max.X, max.Y);
        return true;
    }

    /// <summary>Sizes the static map for the set (or a window of it) and draws the static casters into it.</summary>
    private bool DrawStatic(Runtime rt, float texel)
    {
        int halfX = HalfTexels(staticMin.X, staticMax.X, texel, out int cx), halfY = HalfTexels(staticMin.Y, staticMax.Y, texel, out int cy);
        staticCoversAll = 2 * halfX <= MaxStaticShadowSize && 2 * halfY <= MaxStaticShadowSize;
        if (staticCoversAll) (staticCentreX, staticCentreY) = (cx, cy);
        int w = Math.Min(2 * halfX, MaxStaticShadowSize), h = Math.Min(2 * halfY, MaxStaticShadowSize);
        w = Math.Max(w, ShadowMapSize);
        h = Math.Max(h, ShadowMapSize);
        if (staticFbo == 0 || w != staticWidth || h != staticHeight)
        {
            if (staticFbo != 0) Rlgl.UnloadFramebuffer(staticFbo);
            staticFbo = Rlgl.LoadFramebuffer();
            if (staticFbo == 0) return false;
            Rlgl.EnableFramebuffer(staticFbo);
            uint depth = staticDepthTexture = Rlgl.LoadTextureDepth(w, h, false);
            Rlgl.FramebufferAttach(staticFbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(staticFbo);
            Rlgl.DisableFramebuffer();
            if (!complete)
            {
                log?.Write(LogLevel.Warning, $"The static shadow map ({w}x{h}) could not be made; every caster is drawn each frame.");
                Rlgl.UnloadFramebuffer(staticFbo);
                staticFbo = 0;
                return false;
            }
            staticWidth = w;
            staticHeight = h;
        }
        var centre = Vector3.Transform(new Vector3(staticCentreX * texel, staticCentreY * texel, staticDepth), staticRotation);
        var dir = Vector3.Transform(Vector3.UnitZ, staticRotation);
        var view = RenderMath.View(centre - dir * LightBack, staticRotation);
        float hw = staticWidth * 0.5f * texel, hh = staticHeight * 0.5f * texel;
        staticVp = view * RenderMath.Orthographic(-hw, hw, -hh, hh, 1f, LightBack * 2f);
        CollectCasters(rt, staticVp, staticHalf, CasterSet.Static);

        var saved = BeginDepthPass(staticFbo, staticWidth, staticHeight);
        DrawCasters(staticVp);
        EndDepthPass(saved); // the shadow pass that follows sets its own viewport and restores the screen's
        staticDrawn = true;
        StaticShadowBuilds++;
        return true;
    }

    /// <summary>Half the texels a side needs to hold [min, max] around a centre on the grid (returned in <paramref name="centre"/>), with a margin.</summary>
    private static int HalfTexels(float min, float max, float texel, out int centre)
    {
        centre = (int)MathF.Round((min + max) * 0.5f / texel);
        float c = centre * texel;
        return (int)MathF.Ceiling(MathF.Max(max - c, c - min) / texel) + 2;
    }

    /// <summary>Whether the static map lies under every texel of this frame's window.</summary>
    private bool StaticFillsWindow => copyX >= 0 && copyY >= 0 && copyX + ShadowMapSize <= staticWidth && copyY + ShadowMapSize <= staticHeight;

    /// <summary>Copies the static map's part under the window into the shadow map (the rest stays cleared).</summary>
    private void CopyStaticShadows()
    {
        int x0 = Math.Max(0, -copyX), y0 = Math.Max(0, -copyY);
        int x1 = Math.Min(ShadowMapSize, staticWidth - copyX), y1 = Math.Min(ShadowMapSize, staticHeight - copyY);
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.DrawRenderBatchActive();
        if (GlNative.CanCopyImage)
        {
            // A texel copy: llvmpipe does it as a memory copy, where a blit would draw a depth-writing square.
            GlNative.CopyTexels(staticDepthTexture, copyX + x0, copyY + y0, shadowDepth, x0, y0, x1 - x0, y1 - y0);
            return;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, staticFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, shadowFbo);
        GlNative.BlitDepth(copyX + x0, copyY + y0, copyX + x1, copyY + y1, x0, y0);
        Rlgl.BindFramebuffer(Framebuffer, shadowFbo);
    }

    /// <summary>Lets the static map go while shadows are off; it is drawn again when they come back on.</summary>
    private void ReleaseStaticShadows()
    {
        if (staticFbo == 0) return;
        DisposeStaticShadows();
        staticWidth = staticHeight = 0;
        staticDrawn = false;
    }

    private void DisposeStaticShadows()
    {
        if (staticFbo != 0) Rlgl.UnloadFramebuffer(staticFbo); // also frees its depth texture
        staticFbo = 0;
    }
}
