namespace Streetguard.Content.City;

/// <summary>
/// The hand-chosen part of a city: name, seed, size in blocks and the named areas with their landmarks. Everything
/// else (buildings, heights, styles, props) is generated from the seed by <see cref="CityGenerator"/>.
/// </summary>
public sealed class CityDefinition
{
    public const int MinBlocks = 3, MaxBlocks = 10;

    public string Name { get; init; } = "City";
    public int Seed { get; init; } = 1;

    /// <summary>Blocks along x; the city has one crossing more along each axis, and areas sit on the inner crossings.</summary>
    public int BlocksX { get; init; } = 6;

    public int BlocksZ { get; init; } = 5;

    public List<CityAreaDefinition> Areas { get; init; } = new();

    /// <summary>Inner crossings, i.e. the most areas the city can hold.</summary>
    public int CrossingCapacity => (BlocksX - 1) * (BlocksZ - 1);
}
