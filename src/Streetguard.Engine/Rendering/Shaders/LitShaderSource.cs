using System.Globalization;
using System.Text;

namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>
/// GLSL 330 sources of the world's lighting shader, generated per variant: a directional sun with optional shadow
/// map, hemisphere ambient, a fixed number of point lights, emission (a colour and/or an emission map, with
/// per-window random switching for night facades), and exp² distance fog. <see cref="Vertex"/> serves
/// <c>DrawMesh</c> or, with <see cref="LitFeatures.Instanced"/>, <c>DrawMeshInstanced</c>; <see cref="Fragment"/>
/// pairs with either.
/// </summary>
/// <remarks>
/// <para>Why variants: a software rasteriser such as llvmpipe runs both sides of every branch and every iteration of a
/// loop with a uniform bound, so a feature switched off by a uniform still costs its full price per pixel. Each
/// variant holds only what its draws use, and the point-light loop has a compile-time length.</para>
/// <para>raylib binds by itself: attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>;
/// uniforms <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>colDiffuse</c> (material albedo colour or the draw tint)
/// and <c>texture0</c> (albedo map). Everything else is listed in the <c>*Uniform</c> constants below with its GLSL
/// type; a variant declares only the uniforms it uses.</para>
/// <para>Instanced draws: set <c>shader.Locs[(int)ShaderLocationIndex.MatrixModel] =
/// GetShaderLocationAttrib(shader, InstanceTransformAttribute)</c> (it returns <see cref="InstanceTransformLocation"/>)
/// and pass the transposed matrices; each copy's tint and window seed come as the per-instance attribute
/// <see cref="InstanceDataAttribute"/>, worked out on the CPU so the vertex shader does no hashing per vertex. The emission map binds through raylib's material maps: set
/// <c>shader.Locs[(int)ShaderLocationIndex.MapEmission] = GetShaderLocation(shader, EmissionMapUniform)</c> and put the
/// texture in <c>MaterialMapIndex.Emission</c>. The shadow map is a depth texture with comparison enabled, bound by
/// hand to unit <see cref="ShadowMapSlot"/>.</para>
/// </remarks>
public static class LitShaderSource
{
    /// <summary>
    /// Texture unit for the shadow-map depth texture. raylib binds material map i to unit i only when that map holds a
    /// texture; unit 10 belongs to the BRDF map, which these materials never use.
    /// </summary>
    public const int ShadowMapSlot = 10;

    /// <summary>Most point lights one draw is lit by.</summary>
    public const int MaxPointLights = 8;

    /// <summary>Entries of the point-light arrays: the pass's light table, entry 0 black (see <see cref="PointLightSlotsAttributeA"/>).</summary>
    public const int PointLightTableSize = 64;

    /// <summary>
    /// Attribute (<c>vec4</c>, location <see cref="PointLightSlotsLocation"/>) of the instanced variant: the table
    /// entries of the first four lights of each instance (as floats; 0 = none). Single draws take the uniform
    /// <see cref="DrawLightSlotsUniformA"/> instead.
    /// </summary>
    public const string PointLightSlotsAttributeA = "instanceLightsA";

    /// <summary>Attribute (<c>vec4</c>, location <see cref="PointLightSlotsLocation"/> + 1): the table entries of lights five to eight.</summary>
    public const string PointLightSlotsAttributeB = "instanceLightsB";

    /// <summary>
    /// Attribute (<c>vec4</c>, location <see cref="InstanceDataLocation"/>) of the instanced variant: each copy's tint
    /// (rgb) and window seed (w), from <see cref="Rendering.InstanceTint.For"/>.
    /// </summary>
    public const string InstanceDataAttribute = "instanceData";

    /// <summary>Fixed location of <see cref="InstanceDataAttribute"/>: above the mesh's own attributes, below the instance matrix.</summary>
    public const int InstanceDataLocation = 8;

    /// <summary>Fixed location of <see cref="PointLightSlotsAttributeA"/>, just above the instance matrix.</summary>
    public const int PointLightSlotsLocation = 14;

    /// <summary><c>vec4</c>, single draws: the table entries of the draw's first four lights (0 = none).</summary>
    public const string DrawLightSlotsUniformA = "drawLightsA";

    /// <summary><c>vec4</c>, single draws: the table entries of lights five to eight.</summary>
    public const string DrawLightSlotsUniformB = "drawLightsB";

