using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>
/// One enemy of a level (or of a wave): its kind (<see cref="LevelEnemyKinds"/>), where it stands and how it behaves.
/// The behaviour fields are the NPC settings of the same names; a route is named among the level's routes and its
/// first waypoint is counted from 1.
/// </summary>
public sealed record LevelEnemy
{
    public string Kind { get; init; } = LevelEnemyKinds.Default;
    public LevelMarker Marker { get; init; } = new(Vector2.Zero, 0f);
    public int Faction { get; init; } = 2;
    public bool Hunter { get; init; }
    public bool Watch { get; init; }
    public string? Route { get; init; }
    public int FirstWaypoint { get; init; } = 1;
    public bool PatrolOnce { get; init; }
    public bool WalkOnPatrol { get; init; } = true;
    public float RandomSpawnChance { get; init; } = 1f;

    /// <summary>Counts towards a kill total for sure: hostile and never removed by its spawn chance.</summary>
    public bool CountsForSure => Faction != 1 && RandomSpawnChance >= 1f;
}
