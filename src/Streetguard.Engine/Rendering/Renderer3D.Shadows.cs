using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

// Sun shadows: one depth map drawn from an orthographic light camera that covers a square around the main
// camera (shifted ahead of it) and moves in whole texels, so shadow edges do not shimmer as the camera moves.
// The back faces of casters go into the map, which keeps lit faces free of self-shadowing.
public sealed partial class Renderer3D
{
    /// <summary>Side of the shadow map in texels.</summary>
    public const int ShadowMapSize = 1024;

    private uint shadowFbo;
    private uint shadowDepth;
    private bool shadowReady;
    private Shader depthShader;
    private Shader depthInstancedShader;
    private Raylib_cs.Material depthMaterial;
    private Raylib_cs.Material depthInstancedMaterial;

    private unsafe void InitShadows()
    {
        depthShader = Raylib.LoadShaderFromMemory(FallbackShaders.DepthVertexSource, FallbackShaders.DepthFragmentSource);
        int slot = litInstanced.InstanceLocation >= MeshAttributeSlots ? litInstanced.InstanceLocation : MeshAttributeSlots;
        depthInstancedShader = Raylib.LoadShaderFromMemory(FallbackShaders.DepthInstancedVertexSource(slot), FallbackShaders.DepthFragmentSource);
        uint defaultId = Rlgl.GetShaderIdDefault();
        if (depthShader.Id == defaultId || depthInstancedShader.Id == defaultId)
        {
            log?.Write(LogLevel.Error, "The shadow depth shaders did not compile; shadows are off.");
            return;
        }
        depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstancedShader, "instanceTransform");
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
        if (!shadowReady) log?.Write(LogLevel.Error, "The shadow framebuffer is incomplete; shadows are off.");
    }

    /// <summary>The light camera for a sun along <paramref name="sunDirection"/> covering ±<paramref name="halfSize"/> around a point ahead of the viewer.</summary>
    internal static Matrix4x4 LightViewProjection(Vector3 viewerPosition, Vector3 viewerForward, Vector3 sunDirection, float halfSize)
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
        centre = Vector3.Transform(local, rotation);
        const float back = 300f;
        var view = RenderMath.View(centre - dir * back, rotation);
        var projection = RenderMath.Orthographic(-halfSize, halfSize, -halfSize, halfSize, 1f, back * 2f);
        return view * projection;
    }

    private unsafe bool RenderShadowMap(Runtime rt, Camera viewer, Light sun, float halfSize, int width, int height, out Matrix4x4 lightVp)
    {
        lightVp = LightViewProjection(viewer.Transform.Position, viewer.Transform.Forward, sun.Transform.Forward, halfSize);
        var frustum = Frustum.FromMatrix(lightVp);
        EnsureBatches(rt);

        Rlgl.DrawRenderBatchActive();
        var savedP = Rlgl.GetMatrixProjection();
        var savedMv = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        // The whole light transform sits in the projection slot; the model view stays identity.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightVp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetCullForMirror(false); // with the mirror, culling GL back faces keeps the casters' back faces

        foreach (var b in batches)
        {
            int n = 0;
            foreach (var r in b.Members)
            {
                if (!r.CastShadows || !r.IsDrawable || !frustum.Intersects(r.WorldBounds)) continue;
                if (n == b.Matrices.Length) Array.Resize(ref b.Matrices, n * 2);
                b.Matrices[n++] = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            }
            if (n == 0) continue;
            var gpu = cache.Get(b.Mesh);
            fixed (Matrix4x4* m = b.Matrices) Raylib.DrawMeshInstanced(gpu, depthInstancedMaterial, m, n);
            ResetInstanceAttributes(gpu, depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel]);
            drawCalls++;
            shadowCasters += n;
        }
        foreach (var r in rt.Render.Renderers)
        {
            if (batched.Contains(r) || !r.CastShadows || !r.IsDrawable) continue;
            var m = r.Material ?? DefaultMaterial;
            if (m.Transparent || m.Unlit || !frustum.Intersects(r.WorldBounds)) continue;
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(cache.Get(r.Mesh!), depthMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            drawCalls++;
            shadowCasters++;
        }

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedMv);
        Rlgl.DisableDepthTest();
        return true;
    }

    private unsafe void DisposeShadows()
    {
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
