namespace Streetguard.Engine.Animation;

/// <summary>The kinds of value an <see cref="Animator"/> parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>A whole number, compared for equality ("AnimState").</summary>
    Int,

    /// <summary>A float, compared by greater or less, or used as a playback-rate multiplier.</summary>
    Float,

    /// <summary>A flag that stays set until a transition consumes it or it is reset.</summary>
    Trigger,
}
