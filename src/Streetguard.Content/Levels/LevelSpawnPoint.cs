using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>
/// A point that sends enemies of <see cref="Kind"/> into a survival level: <see cref="Count"/> of them in all, one
/// every <see cref="Interval"/> seconds, hunters or walkers of <see cref="Route"/> starting at waypoint
/// <see cref="Waypoint"/> (counted from 1).
/// </summary>
public sealed record LevelSpawnPoint
{
    public string Kind { get; init; } = LevelEnemyKinds.Default;
    public LevelMarker Marker { get; init; } = new(Vector2.Zero, 0f);
    public int Count { get; init; } = 1;
    public float Interval { get; init; } = 5f;
    public bool Hunter { get; init; } = true;
    public string? Route { get; init; }
    public int Waypoint { get; init; } = 1;
    public int Faction { get; init; } = 2;
}
