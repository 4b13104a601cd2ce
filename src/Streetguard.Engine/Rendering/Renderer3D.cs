using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Shaders;
using MColor = Streetguard.Engine.Mathx.Color;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Draws a runtime's scene with raylib; needs an open window (create it after <c>InitWindow</c>). Per frame:
/// the sun's shadow map when enabled, then each enabled camera in depth order — clear, opaque objects near
/// to far in instanced batches, the ground in tiles, the sky where nothing was drawn, transparent objects far
/// to near, transient effects, debug shapes, then the camera's <c>OnPostRender</c> hooks and their immediate
/// drawing — then the UI and the overlay. The UI's changed cached layers are drawn first, before the shadow map. Each batch is lit only by the lamps that reach it, with a shader
/// variant holding just the features it uses (software GL pays for every branch). GPU copies of meshes and
/// textures are made on first use and kept; shader variants are compiled on first use.
/// </summary>
public sealed partial class Renderer3D : IFrameRenderer, IDisposable
{
    private static readonly Material DefaultMaterial = new(new MColor(0.7f, 0.7f, 0.7f)) { Name = "Default" };

    /// <summary>Angular radius of the sun and moon discs in the sky, in radians.</summary>
    private const float SunDiscRadius = 0.02f;

    private readonly GpuCache cache;
    private Shader sky;
    private int skyInvVp, skyTop, skyHorizon, skyGround, skySunDir, skySunColor, skySunSize, skyStars;
    private readonly List<Camera> cameras = new();
    private readonly List<ImmediateCommand> immediateCommands = new();
    private LogSink? log;
    private bool warnedNoCamera;
    private bool warnedDepthClear;
    private bool disposed;
    private bool instancingUsable;
    private bool pipelineReady;

    // Counters of the frame being drawn.
    private int drawCalls, drawn, culled, instancedBatches, shadowCasters, effectCount;

    /// <summary>
    /// The shaders and the shadow map are made when a scene first has something 3D to draw (see
    /// <see cref="EnsurePipeline"/>): a first screen of UI over a plain clear needs none of them.
    /// </summary>
    public Renderer3D(LogSink? log = null)
    {
        this.log = log;
        cache = new GpuCache(() => this.log);
    }

    /// <summary>Compiles the shaders and makes the shadow map, once; logs (and degrades) rather than throws when something fails.</summary>
    private void EnsurePipeline()
    {
        if (pipelineReady || disposed) return;
        pipelineReady = true;
        var probe = Program(DefaultMaterial, true, false, 0);
        instancingUsable = probe.Valid && probe.InstanceLocation >= MeshAttributeSlots;
        if (probe.Valid && !instancingUsable)
            log?.Write(LogLevel.Warning, $"The instanced shader's matrix landed on attribute slot {probe.InstanceLocation}, inside the mesh's own; objects are drawn one by one.");
        sky = Raylib.LoadShaderFromMemory(SkyShaderSource.Vertex, SkyShaderSource.Fragment);
        if (sky.Id == Rlgl.GetShaderIdDefault()) log?.Write(LogLevel.Error, "The sky shader did not compile; the sky is a flat colour.");
        skyInvVp = Raylib.GetShaderLocation(sky, SkyShaderSource.InverseViewProjectionUniform);
        skyTop = Raylib.GetShaderLocation(sky, SkyShaderSource.ZenithColorUniform);
        skyHorizon = Raylib.GetShaderLocation(sky, SkyShaderSource.HorizonColorUniform);
        skyGround = Raylib.GetShaderLocation(sky, SkyShaderSource.GroundColorUniform);
        skySunDir = Raylib.GetShaderLocation(sky, SkyShaderSource.SunDirectionUniform);
        skySunColor = Raylib.GetShaderLocation(sky, SkyShaderSource.SunColorUniform);
        skySunSize = Raylib.GetShaderLocation(sky, SkyShaderSource.SunSizeUniform);
        skyStars = Raylib.GetShaderLocation(sky, SkyShaderSource.StarsUniform);
        InitShadows();
        InitEffects();
    }

    /// <summary>Whether this frame draws anything but plain clears: objects, ground, effects or a sky.</summary>
    private static bool Needs3D(Runtime rt, List<Camera> cameras)
    {
        if (rt.Render.Renderers.Count > 0 || rt.Render.Terrains.Count > 0 || rt.Render.Effects.Live.Count > 0) return true;
        foreach (var c in cameras)
            if (c.Clear == CameraClear.Sky) return true;
        return false;
    }

    /// <summary>Readies the UI before the cameras draw (its changed cached layers): (runtime, width, height) in pixels.</summary>
    public Action<Runtime, int, int>? UiPreparer { get; set; }

    /// <summary>Draws the UI after the cameras: (runtime, width, height) in pixels. The window host sets the engine's UI renderer.</summary>
    public Action<Runtime, int, int>? UiDrawer { get; set; }

    /// <summary>Counts of the last frame drawn.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Shader variants compiled so far.</summary>
    public int ShaderVariants => programs.Count;

