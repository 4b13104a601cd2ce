namespace Streetguard.Content.Levels;

/// <summary>
/// The content of one level of a mode, as read from its file: the city area it plays in, the player's (and in mode 1
/// the companion's) start, the enemies, routes, checkpoints with their waves, bombs, spawn points and the companion's
/// move-order zones. Positions are (x, z) metres from the area's crossing.
/// </summary>
public sealed class LevelData
{
    public int Mode { get; init; }
    public int Number { get; init; }
    public string Area { get; init; } = "";

    /// <summary>The briefing the scene gives the briefing label; the game's own texts cover levels 1 to 12.</summary>
    public string? Briefing { get; init; }

    public LevelMarker Player { get; init; } = new(default, 0f);
    public LevelMarker? Companion { get; init; }
    public IReadOnlyList<LevelRoute> Routes { get; init; } = [];
    public IReadOnlyList<LevelEnemy> Enemies { get; init; } = [];
    public IReadOnlyList<LevelCheckpoint> Checkpoints { get; init; } = [];
    public IReadOnlyList<LevelBomb> Bombs { get; init; } = [];
    public IReadOnlyList<LevelSpawnPoint> SpawnPoints { get; init; } = [];
    public IReadOnlyList<LevelMoveZone> MoveZones { get; init; } = [];

    public LevelRoute? RouteNamed(string? name) =>
        name == null ? null : Routes.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.Ordinal));

    /// <summary>Every enemy placed in the level or in one of its waves, with the field path it was read from.</summary>
    public IEnumerable<(LevelEnemy Enemy, string Field)> AllEnemies()
    {
        for (int i = 0; i < Enemies.Count; i++) yield return (Enemies[i], $"enemies[{i}]");
        for (int c = 0; c < Checkpoints.Count; c++)
            for (int i = 0; i < Checkpoints[c].Wave.Count; i++)
                yield return (Checkpoints[c].Wave[i], $"checkpoints[{c}].wave[{i}]");
    }
}
