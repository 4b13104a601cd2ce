namespace Streetguard.Content.City;

/// <summary>
/// A piece of roadway at street level: a segment between two crossings (running along x or z) or a crossing square.
/// Sidewalks belong to the blocks beside it.
/// </summary>
public sealed record CityStreet(CityRect Rect, bool AlongX, bool IsCrossing);
