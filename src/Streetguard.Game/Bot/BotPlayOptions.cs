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

    /// <summary>The fixed frame step, seconds.</summary>
    public float Step { get; init; } = 1f / 60f;
}
