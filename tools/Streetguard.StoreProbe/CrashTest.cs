using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Streetguard.Engine.Storage;

namespace Streetguard.StoreProbe;

/// <summary>
/// Kills a writing process at random moments and checks what it leaves: the file passes
/// <c>PRAGMA integrity_check</c>, reopens without a warning, and holds at least the last value the
/// writer reported committed (at most one more: a commit may finish before its print). One file is
/// reused across runs, so each run also starts from a file recovered after a kill.
/// </summary>
public static class CrashTest
{
    public static int Run(string directory, int runs, TextWriter report)
    {
        Directory.CreateDirectory(directory);
        string file = Path.Combine(Path.GetFullPath(directory), PreferenceDatabase.FileName);
        var random = new Random(Environment.TickCount);
        int failures = 0;
        for (int run = 1; run <= runs; run++)
        {
            string outcome = KillOnce(file, random.Next(10, 250), out bool ok);
            report.WriteLine($"run {run.ToString(CultureInfo.InvariantCulture)}/{runs.ToString(CultureInfo.InvariantCulture)}: {outcome}");
            if (!ok)
                failures++;
        }

        report.WriteLine(failures == 0
            ? $"crash-test: all {runs.ToString(CultureInfo.InvariantCulture)} runs recovered"
            : $"crash-test: {failures.ToString(CultureInfo.InvariantCulture)} of {runs.ToString(CultureInfo.InvariantCulture)} runs FAILED");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Starts the writer, lets it commit for <paramref name="killAfterMs"/> after its first value, kills it, and checks the file.</summary>
    public static string KillOnce(string file, int killAfterMs, out bool ok)
    {
        ok = false;
        var lastPrinted = new StrongBox<int>(-1);
        var errors = new System.Text.StringBuilder();
        using var firstValue = new ManualResetEventSlim();
        using Process child = StartWriter(file);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                lock (lastPrinted)
                    lastPrinted.Value = Math.Max(lastPrinted.Value, value);
                firstValue.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.AppendLine(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        if (!firstValue.Wait(TimeSpan.FromSeconds(20)))
        {
            TryKill(child);
            return "the writer printed no value within 20 s; its errors: " + errors;
        }

        Thread.Sleep(killAfterMs);
        if (child.HasExited)
            return $"the writer exited by itself (code {child.ExitCode.ToString(CultureInfo.InvariantCulture)}) before the kill; its errors: {errors}";
        child.Kill(); // SIGKILL on Unix: no handler, no flush, no close.
        child.WaitForExit(); // also drains the redirected output
        int committed;
        lock (lastPrinted)
            committed = lastPrinted.Value;
        if (errors.Length > 0)
            return $"the writer reported errors: {errors}";

        string integrity = IntegrityCheck(file);
        if (integrity != "ok")
            return $"killed after {committed.ToString(CultureInfo.InvariantCulture)}; integrity_check says: {integrity}";

        var warnings = new List<string>();
        using (var store = PreferenceDatabase.Open(file, warnings.Add))
        {
            int stored = store.GetInt("k", -1);
            if (warnings.Count > 0)
                return $"killed after {committed.ToString(CultureInfo.InvariantCulture)}; reopening warned: {string.Join(" | ", warnings)}";
            if (stored < committed || stored > committed + 1)
                return $"killed after {committed.ToString(CultureInfo.InvariantCulture)} was committed, but the store holds {stored.ToString(CultureInfo.InvariantCulture)}";
            ok = true;
            return $"killed after {committed.ToString(CultureInfo.InvariantCulture)} committed; store holds {stored.ToString(CultureInfo.InvariantCulture)}; integrity ok";
        }
    }

    /// <summary><c>PRAGMA integrity_check</c>'s answer for <paramref name="file"/>, joined on one line ("ok" when sound).</summary>
    public static string IntegrityCheck(string file)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
            lines.Add(reader.GetString(0));
        return string.Join("; ", lines);
    }

    private static Process StartWriter(string file)
    {
        // Run this same program again: through the dotnet host when that is what runs us, else directly.
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(CrashTest).Assembly.Location);
        start.ArgumentList.Add("write-loop");
        start.ArgumentList.Add(file);
        start.ArgumentList.Add("30");
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
    }

    private static void TryKill(Process process)
    {
        try
        {
            process.Kill();
            process.WaitForExit();
        }
        catch (Exception)
        {
            // Already gone.
        }
    }
}
