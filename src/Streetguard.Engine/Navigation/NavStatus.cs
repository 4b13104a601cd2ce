namespace Streetguard.Engine.Navigation;

/// <summary>What a <see cref="NavAgent"/> is doing with its last order.</summary>
public enum NavStatus
{
    /// <summary>No order yet, or warped since.</summary>
    Idle,

    /// <summary>Following a path (also while stopped part-way).</summary>
    Moving,

    /// <summary>Arrived within the stopping distance of the destination.</summary>
    Reached,

    /// <summary>The last destination cannot be walked to from where the agent stands.</summary>
    Unreachable,
}
