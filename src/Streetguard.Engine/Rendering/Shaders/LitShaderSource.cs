namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>
/// GLSL 330 sources of the world's lighting shader: a directional sun with optional shadow map, hemisphere ambient,
/// up to eight point lights, emission (a colour and/or an emission map, with per-window random switching for night
/// facades), and exp² distance fog. <see cref="Vertex"/> is for <c>DrawMesh</c>/<c>DrawModel</c>,
/// <see cref="InstancedVertex"/> for <c>DrawMeshInstanced</c>; both pair with <see cref="Fragment"/>.
/// </summary>
/// <remarks>
/// <para>raylib binds by itself: attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>;
/// uniforms <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>colDiffuse</c> (material albedo colour
/// or the draw tint) and <c>texture0</c> (albedo map). Everything else is listed in the <c>*Uniform</c> constants below,
/// with its GLSL type; a uniform never set reads as zero, and the shader treats zero as "off" where it can.</para>
/// <para>Vertex colours are not used: raylib's generated meshes have none, and with vertex arrays it does not supply
/// a default for them. Instanced draws: set <c>shader.Locs[(int)ShaderLocationIndex.MatrixModel] =
/// GetShaderLocationAttrib(shader, InstanceTransformAttribute)</c> (it returns <see cref="InstanceTransformLocation"/>)
/// and pass the transposed matrices.</para>
/// <para>The emission map binds through raylib's material maps: set
/// <c>shader.Locs[(int)ShaderLocationIndex.MapEmission] = GetShaderLocation(shader, EmissionMapUniform)</c> and put
/// the texture in <c>MaterialMapIndex.Emission</c>; <c>DrawMesh</c> then binds it to unit 5. The shadow map is bound by
/// hand to unit <see cref="ShadowMapSlot"/>.</para>
/// </remarks>
public static class LitShaderSource
{
    /// <summary>
    /// Texture unit for the shadow-map depth texture. raylib binds material map i to unit i only when that map holds a
    /// texture; unit 10 belongs to the BRDF map, which these materials never use.
    /// </summary>
    public const int ShadowMapSlot = 10;

    /// <summary>Maximum number of point lights per draw.</summary>
    public const int MaxPointLights = 8;

    /// <summary>Size of the instanced variant's tint palette.</summary>
    public const int MaxTints = 4;

    /// <summary>Attribute (mat4) carrying the per-instance model matrix in <see cref="InstancedVertex"/>.</summary>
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
    /// <c>int</c>, where texture coordinates come from: 0 = the mesh's UVs as they are (raylib's <c>GenMeshCube</c>
    /// puts v = 0 at the bottom of its side faces, so pictures show upside down there: use mode 2 for lettering, with
    /// <see cref="UvScaleUniform"/> = 1 / face size for exactly one copy); 1 = world-space box mapping (ground and
    /// upward faces use world xz, walls use their horizontal position and world height, so textures line up with
    /// world y = 0 and never stretch with the box size); 2 = facade mapping in the object's own metres from its
    /// lower corner (assumes a unit cube mesh centred on its origin, as <c>GenMeshCube(1, 1, 1)</c>), so every
    /// building's storeys start at its base and its windows line up with a corner; its top face shows
    /// <see cref="RoofColorUniform"/> instead of the texture when that is set.
    /// </summary>
    public const string UvModeUniform = "uvMode";

    /// <summary><c>float</c>, texture repeats per metre for modes 1 and 2 (e.g. 1/3.5 for a 3.5 m facade storey); 0 means 1.</summary>
    public const string UvScaleUniform = "uvScale";

    /// <summary><c>vec3</c>, roof colour for <see cref="UvModeUniform"/> 2; black (unset) samples the texture instead.</summary>
    public const string RoofColorUniform = "roofColor";

    /// <summary><c>vec3</c>, emitted colour added regardless of lighting (lamp heads, muzzle flashes).</summary>
    public const string EmissionColorUniform = "emissionColor";

    /// <summary><c>float</c>, multiplies the emission colour and the emission map; 0 = no emission.</summary>
    public const string EmissionStrengthUniform = "emissionStrength";

    /// <summary><c>sampler2D</c>, emission map (for example a night facade's lit windows), sampled with the albedo UVs.</summary>
    public const string EmissionMapUniform = "emissionMap";

