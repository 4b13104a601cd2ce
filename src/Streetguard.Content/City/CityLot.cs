namespace Streetguard.Content.City;

/// <summary>An open piece of ground (square, park, yard) drawn with its own surface on top of the block.</summary>
public sealed record CityLot(CityRect Rect, CitySurface Surface);
