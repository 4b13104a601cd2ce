using System.Numerics;

namespace Streetguard.Content.City;

/// <summary>
/// A named part of the city a level can play in: the square <see cref="Bounds"/> around one street crossing at
/// <see cref="Center"/> (on the roadway, walkable). <see cref="Spots"/> are walkable points kept clear of props, for
/// placing people and routes.
/// </summary>
public sealed record CityArea(string Name, Vector3 Center, CityRect Bounds, CityLandmarkKind Landmark, IReadOnlyList<Vector3> Spots)
{
    public bool Contains(Vector3 p) => Bounds.Contains(p);
}
