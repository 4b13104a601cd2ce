namespace Streetguard.Soak;

/// <summary>
/// One damaged start of the game: what to break before the start, what the game must be heard to mention when it
/// cannot go on (<see cref="Subjects"/>), and what must still hold afterwards.
/// </summary>
public sealed record CorruptCase
{
    public required string Name { get; init; }

    /// <summary>Breaks things in the data folder before the game starts.</summary>
    public Action<string>? Prepare { get; init; }

    /// <summary>The settings.json the game starts with; null = its own.</summary>
    public string? SettingsJson { get; init; }

    /// <summary>The levels of a mode replaced by broken text for this case (mode, text); null = the game's own.</summary>
    public (int Mode, string Json)? LevelFile { get; init; }

    /// <summary>Words a clear explanation of the trouble contains (a key name, a file name).</summary>
    public string[] Subjects { get; init; } = [];

    /// <summary>Checks after the run; each returns a problem or null.</summary>
    public Func<string, string?>? Verify { get; init; }

    /// <summary>The level may be refused, as long as the game says why; otherwise it must be played.</summary>
    public bool MayRefuse { get; init; }
}