    /// <summary>Most tints a material's scenery copies pick from (<see cref="Rendering.InstanceTint"/>).</summary>
    public const int MaxTints = 4;

    /// <summary>Attribute (mat4) carrying the per-instance model matrix in the instanced vertex shader.</summary>
    public const string InstanceTransformAttribute = "instanceTransform";

    /// <summary>
    /// Fixed attribute location of <see cref="InstanceTransformAttribute"/> (it fills locations 10–13). Left to the
    /// linker, a mat4 lands on raylib's own locations (1–4 were seen), and since a mesh's vertex array keeps the
    /// per-instance binding, later plain draws of that mesh read texture coordinates, normals or colours from the
    /// instance buffer.
    /// </summary>
    public const int InstanceTransformLocation = 10;

    /// <summary><c>vec3</c>, world-space camera position; fog distance is measured from it.</summary>
    public const string ViewPositionUniform = "viewPos";

    /// <summary><c>vec3</c>, unit direction the sunlight travels (pointing down into the scene).</summary>
    public const string SunDirectionUniform = "sunDirection";

    /// <summary><c>vec3</c>, sun colour times intensity.</summary>
    public const string SunColorUniform = "sunColor";

    /// <summary><c>vec3</c>, ambient light arriving from above (upward-facing surfaces get all of it).</summary>
    public const string SkyAmbientUniform = "skyAmbient";

    /// <summary><c>vec3</c>, ambient light bounced up from the ground (downward-facing surfaces get all of it).</summary>
    public const string GroundAmbientUniform = "groundAmbient";

    /// <summary><c>vec3</c>, colour far surfaces fade to.</summary>
    public const string FogColorUniform = "fogColor";

    /// <summary><c>float</c>, exp² fog density per metre (0.006 gives a light haze over 200 m; 0 = no fog).</summary>
    public const string FogDensityUniform = "fogDensity";

    /// <summary>
    /// <c>vec2</c>, texture repeats per unit of the UV source: per mesh UV (<see cref="LitFeatures"/> without a UV
    /// feature), per metre with <see cref="LitFeatures.WorldUv"/> or <see cref="LitFeatures.FacadeUv"/>.
    /// </summary>
    public const string UvScaleUniform = "uvScale";

    /// <summary><c>vec2</c>, added to the texture coordinates after <see cref="UvScaleUniform"/>.</summary>
    public const string UvOffsetUniform = "uvOffset";

    /// <summary><c>vec3</c>, roof colour of <see cref="LitFeatures.Roof"/> variants.</summary>
    public const string RoofColorUniform = "roofColor";

    /// <summary><c>vec3</c>, emitted colour times strength, added regardless of lighting (lamp heads, muzzle flashes).</summary>
    public const string EmissionColorUniform = "emissionColor";

    /// <summary><c>float</c>, multiplies the emission map.</summary>
    public const string EmissionStrengthUniform = "emissionStrength";

    /// <summary><c>sampler2D</c>, emission map (for example a night facade's lit windows), sampled with the albedo UVs.</summary>
    public const string EmissionMapUniform = "emissionMap";

    /// <summary>
    /// <c>vec2</c>, windows per texture tile (bays, storeys: e.g. (2, 1) for a brick facade) in
    /// <see cref="LitFeatures.Windows"/> variants: each window of the emission map is switched on or off by a hash of
    /// its cell and the object, so a repeated tile does not light the same windows on every storey; switched-off glass
    /// is also darkened in the albedo.
    /// </summary>
    public const string WindowCellsUniform = "windowCells";

    /// <summary><c>float</c>, share of emission-map windows kept lit (0..1).</summary>
    public const string WindowLitChanceUniform = "windowLitChance";

    /// <summary>
    /// <c>vec3</c>, <see cref="LitFeatures.Rim"/> variants: the scene's silhouette light times the material's strength. A
    /// surface gets a fifth of it everywhere and up to all of it where it turns away from the eye, plus a faint sheen of
    /// its own there, so a figure keeps its outline against a dark wall.
    /// </summary>
    public const string RimLightUniform = "rimLight";

    /// <summary><c>mat4</c>, the light camera's view × projection used when the shadow map was drawn.</summary>
    public const string LightViewProjectionUniform = "lightVP";

    /// <summary><c>sampler2DShadow</c>, shadow-map depth texture, bound by hand to unit <see cref="ShadowMapSlot"/>.</summary>
    public const string ShadowMapUniform = "shadowMap";

