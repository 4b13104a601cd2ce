namespace Streetguard.Engine.Rendering;

/// <summary>The kinds of light the lit shader knows.</summary>
public enum LightType
{
    /// <summary>A sun: parallel rays along the light's forward axis; the first enabled one lights and shadows the scene.</summary>
    Directional,

    /// <summary>A lamp at the light's position that fades to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}
