/*
 * Starts the app headless with data, temporary and runtime folders that are broken or planted on
 * purpose, then checks the exit code, the error text and what was left on disk. Each test works in
 * its own scratch folder, which holds a text file that links point at and a plain file used as an
 * impossible parent folder. TMPDIR and XDG_RUNTIME_DIR steer where a fallback folder goes and
 * belong to the whole process, so they are saved on construction and restored in Dispose. A test
 * has to set them before it calls Run.
 */
using Streetguard.App;
using Streetguard.Engine.Storage;
using Streetguard.Game;

namespace Streetguard.Content.Tests.App;

/// <summary>
/// Where a run keeps its store and log when the usual folder fails, and what a planted link or an unusable temporary
/// folder does: one line and a non-zero exit, or a private fallback; never a stack trace, never a followed link.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Set before any test changes TMPDIR, so the scratch folder lies in the machine's real
    /// temporary folder.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "streetguard-folder-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This value and the next are read before the constructor body clears XDG_RUNTIME_DIR, so
    /// Dispose can restore what the host had.
    /// </summary>
    private readonly string? tmpdir = Environment.GetEnvironmentVariable("TMPDIR");
    private readonly string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");

    public DataFolderTests()
    {
        Directory.CreateDirectory(scratch);
        File.WriteAllText(In("victim.txt"), "keep me");
        File.WriteAllText(In("a-file"), "");
        // With no runtime folder named, the fallback has to come from the temporary folder. The
        // test that wants a runtime folder sets one itself.
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", null);
        GameRun.Reset();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TMPDIR", tmpdir);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtimeDir);
        GameRun.Reset();
        // No catch is needed for a missing folder, since the constructor always creates it. The
        // recursive delete removes symbolic links themselves, not what they point at.
        Directory.Delete(scratch, recursive: true);
    }

    private string In(string name) => Path.Combine(scratch, name);

    // A folder that cannot be made: its parent is a file.
    private string Unusable => Path.Combine(In("a-file"), "data");

    /// <summary>
    /// Has to match the name the app gives its private folder in the temporary folder: user id 1000
    /// gives "streetguard-1000", and on Windows the user name takes the number's place.
    /// </summary>
    private static string OwnName => "streetguard-" + (OperatingSystem.IsWindows() ? Environment.UserName : Engine.Core.OwnFiles.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private (int Code, string Error) Run(AppOptions options)
    {
        var error = new StringWriter();
        int code = AppRunner.Run(options, TextWriter.Null, error);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("temp is a file", "data folder", "nor a private one")]
    [InlineData("temp is a file", "bot run", "No folder for the bot run's settings")]
    [InlineData("own folder open to others", "data folder", "other users can enter it")]
    [InlineData("own folder is a link", "data folder", "it is a symbolic link")]
    [InlineData("own folder is a link", "bot run", "it is a symbolic link")]
    public void Without_a_usable_private_folder_the_start_ends_in_one_line_and_a_non_zero_exit(string temp, string run, string reason)
    {
        // SetUnixFileMode throws on Windows, and TMPDIR does not choose the temporary folder
        // there.
        if (OperatingSystem.IsWindows()) return;
        string tempDir = In("temp");
        switch (temp)
        {
            case "temp is a file": tempDir = In("a-file"); break;
            // 0x1FF is octal 777, read, write and enter for everyone. It is set after creation
            // because the process umask could strip bits from a new folder's mode.
            case "own folder open to others": Directory.CreateDirectory(Path.Combine(tempDir, OwnName)); File.SetUnixFileMode(Path.Combine(tempDir, OwnName), (UnixFileMode)0x1FF); break;
            // The link sits exactly where the app looks for its private folder and leads to a real
            // directory, so following it would work and leave files in "planted".
            case "own folder is a link": Directory.CreateDirectory(tempDir); Directory.CreateDirectory(In("planted")); Directory.CreateSymbolicLink(Path.Combine(tempDir, OwnName), In("planted")); break;
        }
        Environment.SetEnvironmentVariable("TMPDIR", tempDir);

        // The bot run names no data folder and so needs a private one at once; the other run is
        // given an unusable folder and has to look for a fallback.
        var (code, error) = Run(run == "bot run"
            ? new AppOptions { Headless = true, Play = new PlayTarget(1, 1), Bot = true, Invulnerable = true }
            : new AppOptions { Headless = true, Frames = 2, DataDirectory = Unusable });

        Assert.Equal(ExitCodes.Failure, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("streetguard: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("--data-dir", lines[0]);
        // Nothing was written into the refused folder (or through the link, into the folder it points at).
        string refused = temp == "own folder is a link" ? In("planted") : Path.Combine(tempDir, OwnName);
        // When the temporary folder is a file there is no folder below it to list, and
        // GetFileSystemEntries would throw.
        if (temp != "temp is a file") Assert.Empty(Directory.GetFileSystemEntries(refused));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unusable_data_folder_falls_back_to_a_private_folder_of_the_users(bool runtimeFolder)
    {
        // TMPDIR is usable in both cases, so the runtime case also shows that XDG_RUNTIME_DIR is
        // preferred over it.
        Environment.SetEnvironmentVariable("TMPDIR", In("temp"));
        Directory.CreateDirectory(In("temp"));
        string expected = Path.Combine(In("temp"), OwnName);
        if (runtimeFolder)
        {
            Directory.CreateDirectory(In("run"));
            // Owner-only rights (0700) are what the XDG rules ask of a runtime folder.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(In("run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", In("run"));
            // Inside the runtime folder the name is AppName alone, without the user id that
            // OwnName adds.
            expected = Path.Combine(In("run"), AppRunner.AppName);
        }

        var (code, error) = Run(new AppOptions { Headless = true, Frames = 2, DataDirectory = Unusable });

        Assert.True(code == ExitCodes.Ok, error);
        // The log in the fallback folder has to tell the user that the folder asked for was not
        // used.
        Assert.Contains($"cannot be used", File.ReadAllText(Path.Combine(expected, "streetguard.log")));
        Assert.True(File.Exists(Path.Combine(expected, PreferenceDatabase.FileName)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(expected));
    }

    /// <summary>
    /// A link in place of the log does not stop the run, while one in place of the settings file or
    /// its "-wal" companion ends it with a failure.
    /// </summary>
    [Theory]
    [InlineData("streetguard.log", ExitCodes.Ok, "")]
    [InlineData("settings.db", ExitCodes.Failure, "The settings file")]
    [InlineData("settings.db-wal", ExitCodes.Failure, "The settings file")]
    public void A_planted_link_is_never_followed(string linkName, int exitCode, string line)
    {
        if (OperatingSystem.IsWindows()) return;
        string data = In("data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, linkName), In("victim.txt"));

        var (code, error) = Run(new AppOptions { Headless = true, Frames = 2, DataDirectory = data });

        Assert.Equal(exitCode, code);
        // Checked for each row: a write through the link would have changed this text.
        Assert.Equal("keep me", File.ReadAllText(In("victim.txt")));
        if (exitCode != ExitCodes.Ok)
        {
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(line + $" '{Path.Combine(data, linkName)}' is a symbolic link", error);
        }
    }

    [Fact]
    public void A_bot_run_without_a_data_folder_removes_its_own_at_exit()
    {
        Environment.SetEnvironmentVariable("TMPDIR", In("temp"));
        Directory.CreateDirectory(In("temp"));

        var (code, error) = Run(new AppOptions { Headless = true, Play = new PlayTarget(1, 1), Bot = true, Invulnerable = true });

        Assert.True(code == ExitCodes.Ok, error);
        string own = Path.Combine(In("temp"), OwnName);
        Assert.True(Directory.Exists(own), "the run played in the user's private folder");
        // The private folder itself stays, but nothing of the run may remain in it.
        Assert.Empty(Directory.GetFileSystemEntries(own));
        // The private folder is also the only entry, so the run left nothing beside it in the
        // temporary folder.
        Assert.Equal([own], Directory.GetFileSystemEntries(In("temp")));
    }
}
