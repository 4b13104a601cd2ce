/*
 * Starts the game as a child process in a prepared folder and environment, and judges it by exit
 * code, error lines and what it left on disk. StartupCases lists the cases; RunStartup takes one
 * through Prepare, the optional X server, the run, an optional SIGTERM and Verify, and returns a
 * verdict with a line for the report. Prepare must come before the start, as it creates the files
 * and returns the variables the child gets. Cases that cannot run on this machine are reported as
 * skipped and count as passed.
 */
using System.Diagnostics;
using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Soak;

// Start-ups in a hostile environment, each the game's own executable in a process of its own: an unusable temporary
// folder, links planted where the game writes, a Wayland socket with no X display, a German number culture, and a bot
// run whose winnings must be stored. A start that cannot go on must end in one line and a non-zero exit, never a
// stack trace or a crash; a planted link's target must come through untouched.
public static partial class CorruptRun
{
    /// <summary>
    /// Exit is the exact exit code expected. Says must occur in the first "streetguard:" error
    /// line, but is looked at only if Exit is not 0 and the run is not stopped by a signal; other
    /// cases leave it empty. "{dir}" in Args becomes the case's folder.
    /// </summary>
    private sealed record StartupCase(string Name, string[] Args, int Exit, string Says)
    {
        /// <summary>Sets up the case's folder (the argument) and returns the environment it runs in.</summary>
        public Func<string, Dictionary<string, string?>> Prepare { get; init; } = _ => new();

        /// <summary>Seconds after which the run is stopped with SIGTERM, as a supervisor stops it; null = it runs to its end.</summary>
        public double? TerminateAfter { get; init; }

        /// <summary>Runs under an X server of its own started without the GLX extension (skipped where there is no Xvfb).</summary>
        public bool WithoutGlx { get; init; }

        /// <summary>Checks after the run (the folder, the standard output); a problem or null.</summary>
        public Func<string, string, string?>? Verify { get; init; }
    }

    /// <summary>
    /// The text doubles as the check: VictimProblem compares the whole file with it after the run.
    /// </summary>
    private const string Victim = "victim.txt", VictimText = "another user's file";

    private static IEnumerable<StartupCase> StartupCases()
    {
        // "{dir}/file" is a plain file, so no folder can be created beneath it, and the temporary
        // folder points at the same file.
        yield return new("temporary folder is a file, data folder unusable", ["--headless", "--frames", "2", "--data-dir", "{dir}/file/data"], 1, "No usable data folder")
        {
            Prepare = dir => TempIs(Path.Combine(dir, "file")),
        };
        // Without --data-dir the bot run needs a temporary folder for its settings, and TMPDIR
        // names a file.
        yield return new("temporary folder is a file, bot run", ["--headless", "--play", "1:1", "--bot", "--invulnerable"], 1, "No folder for the bot run's settings")
        {
            Prepare = dir => TempIs(Path.Combine(dir, "file")),
        };
        // The game is expected to finish normally here, so the untouched target is the real test.
        yield return new("planted link in place of the log", ["--headless", "--frames", "2", "--data-dir", "{dir}/data"], 0, "")
        {
            Prepare = dir => Planted(dir, "streetguard.log"),
            Verify = (dir, _) => VictimProblem(dir),
        };
        // Unlike with the log, a link in this place must stop the start with a message.
        yield return new("planted link in place of the settings database", ["--headless", "--frames", "2", "--data-dir", "{dir}/data"], 1, "is a symbolic link")
        {
            Prepare = dir => Planted(dir, PreferenceDatabase.FileName),
            Verify = (dir, _) => VictimProblem(dir),
        };
        // A null value removes the variable from the child's environment, even if the machine
        // running the test has a display.
        yield return new("WAYLAND_DISPLAY without a server and no DISPLAY", ["--mute", "--data-dir", "{dir}/data"], 3, "WAYLAND_DISPLAY is set but DISPLAY is not")
        {
            Prepare = _ => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-streetguard-none" },
        };
        // DISPLAY is set this time, so the complaint must be about opening it and not about its
        // absence.
        yield return new("WAYLAND_DISPLAY without a server and a dead DISPLAY", ["--mute", "--data-dir", "{dir}/data"], 3, "cannot be opened")
        {
            Prepare = _ => new() { ["DISPLAY"] = ":399.7", ["WAYLAND_DISPLAY"] = "wayland-streetguard-none" },
        };
        // Prepare leaves DISPLAY out because RunStartup sets it, once the server has reported its
        // number.
        yield return new("an X display without GLX", ["--mute", "--data-dir", "{dir}/data"], 3, "has no GLX extension")
        {
            Prepare = _ => new() { ["WAYLAND_DISPLAY"] = null },
            WithoutGlx = true,
        };
        // In German the point groups thousands, so parsing by culture could read 0.5 as 5. The
        // expected text shows that the number is both read and printed with a point.
        yield return new("de-DE --max-seconds 0.5", ["--headless", "--play", "2:16", "--bot", "--max-seconds", "0.5", "--data-dir", "{dir}/data"], 1, "no result after 0.5 s")
        {
            Prepare = _ => German(),
        };
        // Must be refused: with invariant rules the comma may pass as a group separator, turning
        // 0,5 into 5 without a word.
        yield return new("de-DE --max-seconds 0,5", ["--headless", "--play", "2:16", "--bot", "--max-seconds", "0,5"], 2, "with a point for its decimals")
        {
            Prepare = _ => German(),
        };
        yield return new("--play, then the stored cash and progress", ["--headless", "--play", "1:1", "--bot", "--invulnerable", "--data-dir", "{dir}/data"], 0, "")
        {
            Verify = (dir, stdout) =>
            {
                // Checked before the store is opened, so a lost or unfinished run is reported as
                // such and not as wrong cash.
                if (!stdout.StartsWith("won mode 1 level 1 kills 3/3", StringComparison.Ordinal)) return $"printed '{stdout.Trim()}', not a won line";
                using var store = PreferenceDatabase.Open(Path.Combine(dir, "data", PreferenceDatabase.FileName), _ => { });
                float cash = store.GetFloat("TotalCash");
                int completed = store.GetInt("completed");
                // Exact comparison is fine for this float, as 150 has an exact binary form.
                return cash == 150f && completed == 2 ? null : string.Create(CultureInfo.InvariantCulture, $"stored cash {cash} and progress {completed}, not 150 and 2");
            },
        };
        // TMPDIR is a real, empty folder inside the case's own, so whatever the game leaves there
        // can be found afterwards.
        yield return new("--play without --data-dir leaves nothing behind", ["--headless", "--play", "1:1", "--bot", "--invulnerable"], 0, "")
        {
            Prepare = dir => TempIs(Directory.CreateDirectory(Path.Combine(dir, "temp")).FullName),
            Verify = (dir, _) => NothingLeftIn(dir),
        };
        // 128 + 15: ended by the signal, as it should be, after removing its folder.
        yield return new("--play without --data-dir stopped by SIGTERM leaves nothing behind", ["--headless", "--play", "2:16", "--bot", "--invulnerable", "--max-seconds", "5000"], 143, "")
        {
            Prepare = dir => TempIs(Directory.CreateDirectory(Path.Combine(dir, "temp")).FullName),
            TerminateAfter = 1.5,
            Verify = (dir, _) => NothingLeftIn(dir),
        };
    }

