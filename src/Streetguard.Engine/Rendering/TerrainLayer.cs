using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>One texture layer of a <see cref="Terrain"/>: the picture and how it repeats over the ground.</summary>
public sealed class TerrainLayer
{
    public TerrainLayer() { }

    public TerrainLayer(Texture? texture, Vector2 tileSize, Vector2 tileOffset = default)
    {
        Texture = texture;
        TileSize = tileSize;
        TileOffset = tileOffset;
    }

    public Texture? Texture { get; set; }

    /// <summary>Metres one copy of the texture covers in x and z (values below 0.01 count as 0.01).</summary>
    public Vector2 TileSize { get; set; } = new(10, 10);

    /// <summary>Metres the texture is shifted by in x and z.</summary>
    public Vector2 TileOffset { get; set; }
}
