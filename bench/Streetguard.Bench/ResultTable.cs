/*
 * Collects measurement rows as text and prints them as an aligned Markdown table; AnyMissed tells
 * the caller whether a goal failed.
 */
namespace Streetguard.Bench;

/// <summary>The printed table: one row per measurement with its goal and verdict.</summary>
internal sealed class ResultTable
{
    private readonly List<(string Name, string Value, string Goal, string Verdict)> rows = new();

    public void Add(string name, string value, string goal = "", bool? met = null) =>
        rows.Add((name, value, goal, met switch { true => "met", false => "MISSED", null => "" }));

    /// <summary>
    /// Matches the exact verdict text written by Add, so the two must change together. Rows without
    /// a verdict do not count.
    /// </summary>
    public bool AnyMissed => rows.Any(r => r.Verdict == "MISSED");

    public void Print(TextWriter w)
    {
        // The minimums 11, 5 and 4 are the lengths of the header words. Max throws on an empty
        // sequence, so at least one row must be added before printing.
        int a = Math.Max(11, rows.Max(r => r.Name.Length)), b = Math.Max(5, rows.Max(r => r.Value.Length)), c = Math.Max(4, rows.Max(r => r.Goal.Length));
        w.WriteLine($"| {"measurement".PadRight(a)} | {"value".PadRight(b)} | {"goal".PadRight(c)} | verdict |");
        w.WriteLine($"|{new string('-', a + 2)}|{new string('-', b + 2)}|{new string('-', c + 2)}|---------|");
        foreach (var r in rows)
            w.WriteLine($"| {r.Name.PadRight(a)} | {r.Value.PadRight(b)} | {r.Goal.PadRight(c)} | {r.Verdict,-7} |");
    }
}
