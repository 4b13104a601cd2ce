using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Streetguard.Engine.Storage;

namespace Streetguard.StoreProbe;

/// <summary>
/// Kills a process at every write of one game action and checks that the file holds the action
/// all-old or all-new, never part of it. The kill is injected by strace at the N-th pwrite64 of the
/// child (N = 1, 2, ... until the child gets through), so it lands at each write SQLite makes: the
/// WAL header and frames of the commit, and the checkpoint into the database at close.
/// </summary>
/// <remarks>
/// The actions write the keys the game writes: a win pays 50 a kill and unlocks the next level; a
/// purchase unlocks the weapon, takes its price and chooses it. A control run writes the same keys
/// one commit each and must be caught half-done at some kill: that shows the injector really lands
/// between commits, so "all-old or all-new" for the batched action means something. The same kills
/// land in the conversion of a file of the first layout, which must leave one layout, whole.
/// </remarks>
public static class AtomicTest
{
    private sealed record GameAction(string Name, (string Key, object Value)[] Before, (string Key, object Value)[] After);

    private static readonly GameAction[] Actions =
    [
        new("win",
            [("TotalCash", 200f), ("completed", 3), ("currentLevel", 3)],
            [("TotalCash", 500f), ("completed", 4), ("currentLevel", 3)]),
        new("purchase",
            [("TotalCash", 5000f), ("UnLockW2", 0), ("Weapon", 1)],
            [("TotalCash", 3500f), ("UnLockW2", 1), ("Weapon", 2)]),
    ];

    /// <summary>Upper bound on the kill points of one action; a child that still has not got through is a failure.</summary>
    private const int MaxWrites = 500;

    public static int Run(string directory, TextWriter report)
    {
        if (FindOnPath("strace") is not { } strace)
        {
            report.WriteLine("atomic-test: strace is not installed; it injects the kills (apt-get install strace)");
            return 2;
        }

        Directory.CreateDirectory(directory);
        string file = Path.Combine(Path.GetFullPath(directory), PreferenceDatabase.FileName);
        bool ok = true;
        foreach (GameAction action in Actions)
        {
            Outcome batched = KillAtEveryWrite(strace, file, action, separate: false, report);
            bool sound = batched.Mixed == 0 && batched.Other == 0 && batched.Old > 0 && batched.New > 0;
            report.WriteLine($"atomic-test: {action.Name}: {Count(batched.Old + batched.New)} of {Count(batched.Kills)} kills left all-old or all-new "
                + $"({Count(batched.Old)} all-old, {Count(batched.New)} all-new; {Count(batched.Writes)} writes){(sound ? "" : " FAILED")}");

            Outcome control = KillAtEveryWrite(strace, file, action, separate: true, report: null);
            bool caught = control.Mixed > 0;
            report.WriteLine($"atomic-test: {action.Name} written one commit per key (control): {Count(control.Mixed)} of {Count(control.Kills)} kills left it half-done"
                + (caught ? "" : " - the injector never landed between commits: FAILED"));
            ok &= sound && caught;
        }

        ok &= KillDuringConversion(strace, file, report);
        report.WriteLine(ok ? "atomic-test: every kill left every action whole" : "atomic-test: FAILED");
        return ok ? 0 : 1;
    }

    private sealed class Outcome
    {
        public int Kills, Old, New, Mixed, Other, Writes;
    }

    private static Outcome KillAtEveryWrite(string strace, string file, GameAction action, bool separate, TextWriter? report)
    {
        var outcome = new Outcome();
        for (int n = 1; n <= MaxWrites; n++)
        {
            Reset(file, action.Before);
            (int exitCode, string errors) = RunChild(strace, file, action.Name, separate, n);
            bool killed = exitCode == 137 || exitCode == -9;
            if (!killed && exitCode != 0)
            {
                outcome.Other++;
                report?.WriteLine($"  {action.Name}, kill at write {Count(n)}: the child failed (exit {Count(exitCode)}): {errors.Trim()}");
                return outcome;
            }

            string state = Judge(file, action, out string detail);
            if (!killed)
            {
                // N is past the action's last write: the child got through, and must have written it all.
                outcome.Writes = n - 1;
                if (state != "new")
                {
                    outcome.Other++;
                    report?.WriteLine($"  {action.Name}: a run without a kill left {state}: {detail}");
                }

                return outcome;
            }

            outcome.Kills++;
            switch (state)
            {
                case "old": outcome.Old++; break;
                case "new": outcome.New++; break;
                case "mixed": outcome.Mixed++; break;
                default: outcome.Other++; break;
            }

            if (state is not ("old" or "new"))
                report?.WriteLine($"  {action.Name}, kill at write {Count(n)}: {state}: {detail}");
        }

        outcome.Other++;
        report?.WriteLine($"  {action.Name}: still killed after {Count(MaxWrites)} writes");
        return outcome;
    }

