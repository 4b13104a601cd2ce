namespace Streetguard.Engine.Core;

/// <summary>What a <see cref="SequenceStep"/> waits for before its next step, as a value: nothing is allocated.</summary>
public readonly struct StepWait
{
    private StepWait(StepWaitKind kind, float seconds)
    {
        Kind = kind;
        Length = seconds;
    }

    internal StepWaitKind Kind { get; }

    /// <summary>The scaled seconds of a <see cref="Seconds"/> wait, already made finite and not negative.</summary>
    internal float Length { get; }

    /// <summary>The sequence is over.</summary>
    public static StepWait Done => default;

    /// <summary>The next step runs on the next frame.</summary>
    public static StepWait NextFrame => new(StepWaitKind.NextFrame, 0f);

    /// <summary>As <see cref="Wait.Seconds(float)"/>: scaled seconds, standing still at time scale 0; 0 is the next frame.</summary>
    public static StepWait Seconds(float seconds) => new(StepWaitKind.Seconds, WaitSeconds.Clean(seconds));
}

internal enum StepWaitKind { Done, NextFrame, Seconds }