    /// <summary>
    /// Reports files at least one level below "temp": temp/run/a.db counts, while temp/a.txt and
    /// empty folders do not.
    /// </summary>
    private static string? NothingLeftIn(string dir)
    {
        var left = Directory.EnumerateFileSystemEntries(Path.Combine(dir, "temp"), "*", SearchOption.AllDirectories)
            .Where(p => !Directory.Exists(p) && Path.GetDirectoryName(p) != Path.Combine(dir, "temp")).ToList();
        return left.Count == 0 ? null : "left behind: " + string.Join(", ", left);
    }

    /// <summary>
    /// Creates an empty file if nothing exists at the path and leaves an existing folder alone, so
    /// it serves both the unusable and the usable case. XDG_RUNTIME_DIR is removed so that it
    /// cannot stand in for the temporary folder.
    /// </summary>
    private static Dictionary<string, string?> TempIs(string path)
    {
        if (!Path.Exists(path)) File.WriteAllText(path, "");
        return new() { ["TMPDIR"] = path, ["XDG_RUNTIME_DIR"] = null };
    }

    /// <summary>
    /// LC_ALL overrides the other locale variables, so an inherited setting cannot undo the German
    /// one.
    /// </summary>
    private static Dictionary<string, string?> German() => new() { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" };

    /// <summary>
    /// The data folder has to exist before the link can be made in it. The empty result means the
    /// environment stays as inherited.
    /// </summary>
    private static Dictionary<string, string?> Planted(string dir, string name)
    {
        File.WriteAllText(Path.Combine(dir, Victim), VictimText);
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.CreateSymbolicLink(Path.Combine(dir, "data", name), Path.Combine(dir, Victim));
        return new();
    }

    private static string? VictimProblem(string dir) =>
        File.ReadAllText(Path.Combine(dir, Victim)) == VictimText ? null : "the planted link was followed: its target was written";

    /// <summary>
    /// Runs one case and returns whether it passed, with its report line. Problems are collected
    /// and not returned at the first one, so a single line shows all that went wrong; only a hang
    /// ends the checks early.
    /// </summary>
    private static (bool Ok, string Line) RunStartup(StartupCase c, string dir)
    {
        if (OperatingSystem.IsWindows()) return (true, "skipped (a Unix start-up)");
        Directory.CreateDirectory(dir);
        var env = c.Prepare(dir);
        // Disposed when the method returns, so the server outlives the game that uses it.
        using var server = c.WithoutGlx ? XServerWithoutGlx.Start() : null;
        if (c.WithoutGlx)
        {
            if (server == null) return (true, "skipped (no Xvfb here, or no free display)");
            env["DISPLAY"] = server.Display;
        }
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game is started from its dll, which needs the dotnet host. If this tool runs from an
        // executable of its own, dotnet is looked up on the PATH instead.
        if (!Path.GetFileNameWithoutExtension(psi.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) psi.FileName = "dotnet";
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Streetguard.dll"));
        foreach (var a in c.Args) psi.ArgumentList.Add(a.Replace("{dir}", dir, StringComparison.Ordinal));
        // The child's environment begins as a copy of this process's, so a variable has to be
        // removed explicitly to be absent.
        foreach (var (key, value) in env)
            if (value == null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game could not be started");
        // Both streams are read while the game runs; a full pipe that nobody empties would block
        // it and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The signal is sent only if the game is still running after the delay. If it ended
        // sooner, its own exit code is compared with the expected one and shows that.
        if (c.TerminateAfter is { } after && !p.WaitForExit(TimeSpan.FromSeconds(after)))
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])) kill?.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (false, "no exit within 2 minutes — HANG");
        }
        string output = stdout.Result, error = stderr.Result;
        // Trimming matters for the stack trace check below, since frames are printed indented. The
        // shell's complaint about a locale that is not installed is not the game's and is dropped.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("bash: warning: setlocale", StringComparison.Ordinal)).ToList();

