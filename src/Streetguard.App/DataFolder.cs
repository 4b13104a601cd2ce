using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;

namespace Streetguard.App;

/// <summary>
/// Where a run keeps its settings database and log. In order: <c>--data-dir</c>; a smoke walk's folder beside its
/// screenshots; a bot run's own throw-away folder (removed at exit); the user's data folder. When the chosen folder
/// cannot be used, the run falls back to a private folder of the user's (never a fixed name in the shared temporary
/// folder, where another user could plant it or a link in it). When even that fails the run cannot start.
/// </summary>
public sealed class DataFolder
{
    private DataFolder(string path, bool temporary)
    {
        Path = path;
        Temporary = temporary;
    }

    public string Path { get; }

    /// <summary>Made for this run alone (a bot run's): removed by <see cref="RemoveIfTemporary"/>.</summary>
    public bool Temporary { get; }

    /// <summary>The folder for <paramref name="options"/>, or null with the reason the run cannot start (one line).</summary>
    public static DataFolder? Resolve(AppOptions options, List<string> warnings, out string? problem)
    {
        problem = null;
        // A smoke walk keeps its store and log beside its screenshots and starts from a fresh store, so it always
        // meets the first-start screens and leaves the player's own settings alone.
        bool smokeStore = options.DataDirectory == null && options.SmokeDirectory != null;
        if (options.DataDirectory == null && !smokeStore && options.Play != null)
        {
            // A bot run stores its choice of level and wins its cash: never in the player's own store.
            if (PrivateRoot(out string? rootProblem) is not { } root)
            {
                problem = $"No folder for the bot run's settings: {rootProblem}; give one with --data-dir.";
                return null;
            }
            string own = System.IO.Path.Combine(root, "play-" + Guid.NewGuid().ToString("N"));
            if (OwnFiles.EnsurePrivateFolder(own) is { } ownProblem)
            {
                problem = $"No folder for the bot run's settings: '{own}' cannot be used ({ownProblem}); give one with --data-dir.";
                return null;
            }
            return new DataFolder(own, temporary: true);
        }

        string dir = options.DataDirectory ?? (smokeStore
            ? System.IO.Path.Combine(options.SmokeDirectory!, "data")
            : PreferenceDatabase.DefaultDataDirectory(AppRunner.AppName));
        try
        {
            Directory.CreateDirectory(dir);
            if (smokeStore)
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    File.Delete(System.IO.Path.Combine(dir, PreferenceDatabase.FileName + suffix));
            return new DataFolder(System.IO.Path.GetFullPath(dir), temporary: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (PrivateRoot(out string? rootProblem) is not { } fallback)
            {
                problem = $"No usable data folder: '{dir}' cannot be used ({Reason(e)}), nor a private one ({rootProblem}); give one with --data-dir.";
                return null;
            }
            warnings.Add($"The data folder '{dir}' cannot be used ({Reason(e)}); using '{fallback}' for this run.");
            return new DataFolder(fallback, temporary: false);
        }
    }

    /// <summary>
    /// The user's private folder for the game: <c>$XDG_RUNTIME_DIR/Streetguard</c> when the runtime folder is set and
    /// the user's own, otherwise <c>streetguard-UID</c> in the temporary folder, made 0700 and checked to be the
    /// user's own real folder. Null with the reason when neither can be used.
    /// </summary>
    public static string? PrivateRoot(out string? problem)
    {
        var reasons = new List<string>();
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && System.IO.Path.IsPathRooted(runtimeDir))
        {
            string? runtimeProblem = OwnFiles.PrivateFolderProblem(runtimeDir);
            string candidate = System.IO.Path.Combine(runtimeDir, AppRunner.AppName);
            runtimeProblem ??= OwnFiles.EnsurePrivateFolder(candidate);
            if (runtimeProblem == null)
            {
                problem = null;
                return candidate;
            }
            reasons.Add($"'{runtimeDir}' (XDG_RUNTIME_DIR): {runtimeProblem}");
        }

        string temp;
        try
        {
            temp = System.IO.Path.GetTempPath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reasons.Add("the temporary folder: " + Reason(e));
            problem = string.Join("; ", reasons);
            return null;
        }
        string own = System.IO.Path.Combine(temp, "streetguard-" + UserTag());
        if (OwnFiles.EnsurePrivateFolder(own) is { } ownProblem)
        {
            reasons.Add($"'{own}': {ownProblem}");
            problem = string.Join("; ", reasons);
            return null;
        }
        problem = null;
        return own;
    }

    /// <summary>Why the store's files in <paramref name="directory"/> must not be opened (a link in their place), or null.</summary>
    public static string? LinkedStoreFile(string directory)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            string file = System.IO.Path.Combine(directory, PreferenceDatabase.FileName + suffix);
            if (OwnFiles.IsSymbolicLink(file))
                return $"The settings file '{file}' is a symbolic link; it is not opened. Remove the link or give another folder with --data-dir.";
        }
        return null;
    }

    /// <summary>Removes a bot run's folder with everything in it; null when done (or nothing to do), else why not.</summary>
    public string? RemoveIfTemporary()
    {
        if (!Temporary) return null;
        try
        {
            Directory.Delete(Path, recursive: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The bot run's folder '{Path}' could not be removed ({Reason(e)}).";
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private static string UserTag() => OperatingSystem.IsWindows() ? Environment.UserName : OwnFiles.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
