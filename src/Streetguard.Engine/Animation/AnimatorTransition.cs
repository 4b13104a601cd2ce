namespace Streetguard.Engine.Animation;

/// <summary>
/// A move from <see cref="Source"/> (or from any state when it is null) to <see cref="Destination"/>, taken when every
/// condition holds and, with an exit time, once the source's normalised time has reached <see cref="ExitTime"/>.
/// A transition without conditions needs an exit time. The new state fades in over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>The state the transition leaves; null for an any-state transition.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The conditions as the concrete list, for allocation-free loops in the animator.</summary>
    internal List<AnimatorCondition> ConditionList => conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source at which the transition may fire (1 = after one full play).</summary>
    public float ExitTime { get; private set; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; private set; }

    /// <summary>Whether an any-state transition may restart its destination while that state is playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Adds a condition; all must hold.</summary>
    public AnimatorTransition When(AnimatorCondition condition)
    {
        conditions.Add(condition);
        return this;
    }

    /// <summary>Fires while the integer <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => When(AnimatorCondition.IntEquals(parameter, value));

    /// <summary>Fires when <paramref name="trigger"/> is set, and consumes it.</summary>
    public AnimatorTransition WhenTriggered(string trigger) => When(AnimatorCondition.Trigger(trigger));

    /// <summary>Holds the transition until the source's normalised time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Cross-fades into the destination over <paramref name="seconds"/>.</summary>
    public AnimatorTransition WithFade(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Lets an any-state transition restart its destination while it plays.</summary>
    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any"} -> {Destination.Name}";
}
