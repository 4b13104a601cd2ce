using Streetguard.Engine.Core;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.City;

/// <summary>
/// What <see cref="CityBuilder.Build"/> made: the city's root object, its ground terrain (whose texture layer a level
/// may swap), its named areas, the layout it came from, the navigation bake and the number of colliders.
/// </summary>
public sealed record CityBuild(GameObject Root, Terrain Ground, CityAreaTable Areas, CityLayout Layout, NavBakeReport Navigation, int ColliderCount);