    /// <summary>
    /// Uploads every mesh and texture the current scene uses, makes those textures in parallel (read from the disk
    /// cache when it holds them) and compiles the shader variants its materials need with up to two lamps, so the
    /// first frames do not stall. Library textures the scene does not use are made when first drawn.
    /// </summary>
    public void Prewarm(Runtime rt)
    {
        log = rt.Log;
        // Nothing 3D yet (a first screen of UI): the pipeline is made when something arrives.
        if (rt.Render.Renderers.Count == 0 && rt.Render.Terrains.Count == 0) return;
        EnsurePipeline();
        // Make every texture the scene uses (seeded variants included) on all cores before uploading them one by
        // one: built lazily on the render thread, a night level's ~60 textures froze its first frame for seconds.
        var used = new HashSet<Texture>();
        foreach (var r in rt.Render.Renderers)
        {
            var m = r.Material ?? DefaultMaterial;
            if (m.Texture != null) used.Add(m.Texture);
            if (m.EmissionTexture != null) used.Add(m.EmissionTexture);
        }
        foreach (var t in rt.Render.Terrains)
            if (t.BaseLayer?.Texture is Texture bt) used.Add(bt);
        used.RemoveWhere(cache.Has);
        Parallel.ForEach(used, t => _ = t.Pixels);
        foreach (var t in used) cache.Get(t);
        bool shadows = rt.Render.Settings.Shadows && shadowReady;
        bool anyLamp = false;
        foreach (var l in rt.Render.Lights) anyLamp |= l.Type == LightType.Point;
        foreach (var r in rt.Render.Renderers)
        {
            if (r.Mesh != null) cache.Get(r.Mesh);
            var m = r.Material ?? DefaultMaterial;
            cache.Get(m.Texture);
            if (m.EmissionTexture != null) cache.Get(m.EmissionTexture);
            bool instanced = instancingUsable && !m.Transparent;
            for (int lights = 0; lights <= (anyLamp ? 2 : 0); lights++)
            {
                Program(m, instanced, shadows, lights);
                if (!r.IsStatic || !instanced) Program(m, false, shadows, lights);
            }
        }
        foreach (var t in rt.Render.Terrains) cache.Get(t.BaseLayer?.Texture);
        cache.Get(GroundQuad);
    }

    public void Render(Runtime rt)
    {
        if (disposed) return;
        log = rt.Log;
        drawCalls = drawn = culled = instancedBatches = shadowCasters = effectCount = 0;
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        rt.Render.Immediate.TakeInto(immediateCommands); // commands recorded outside a camera pass are not drawn
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        try { UiPreparer?.Invoke(rt, sw, sh); }
        catch (Exception e) { rt.Log.Write(LogLevel.Error, "Preparing the UI failed: " + e); }

        rt.Render.CamerasInDrawOrder(cameras);
        if (cameras.Count == 0)
        {
            if (!warnedNoCamera)
            {
                warnedNoCamera = true;
                rt.Log.Write(LogLevel.Warning, $"Scene '{rt.Scenes.ActiveSceneName}' has no enabled camera; only the UI is drawn.");
            }
            Raylib.ClearBackground(ToBytes(rt.Render.Settings.SkyHorizon));
        }
        else warnedNoCamera = false;
        if (cameras.Count > 0 && Needs3D(rt, cameras)) EnsurePipeline();

        var settings = rt.Render.Settings;
        var sun = rt.Render.Sun();
        bool shadows = false;
        Matrix4x4 lightVp = Matrix4x4.Identity;
        if (settings.Shadows && shadowReady && sun != null && sun.CastShadows && cameras.Count > 0)
            shadows = RenderShadowMap(rt, Camera.MainOf(rt) ?? cameras[0], sun, settings.ShadowDistance, width, height, out lightVp);
        else if (!settings.Shadows) ReleaseStaticShadows(); // up to 64 MB of depth nobody reads while shadows are off

        foreach (var camera in cameras) RenderCamera(rt, camera, width, height, sun, shadows, lightVp);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        // The 3D part goes to the rasteriser threads while the UI is prepared.
        GlNative.Flush();
        try { UiDrawer?.Invoke(rt, sw, sh); }
        catch (Exception e) { rt.Log.Write(LogLevel.Error, "Drawing the UI failed: " + e); }
        LastFrame = new RenderStats(drawCalls, drawn, culled, instancedBatches, shadowCasters, effectCount);
    }

    private void RenderCamera(Runtime rt, Camera camera, int width, int height, Light? sun, bool shadows, in Matrix4x4 lightVp)
    {
        var r = camera.Rect;
        float rx = Math.Clamp(r.X, 0f, 1f), ry = Math.Clamp(r.Y, 0f, 1f);
        int vx = (int)(rx * width), vy = (int)(ry * height);
        int vw = Math.Max(1, (int)(Math.Clamp(r.Z, 0f, 1f - rx) * width));
        int vh = Math.Max(1, (int)(Math.Clamp(r.W, 0f, 1f - ry) * height));
        bool partial = vx != 0 || vy != 0 || vw != width || vh != height;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }

