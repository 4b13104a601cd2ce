using Streetguard.Game.Data;
using Streetguard.Game.State;

namespace Streetguard.Content.Levels;

/// <summary>
/// The levels of one mode's file and everything found wrong with them. A level is playable only when it was read and
/// neither the file nor the level has a problem.
/// </summary>
public sealed class LevelDataSet
{
    private readonly Dictionary<int, LevelData> levels;
    private readonly List<ContentProblem> problems;

    public LevelDataSet(string file, int mode, IEnumerable<LevelData> levels, IEnumerable<ContentProblem> problems)
    {
        File = file;
        Mode = mode;
        this.levels = new Dictionary<int, LevelData>();
        foreach (var l in levels) this.levels.TryAdd(l.Number, l);
        this.problems = problems.ToList();
    }

    public string File { get; }
    public int Mode { get; }
    public IReadOnlyCollection<LevelData> Levels => levels.Values;
    public IReadOnlyList<ContentProblem> Problems => problems;

    public LevelData? Get(int level) => levels.TryGetValue(level, out var l) ? l : null;

    /// <summary>The problems that keep <paramref name="level"/> from being played: its own and the file's.</summary>
    public IEnumerable<ContentProblem> ProblemsOf(int level)
    {
        string entry = LevelDataFile.EntryOf(level);
        return problems.Where(p => p.Entry == entry || p.Entry == "");
    }

    /// <summary>Every problem, those of the file as a whole first, then level by level, each in the order found.</summary>
    public IEnumerable<ContentProblem> ProblemsInLevelOrder()
    {
        var order = Enumerable.Range(0, Constant.LevelCount + 1).ToDictionary(LevelDataFile.EntryOf, n => n);
        return problems.OrderBy(p => order.GetValueOrDefault(p.Entry, int.MaxValue));
    }

    public bool IsPlayable(int level) => levels.ContainsKey(level) && !ProblemsOf(level).Any();

    internal void Add(IEnumerable<ContentProblem> more) => problems.AddRange(more);
}
