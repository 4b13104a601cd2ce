using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Game.State;

/// <summary>
/// A whole-number setting between <see cref="Min"/> and <see cref="Max"/>; on/off settings are 0 and 1, and a
/// setting with <see cref="Choices"/> names each value from <see cref="Min"/> up.
/// </summary>
public sealed record IntSetting(string Key, string Label, int Default, int Min, int Max, IReadOnlyList<string>? Choices = null)
    : DesktopSetting(Key, Label)
{
    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>A stored value outside the range reads as the default rather than the nearest value in range.</summary>
    public bool OutOfRangeReadsDefault { get; init; }

    /// <summary>The stored value, the default when absent, kept in range.</summary>
    public int Read() => InRange(PreferenceStore.GetInt(Key, Default));

    private int InRange(int value) => OutOfRangeReadsDefault && (value < Min || value > Max) ? Default : Clamp(value);

    /// <summary>For on/off settings.</summary>
    public bool IsOn => Read() != 0;

    /// <summary>Stores <paramref name="value"/> brought into range; returns what was stored.</summary>
    public int Write(int value)
    {
        int v = Clamp(value);
        PreferenceStore.SetInt(Key, v);
        return v;
    }

    public void Write(bool on) => Write(on ? 1 : 0);

    /// <summary>The next value, wrapping from <see cref="Max"/> to <see cref="Min"/> (and back with a negative step).</summary>
    public int Cycle(int step)
    {
        int span = Max - Min + 1;
        int next = Min + (((Read() - Min + step) % span) + span) % span;
        return Write(next);
    }

    public override void Reset() => PreferenceStore.SetInt(Key, Default);

    public override string? Repair()
    {
        if (!PreferenceStore.HasKey(Key)) return null;
        int stored = PreferenceStore.GetInt(Key, int.MinValue);
        if (stored == int.MinValue && Min != int.MinValue)
        {
            Reset();
            return $"Setting \"{Key}\" is not a whole number; the default {Show(Default)} is stored instead.";
        }
        if (stored >= Min && stored <= Max) return null;
        int v = Write(InRange(stored));
        return $"Setting \"{Key}\" = {Show(stored)} is outside {Show(Min)} to {Show(Max)}; {Show(v)} is stored instead.";
    }

    public override string Describe() => Name(Read());

    /// <summary>The choice name of <paramref name="value"/>, or the number.</summary>
    public string Name(int value) =>
        Choices != null && value - Min >= 0 && value - Min < Choices.Count ? Choices[value - Min] : Show(value);

    private static string Show(int v) => v.ToString(CultureInfo.InvariantCulture);
}
