namespace Streetguard.Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a clip of <see cref="Length"/> seconds that plays once or loops,
/// at <see cref="Speed"/> times the animator's rate (times a float parameter when <see cref="SpeedParameter"/> is set),
/// optionally animating named properties through curves over its normalised time.
/// </summary>
public sealed class AnimatorState
{
    private readonly Dictionary<string, AnimationCurve> curves = new(StringComparer.Ordinal);

    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds one play takes at rate 1. A length of 0 or less plays in no time (a non-looping state ends at once).</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback-rate factor of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the playback rate (a walk cycle matched to the walking speed), or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>The properties this state animates, by name.</summary>
    public IReadOnlyDictionary<string, AnimationCurve> Curves => curves;

    /// <summary>The curves as the concrete dictionary, for allocation-free loops in the animator.</summary>
    internal Dictionary<string, AnimationCurve> CurveTable => curves;

    /// <summary>Animates <paramref name="property"/> with <paramref name="curve"/> while this state plays.</summary>
    public AnimatorState Animate(string property, AnimationCurve curve)
    {
        curves[property] = curve;
        return this;
    }

    /// <summary>Multiplies the playback rate by the float parameter <paramref name="parameter"/>.</summary>
    public AnimatorState SpeedFrom(string parameter)
    {
        SpeedParameter = parameter;
        return this;
    }

    public override string ToString() => Name;
}
