using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

/// <summary>
/// A building: an upright box on <see cref="Footprint"/> from the ground to <see cref="Height"/>, faced with
/// <see cref="Style"/> (variant picks the tint and texture seed) and capped by a roof slab. A warehouse is clad in
/// corrugated sheet instead of a facade.
/// </summary>
public sealed record CityBuilding(CityRect Footprint, float Height, FacadeStyle Style, int Variant, bool Perimeter = false, bool Warehouse = false);
