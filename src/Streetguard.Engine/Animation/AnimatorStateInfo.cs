namespace Streetguard.Engine.Animation;

/// <summary>
/// A snapshot of a playing state. <see cref="NormalizedTime"/> runs from 0 to 1 over a non-looping state's
/// <see cref="Length"/> and stays at 1 once it has played; a looping state's grows past 1 (2.5 = half-way through its
/// third loop).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping)
{
    /// <summary>For a looping state the place within the current loop, in [0, 1); for a one-shot state its normalised time.</summary>
    public float Cycle => IsLooping ? NormalizedTime - MathF.Floor(NormalizedTime) : MathF.Min(NormalizedTime, 1f);

    /// <summary>Whether this is the state called <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