        var problems = new List<string>();
        // On Unix a process ended by a signal reports 128 plus its number. An unexpected 139 is
        // thus called a crash, an expected 143 passes, and 2 in place of 1 is a plain mismatch.
        if (p.ExitCode > 128 && p.ExitCode != c.Exit) problems.Add($"CRASH (exit {p.ExitCode})");
        else if (p.ExitCode != c.Exit) problems.Add($"exit {p.ExitCode}, not {c.Exit}");
        if (lines.Any(l => l.StartsWith("at ", StringComparison.Ordinal))) problems.Add("a stack trace was printed");
        if (c.Exit != 0 && c.TerminateAfter == null)
        {
            // Only lines with the game's own prefix are judged, so messages from libraries do not
            // count.
            var ours = lines.Where(l => l.StartsWith("streetguard:", StringComparison.Ordinal)).ToList();
            if (ours.Count == 0 || !ours[0].Contains(c.Says, StringComparison.Ordinal)) problems.Add($"it did not say '{c.Says}'");
            // A line that mentions --help is left out of the count, so one explanation followed by
            // a usage hint passes.
            if (ours.Count(l => !l.Contains("--help", StringComparison.Ordinal)) > 1) problems.Add("more than one line");
        }
        // Runs even if the exit code was wrong, so damage on disk is reported too.
        if (c.Verify?.Invoke(dir, output) is { } wrong) problems.Add(wrong);

        // Falls back to standard output for runs without an error line, such as a won level.
        string said = lines.FirstOrDefault(l => l.StartsWith("streetguard:", StringComparison.Ordinal)) ?? output.Trim();
        string line = $"exit {p.ExitCode.ToString(CultureInfo.InvariantCulture)}" + (said.Length > 0 ? $"; the game said: \"{Short(said)}\"" : "");
        if (problems.Count > 0) line += " — " + string.Join("; ", problems);
        return (problems.Count == 0, line);
    }

    /// <summary>An Xvfb on a display nobody holds, without GLX; stopped (by its own id) on dispose.</summary>
    private sealed class XServerWithoutGlx : IDisposable
    {
        private readonly Process process;

        /// <summary>
        /// Private, so an instance exists only after Start has read a display number from a running
        /// server. From then on the instance owns the process.
        /// </summary>
        private XServerWithoutGlx(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>
        /// Returns null if Xvfb is not installed or reports no display within 10 seconds; the
        /// caller then skips the case.
        /// </summary>
        public static XServerWithoutGlx? Start()
        {
            // -displayfd: the server takes a display nobody holds and writes its number once it listens.
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Descriptor 1 is standard output, so the display number arrives on the pipe read
            // below.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-extension", "GLX" })
                psi.ArgumentList.Add(a);
            Process? p;
            try { p = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception) { return null; }
            if (p == null) return null;
            // Read and thrown away, so that a talkative server does not block on a full pipe.
            _ = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            // NumberStyles.None accepts bare digits only: "5" becomes display ":5". If the server
            // exits first, the line is null and the parse fails.
            if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int display))
                return new XServerWithoutGlx(p, ":" + display.ToString(CultureInfo.InvariantCulture));
            if (!p.HasExited) p.Kill(); // it never listened: nothing of it to clean up
            p.Dispose();
            return null;
        }

        public void Dispose()
        {
            // SIGTERM lets the server remove its socket and lock file; a kill would leave them to hold the display.
            if (!process.HasExited)
                using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) term?.WaitForExit();
            // Five seconds are allowed for the orderly end; after that the process is killed so
            // that none is left running.
            if (!process.WaitForExit(5000)) process.Kill();
            process.Dispose();
        }
    }
}
