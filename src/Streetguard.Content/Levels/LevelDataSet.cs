namespace Streetguard.Content.Levels;

/// <summary>
/// The levels of one mode's file and everything found wrong with them. A level is playable only when it was read and
/// neither the file nor the level has a problem.
/// </summary>
public sealed class LevelDataSet
{
    private readonly Dictionary<int, LevelData> levels;
    private readonly List<LevelDataProblem> problems;

    public LevelDataSet(string file, int mode, IEnumerable<LevelData> levels, IEnumerable<LevelDataProblem> problems)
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
    public IReadOnlyList<LevelDataProblem> Problems => problems;

    public LevelData? Get(int level) => levels.TryGetValue(level, out var l) ? l : null;

    /// <summary>The problems that keep <paramref name="level"/> from being played: its own and the file's.</summary>
    public IEnumerable<LevelDataProblem> ProblemsOf(int level) => problems.Where(p => p.Level == level || p.Level == 0);

    public bool IsPlayable(int level) => levels.ContainsKey(level) && !ProblemsOf(level).Any();

    internal void Add(IEnumerable<LevelDataProblem> more) => problems.AddRange(more);
}
