using Streetguard.Engine.Core;

namespace Streetguard.Content.Files;

/// <summary>
/// Finds the text of a content file (levels, cities, weapons, settings). In order: the player's own copy in the data
/// folder's <c>content/</c>, the file shipped in <c>content/</c> beside the game, and last the copy built into the
/// game (only when the shipped file is missing or unreadable, and said so in the log). Only the fixed names in
/// <see cref="KnownFiles"/> are ever looked up, so nothing a file holds can name a path; in the player's folder a
/// symbolic link (the folder's or a file's) is refused rather than followed, as the data folder's store and log are.
/// </summary>
public static class ContentFolder
{
    public const string FolderName = "content";

    /// <summary>A content file above this size is not read: the largest shipped one is a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    // Each known file and the name of its built-in copy.
    private static readonly (string Name, string Resource)[] Files =
    [
        ("mode1.json", "Streetguard.Content.Levels.mode1.json"),
        ("mode2.json", "Streetguard.Content.Levels.mode2.json"),
        ("city1.json", "Streetguard.Content.Levels.city1.json"),
        ("city2.json", "Streetguard.Content.Levels.city2.json"),
        ("weapons.json", "Streetguard.Content.Weapons.weapons.json"),
        ("settings.json", "Streetguard.Content.Config.settings.json"),
    ];

    private static string shippedDirectory = DefaultShippedDirectory;

    /// <summary>The file names the game reads, in a fixed order.</summary>
    public static IReadOnlyList<string> KnownFiles { get; } = Files.Select(f => f.Name).ToArray();

    public static bool IsKnown(string name) => Files.Any(f => string.Equals(f.Name, name, StringComparison.Ordinal));

    /// <summary>The <c>content/</c> folder beside the game's executable, where the build puts the shipped files.</summary>
    public static string DefaultShippedDirectory => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string ShippedDirectory => shippedDirectory;

    /// <summary>The player's override folder of this run, or null when the run has none (tests, tools).</summary>
    public static string? PlayerDirectory { get; private set; }

