namespace Streetguard.Game.Bot;

/// <summary>Where the bot is walking to; after <see cref="None"/>, in the order it prefers them.</summary>
public enum BotGoalKind
{
    /// <summary>Nothing to walk to: it holds its ground and looks around.</summary>
    None,

    /// <summary>An armed bomb; the bot stands in its zone until it is defused.</summary>
    Bomb,

    /// <summary>A living enemy, by the navigation grid's path.</summary>
    Enemy,

    /// <summary>A shown checkpoint, which releases the next wave when entered.</summary>
    Checkpoint,
}