    /// <summary><c>int</c>, 1 to sample <see cref="EmissionMapUniform"/>, 0 to ignore it.</summary>
    public const string UseEmissionMapUniform = "useEmissionMap";

    /// <summary>
    /// <c>vec2</c>, windows per texture tile (bays, storeys: e.g. (2, 1) for a brick facade). When x &gt; 0, each
    /// window of the emission map is switched on or off by a hash of its cell and the object, so a repeated tile does not
    /// light the same windows on every storey; switched-off glass is also darkened in the albedo.
    /// </summary>
    public const string WindowCellsUniform = "windowCells";

    /// <summary><c>float</c>, share of emission-map windows kept lit when <see cref="WindowCellsUniform"/> is set (0..1).</summary>
    public const string WindowLitChanceUniform = "windowLitChance";

    /// <summary><c>int</c>, 1 to sample the shadow map, 0 for no shadows.</summary>
    public const string ShadowsOnUniform = "shadowsOn";

    /// <summary><c>mat4</c>, the light camera's view × projection used when the shadow map was drawn.</summary>
    public const string LightViewProjectionUniform = "lightVP";

    /// <summary><c>sampler2D</c>, shadow-map depth texture, bound by hand to unit <see cref="ShadowMapSlot"/>.</summary>
    public const string ShadowMapUniform = "shadowMap";

    /// <summary><c>int</c>, number of point lights in use (0..<see cref="MaxPointLights"/>).</summary>
    public const string PointLightCountUniform = "pointLightCount";

    /// <summary><c>vec3[8]</c>, point-light world positions (set element i as <c>"pointLightPos[i]"</c>).</summary>
    public const string PointLightPositionUniform = "pointLightPos";

    /// <summary><c>vec3[8]</c>, point-light colours times intensity.</summary>
    public const string PointLightColorUniform = "pointLightColor";

    /// <summary><c>float[8]</c>, point-light ranges in metres; light fades smoothly to zero at the range.</summary>
    public const string PointLightRangeUniform = "pointLightRange";

    /// <summary>
    /// <c>vec3[4]</c>, instanced variant only: tints picked per instance by a hash of its position and multiplied into
    /// the albedo, each with a ±12 % brightness variation. Set <see cref="TintCountUniform"/> to how many are filled.
    /// </summary>
    public const string TintPaletteUniform = "tintPalette";

    /// <summary><c>int</c>, instanced variant only: entries of <see cref="TintPaletteUniform"/> in use; 0 = no tint.</summary>
    public const string TintCountUniform = "tintCount";

    private const string Hash = """
        float hash13(vec3 p)
        {
            uvec3 q = uvec3(ivec3(floor(p))) * uvec3(1597334673u, 3812015801u, 2798796415u);
            uint n = (q.x ^ q.y ^ q.z) * 1597334673u;
            n ^= n >> 16u; n *= 2246822519u; n ^= n >> 13u;
            return float(n) * (1.0 / 4294967296.0);
        }
        """;

    private const string VaryingsOut = """
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragObject;
        out vec3 fragObjectNormal;
        flat out vec4 fragInstance;
        """;

