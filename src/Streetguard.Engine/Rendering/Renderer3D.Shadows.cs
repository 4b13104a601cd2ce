using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Shaders;

namespace Streetguard.Engine.Rendering;

// Sun shadows: one depth map drawn from an orthographic light camera that covers a square around the main
// camera (shifted ahead of it) and moves in whole texels, so shadow edges do not shimmer as the camera moves.
// The back faces of casters go into the map, which keeps lit faces free of self-shadowing. Casters inside the
// light's box are drawn instanced by mesh, since depth needs no material. The map compares in hardware with
// linear filtering, so each lookup already blends four texels.
// The static casters (ShadowCasters.IsStatic: the city) are drawn once into a larger map of their own on the same
// texel grid and depth range; each frame that map's part under the moving window is copied in and only the moving
// casters are drawn on top (Renderer3D.StaticShadows.cs).
public sealed partial class Renderer3D
{
    /// <summary>Side of the shadow map in texels.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>How far behind the centre of its box (along the sun) the light camera stands; the box is twice as deep.</summary>
    private const float LightBack = 300f;

    private readonly Dictionary<(Mesh Mesh, bool DoubleSided), List<Matrix4x4>> casters = new();
    private uint shadowFbo;
    private uint shadowDepth;
    private bool shadowReady;
    private Shader depthShader;
    private Shader depthInstancedShader;
    private Raylib_cs.Material depthMaterial;
    private Raylib_cs.Material depthInstancedMaterial;

