/*
 * Supplies the damaged starts as lazily built CorruptCase records in three groups: store files
 * broken as a whole, single stored values of a wrong range or type, and settings.json texts.
 * Damage to the store happens only when a case's Prepare runs on its data folder, and Verify then
 * inspects the same folder after the run. Read-only files need cleaning up: MakeReadOnly notes the
 * paths it made immutable in a shared list, and ReleaseReadOnly must run before such a folder can
 * be deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Soak;

// The cases. Store damage and bad stored values go into the data folder; settings.json and level files are given to
// the game as text in place of its own.
public static partial class CorruptRun
{
    private const string SettingsFile = PreferenceDatabase.FileName;
    private const string SettingsSubject = "settings file";

    private static IEnumerable<CorruptCase> StoreCases()
    {
        yield return Damaged("settings database truncated to half", path =>
        {
            // The stream is closed before Damaged reads the file back; half is rounded down, so
            // 4097 bytes become 2048.
            using (var fs = new FileStream(path, FileMode.Open)) fs.SetLength(fs.Length / 2);
        });
        // Verify still expects one file kept aside, here with no bytes in it.
        yield return Damaged("settings database of zero length", path => File.WriteAllBytes(path, []));
        yield return Damaged("settings database of random bytes", path =>
        {
            // The fixed seed gives the same 64 KiB on each run, so a failure can be repeated.
            var bytes = new byte[64 * 1024];
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
        });
        // Not built with Damaged, since the content is sound and nothing should be set aside.
        // MakeReadOnly does not create the file, so it must exist before Prepare runs.
        yield return new CorruptCase
        {
            Name = "settings database read-only",
            Prepare = dir => MakeReadOnly(Path.Combine(dir, SettingsFile)),
            Subjects = [SettingsSubject, "cannot be written"],
        };
    }

    /// <summary>A damaged settings file: the game starts on a fresh one, and the damaged one is kept aside, byte for byte.</summary>
    private static CorruptCase Damaged(string name, Action<string> damage)
    {
        // Shared by the two lambdas below: Prepare fills it and Verify compares against it, so
        // Prepare has to run first. Each call of Damaged has its own copy. MayRefuse stays false,
        // so the level must still be played.
        byte[]? damagedBytes = null;
        return new CorruptCase
        {
            Name = name,
            Prepare = dir =>
            {
                string path = Path.Combine(dir, SettingsFile);
                // Enough rows for several pages, so a cut lands inside the data and not only in the header.
                using (var db = PreferenceDatabase.Open(path, _ => { }))
                    for (int i = 0; i < 400; i++) db.SetString("Filler" + i.ToString(CultureInfo.InvariantCulture), new string('x', 40 + i % 90));
                // The database is already closed here, because the using above covers just the
                // loop; the damage therefore hits a finished file.
                damage(path);
                // Read after the damage, as the file kept aside must equal the broken bytes and
                // not the good ones.
                damagedBytes = File.ReadAllBytes(path);
            },
            Subjects = [SettingsSubject, SettingsFile],
            Verify = dir =>
            {
                // The pattern also matches side files ending in -wal and -shm; they are dropped so
                // that the count is of databases alone.
                var aside = Directory.GetFiles(dir, SettingsFile + ".corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
                if (aside.Count != 1) return $"expected the damaged file kept aside once, found {aside.Count}";
                if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(damagedBytes)) return "the file kept aside is not the damaged file as it was";
                var warnings = new List<string>();
                // Opening reports trouble through the callback, so an empty list means the
                // replacement file opened without complaint.
                using var fresh = PreferenceDatabase.Open(Path.Combine(dir, SettingsFile), warnings.Add);
                return warnings.Count == 0 ? null : "the fresh settings file is damaged too: " + warnings[0];
            },
        };
    }

    private static IEnumerable<CorruptCase> ValueCases()
    {
        // Whole numbers come first, then a string and a fraction under the same key, to test a
        // wrong type as well as a wrong value.
        foreach (int v in new[] { 0, 17, -3, int.MaxValue }) yield return Stored("currentLevel", v);
        yield return Stored("currentLevel", "three");
        yield return Stored("currentLevel", 2.5f);
        foreach (int v in new[] { 0, 9 }) yield return Stored("Weapon", v);
        yield return Stored("Weapon", "rifle");
        foreach (int v in new[] { 0, 3 }) yield return Stored("Mode", v);
        // The digit is a plausible mode; what is wrong is that it is stored as text.
        yield return Stored("Mode", "2");
        foreach (float v in new[] { -1f, 1f, 5f, float.NaN }) yield return Stored("Sensitivity", v);
        yield return Stored("Sensitivity", 1);
        yield return Stored("Sensitivity", "fast");
    }

    /// <summary>A key holding a value the game never writes itself; it must start and play, or say why it cannot.</summary>
    private static CorruptCase Stored(string key, object value) => new()
    {
        Name = $"stored {key} = {ShownTyped(value)}",
        Prepare = dir =>
        {
            // Disposed when the lambda ends, so the value is stored and the file released before
            // the game starts.
            using var db = PreferenceDatabase.Open(Path.Combine(dir, SettingsFile), _ => { });
            Write(db, key, value);
        },
        // The level number is named as such when there is no such level.
        Subjects = key == "currentLevel" ? [key, "no level"] : [key],
        MayRefuse = true,
    };

    /// <summary>
    /// Puts the type into the case name, since the value alone can be ambiguous: 1f gives "1
    /// (float)" and 1 gives "1 (int)".
    /// </summary>
    private static string ShownTyped(object v) => v switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture) + " (int)",
        float f => f.ToString("R", CultureInfo.InvariantCulture) + " (float)",
        string s => "\"" + s + "\" (string)",
        _ => v.ToString() ?? "",
    };

    private static IEnumerable<CorruptCase> SettingsCases()
    {
        string? own = Streetguard.Content.Files.ContentResources.Settings.ReadText();
        // The text is valid JSON, so it gets past the parser and the trouble lies in the single
        // values, such as a script address, a number among strings and a null.
        yield return Settings("settings.json with bad links", """
            {
              "links": {
                "store": "javascript:alert(1)",
                "developer": "file:///etc/passwd",
                "siblingGames": [ "", "ftp://example.com/game", "not a link at all", 42 ],
                "promotions": { "promo1": "sh -c 'rm -rf ~'", "newGamePromo": null }
              }
            }
            """, "link", "links");
        // Parses as well; the values are an empty key, a negative delay, a word in place of
        // seconds and the like.
        yield return Settings("settings.json with bad advert keys", """
            {
              "ads": {
                "appKey": "",
                "nativeUnitId": 12345,
                "fillRate": 7.5,
                "latencySeconds": -3,
                "interstitialCloseSeconds": "soon",
                "videoSeconds": 1e9
              }
            }
            """, "ads", "appKey", "nativeUnitId", "fillRate", "latency", "advert");
        // The first half of the game's own text breaks off in the middle of the JSON. Without an
        // own text "{}" is used, whose half is "{".
        yield return Settings("settings.json malformed", (own ?? "{}")[..Math.Max(1, (own ?? "{}").Length / 2)], "settings.json", "settings");
        // Well-formed JSON, but its root is an array where the other cases have an object.
        yield return Settings("settings.json of the wrong shape", """[ "links", "ads" ]""", "settings.json", "settings");
    }

    private static CorruptCase Settings(string name, string json, params string[] subjects) => new()
    {
        Name = name,
        SettingsJson = json,
        Subjects = subjects,
    };

    // ---- read-only files ----

    private static readonly List<string> immutable = new();

    /// <summary>Read-only for the game. Root ignores permission bits, so as root the immutable attribute is set instead.</summary>
    private static void MakeReadOnly(string path)
    {
        // The flag is added to the attributes already there, so the others survive.
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, File.GetAttributes(path) | FileAttributes.ReadOnly);
            return;
        }
        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            return;
        }
        // RunTool returns null on success, so the pattern matches a failure only. The path is
        // recorded after that check, and the list holds just files that really need the attribute
        // removed.
        if (RunTool("chattr", "+i", path) is { } error) throw new InvalidOperationException("as root, a read-only file needs 'chattr +i': " + error);
        immutable.Add(path);
    }

    private static void ReleaseReadOnly(string dir)
    {
        // ToList makes a copy, because the loop removes entries from the list it would otherwise
        // be walking.
        foreach (var path in immutable.Where(p => p.StartsWith(dir, StringComparison.Ordinal)).ToList())
        {
            RunTool("chattr", "-i", path);
            immutable.Remove(path);
        }
        // Gives the owner write access again to files directly in the folder, not in subfolders. A
        // folder that is already gone yields nothing to do.
        foreach (var f in Directory.Exists(dir) ? Directory.GetFiles(dir) : [])
            if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess)
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// Returns null when the tool ended with exit code 0, otherwise its error text. A tool that is
    /// not installed ends up in the catch and returns the exception's message.
    /// </summary>
    private static string? RunTool(string tool, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // A failure without any error text returns an empty string, which is still not null
            // and so counts as a failure.
            return p.ExitCode == 0 ? null : err.Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return e.Message;
        }
    }
}
