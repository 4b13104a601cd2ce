/*
 * Keeps one lit shader variant ready to draw and avoids resending uniforms it already holds. The
 * constructor compiles the shader and looks up its locations; after that a caller runs BeginPass,
 * then SetMaterial and, for single draws, SetDrawLights, before drawing with RaylibMaterial.
 * BeginPass has to come first in a pass, because it resets what the other two remember and stores
 * the rim light that SetMaterial scales. When the shader did not compile, uniforms are skipped but
 * textures and colour still reach the raylib material.
 */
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
    public Vector3 RimLight;
    public Vector3 FogColor;
    public float FogDensity;
    public bool Shadows;
    public Matrix4x4 LightViewProjection;
    public uint ShadowDepthTexture;
}

/// <summary>
/// One compiled variant of the lit shader with its uniform locations and a raylib material to draw through. Frame
/// uniforms are sent the first time the variant draws in a camera pass; material and light uniforms only when they
/// differ from the last draw of the same variant.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int viewPos, sunDir, sunColor, skyAmbient, groundAmbient, fogColor, fogDensity;
    private readonly int uvScale, uvOffset, roofColor, emissionColor, emissionStrength;
    private readonly int windowCells, windowLitChance, lightVp, shadowMap;
    private readonly int pointPos, pointColor, pointRange, drawLightsA, drawLightsB, rimLight;
    /// <summary>
    /// Rim light of the current pass, held back because the uniform is its product with the
    /// material's own Rim, known only in SetMaterial.
    /// </summary>
    private Vector3 passRim;
    private Raylib_cs.Material material;
    private Material? lastMaterial;
    private int pass = -1;
    /// <summary>
    /// LightTable.Version starts at 0, so −1 makes the first pass upload the table.
    /// </summary>
    private int tableVersion = -1;
    /// <summary>
    /// Slot numbers are 0 or more, so −1 matches no real selection and the first draw sends its
    /// slots even when they are all 0.
    /// </summary>
    private Vector4 lastA = new(-1f), lastB = new(-1f);

    public LitProgram(LitFeatures features, int pointLightSlots, LogSink? log)
    {
        Features = features;
        PointLightSlots = pointLightSlots;
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(features, pointLightSlots), LitShaderSource.Fragment(features, pointLightSlots));
        // raylib hands back its default shader when compiling fails, so a non-zero id alone does
        // not prove success.
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) log?.Write(LogLevel.Error, $"The lit shader variant ({features}, {pointLightSlots} lights) did not compile; its surfaces are drawn unlit with raylib's default shader.");
        int Loc(string name) => Valid ? Raylib.GetShaderLocation(Shader, name) : -1;
        viewPos = Loc(LitShaderSource.ViewPositionUniform);
        sunDir = Loc(LitShaderSource.SunDirectionUniform);
        sunColor = Loc(LitShaderSource.SunColorUniform);
        skyAmbient = Loc(LitShaderSource.SkyAmbientUniform);
        groundAmbient = Loc(LitShaderSource.GroundAmbientUniform);
        fogColor = Loc(LitShaderSource.FogColorUniform);
        fogDensity = Loc(LitShaderSource.FogDensityUniform);
        uvScale = Loc(LitShaderSource.UvScaleUniform);
        uvOffset = Loc(LitShaderSource.UvOffsetUniform);
        roofColor = Loc(LitShaderSource.RoofColorUniform);
        emissionColor = Loc(LitShaderSource.EmissionColorUniform);
        emissionStrength = Loc(LitShaderSource.EmissionStrengthUniform);
        windowCells = Loc(LitShaderSource.WindowCellsUniform);
        windowLitChance = Loc(LitShaderSource.WindowLitChanceUniform);
        lightVp = Loc(LitShaderSource.LightViewProjectionUniform);
        shadowMap = Loc(LitShaderSource.ShadowMapUniform);
        pointPos = Loc(LitShaderSource.PointLightPositionUniform);
        pointColor = Loc(LitShaderSource.PointLightColorUniform);
        pointRange = Loc(LitShaderSource.PointLightRangeUniform);
        drawLightsA = Loc(LitShaderSource.DrawLightSlotsUniformA);
        drawLightsB = Loc(LitShaderSource.DrawLightSlotsUniformB);
        rimLight = Loc(LitShaderSource.RimLightUniform);
        // A failed shader shares raylib's default locations, which must not be overwritten.
        if (Valid)
        {
            if ((features & LitFeatures.Instanced) != 0)
            {
                InstanceLocation = Raylib.GetShaderLocationAttrib(Shader, LitShaderSource.InstanceTransformAttribute);
                // raylib's instanced drawing takes the first per-instance matrix attribute from
                // this entry.
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
            }
            // raylib binds a material map to the sampler location stored here; the emission
            // sampler is not among the names it looks up itself.
            Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc(LitShaderSource.EmissionMapUniform);
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
    }

    public LitFeatures Features { get; }
    public int PointLightSlots { get; }
    public Shader Shader { get; }
    public bool Valid { get; }

    /// <summary>First of the four attribute slots of the per-instance matrix (instanced variant), or −1.</summary>
    public int InstanceLocation { get; } = -1;

    /// <summary>
    /// Returns a struct copy whose Maps pointer is shared, so a later SetMaterial also changes the
    /// textures and colour seen through copies taken earlier.
    /// </summary>
    public Raylib_cs.Material RaylibMaterial => material;

    /// <summary>Sends the camera pass's eye, sun, ambient, fog, shadow map and light table, once per pass.</summary>
    public void BeginPass(int passStamp, in FrameLighting frame, LightTable lights)
    {
        // Stamps must differ between consecutive passes, or the second keeps the first one's eye,
        // sun and fog.
        if (pass == passStamp || !Valid) return;
        pass = passStamp;
        // Forgetting the material forces its uniforms out again, which the rim product needs when
        // the pass's rim light changes.
        lastMaterial = null;
        lastA = lastB = new Vector4(-1f);
        // Uniform values stay in the shader between passes, so an unchanged table is not resent.
        // Only version numbers are compared, so one program must be fed from a single LightTable.
        if (PointLightSlots > 0 && tableVersion != lights.Version)
        {
            tableVersion = lights.Version;
            // Includes black slot 0: three lights in view give n = 4.
            int n = lights.Count;
            fixed (Vector3* p = lights.Positions) Raylib.SetShaderValueV(Shader, pointPos, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* c = lights.Colors) Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, n);
            fixed (float* r = lights.Ranges) Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, n);
        }
        Set(viewPos, frame.ViewPosition);
        Set(fogColor, frame.FogColor);
        Set(fogDensity, frame.FogDensity);
        Set(sunDir, frame.SunDirection);
        Set(sunColor, frame.SunColor);
        Set(skyAmbient, frame.SkyAmbient);
        Set(groundAmbient, frame.GroundAmbient);
        passRim = frame.RimLight;
        if ((Features & LitFeatures.Shadows) != 0 && shadowMap >= 0)
        {
            // System.Numerics keeps translation in the fourth row, raylib's matrix in the fourth
            // column, hence the transpose.
            Raylib.SetShaderValueMatrix(Shader, lightVp, Matrix4x4.Transpose(frame.LightViewProjection));
            // Rlgl.SetUniform writes to whichever shader is enabled, so this one must be enabled
            // first.
            Rlgl.EnableShader(Shader.Id);
            int slot = LitShaderSource.ShadowMapSlot;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(frame.ShadowDepthTexture);
            Rlgl.SetUniform(shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            // Back to unit 0, otherwise the next texture bound without choosing a unit would
            // replace the shadow map.
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Binds a material's colour, textures and uniforms for the next draw through <see cref="RaylibMaterial"/>.</summary>
    public void SetMaterial(Material m, GpuCache cache)
    {
        // Textures and colour live in the raylib material, not in this shader's remembered
        // uniforms, so they are set before the early return, on every call and for a failed shader
        // too.
        var albedo = cache.Get(m.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(m.Color);
        material.Maps[(int)MaterialMapIndex.Emission].Texture = m.EmissionTexture != null ? cache.Get(m.EmissionTexture) : cache.White;
        // Compared by reference: uniform values edited on the same material go out only after
        // another material was set or a new pass began.
        if (ReferenceEquals(m, lastMaterial) || !Valid) return;
        lastMaterial = m;
        Set(uvScale, m.Tiling);
        Set(uvOffset, m.Offset);
        Set(roofColor, Rgb(m.RoofColor));
        // Colour is sent already scaled: emission (1, 0.5, 0) at strength 2 arrives as (2, 1, 0).
        Set(emissionColor, Rgb(m.Emission) * m.EmissionStrength);
        Set(emissionStrength, m.EmissionStrength);
        Set(windowCells, m.WindowCells);
        Set(windowLitChance, m.WindowLitChance);
        Set(rimLight, passRim * m.Rim);
    }

    /// <summary>Single draws: the table entries of the draw's lights (see <see cref="LightTable.Select"/>).</summary>
    public void SetDrawLights(Vector4 a, Vector4 b)
    {
        // A draw lit by slots 3 and 7 passes a = (3, 7, 0, 0) and b = 0; following draws with the
        // same pair send nothing.
        if (PointLightSlots == 0 || !Valid || (a == lastA && b == lastB)) return;
        lastA = a;
        lastB = b;
        if (drawLightsA >= 0) Raylib.SetShaderValue(Shader, drawLightsA, a, ShaderUniformDataType.Vec4);
        if (drawLightsB >= 0) Raylib.SetShaderValue(Shader, drawLightsB, b, ShaderUniformDataType.Vec4);
    }

    private static Raylib_cs.Color ToBytes(MColor c) => new(c.R8, c.G8, c.B8, c.A8);
    private static Vector3 Rgb(MColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A location is −1 when the variant has no such active uniform, so the same calls serve every
    /// variant.
    /// </summary>
    private void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
    private void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    private void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }

    /// <summary>
    /// Any further map that SetMaterial fills from the cache must be cleared here as well, or
    /// unloading would delete a texture other programs may still draw with.
    /// </summary>
    public void Dispose()
    {
        // UnloadMaterial frees the maps and the (non-default) shader; textures stay with the cache.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        material.Maps[(int)MaterialMapIndex.Emission].Texture = default;
        Raylib.UnloadMaterial(material);
    }
}
