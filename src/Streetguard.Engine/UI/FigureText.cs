using System.Globalization;

namespace Streetguard.Engine.UI;

/// <summary>
/// The texts of whole figures a read-out shows again and again (a percentage, hit points, a count), each made once
/// and kept: a label set every frame allocates nothing once its figures have been seen. Figures outside the kept
/// range are formatted each time. Safe to share between runtimes: a race makes the same text twice, never a wrong one.
/// </summary>
public sealed class FigureText
{
    private readonly string?[] kept;
    private readonly string prefix, suffix;

    /// <param name="min">Least figure kept.</param>
    /// <param name="max">Greatest figure kept.</param>
    /// <param name="prefix">Text before the figure.</param>
    /// <param name="suffix">Text after the figure.</param>
    public FigureText(int min, int max, string prefix = "", string suffix = "")
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), "The greatest figure is below the least.");
        Min = min;
        Max = max;
        kept = new string?[max - min + 1];
        this.prefix = prefix;
        this.suffix = suffix;
    }

    public int Min { get; }
    public int Max { get; }

    /// <summary>The prefix, <paramref name="value"/> in invariant digits, the suffix.</summary>
    public string Of(int value)
    {
        if (value < Min || value > Max) return Format(value);
        ref var slot = ref kept[value - Min];
        return slot ??= Format(value);
    }

    private string Format(int value) => prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
}
