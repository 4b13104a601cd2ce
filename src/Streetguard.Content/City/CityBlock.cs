namespace Streetguard.Content.City;

/// <summary>
/// A city block between four streets: <see cref="Slab"/> is the raised pavement (sidewalks included), <see cref="Lot"/>
/// the part inside the sidewalks where buildings, alleys and yards lie.
/// </summary>
public sealed record CityBlock(int X, int Z, CityRect Slab, CityRect Lot);
