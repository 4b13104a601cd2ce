namespace Streetguard.Engine.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>An integer parameter equals the threshold.</summary>
    Equals,

    /// <summary>An integer parameter differs from the threshold.</summary>
    NotEquals,

    /// <summary>A float or integer parameter is above the threshold.</summary>
    Greater,

    /// <summary>A float or integer parameter is below the threshold.</summary>
    Less,

    /// <summary>A trigger is set; the transition that fires consumes it.</summary>
    Trigger,
}
