using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

/// <summary>
/// A hand-chosen area: its name, the street crossing it is centred on (counted from 1 along x and z, inner crossings
/// only), its landmark and, optionally, the facade style most of its buildings wear.
/// </summary>
public sealed record CityAreaDefinition(string Name, int CrossingX, int CrossingZ, CityLandmarkKind Landmark = CityLandmarkKind.None, FacadeStyle? Style = null);