    /// <summary>
    /// A file of the first layout (floats as the INTEGER of their bits) is converted when first
    /// opened for writing; a kill at any write of that must leave the old layout or the new one,
    /// whole, and the same values either way.
    /// </summary>
    private static bool KillDuringConversion(string strace, string file, TextWriter report)
    {
        (string Key, float Value)[] floats = [("TotalCash", 350f), ("Sensitivity", 0.72f), ("SoundPref", 1f)];
        int kills = 0, whole = 0, oldLayout = 0;
        for (int n = 1; n <= MaxWrites; n++)
        {
            foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" })
                File.Delete(file + suffix);
            Execute(file,
                "PRAGMA journal_mode=WAL; CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; PRAGMA user_version=1; "
                + "INSERT INTO preferences VALUES ('completed', 1, 5), " + string.Join(", ", floats.Select(f => $"('{f.Key}', 2, {BitConverter.SingleToInt32Bits(f.Value).ToString(CultureInfo.InvariantCulture)})")));

            (int exitCode, string errors) = RunChild(strace, file, "open", separate: false, n);
            bool killed = exitCode == 137 || exitCode == -9;
            if (!killed && exitCode != 0)
            {
                report.WriteLine($"  conversion, kill at write {Count(n)}: the child failed (exit {Count(exitCode)}): {errors.Trim()}");
                return false;
            }

            // Before any store opens it: one layout, whole.
            string version = Scalar(file, "PRAGMA user_version");
            string expectedType = version == "1" ? "integer" : "real";
            bool oneLayout = version is "1" or "2"
                && Scalar(file, $"SELECT count(*) FROM preferences WHERE kind = 2 AND typeof(value) <> '{expectedType}'") == "0"
                && CrashTest.IntegrityCheck(file) == "ok";
            var warnings = new List<string>();
            bool sameValues;
            using (var store = PreferenceDatabase.Open(file, warnings.Add))
                sameValues = warnings.Count == 0 && store.GetInt("completed") == 5 && floats.All(f => store.GetFloat(f.Key, float.NaN) == f.Value);

            if (!killed)
            {
                bool done = version == "2" && oneLayout && sameValues;
                report.WriteLine($"atomic-test: conversion of the first layout: {Count(whole)} of {Count(kills)} kills left one layout whole with every value "
                    + $"({Count(oldLayout)} the old, {Count(whole - oldLayout)} the new; {Count(n - 1)} writes){(done && whole == kills && oldLayout > 0 ? "" : " FAILED")}");
                return done && whole == kills && oldLayout > 0;
            }

            kills++;
            if (oneLayout && sameValues)
            {
                whole++;
                if (version == "1")
                    oldLayout++;
            }
            else
            {
                report.WriteLine($"  conversion, kill at write {Count(n)}: user_version {version}, one layout: {oneLayout}, values kept: {sameValues}; {string.Join(" | ", warnings)}");
            }
        }

        report.WriteLine($"  conversion: still killed after {Count(MaxWrites)} writes");
        return false;
    }

    private static void Execute(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "NULL";
    }

    /// <summary>A fresh file holding the action's state before.</summary>
    private static void Reset(string file, (string Key, object Value)[] state)
    {
        foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" })
            File.Delete(file + suffix);
        using var store = PreferenceDatabase.Open(file, message => throw new InvalidOperationException("setting up: " + message));
        Apply(store, state);
    }

    /// <summary>"old", "new" or "mixed", or what else is wrong with the file.</summary>
    private static string Judge(string file, GameAction action, out string detail)
    {
        string integrity = CrashTest.IntegrityCheck(file);
        if (integrity != "ok")
        {
            detail = integrity;
            return "damaged";
        }

        var warnings = new List<string>();
        using var store = PreferenceDatabase.Open(file, warnings.Add);
        detail = string.Join(", ", action.After.Select(pair => $"{pair.Key}={Read(store, pair.Key, pair.Value)}"));
        if (warnings.Count > 0)
        {
            detail += "; reopening warned: " + string.Join(" | ", warnings);
            return "warned";
        }

        bool isOld = Holds(store, action.Before);
        bool isNew = Holds(store, action.After);
        return isOld ? "old" : isNew ? "new" : "mixed";
    }

    private static bool Holds(PreferenceDatabase store, (string Key, object Value)[] state) =>
        state.All(pair => Equals(Read(store, pair.Key, pair.Value), pair.Value));

    private static object Read(PreferenceDatabase store, string key, object like) => like switch
    {
        float => store.GetFloat(key, float.NaN),
        int => store.GetInt(key, int.MinValue),
        _ => store.GetString(key, "(absent)"),
    };

    private static void Apply(PreferenceDatabase store, (string Key, object Value)[] state)
    {
        foreach ((string key, object value) in state)
        {
            switch (value)
            {
                case float f: store.SetFloat(key, f); break;
                case int i: store.SetInt(key, i); break;
                default: store.SetString(key, (string)value); break;
            }
        }
    }

    /// <summary>The child's side: opens the store, writes the action (in one batch, or one commit a key), closes.</summary>
    public static int Perform(string file, string actionName, bool separate)
    {
        if (actionName == "open")
        {
            using var opened = PreferenceDatabase.Open(file, message => Console.Error.WriteLine("warning: " + message));
            return opened.IsPersistent ? 0 : 2;
        }

        GameAction action = Actions.Single(a => a.Name == actionName);
        using var store = PreferenceDatabase.Open(file, message => Console.Error.WriteLine("warning: " + message));
        if (!store.IsPersistent)
            return 2;
        if (separate)
        {
            Apply(store, action.After);
        }
        else
        {
            using (store.Batch())
                Apply(store, action.After);
        }

        return 0;
    }

    private static (int ExitCode, string Errors) RunChild(string strace, string file, string action, bool separate, int killAt)
    {
        var start = new ProcessStartInfo(strace) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=pwrite64", "-e", $"inject=pwrite64:signal=KILL:when={Count(killAt)}" })
            start.ArgumentList.Add(argument);
        string host = Environment.ProcessPath ?? "dotnet";
        start.ArgumentList.Add(host);
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(AtomicTest).Assembly.Location);
        start.ArgumentList.Add("perform");
        start.ArgumentList.Add(file);
        start.ArgumentList.Add(action);
        if (separate)
            start.ArgumentList.Add("separate");
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("could not start strace");
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        string errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        _ = output.Result;
        return (child.ExitCode, errors);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
