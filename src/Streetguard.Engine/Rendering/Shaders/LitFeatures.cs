namespace Streetguard.Engine.Rendering.Shaders;

/// <summary>What one variant of the lit shader is compiled with (see <see cref="LitShaderSource"/>).</summary>
[Flags]
public enum LitFeatures
{
    None = 0,

    /// <summary>Per-instance matrices for <c>DrawMeshInstanced</c>, with the scenery tint palette.</summary>
    Instanced = 1,

    /// <summary>Texture coordinates from world position by face direction (<see cref="UvMode.World"/>).</summary>
    WorldUv = 2,

    /// <summary>Texture coordinates in the object's own metres (<see cref="UvMode.Facade"/>).</summary>
    FacadeUv = 4,

    /// <summary>With <see cref="FacadeUv"/>: the top face shows the roof colour.</summary>
    Roof = 8,

    /// <summary>An emission map adds its colour.</summary>
    EmissionMap = 16,

    /// <summary>With <see cref="EmissionMap"/>: windows are lit or dark by a hash of their cell.</summary>
    Windows = 32,

    /// <summary>The sun's shadow map darkens what it hides.</summary>
    Shadows = 64,

    /// <summary>Colour, texture, emission and fog only.</summary>
    Unlit = 128,

    /// <summary>The scene's silhouette light: a faint fill and a glow towards the outline seen from the camera.</summary>
    Rim = 256,
}
