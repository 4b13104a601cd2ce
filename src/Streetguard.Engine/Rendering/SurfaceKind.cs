namespace Streetguard.Engine.Rendering;

/// <summary>What a bullet hit; picks the colour and behaviour of impact particles.</summary>
public enum SurfaceKind
{
    Default,
    Concrete,
    Metal,
    Wood,
    Dirt,
    Flesh,
}
