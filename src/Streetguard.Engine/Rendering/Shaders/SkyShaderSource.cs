namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>
/// GLSL 330 sources of the sky: a gradient from ground through horizon to zenith by view direction, a sun (or moon)
/// disc with a glow around it, and stars when <see cref="StarsUniform"/> is above zero. Drawn after the opaque
/// surfaces as one quad over clip space (−1..1, with raylib's matrices set to identity) at the far plane with the
/// depth test on, so only pixels nothing covered are shaded. The vertex shader turns each corner into its world view
/// ray, which varies linearly over the screen, so the fragment shader only normalises it.
/// Colours come from <c>Streetguard.Engine.Rendering.Textures.SkyColors</c>.
/// </summary>
public static class SkyShaderSource
{
    /// <summary><c>mat4</c>, inverse of the 3D camera's view × projection (column-vector convention, as GLSL reads it).</summary>
    public const string InverseViewProjectionUniform = "invViewProj";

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

    /// <summary>Vertex shader: the corner's clip position through raylib's <c>mvp</c>, put on the far plane.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 invViewProj;
        out vec3 viewRay;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            vec2 ndc = p.xy / p.w;
            vec4 a = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = invViewProj * vec4(ndc, 1.0, 1.0);
            viewRay = b.xyz / b.w - a.xyz / a.w;
            gl_Position = vec4(ndc, 1.0, 1.0); // exactly the far plane: passes only where nothing was drawn
        }
        """;

    /// <summary>
    /// Fragment shader. It avoids inverse trigonometry (a software rasteriser evaluates it per pixel): stars sit in
    /// cells of a cube around the viewer, and the sun's angle is taken as the chord between the two directions
    /// (within 1 % of the angle inside the glow).
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 viewRay;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform float stars;
        out vec4 finalColor;

        float hash13(vec3 p)
        {
            uvec3 q = uvec3(ivec3(p)) * uvec3(1597334673u, 3812015801u, 2798796415u);
            uint n = (q.x ^ q.y ^ q.z) * 1597334673u;
            n ^= n >> 16u; n *= 2246822519u; n ^= n >> 13u;
            return float(n) * (1.0 / 4294967296.0);
        }

        void main()
        {
            vec3 dir = normalize(viewRay);
            float e = dir.y;
            // sqrt keeps the horizon band narrow, as in SkyColors.Sample.
            vec3 sky = e >= 0.0 ? mix(horizonColor, zenithColor, sqrt(e))
                                : mix(horizonColor, groundColor, min(1.0, sqrt(-e) * 1.6));
            vec3 a = abs(dir);
            vec3 cell = floor(dir / max(a.x, max(a.y, a.z)) * 300.0);
            sky += vec3(smoothstep(0.997, 1.0, hash13(cell)) * stars * smoothstep(0.0, 0.25, e));
            float angle = length(dir + sunDirection);
            float size = max(sunSize, 1e-4);
            float disc = 1.0 - smoothstep(size * 0.85, size, angle);
            float glow = exp(-angle / (size * 6.0)) * 0.45 + exp(-angle * 2.5) * 0.18;
            sky += sunColor * (disc * 2.0 + glow) * step(1e-4, sunSize);
            finalColor = vec4(sky, 1.0);
        }
        """;
}
