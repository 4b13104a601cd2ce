namespace Streetguard.Engine.Rendering;

/// <summary>Where a material's texture coordinates come from.</summary>
public enum UvMode
{
    /// <summary>The mesh's own coordinates, times the tiling.</summary>
    Mesh,

    /// <summary>
    /// World position in metres times the tiling: horizontal faces use (x, z), walls (x + z, height). Boxes of any
    /// size then show the texture at one scale, and neighbouring boxes line up.
    /// </summary>
    World,

    /// <summary>
    /// For unit boxes scaled into buildings: the object's own metres from its lower corner times the tiling, so each
    /// building's storeys start at its base and its windows meet its corners; the top face can show a roof colour.
    /// </summary>
    Facade,
}
