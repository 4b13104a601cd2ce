using System.Numerics;

namespace Streetguard.Content.City;

/// <summary>
/// Everything a city is made of, as plain data: streets and crossings at level 0, blocks raised to kerb height with
/// their sidewalks, buildings, alleys, open lots, props and the named areas. Produced by <see cref="CityGenerator"/>
/// from a <see cref="CityDefinition"/>; the same definition always gives the same layout.
/// </summary>
public sealed class CityLayout
{
    internal CityLayout(CityDefinition definition) => Definition = definition;

    public CityDefinition Definition { get; }
    public string Name => Definition.Name;
    public int Seed => Definition.Seed;

    /// <summary>Everything, perimeter buildings included.</summary>
    public CityRect Bounds { get; internal set; }

    /// <summary>The part people can walk in: the streets, blocks and the sidewalk ring inside the perimeter buildings.</summary>
    public CityRect WalkBounds { get; internal set; }

    /// <summary>Height of every sidewalk and block slab above the roadway.</summary>
    public float CurbHeight => CityGenerator.CurbHeight;

    public List<CityStreet> Streets { get; } = new();
    public List<CityBlock> Blocks { get; } = new();

    /// <summary>Raised sidewalk strips that belong to no block (the outer ring along the perimeter buildings).</summary>
    public List<CityRect> Sidewalks { get; } = new();

    public List<CityRect> Alleys { get; } = new();
    public List<CityLot> Lots { get; } = new();
    public List<CityBuilding> Buildings { get; } = new();
    public List<CityProp> Props { get; } = new();
    public List<CityArea> Areas { get; } = new();

    /// <summary>The centre of crossing (<paramref name="x"/>, <paramref name="z"/>) on the roadway.</summary>
    public Vector3 CrossingCenter(int x, int z) => new(CityGenerator.LineX(Definition, x), 0f, CityGenerator.LineZ(Definition, z));

    /// <summary>Ground height at a point: kerb height on blocks and sidewalks, 0 on the roadway.</summary>
    public float GroundHeight(Vector2 p)
    {
        foreach (var b in Blocks)
            if (b.Slab.Contains(p)) return CurbHeight;
        foreach (var s in Sidewalks)
            if (s.Contains(p)) return CurbHeight;
        return 0f;
    }
}
