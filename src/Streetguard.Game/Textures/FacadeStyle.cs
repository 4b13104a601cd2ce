namespace Streetguard.Game.Textures;

/// <summary>The building facade looks <see cref="ProceduralTextures"/> can draw.</summary>
public enum FacadeStyle
{
    /// <summary>Red brick with white sash windows, stone lintels and sills; two bays.</summary>
    Brick,

    /// <summary>Concrete spandrel bands between ribbon windows with aluminium mullions; four bays.</summary>
    ConcreteOffice,

    /// <summary>Reflective glass curtain wall on a dark mullion grid with opaque spandrel panels; four bays.</summary>
    GlassCurtain,

    /// <summary>Coloured plaster with stone window surrounds and louvred shutters; two bays.</summary>
    OldTown,
}
