namespace Streetguard.Engine.Animation;

/// <summary>
/// A value keyed over a state's normalised time (0 at its start, 1 at its end), interpolated linearly between keys
/// and held flat before the first and after the last. A looping state samples the fractional part of its time.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<(float Time, float Value)> keys = new();

    /// <summary>A curve without keys (it evaluates to 0).</summary>
    public AnimationCurve() { }

    /// <summary>A curve from (time, value) pairs, in any order.</summary>
    public AnimationCurve(params (float Time, float Value)[] points)
    {
        foreach (var (t, v) in points) AddKey(t, v);
    }

    /// <summary>Number of keys.</summary>
    public int KeyCount => keys.Count;

    /// <summary>Adds a key, keeping the keys sorted; a key at an existing time replaces its value.</summary>
    public AnimationCurve AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value)) return this;
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        if (i < keys.Count && keys[i].Time == time) keys[i] = (time, value);
        else keys.Insert(i, (time, value));
        return this;
    }

    /// <summary>The value at normalised time <paramref name="t"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float f = (t - a.Time) / (b.Time - a.Time);
        return a.Value + (b.Value - a.Value) * f;
    }
}