        float aspect = vw / (float)vh;
        camera.Aspect = aspect;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var viewProjection = view * projection;
        var settings = rt.Render.Settings;

        switch (camera.Clear)
        {
            case CameraClear.Sky:
                Raylib.ClearBackground(ToBytes(settings.SkyHorizon)); // the sky itself is drawn after the opaque objects
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToBytes(camera.ClearColor));
                break;
            case CameraClear.DepthOnly:
                if (GlNative.CanClearDepth) GlNative.ClearDepth();
                else if (!warnedDepthClear)
                {
                    warnedDepthClear = true;
                    rt.Log.Write(LogLevel.Warning, "The system GL library has no glClear; depth-only cameras keep the depth of earlier cameras.");
                }
                break;
        }

        var saved = Begin3D(projection, view);
        var frustum = Frustum.FromMatrix(viewProjection);
        var eye = camera.Transform.Position;
        var frame = BuildLighting(rt, eye, sun, shadows, lightVp);
        passStamp++;
        CollectLights(rt, frustum, eye);
        Collect(rt, frustum, camera.CullingMask, eye, MathF.Abs(projection.M22) * vh * 0.5f, !camera.Orthographic);

        // Near to far, ground after what stands on it, and the sky only where nothing was drawn.
        DrawBatches(queue, frame);
        DrawBatches(groundQueue, frame);
        if (camera.Clear == CameraClear.Sky) DrawSky(settings, sun, viewProjection);
        DrawDecals(rt, frustum, eye, shadows, frame.FogDensity);
        DrawTransparent(frame);
        DrawEffects(rt, eye, camera.Transform.Right, camera.Transform.Up);
        DrawDebug(rt);

        CameraPass.RunPostRender(rt, camera, immediateCommands);
        if (immediateCommands.Count > 0) Replay(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(immediateCommands), projection, view);

        End3D(saved);
        if (partial) Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Loads the camera's matrices into raylib's stacks; returns what to restore.</summary>
    private static (Matrix4x4 Projection, Matrix4x4 ModelView) Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        LoadMatrices(projection, view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetCullForMirror(true);
        return saved;
    }

    private static void End3D((Matrix4x4 Projection, Matrix4x4 ModelView) saved)
    {
        Rlgl.DrawRenderBatchActive();
        SetCullForMirror(false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.ModelView);
    }

    /// <summary>raylib takes column-vector matrices; ours are row-vector, hence the transposes.</summary>
    private static void LoadMatrices(in Matrix4x4 projection, in Matrix4x4 modelView)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(modelView));
    }

    /// <summary>The view's Z mirror turns front faces clockwise on screen, so the culled face swaps with it.</summary>
    private static void SetCullForMirror(bool mirrored) => Rlgl.SetCullFace(mirrored ? 0 : 1);

    private unsafe void DrawSky(RenderSettings settings, Light? sun, in Matrix4x4 viewProjection)
    {
        if (sky.Id == Rlgl.GetShaderIdDefault()) return;
        Matrix4x4.Invert(viewProjection, out var inverse);
        Rlgl.DrawRenderBatchActive();
        var savedP = Rlgl.GetMatrixProjection();
        var savedMv = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // At the far end of the depth range, tested but not written: only uncovered pixels are shaded.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(sky);
        Raylib.SetShaderValueMatrix(sky, skyInvVp, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(sky, skyTop, Rgb(settings.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, Rgb(settings.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyGround, Rgb(settings.SkyGround), ShaderUniformDataType.Vec3);
        var dir = sun != null ? SafeDirection(sun.Transform.Forward) : -Vector3.UnitY;
        var col = sun != null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        Raylib.SetShaderValue(sky, skySunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunColor, col, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunSize, sun != null ? SunDiscRadius : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyStars, settings.Stars, ShaderUniformDataType.Float);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedMv);
        drawCalls++;
    }

    private FrameLighting BuildLighting(Runtime rt, Vector3 eye, Light? sun, bool shadows, in Matrix4x4 lightVp)
    {
        var s = rt.Render.Settings;
        return new FrameLighting
        {
            ViewPosition = eye,
            SunDirection = sun != null ? SafeDirection(sun.Transform.Forward) : -Vector3.UnitY,
            SunColor = sun != null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero,
            SkyAmbient = Rgb(s.AmbientSky),
            GroundAmbient = Rgb(s.AmbientGround),
            RimLight = Rgb(s.RimLight),
            FogColor = Rgb(s.FogColor),
            FogDensity = s.FogEnabled ? s.FogDensity : 0f,
            Shadows = shadows,
            LightViewProjection = lightVp,
            ShadowDepthTexture = shadowDepth,
        };
    }

    private static Vector3 SafeDirection(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : -Vector3.UnitY;
    }

    internal static Raylib_cs.Color ToBytes(MColor c) => new(c.R8, c.G8, c.B8, c.A8);
    internal static Vector3 Rgb(MColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisposeShadows();
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
        if (pipelineReady && sky.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(sky);
        cache.Dispose();
    }
}

