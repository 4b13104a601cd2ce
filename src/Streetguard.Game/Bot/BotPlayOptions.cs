namespace Streetguard.Game.Bot;

/// <summary>One mission for the bot: which level, how long at most, and whether the player can be hurt.</summary>
public sealed record BotPlayOptions
{
    public int Mode { get; init; } = 1;
    public int Level { get; init; } = 1;

    /// <summary>The player's hit points are kept at their maximum.</summary>
    public bool Invulnerable { get; init; }

    /// <summary>Simulated seconds before the run gives up without a result; above every level's clock by default.</summary>
    public float MaxSeconds { get; init; } = 600f;

    /// <summary>
    /// Plays what the store already holds ("Mode", "currentLevel") instead of writing <see cref="Mode"/> and
    /// <see cref="Level"/> there first: the scene of the stored mode (mode 2's, or else mode 1's) is opened as it is.
    /// </summary>
    public bool KeepStoredChoice { get; init; }

    /// <summary>The fixed frame step, seconds.</summary>
    public float Step { get; init; } = 1f / 60f;
}
