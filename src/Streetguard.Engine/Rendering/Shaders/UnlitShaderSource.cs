namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>
/// GLSL 330 sources of a plain, unlit colour shader for fades, flashes, tracers and other effects: output is
/// <c>texture0 × colDiffuse × vertex colour</c>, alpha included, with no lighting or fog. It uses only names raylib binds
/// itself (<c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexColor</c>, <c>mvp</c>, <c>texture0</c>,
/// <c>colDiffuse</c>), so it works for 2D rectangles and 3D meshes alike with no uniforms to set.
/// </summary>
public static class UnlitShaderSource
{
    /// <summary>Vertex shader.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fragment shader.</summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;
}
