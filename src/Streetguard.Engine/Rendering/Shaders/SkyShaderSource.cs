namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>
/// GLSL 330 sources of the sky: a gradient from ground through horizon to zenith by view direction, a sun disc with a
/// glow around it, and stars when <see cref="StarsUniform"/> is above zero. Draw it first each frame as a screen-filling
/// rectangle in 2D (for example <c>DrawRectangle(0, 0, width, height, White)</c> inside <c>BeginShaderMode</c>, before
/// <c>BeginMode3D</c>); the fragment shader rebuilds each pixel's view ray from <see cref="InverseViewProjectionUniform"/>.
/// Colours come from <c>Streetguard.Engine.Rendering.Textures.SkyColors</c>.
/// </summary>
public static class SkyShaderSource
{
    /// <summary>
    /// <c>mat4</c>, inverse of the 3D camera's view × projection in raylib's convention:
    /// <c>MatrixInvert(MatrixMultiply(GetCameraMatrix(camera), MatrixPerspective(fovY, aspect, near, far)))</c>.
    /// </summary>
    public const string InverseViewProjectionUniform = "invViewProj";

    /// <summary><c>vec2</c>, render target size in pixels (maps <c>gl_FragCoord</c> to the view ray).</summary>
    public const string ResolutionUniform = "resolution";

    /// <summary><c>vec3</c>, sky colour straight up.</summary>
    public const string ZenithColorUniform = "zenithColor";

    /// <summary><c>vec3</c>, sky colour at the horizon.</summary>
    public const string HorizonColorUniform = "horizonColor";

    /// <summary><c>vec3</c>, colour below the horizon.</summary>
    public const string GroundColorUniform = "groundColor";

    /// <summary><c>vec3</c>, unit direction the sunlight travels; the sun is drawn opposite it.</summary>
    public const string SunDirectionUniform = "sunDirection";

    /// <summary><c>vec3</c>, colour of the sun disc and its glow (times intensity).</summary>
    public const string SunColorUniform = "sunColor";

    /// <summary><c>float</c>, angular radius of the sun disc in radians (about 0.02; 0 hides disc and glow).</summary>
    public const string SunSizeUniform = "sunSize";

    /// <summary><c>float</c>, star brightness, 0 by day, about 1 at night.</summary>
    public const string StarsUniform = "stars";

    /// <summary>Vertex shader: passes the rectangle through with raylib's <c>mvp</c>.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Fragment shader.</summary>
    public const string Fragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform float stars;
        out vec4 finalColor;

        float hash12(vec2 p)
        {
            uvec2 q = uvec2(ivec2(floor(p))) * uvec2(1597334673u, 3812015801u);
            uint n = (q.x ^ q.y) * 1597334673u;
            n ^= n >> 16u; n *= 2246822519u; n ^= n >> 13u;
            return float(n) * (1.0 / 4294967296.0);
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / max(resolution, vec2(1.0)) * 2.0 - 1.0;
            vec4 nearP = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 farP = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
            float e = dir.y;
            // sqrt keeps the horizon band narrow, as in SkyColors.Sample.
            vec3 sky = e >= 0.0 ? mix(horizonColor, zenithColor, sqrt(e))
                                : mix(horizonColor, groundColor, min(1.0, sqrt(-e) * 1.6));
            if (stars > 0.0 && e > 0.0)
            {
                vec2 cell = vec2(atan(dir.z, dir.x) * 300.0, e * 300.0);
                float h = hash12(cell);
                sky += vec3(smoothstep(0.997, 1.0, h) * stars * smoothstep(0.0, 0.25, e));
            }
            if (sunSize > 0.0)
            {
                float c = dot(dir, -normalize(sunDirection));
                float angle = acos(clamp(c, -1.0, 1.0));
                float disc = 1.0 - smoothstep(sunSize * 0.85, sunSize, angle);
                float glow = exp(-angle / (sunSize * 6.0)) * 0.45 + exp(-angle * 2.5) * 0.18;
                sky += sunColor * (disc * 2.0 + glow);
            }
            finalColor = vec4(sky, 1.0);
        }
        """;
}
