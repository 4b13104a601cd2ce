namespace Streetguard.Game.Bot;

/// <summary>How a bot-played mission ended.</summary>
public enum BotPlayStatus
{
    /// <summary>The kills reached the level's total.</summary>
    Won,

    /// <summary>The clock ran out or the player died.</summary>
    Failed,

    /// <summary>The run stopped at its time budget (or the scene went away) before the mission had a result.</summary>
    NoResult,

    /// <summary>The mission could not be started: bad mode or level, no such scene, no player in it.</summary>
    CouldNotStart,
}
