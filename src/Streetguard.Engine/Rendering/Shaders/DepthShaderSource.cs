namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>
/// GLSL 330 sources for the shadow pass: positions only, the depth buffer does the work. Draw the scene from the light
/// camera into a depth-only framebuffer with <see cref="Vertex"/> (or <see cref="InstancedVertex"/> for instanced
/// boxes, whose <c>instanceTransform</c> attribute sits at <see cref="LitShaderSource.InstanceTransformLocation"/> as
/// in the lit shader) and <see cref="Fragment"/>.
/// Uses only raylib's own <c>vertexPosition</c> and <c>mvp</c>.
/// </summary>
public static class DepthShaderSource
{
    /// <summary>Vertex shader for single draws.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Vertex shader for <c>DrawMeshInstanced</c>.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Fragment shader: writes a constant colour, which a depth-only target discards.</summary>
    public const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
