namespace Streetguard.Engine.Core;

/// <summary>
/// A sequence kept as a caller-owned object instead of an iterator: each time the sequence would resume, the
/// scheduler calls <see cref="Next"/>, which does one step and says what to wait for before the next. The scheduler
/// keeps the sequence for the step with the step, so a step started many times a minute (a shot, a turn) runs in
/// the same object every time and allocates nothing.
/// </summary>
public abstract class SequenceStep
{
    /// <summary>The sequence this step runs in; made at its first start, on that start's owner.</summary>
    internal Sequence? Slot;

    /// <summary>Runs one step; <see cref="StepWait.Done"/> ends the sequence.</summary>
    protected internal abstract StepWait Next();
}
