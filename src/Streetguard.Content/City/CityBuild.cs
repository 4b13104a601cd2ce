using Streetguard.Engine.Core;
using Streetguard.Engine.Navigation;

namespace Streetguard.Content.City;

/// <summary>What <see cref="CityBuilder.Build"/> made: the city's root object, its named areas, the layout it came from, the navigation bake and the number of colliders.</summary>
public sealed record CityBuild(GameObject Root, CityAreaTable Areas, CityLayout Layout, NavBakeReport Navigation, int ColliderCount);
