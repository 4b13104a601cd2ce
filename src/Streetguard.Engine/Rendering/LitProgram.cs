using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Shaders;
using MColor = Streetguard.Engine.Mathx.Color;

namespace Streetguard.Engine.Rendering;

/// <summary>The per-camera lighting inputs of the lit shader.</summary>
internal struct FrameLighting
{
    public Vector3 ViewPosition;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 FogColor;
    public float FogDensity;
    public int PointCount;
    public Vector3[] PointPositions;
    public Vector3[] PointColors;
    public float[] PointRanges;
    public bool Shadows;
    public Matrix4x4 LightViewProjection;
    public uint ShadowDepthTexture;
}

/// <summary>
/// One compiled variant of the lit shader (single or instanced draws) with its uniform locations and a
/// raylib material to draw through. Material uniforms are skipped when the same material draws again.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int viewPos, sunDir, sunColor, skyAmbient, groundAmbient, fogColor, fogDensity;
    private readonly int uvMode, uvScale, uvTiling, uvOffset, roofColor, emissionColor, emissionStrength, useEmissionMap;
    private readonly int windowCells, windowLitChance, shadowsOn, lightVp, shadowMap;
    private readonly int pointCount, pointPos, pointColor, pointRange, tintPalette, tintCount;
    private readonly Vector3[] tintScratch = new Vector3[LitShaderSource.MaxTints];
    private Raylib_cs.Material material;
    private Material? lastMaterial;
    private bool lastUnlit;
    private FrameLighting frame;

    public LitProgram(string vertex, string fragment, bool instanced, LogSink? log, string label)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) log?.Write(LogLevel.Error, $"The {label} shader did not compile; surfaces are drawn unlit with raylib's default shader.");
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
        viewPos = Loc(LitShaderSource.ViewPositionUniform);
        sunDir = Loc(LitShaderSource.SunDirectionUniform);
        sunColor = Loc(LitShaderSource.SunColorUniform);
        skyAmbient = Loc(LitShaderSource.SkyAmbientUniform);
        groundAmbient = Loc(LitShaderSource.GroundAmbientUniform);
        fogColor = Loc(LitShaderSource.FogColorUniform);
        fogDensity = Loc(LitShaderSource.FogDensityUniform);
        uvMode = Loc(LitShaderSource.UvModeUniform);
        uvScale = Loc(LitShaderSource.UvScaleUniform);
        uvTiling = Loc("uvTiling"); // optional: mesh-UV tiling, used when the shader declares it
        uvOffset = Loc("uvOffset");
        roofColor = Loc(LitShaderSource.RoofColorUniform);
        emissionColor = Loc(LitShaderSource.EmissionColorUniform);
        emissionStrength = Loc(LitShaderSource.EmissionStrengthUniform);
        useEmissionMap = Loc(LitShaderSource.UseEmissionMapUniform);
        windowCells = Loc(LitShaderSource.WindowCellsUniform);
        windowLitChance = Loc(LitShaderSource.WindowLitChanceUniform);
        shadowsOn = Loc(LitShaderSource.ShadowsOnUniform);
        lightVp = Loc(LitShaderSource.LightViewProjectionUniform);
        shadowMap = Loc(LitShaderSource.ShadowMapUniform);
        pointCount = Loc(LitShaderSource.PointLightCountUniform);
        pointPos = Loc(LitShaderSource.PointLightPositionUniform);
        pointColor = Loc(LitShaderSource.PointLightColorUniform);
        pointRange = Loc(LitShaderSource.PointLightRangeUniform);
        tintPalette = Loc(LitShaderSource.TintPaletteUniform);
        tintCount = Loc(LitShaderSource.TintCountUniform);
        // A failed shader shares raylib's default locations, which must not be overwritten.
        if (Valid)
        {
            if (instanced)
            {
                InstanceLocation = Raylib.GetShaderLocationAttrib(Shader, LitShaderSource.InstanceTransformAttribute);
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
            }
            Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc(LitShaderSource.EmissionMapUniform);
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool Valid { get; }

    /// <summary>First of the four attribute slots of the per-instance matrix (instanced variant), or −1.</summary>
    public int InstanceLocation { get; } = -1;
    public Raylib_cs.Material RaylibMaterial => material;

    /// <summary>Per camera: eye, sun, ambient, fog, point lights and shadows.</summary>
    public void SetFrame(in FrameLighting lighting)
    {
        frame = lighting;
        lastMaterial = null;
        ApplyLighting(unlit: false);
        Set(viewPos, lighting.ViewPosition);
        Set(fogColor, lighting.FogColor);
        Set(fogDensity, lighting.FogDensity);
        Set(shadowsOn, lighting.Shadows ? 1 : 0);
        if (lighting.Shadows)
        {
            Raylib.SetShaderValueMatrix(Shader, lightVp, Matrix4x4.Transpose(lighting.LightViewProjection));
            Rlgl.EnableShader(Shader.Id);
            int slot = LitShaderSource.ShadowMapSlot;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(lighting.ShadowDepthTexture);
            Rlgl.SetUniform(shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Unlit materials borrow the lit shader with full white ambient and no sun or lamps.</summary>
    private void ApplyLighting(bool unlit)
    {
        lastUnlit = unlit;
        Set(sunDir, frame.SunDirection);
        Set(sunColor, unlit ? Vector3.Zero : frame.SunColor);
        Set(skyAmbient, unlit ? Vector3.One : frame.SkyAmbient);
        Set(groundAmbient, unlit ? Vector3.One : frame.GroundAmbient);
        int count = unlit ? 0 : Math.Min(frame.PointCount, LitShaderSource.MaxPointLights);
        Set(pointCount, count);
        if (count > 0)
        {
            fixed (Vector3* p = frame.PointPositions) Raylib.SetShaderValueV(Shader, pointPos, p, ShaderUniformDataType.Vec3, count);
            fixed (Vector3* c = frame.PointColors) Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, count);
            fixed (float* r = frame.PointRanges) Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, count);
        }
    }

    /// <summary>Binds a material's colour, textures and uniforms for the next draw through <see cref="RaylibMaterial"/>.</summary>
    public void SetMaterial(Material m, GpuCache cache)
    {
        var albedo = cache.Get(m.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(m.Color);
        material.Maps[(int)MaterialMapIndex.Emission].Texture = m.EmissionTexture != null ? cache.Get(m.EmissionTexture) : cache.White;
        if (ReferenceEquals(m, lastMaterial)) return;
        lastMaterial = m;
        if (m.Unlit != lastUnlit) ApplyLighting(m.Unlit);
        Set(uvMode, (int)m.UvMode);
        Set(uvScale, m.Tiling.X);
        Set(uvTiling, m.Tiling);
        Set(uvOffset, m.Offset);
        Set(roofColor, Rgb(m.RoofColor));
        bool glow = m.EmissionTexture != null || m.Emission.R > 0 || m.Emission.G > 0 || m.Emission.B > 0;
        Set(emissionColor, Rgb(m.Emission));
        Set(emissionStrength, glow ? m.EmissionStrength : 0f);
        Set(useEmissionMap, m.EmissionTexture != null ? 1 : 0);
        Set(windowCells, m.WindowCells);
        Set(windowLitChance, m.WindowLitChance);
        int tints = Math.Min(m.InstanceTints?.Length ?? 0, LitShaderSource.MaxTints);
        for (int i = 0; i < tints; i++) tintScratch[i] = Rgb(m.InstanceTints![i]);
        Set(tintCount, tints);
        if (tints > 0)
            fixed (Vector3* t = tintScratch) Raylib.SetShaderValueV(Shader, tintPalette, t, ShaderUniformDataType.Vec3, tints);
    }

    private static Raylib_cs.Color ToBytes(MColor c) => new(c.R8, c.G8, c.B8, c.A8);
    private static Vector3 Rgb(MColor c) => new(c.R, c.G, c.B);

    private void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
    private void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }
    private void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    private void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }

    public void Dispose()
    {
        // UnloadMaterial frees the maps and the (non-default) shader; textures stay with the cache.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        material.Maps[(int)MaterialMapIndex.Emission].Texture = default;
        Raylib.UnloadMaterial(material);
    }
}