    /// <summary><c>vec3[64]</c>, point-light world positions of the pass's light table.</summary>
    public const string PointLightPositionUniform = "pointLightPos";

    /// <summary><c>vec3[64]</c>, point-light colours times intensity (entry 0 black).</summary>
    public const string PointLightColorUniform = "pointLightColor";

    /// <summary><c>float[64]</c>, point-light ranges in metres; light fades smoothly to zero at the range.</summary>
    public const string PointLightRangeUniform = "pointLightRange";

    /// <summary>
    /// Point-light counts that have a variant; a draw lit by a count in between uses the next one up, with the spare
    /// slots black. Few variants keep compilation short and let copies lit by one or two lamps share a call.
    /// </summary>
    public static ReadOnlySpan<int> PointLightCounts => [0, 1, 2, 4, 8];

    /// <summary>The variant's light count for <paramref name="lights"/> lights: the smallest available count that holds them.</summary>
    public static int PointLightSlots(int lights)
    {
        foreach (int c in PointLightCounts)
            if (c >= lights) return c;
        return MaxPointLights;
    }

    private const string Hash = """
        float hash13(vec3 p)
        {
            uvec3 q = uvec3(ivec3(floor(p))) * uvec3(1597334673u, 3812015801u, 2798796415u);
            uint n = (q.x ^ q.y ^ q.z) * 1597334673u;
            n ^= n >> 16u; n *= 2246822519u; n ^= n >> 13u;
            return float(n) * (1.0 / 4294967296.0);
        }
        """;

    /// <summary>The vertex shader of a variant lit by <paramref name="pointLights"/> point lights.</summary>
    public static string Vertex(LitFeatures features, int pointLights)
    {
        bool instanced = (features & LitFeatures.Instanced) != 0;
        bool lit = (features & LitFeatures.Unlit) == 0 && pointLights > 0;
        var s = new StringBuilder("#version 330\n");
        Define(s, "FACADE", (features & LitFeatures.FacadeUv) != 0);
        Define(s, "POINT_LIGHTS", lit);
        if (lit && instanced)
            s.Append($"layout(location = {PointLightSlotsLocation.ToString(CultureInfo.InvariantCulture)}) in vec4 instanceLightsA;\n")
             .Append($"layout(location = {(PointLightSlotsLocation + 1).ToString(CultureInfo.InvariantCulture)}) in vec4 instanceLightsB;\n")
             .Append("#define LIGHTS_A instanceLightsA\n#define LIGHTS_B instanceLightsB\n");
        else if (lit)
            s.Append("uniform vec4 drawLightsA;\nuniform vec4 drawLightsB;\n#define LIGHTS_A drawLightsA\n#define LIGHTS_B drawLightsB\n");
        s.Append("""
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            out vec3 fragPosition;
            out vec2 fragTexCoord;
            out vec3 fragNormal;
            #ifdef FACADE
            out vec3 fragObject;
            out vec3 fragObjectNormal;
            #endif
            flat out vec4 fragInstance;
            #ifdef POINT_LIGHTS
            flat out vec4 fragLightsA;
            flat out vec4 fragLightsB;
            #endif

            """);
        if (!instanced) s.Append(Hash).Append('\n');
        if (instanced)
            s.Append($"layout(location = {InstanceTransformLocation.ToString(CultureInfo.InvariantCulture)}) in mat4 instanceTransform;\n")
             .Append($"layout(location = {InstanceDataLocation.ToString(CultureInfo.InvariantCulture)}) in vec4 instanceData;\n").Append("""
                void main()
                {
                    mat4 m = instanceTransform;
                    vec4 world = m * vec4(vertexPosition, 1.0);
                    // The cofactor matrix is the inverse transpose times the determinant; only its sign matters here.
                    mat3 a = mat3(m);
                    vec3 c0 = cross(a[1], a[2]);
                    float side = dot(a[0], c0) < 0.0 ? -1.0 : 1.0;
                    fragNormal = normalize(mat3(c0, cross(a[2], a[0]), cross(a[0], a[1])) * (vertexNormal * side));
                    fragInstance = instanceData;
                    gl_Position = mvp * world;
                """);
        else
            s.Append("""
                uniform mat4 matModel;
                uniform mat4 matNormal;
                void main()
                {
                    mat4 m = matModel;
                    vec4 world = m * vec4(vertexPosition, 1.0);
                    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                    fragInstance = vec4(1.0, 1.0, 1.0, hash13(m[3].xyz * 3.0 + 0.5));
                    gl_Position = mvp * vec4(vertexPosition, 1.0);
                """);
        s.Append("""

                fragPosition = world.xyz;
                fragTexCoord = vertexTexCoord;
            #ifdef FACADE
                fragObject = (vertexPosition + 0.5) * vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
                fragObjectNormal = vertexNormal;
            #endif
            #ifdef POINT_LIGHTS
                fragLightsA = LIGHTS_A;
                fragLightsB = LIGHTS_B;
            #endif
            }

            """);
        return s.ToString();
    }

