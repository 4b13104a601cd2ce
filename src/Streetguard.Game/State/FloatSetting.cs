using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Game.State;

/// <summary>A number setting between <see cref="Min"/> and <see cref="Max"/>, shown with <see cref="Unit"/> ("%" shows 0–1 as a percentage).</summary>
public sealed record FloatSetting(string Key, string Label, float Default, float Min, float Max, string Unit = "")
    : DesktopSetting(Key, Label)
{
    /// <summary>In range; a value that is not a number gives the default.</summary>
    public float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default;

    /// <summary>A stored value outside the range reads as the default rather than the nearest value in range.</summary>
    public bool OutOfRangeReadsDefault { get; init; }

    public float Read() => InRange(PreferenceStore.GetFloat(Key, Default));

    private float InRange(float value) => OutOfRangeReadsDefault && float.IsFinite(value) && (value < Min || value > Max) ? Default : Clamp(value);

    public float Write(float value)
    {
        float v = Clamp(value);
        PreferenceStore.SetFloat(Key, v);
        return v;
    }

    public override void Reset() => PreferenceStore.SetFloat(Key, Default);

    public override string? Repair()
    {
        if (!PreferenceStore.HasKey(Key)) return null;
        float stored = PreferenceStore.GetFloat(Key, float.NaN);
        if (float.IsNaN(stored))
        {
            Reset();
            return $"Setting \"{Key}\" is not a number; the default {Show(Default)} is stored instead.";
        }
        if (stored >= Min && stored <= Max) return null;
        float v = Write(InRange(stored));
        return $"Setting \"{Key}\" = {Show(stored)} is outside {Show(Min)} to {Show(Max)}; {Show(v)} is stored instead.";
    }

    public override string Describe() => Format(Read());

    public string Format(float value) => Unit == "%"
        ? Math.Round(value * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%"
        : Math.Round(value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + Unit;

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
