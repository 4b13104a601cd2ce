namespace Streetguard.Game.Bot;

/// <summary>Where the bot is walking to.</summary>
public enum BotGoalKind
{
    /// <summary>Nothing to walk to: it holds its ground and looks around.</summary>
    None,

    /// <summary>A living enemy, by the navigation grid's path.</summary>
    Enemy,

    /// <summary>A shown checkpoint, which releases the next wave when entered.</summary>
    Checkpoint,

    /// <summary>An armed bomb; the bot stands in its zone until it is defused.</summary>
    Bomb,
}