    private unsafe void InitShadows()
    {
        depthShader = Raylib.LoadShaderFromMemory(DepthShaderSource.Vertex, DepthShaderSource.Fragment);
        depthInstancedShader = Raylib.LoadShaderFromMemory(DepthShaderSource.InstancedVertex, DepthShaderSource.Fragment);
        uint defaultId = Rlgl.GetShaderIdDefault();
        if (depthShader.Id == defaultId || depthInstancedShader.Id == defaultId)
        {
            log?.Write(LogLevel.Error, "The shadow depth shaders did not compile; shadows are off.");
            return;
        }
        depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstancedShader, LitShaderSource.InstanceTransformAttribute);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        depthInstancedMaterial = Raylib.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstancedShader;

        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowFbo == 0)
        {
            log?.Write(LogLevel.Error, "No framebuffer for the shadow map; shadows are off.");
            return;
        }
        Rlgl.EnableFramebuffer(shadowFbo);
        shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        shadowReady = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!shadowReady)
        {
            log?.Write(LogLevel.Error, "The shadow framebuffer is incomplete; shadows are off.");
            return;
        }
        if (!GlNative.MakeShadowSampler(shadowDepth))
        {
            shadowReady = false;
            log?.Write(LogLevel.Warning, "The system GL library lacks glTexParameteri; shadows are off.");
        }
    }

    /// <summary>Whether shadows can be drawn at all here (shaders compiled, framebuffer complete).</summary>
    public bool ShadowsAvailable
    {
        get
        {
            EnsurePipeline();
            return shadowReady;
        }
    }

    /// <summary>The light camera for a sun along <paramref name="sunDirection"/> covering ±<paramref name="halfSize"/> around a point ahead of the viewer.</summary>
    /// <remarks>With <paramref name="depthReference"/> the light camera sits at that distance along the sun (rather than at the
    /// point ahead of the viewer), so every window shares one depth range with the static map.</remarks>
    internal static Matrix4x4 LightViewProjection(Vector3 viewerPosition, Vector3 viewerForward, Vector3 sunDirection, float halfSize,
        float? depthReference = null)
    {
        var dir = SafeDirection(sunDirection);
        var flat = new Vector3(viewerForward.X, 0f, viewerForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        // Most of what a camera sees lies ahead of it; a quarter of the map stays behind for shadows cast forward.
        var centre = viewerPosition + flat * (halfSize * 0.75f);
        var rotation = Angles.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Whole-texel steps in the light's plane.
        var local = Vector3.Transform(centre, Quaternion.Inverse(rotation));
        float texel = 2f * halfSize / ShadowMapSize;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        if (depthReference is float z) local.Z = z;
        centre = Vector3.Transform(local, rotation);
        const float back = LightBack;
        var view = RenderMath.View(centre - dir * back, rotation);
        var projection = RenderMath.Orthographic(-halfSize, halfSize, -halfSize, halfSize, 1f, back * 2f);
        return view * projection;
    }

    private unsafe bool RenderShadowMap(Runtime rt, Camera viewer, Light sun, float halfSize, int width, int height, out Matrix4x4 lightVp)
    {
        bool cached = PrepareStaticShadows(rt, viewer, sun, halfSize, out lightVp);
        if (!cached) lightVp = LightViewProjection(viewer.Transform.Position, viewer.Transform.Forward, sun.Transform.Forward, halfSize);
        CollectCasters(rt, lightVp, halfSize, cached ? CasterSet.Dynamic : CasterSet.All);

        // A copy that fills the whole map needs no clear before it (a clear queued first would make the copy wait for it).
        bool filled = cached && GlNative.CanCopyImage && StaticFillsWindow;
        if (filled) CopyStaticShadows();
        var saved = BeginDepthPass(shadowFbo, ShadowMapSize, ShadowMapSize, clear: !filled);
        if (cached && !filled) CopyStaticShadows();
        DrawCasters(lightVp);
        EndDepthPass(saved);
        Rlgl.Viewport(0, 0, width, height);
        return true;
    }

    /// <summary>Binds a depth map's framebuffer and clears it (unless told not to); returns the matrices to restore.</summary>
    private static (Matrix4x4 Projection, Matrix4x4 ModelView) BeginDepthPass(uint fbo, int width, int height, bool clear = true)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, width, height);
        if (clear)
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        return saved;
    }

    /// <summary>Back to the screen after <see cref="BeginDepthPass"/> (the caller restores the viewport).</summary>
    private static void EndDepthPass((Matrix4x4 Projection, Matrix4x4 ModelView) saved)
    {
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
        Rlgl.DisableDepthTest();
    }

    private enum CasterSet { All, Static, Dynamic }

    /// <summary>Fills <see cref="casters"/> with the chosen casters inside the light's box, grouped by mesh for instancing.</summary>
    private void CollectCasters(Runtime rt, in Matrix4x4 lightVp, float halfSize, CasterSet set)
    {
        var frustum = Frustum.FromMatrix(lightVp);
        foreach (var list in casters.Values) list.Clear();
        var renderers = rt.Render.Renderers;
        // Detail finer than a texel of the map does not show in its shadow.
        float texels = ShadowMapSize / (2f * halfSize);
        for (int k = 0; k < renderers.Count; k++) // by index: the interface's enumerator would be boxed every frame
        {
            var r = renderers[k];
            if (!ShadowCasters.Casts(r)) continue;
            if (set != CasterSet.All && ShadowCasters.IsStatic(r) != (set == CasterSet.Static)) continue;
            var m = r.Material ?? DefaultMaterial;
            if (!frustum.Intersects(r.WorldBounds)) continue;
            if (LodSwitch.WorldFor(r, default, texels, perspective: false, out var mesh) is not { } world) continue;
            var key = (mesh.ForScale(world, texels), m.DoubleSided);
            if (!casters.TryGetValue(key, out var list)) casters[key] = list = new List<Matrix4x4>();
            list.Add(Matrix4x4.Transpose(world));
        }
    }

    /// <summary>Draws the collected casters' depth into the bound framebuffer from the light camera.</summary>
    private unsafe void DrawCasters(in Matrix4x4 lightVp)
    {
        // The whole light transform sits in the projection slot; the model view stays identity.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightVp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        SetCullForMirror(false); // with the mirror, culling GL back faces keeps the casters' back faces

        int instanceLocation = depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel];
        foreach (var ((mesh, doubleSided), list) in casters)
        {
            int n = list.Count;
            if (n == 0) continue;
            var gpu = cache.Get(mesh);
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            if (instancingUsable)
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* m = span) Raylib.DrawMeshInstanced(gpu, depthInstancedMaterial, m, n);
                ResetInstanceAttributes(gpu, instanceLocation);
                drawCalls++;
            }
            else
            {
                foreach (var m in list) Raylib.DrawMesh(gpu, depthMaterial, m);
                drawCalls += n;
            }
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            shadowCasters += n;
        }
        Rlgl.DrawRenderBatchActive();

        if (casters.Count > 256) PruneCasters();
    }

    /// <summary>Forgets meshes that cast nothing this frame, once there are many (meshes made and dropped at run time).</summary>
    private void PruneCasters()
    {
        foreach (var (key, list) in casters)
            if (list.Count == 0) casters.Remove(key);
    }

    private unsafe void DisposeShadows()
    {
        DisposeStaticShadows();
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo); // also frees the attached depth texture
        uint defaultId = Rlgl.GetShaderIdDefault();
        if (depthMaterial.Maps != null) UnloadKeepingTextures(depthMaterial);
        else if (depthShader.Id != 0 && depthShader.Id != defaultId) Raylib.UnloadShader(depthShader);
        if (depthInstancedMaterial.Maps != null) UnloadKeepingTextures(depthInstancedMaterial);
        else if (depthInstancedShader.Id != 0 && depthInstancedShader.Id != defaultId) Raylib.UnloadShader(depthInstancedShader);
    }

    private static unsafe void UnloadKeepingTextures(Raylib_cs.Material m)
    {
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(m);
    }
}