    /// <summary>Vertex shader for single draws.</summary>
    public const string Vertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + VaryingsOut + "\n" + Hash + "\n" + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 scale = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragObject = (vertexPosition + 0.5) * scale;
            fragObjectNormal = vertexNormal;
            fragInstance = vec4(1.0, 1.0, 1.0, hash13(matModel[3].xyz * 3.0 + 0.5));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Vertex shader for <c>DrawMeshInstanced</c>, with a per-instance tint from <see cref="TintPaletteUniform"/>.</summary>
    public const string InstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 tintPalette[4];
        uniform int tintCount;
        """ + "\n" + VaryingsOut + "\n" + Hash + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 scale = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
            vec3 key = m[3].xyz * 3.0 + 0.5;
            vec3 tint = vec3(1.0);
            if (tintCount > 0)
                tint = tintPalette[clamp(int(hash13(key) * float(tintCount)), 0, min(tintCount, 4) - 1)];
            tint *= 0.88 + 0.24 * hash13(key + 17.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            fragObject = (vertexPosition + 0.5) * scale;
            fragObjectNormal = vertexNormal;
            fragInstance = vec4(tint, hash13(key + 41.0));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Fragment shader shared by <see cref="Vertex"/> and <see cref="InstancedVertex"/>.</summary>
    public const string Fragment = "#version 330\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragObject;
        in vec3 fragObjectNormal;
        flat in vec4 fragInstance;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D emissionMap;
        uniform int useEmissionMap;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int uvMode;
        uniform float uvScale;
        uniform vec3 roofColor;
        uniform vec3 emissionColor;
        uniform float emissionStrength;
        uniform vec2 windowCells;
        uniform float windowLitChance;
        uniform int shadowsOn;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform int pointLightCount;
        uniform vec3 pointLightPos[8];
        uniform vec3 pointLightColor[8];
        uniform float pointLightRange[8];

        out vec4 finalColor;
        """ + "\n" + Hash + "\n" + """
        float shadowFactor(float ndl)
        {
            vec4 ls = lightVP * vec4(fragPosition, 1.0);
            vec3 sc = ls.xyz / ls.w * 0.5 + 0.5;
            if (sc.x <= 0.0 || sc.x >= 1.0 || sc.y <= 0.0 || sc.y >= 1.0 || sc.z >= 1.0) return 1.0;
            // Slope-scaled bias: grazing surfaces need more to avoid acne.
            float bias = max(0.002 * (1.0 - ndl), 0.0004);
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += sc.z - bias > texture(shadowMap, sc.xy + vec2(x, y) * texel).r ? 0.0 : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float s = uvScale > 0.0 ? uvScale : 1.0;
            vec2 uv = fragTexCoord;
            bool roof = false;
            if (uvMode == 1)
            {
                vec3 a = abs(n);
                // v runs down the image, so world height is negated to keep pictures upright.
                if (a.y > 0.5) uv = fragPosition.xz * s;
                else if (a.x > a.z) uv = vec2(-fragPosition.z * sign(n.x), -fragPosition.y) * s;
                else uv = vec2(fragPosition.x * sign(n.z), -fragPosition.y) * s;
            }
            else if (uvMode == 2)
            {
                vec3 on = fragObjectNormal;
                vec3 a = abs(on);
                if (a.y > 0.5) { uv = fragObject.xz * s; roof = true; }
                else if (a.x > a.z) uv = vec2(-fragObject.z * sign(on.x), -fragObject.y) * s;
                else uv = vec2(fragObject.x * sign(on.z), -fragObject.y) * s;
            }

            vec4 texel = texture(texture0, uv);
            vec3 base = texel.rgb;
            if (roof && dot(roofColor, roofColor) > 0.0)
                base = roofColor * (0.92 + 0.08 * hash13(vec3(floor(uv * 8.0), 0.0)));
            base *= colDiffuse.rgb * fragInstance.rgb;

            vec3 emission = emissionColor;
            if (useEmissionMap == 1 && !roof)
            {
                vec3 e = texture(emissionMap, uv).rgb;
                if (windowCells.x > 0.0 && dot(e, e) > 0.0001)
                {
                    vec2 cell = floor(uv * windowCells);
                    if (hash13(vec3(cell, fragInstance.w * 1000.0)) >= windowLitChance)
                    {
                        e = vec3(0.0);
                        base *= 0.12;
                    }
                }
                emission += e;
            }
            emission *= emissionStrength;

            vec3 toSun = -normalize(sunDirection);
            float ndl = max(dot(n, toSun), 0.0);
            float shade = (shadowsOn == 1 && ndl > 0.0) ? shadowFactor(ndl) : 1.0;
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * ndl * shade;
            for (int i = 0; i < 8; i++)
            {
                if (i >= pointLightCount) break;
                vec3 d = pointLightPos[i] - fragPosition;
                float dist = max(length(d), 0.001);
                float x = dist / max(pointLightRange[i], 0.001);
                float window = clamp(1.0 - x * x * x * x, 0.0, 1.0);
                light += pointLightColor[i] * (window * window / (1.0 + 8.0 * x * x)) * max(dot(n, d / dist), 0.0);
            }

            vec3 colour = base * light + emission;
            float dist = length(viewPos - fragPosition);
            float fog = exp(-pow(dist * fogDensity, 2.0));
            finalColor = vec4(mix(fogColor, colour, fog), texel.a * colDiffuse.a);
        }
        """;
}