    /// <summary>The fragment shader of a variant lit by <paramref name="pointLights"/> point lights (0 to <see cref="MaxPointLights"/>).</summary>
    public static string Fragment(LitFeatures features, int pointLights)
    {
        pointLights = Math.Clamp(pointLights, 0, MaxPointLights);
        bool unlit = (features & LitFeatures.Unlit) != 0;
        var s = new StringBuilder("#version 330\n");
        Define(s, "WORLD_UV", (features & LitFeatures.WorldUv) != 0);
        Define(s, "FACADE", (features & LitFeatures.FacadeUv) != 0);
        Define(s, "ROOF", (features & LitFeatures.Roof) != 0 && (features & LitFeatures.FacadeUv) != 0);
        Define(s, "EMISSION_MAP", (features & LitFeatures.EmissionMap) != 0);
        Define(s, "WINDOWS", (features & LitFeatures.Windows) != 0 && (features & LitFeatures.EmissionMap) != 0);
        Define(s, "LIT", !unlit);
        Define(s, "SHADOWS", !unlit && (features & LitFeatures.Shadows) != 0);
        Define(s, "RIM", !unlit && (features & LitFeatures.Rim) != 0);
        s.Append("#define POINT_LIGHTS ").Append((unlit ? 0 : pointLights).ToString(CultureInfo.InvariantCulture)).Append('\n');
        s.Append("#define LIGHT_TABLE ").Append(PointLightTableSize.ToString(CultureInfo.InvariantCulture)).Append('\n');
        s.Append("""
            in vec3 fragPosition;
            in vec2 fragTexCoord;
            in vec3 fragNormal;
            #ifdef FACADE
            in vec3 fragObject;
            in vec3 fragObjectNormal;
            #endif
            flat in vec4 fragInstance;
            #if POINT_LIGHTS > 0
            flat in vec4 fragLightsA;
            flat in vec4 fragLightsB;
            #endif

            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 viewPos;
            uniform vec3 fogColor;
            uniform float fogDensity;
            uniform vec2 uvScale;
            uniform vec2 uvOffset;
            uniform vec3 emissionColor;
            #ifdef ROOF
            uniform vec3 roofColor;
            #endif
            #ifdef EMISSION_MAP
            uniform sampler2D emissionMap;
            uniform float emissionStrength;
            #endif
            #ifdef WINDOWS
            uniform vec2 windowCells;
            uniform float windowLitChance;
            #endif
            #ifdef LIT
            uniform vec3 sunDirection;
            uniform vec3 sunColor;
            uniform vec3 skyAmbient;
            uniform vec3 groundAmbient;
            #endif
            #ifdef RIM
            uniform vec3 rimLight;
            #endif
            #ifdef SHADOWS
            uniform mat4 lightVP;
            uniform sampler2DShadow shadowMap;
            #endif
            #if POINT_LIGHTS > 0
            uniform vec3 pointLightPos[LIGHT_TABLE];
            uniform vec3 pointLightColor[LIGHT_TABLE];
            uniform float pointLightRange[LIGHT_TABLE];
            #endif

            out vec4 finalColor;

            """);
        s.Append(Hash).Append('\n');
        s.Append("""
            #ifdef SHADOWS
            // Four comparison taps half a texel apart: with linear filtering each blends a 2×2 block, so together they
            // make a smooth 3×3 kernel. The back faces of casters are in the map, so a small bias is enough.
            float shadowFactor(float ndl)
            {
                vec4 ls = lightVP * vec4(fragPosition, 1.0);
                vec3 sc = ls.xyz / ls.w * 0.5 + 0.5;
                float bias = max(0.002 * (1.0 - ndl), 0.0004);
                vec2 t = 0.5 / vec2(textureSize(shadowMap, 0));
                float z = sc.z - bias;
                float lit = texture(shadowMap, vec3(sc.xy + vec2(-t.x, -t.y), z))
                          + texture(shadowMap, vec3(sc.xy + vec2( t.x, -t.y), z))
                          + texture(shadowMap, vec3(sc.xy + vec2(-t.x,  t.y), z))
                          + texture(shadowMap, vec3(sc.xy + vec2( t.x,  t.y), z));
                // Outside the map (or beyond its far side) counts as lit.
                float outside = float(any(lessThanEqual(sc.xy, vec2(0.0))) || any(greaterThanEqual(sc.xy, vec2(1.0))) || sc.z >= 1.0);
                return max(lit * 0.25, outside);
            }
            #endif

            void main()
            {
                vec3 n = normalize(fragNormal);
                vec2 uv = fragTexCoord;
            #if defined(WORLD_UV)
                // v runs down the image, so height is negated to keep pictures upright.
                vec3 a = abs(n);
                if (a.y > 0.5) uv = fragPosition.xz;
                else if (a.x > a.z) uv = vec2(-fragPosition.z * sign(n.x), -fragPosition.y);
                else uv = vec2(fragPosition.x * sign(n.z), -fragPosition.y);
            #elif defined(FACADE)
                vec3 on = fragObjectNormal;
                vec3 a = abs(on);
                bool roof = a.y > 0.5;
                if (roof) uv = fragObject.xz;
                else if (a.x > a.z) uv = vec2(-fragObject.z * sign(on.x), -fragObject.y);
                else uv = vec2(fragObject.x * sign(on.z), -fragObject.y);
            #endif
                uv = uv * uvScale + uvOffset;

                vec4 texel = texture(texture0, uv);
                vec3 base = texel.rgb;
            #ifdef ROOF
                if (roof) base = roofColor * (0.92 + 0.08 * hash13(vec3(floor(uv * 8.0), 0.0)));
            #endif
                base *= colDiffuse.rgb * fragInstance.rgb;

                vec3 emission = emissionColor;
            #ifdef EMISSION_MAP
                vec3 e = texture(emissionMap, uv).rgb;
            #ifdef FACADE
                if (roof) e = vec3(0.0);
            #endif
            #ifdef WINDOWS
                // Each window cell is lit or dark by a hash of the cell and the object.
                float off = float(dot(e, e) > 0.0001 && hash13(vec3(floor(uv * windowCells), fragInstance.w * 1000.0)) >= windowLitChance);
                e *= 1.0 - off;
                base *= 1.0 - 0.88 * off;
            #endif
                emission += e * emissionStrength;
            #endif

            #ifdef LIT
                float ndl = max(dot(n, -sunDirection), 0.0);
            #ifdef SHADOWS
                ndl *= shadowFactor(ndl);
            #endif
                vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * ndl;
            #ifdef RIM
                float edge = 1.0 - max(dot(n, normalize(viewPos - fragPosition)), 0.0);
                float rim = edge * edge;
                light += rimLight * (0.2 + 0.8 * rim);
            #endif
            #if POINT_LIGHTS > 0
                for (int i = 0; i < POINT_LIGHTS; i++)
                {
                    // The loop unrolls, so the component picks are fixed; only the table lookup varies.
                    int k = int(i < 4 ? fragLightsA[i & 3] : fragLightsB[i & 3]);
                    vec3 d = pointLightPos[k] - fragPosition;
                    float dd = max(dot(d, d), 1e-6);
                    float r = max(pointLightRange[k], 0.001);
                    float x2 = dd / (r * r);
                    float window = clamp(1.0 - x2 * x2, 0.0, 1.0);
                    light += pointLightColor[k] * (window * window / (1.0 + 8.0 * x2)) * max(dot(n, d * inversesqrt(dd)), 0.0);
                }
            #endif
                vec3 colour = base * light + emission;
            #ifdef RIM
                // A sheen of its own at the outline, so even a black uniform keeps its edge against a dark wall.
                colour += rimLight * (0.04 + 0.22 * rim);
            #endif
            #else
                vec3 colour = base + emission;
            #endif

                vec3 v = viewPos - fragPosition;
                // exp(-(d * density)^2) without a square root or pow.
                float fog = exp2(-dot(v, v) * fogDensity * fogDensity * 1.442695);
                finalColor = vec4(mix(fogColor, colour, fog), texel.a * colDiffuse.a);
            }

            """);
        return s.ToString();
    }

    private static void Define(StringBuilder s, string name, bool on)
    {
        if (on) s.Append("#define ").Append(name).Append('\n');
    }
}
