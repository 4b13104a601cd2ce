using System.Globalization;

namespace Streetguard.Engine.UI;

/// <summary>
/// The texts of two whole figures with a separator ("12/40", "30 / 90", "4:59"), each pair made once and kept, so a
/// read-out set every frame allocates nothing once its pairs have been seen. At most <see cref="Capacity"/> pairs are
/// kept; past that the kept ones are let go and the count starts again. One per read-out: not for sharing
/// between threads.
/// </summary>
public sealed class FigurePairText
{
    public const int Capacity = 4096;

    private readonly Dictionary<(int, int), string> kept = new();
    private readonly string separator;
    private readonly string secondFormat;

    /// <param name="secondDigits">The least digits of the second figure, zero-padded: 2 makes a clock's "1:07".</param>
    public FigurePairText(string separator, int secondDigits = 1)
    {
        this.separator = separator;
        secondFormat = "D" + Math.Clamp(secondDigits, 1, 9).ToString(CultureInfo.InvariantCulture);
    }

    public int Count => kept.Count;

    /// <summary><paramref name="first"/>, the separator, <paramref name="second"/>, in invariant digits.</summary>
    public string Of(int first, int second)
    {
        if (kept.TryGetValue((first, second), out var text)) return text;
        if (kept.Count >= Capacity) kept.Clear();
        text = first.ToString(CultureInfo.InvariantCulture) + separator + second.ToString(secondFormat, CultureInfo.InvariantCulture);
        kept[(first, second)] = text;
        return text;
    }

    /// <summary>Every pair of a first figure from 0 to <paramref name="last"/> with <paramref name="second"/>, made ahead (a tally before its first count).</summary>
    public void Prepare(int last, int second)
    {
        for (int i = 0; i <= last && kept.Count < Capacity; i++) Of(i, second);
    }
}
