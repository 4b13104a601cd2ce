/*
 * Rebuilds the terrain's layer list once at start, pairing layer i with entry i of TextureIn and
 * carrying the tile size and offset over.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;

namespace Streetguard.Game.Missions;

/// <summary>Gives a terrain's texture layers the textures of this scene when it starts, keeping each layer's tiling.</summary>
public sealed class TerrainTextureChnage : Behaviour
{
    public Terrain? terrain;
    public Texture?[] TextureIn = [];

    protected override void OnStart()
    {
        if (!Alive(terrain)) return;
        Log.Info("Terrian Texture...");
        var current = terrain!.Layers;
        var textures = TextureIn ?? [];
        if (textures.Length < current.Length)
            Log.Warn($"TerrainTextureChnage on '{Name}': {textures.Length} textures for {current.Length} terrain layers; the layers without one keep their texture.");
        // Sized by the terrain, not by the textures: with four layers and two textures, layers 0
        // and 1 change and 2 and 3 keep theirs, while surplus textures are ignored.
        var layers = new TerrainLayer[current.Length];
        for (int i = 0; i < current.Length; i++)
        {
            var texture = i < textures.Length ? textures[i] : current[i].Texture;
            layers[i] = new TerrainLayer(texture, current[i].TileSize, current[i].TileOffset);
        }
        terrain.Layers = layers;
    }
}
