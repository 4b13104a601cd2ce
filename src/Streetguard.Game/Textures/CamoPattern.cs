namespace Streetguard.Game.Textures;

/// <summary>Camouflage palettes for <see cref="ProceduralTextures.Camouflage"/>.</summary>
public enum CamoPattern
{
    /// <summary>Khaki, brown, dark green and black blobs.</summary>
    Woodland,

    /// <summary>Greys, white and black blobs.</summary>
    Urban,
}
