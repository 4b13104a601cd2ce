using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Flat ground from the object's position (the corner) over <see cref="Size"/> metres in x and z, textured by
/// its first layer. The layer list can be replaced at any time (a scene swaps day and night ground); reading
/// <see cref="Layers"/> gives a copy, so a change only counts once it is assigned back.
/// </summary>
public sealed class Terrain : Component
{
    private TerrainLayer[] layers = [];
    private Vector2 size = new(100, 100);

    public Vector2 Size
    {
        get => size;
        set => size = new Vector2(Finite(value.X), Finite(value.Y));
    }

    public Color Tint { get; set; } = Color.White;

    /// <summary>A copy of the layers; assign an array to replace them (null clears them).</summary>
    public TerrainLayer[] Layers
    {
        get => (TerrainLayer[])layers.Clone();
        set
        {
            layers = value == null ? [] : (TerrainLayer[])value.Clone();
            Version++;
        }
    }

    public int LayerCount => layers.Length;

    private Aabb[] covered = [];

    /// <summary>
    /// Areas hidden under opaque slabs, as boxes measured from the corner (only x and z count): ground tiles wholly
    /// inside them are not drawn. A copy; assign an array to replace them.
    /// </summary>
    public Aabb[] Covered
    {
        get => (Aabb[])covered.Clone();
        set
        {
            covered = value == null ? [] : (Aabb[])value.Clone();
            CoverVersion++;
        }
    }

    internal IReadOnlyList<Aabb> CoveredAreas => covered;

    /// <summary>Bumped whenever <see cref="Covered"/> is replaced.</summary>
    public int CoverVersion { get; private set; }

    /// <summary>Bumped whenever the layers are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The layer drawn on the ground, or null without layers.</summary>
    public TerrainLayer? BaseLayer => layers.Length > 0 ? layers[0] : null;

    /// <summary>The ground's world bounds (a thin slab at the object's height).</summary>
    public Aabb WorldBounds
    {
        get
        {
            var p = Transform.Position;
            return new Aabb(p, p + new Vector3(size.X, 0.01f, size.Y));
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, 0.01f, 100000f) : 100f;

    protected internal override void OnCreate() => GameObject.Runtime.Render.Add(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Render.Remove(this);
}