    /// <summary>The override folder inside a data folder.</summary>
    public static string PlayerDirectoryIn(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>
    /// Reads the player's copies from <paramref name="directory"/> until the returned scope ends. Entries of the
    /// folder the game does not read are logged once here, so a misspelt name does not pass unnoticed.
    /// </summary>
    public static IDisposable UsePlayerFolder(string? directory)
    {
        string? before = PlayerDirectory;
        PlayerDirectory = directory;
        if (directory != null)
        {
            int present = KnownFiles.Count(n => Exists(Path.Combine(directory, n)));
            Report(LogLevel.Info, $"Content: the player's own content files are read from '{directory}' ({(present == 0 ? "none there" : present + " there")}).");
            var unknown = UnknownEntries(directory);
            if (unknown.Count > 0)
                Report(LogLevel.Warning, $"Content: {string.Join(", ", unknown.Select(Shown))} in '{directory}' "
                    + $"{(unknown.Count == 1 ? "is not a file" : "are not files")} the game reads (it reads {string.Join(", ", KnownFiles)}); ignored.");
        }
        return new Scope(() => PlayerDirectory = before);
    }

    /// <summary>Reads the shipped files from <paramref name="directory"/> until the returned scope ends (tests).</summary>
    public static IDisposable UseShippedFolder(string directory)
    {
        string before = shippedDirectory;
        shippedDirectory = directory;
        return new Scope(() => shippedDirectory = before);
    }

    /// <summary>The text the game uses for <paramref name="name"/>: the player's copy, else the shipped file, else the built-in copy.</summary>
    public static ContentText Read(string name)
    {
        RequireKnown(name);
        if (PlayerDirectory is { } own)
        {
            string path = Path.Combine(own, name);
            if (OwnFiles.IsSymbolicLink(own))
                Report(LogLevel.Warning, $"Content: the player's content folder '{own}' is a symbolic link, which is not followed; the game's own {name} is used.");
            else if (Exists(path))
            {
                if (TryRead(path, refuseLink: true, out string? text) is { } problem)
                    Report(LogLevel.Warning, $"Content: the player's copy '{path}' is not read ({problem}); the game's own {name} is used.");
                else
                {
                    Report(LogLevel.Info, $"Content: {name} is read from the player's copy '{path}'.");
                    return new ContentText(name, text, ContentOrigin.PlayerCopy, path);
                }
            }
        }
        return ReadShipped(name);
    }

    /// <summary>The game's own text for <paramref name="name"/>: the shipped file, else the built-in copy (logged).</summary>
    public static ContentText ReadShipped(string name)
    {
        RequireKnown(name);
        string path = Path.Combine(shippedDirectory, name);
        string? text = null;
        string? problem = Exists(path) ? TryRead(path, refuseLink: false, out text) : "it is missing";
        if (problem == null) return new ContentText(name, text, ContentOrigin.Shipped, path);
        if (ReadBuiltIn(name) is { } builtIn)
        {
            Report(LogLevel.Warning, $"Content: the shipped file '{path}' cannot be read ({problem}); the copy built into the game is used.");
            return new ContentText(name, builtIn, ContentOrigin.BuiltIn, null);
        }
        Report(LogLevel.Warning, $"Content: the shipped file '{path}' cannot be read ({problem}) and the game has no copy of its own.");
        return new ContentText(name, null, ContentOrigin.Missing, null);
    }

    /// <summary>The copy of <paramref name="name"/> built into the game, or null when the build lacks it.</summary>
    public static string? ReadBuiltIn(string name)
    {
        RequireKnown(name);
        string resource = Files.First(f => f.Name == name).Resource;
        using var stream = typeof(ContentFolder).Assembly.GetManifestResourceStream(resource);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>; null when read, otherwise why not (a link when links are refused,
    /// a folder, too large, unreadable). Never throws for a problem with the file.
    /// </summary>
    public static string? TryRead(string path, bool refuseLink, out string? text)
    {
        text = null;
        try
        {
            if (refuseLink && OwnFiles.IsSymbolicLink(path)) return "it is a symbolic link, which is not followed";
            if (Directory.Exists(path)) return "it is a folder, not a file";
            var info = new FileInfo(path);
            if (!info.Exists) return "it is missing";
            if (info.Length > MaxFileBytes) return $"it holds {info.Length} bytes; a content file holds at most {MaxFileBytes}";
            text = File.ReadAllText(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>The names in <paramref name="directory"/> that are not content files (hidden entries aside), sorted.</summary>
    public static IReadOnlyList<string> UnknownEntries(string directory)
    {
        try
        {
            if (!Directory.Exists(directory)) return [];
            return Directory.EnumerateFileSystemEntries(directory)
                .Select(p => Path.GetFileName(p))
                .Where(n => n.Length > 0 && n[0] != '.' && !IsKnown(n))
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>An unknown name, with the known one it nearly is ("Mode1.json" for "mode1.json").</summary>
    private static string Shown(string name)
    {
        string? near = KnownFiles.FirstOrDefault(k => string.Equals(k, name.Trim(), StringComparison.OrdinalIgnoreCase));
        return near != null ? $"'{name}' (did you mean {near}?)" : $"'{name}'";
    }

    // A link counts as present whatever it points at, so a dangling one is refused by name rather than skipped.
    internal static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || OwnFiles.IsSymbolicLink(path);

    private static void RequireKnown(string name)
    {
        if (!IsKnown(name)) throw new ArgumentException($"'{name}' is not a content file of the game.", nameof(name));
    }

    internal static void Report(LogLevel level, string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Write(level, message);
        else if (level != LogLevel.Info) Console.Error.WriteLine("[warn] " + message);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        private Action? end = end;

        public void Dispose()
        {
            end?.Invoke();
            end = null;
        }
    }
}
