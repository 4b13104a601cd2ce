namespace Streetguard.Game.Textures;

/// <summary>Flat plates for <see cref="ProceduralTextures.Sign"/>, drawn to fill a square face with mesh UVs.</summary>
public enum SignKind
{
    /// <summary>Green street-name plate with a white rim and white lettering.</summary>
    StreetName,

    /// <summary>Yellow warning diamond with a black rim and exclamation mark on a grey backing plate.</summary>
    Warning,

    /// <summary>A colourful street poster: skyline, sun and headline on a white margin.</summary>
    Poster,
}
