namespace Streetguard.Engine.Rendering;

/// <summary>The renderer's own small shaders: the sky gradient and the shadow-map depth passes.</summary>
internal static class FallbackShaders
{
    /// <summary>A full-screen quad in clip space (the batch's mvp is identity when it is drawn).</summary>
    public const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            ndc = p.xy / p.w;
            gl_Position = vec4(ndc, 1.0, 1.0); // exactly the far plane: passes only where nothing was drawn
        }
        """;

    /// <summary>Gradient by the elevation of the world direction through each pixel, plus a soft sun glow.</summary>
    public const string SkyFragmentSource = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProjection;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec4 a = invViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 b = invViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            float e = clamp(dir.y, -1.0, 1.0);
            vec3 c = e >= 0.0 ? mix(skyHorizon, skyTop, sqrt(e)) : mix(skyHorizon, skyGround, min(1.0, sqrt(-e) * 1.6));
            float s = max(dot(dir, -normalize(sunDirection)), 0.0);
            c += sunColor * (pow(s, 600.0) * 1.5 + pow(s, 12.0) * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The instanced depth pass, with its matrix pinned to the attribute slots the lit instanced shader got:
    /// raylib leaves a mesh's instance attributes set up after an instanced draw, so two shaders using
    /// different slots would overwrite the mesh's own texture coordinates and normals.
    /// </summary>
    public static string DepthInstancedVertexSource(int instanceLocation) => $$"""
        #version 330
        in vec3 vertexPosition;
        layout(location = {{instanceLocation}}) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
