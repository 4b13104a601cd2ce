using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.StoreProbe;

/// <summary>
/// A disk that fills while the game runs. On a small file system (a tmpfs of about a megabyte
/// mounted at the folder): the store saves, a filler takes every free byte, a win's changes then
/// fail to save, and that must be reported at once (a warning through the relay the game's log
/// uses, "disk full" as the save problem) with the changes kept; once the filler is gone the same
/// changes are saved, and a reopened store holds them.
/// </summary>
public static class DiskFull
{
    /// <summary>A folder with more free space than this is no small file system: it is never filled.</summary>
    private const long MaxFreeBytes = 64L * 1024 * 1024;

    public static int Run(string directory, TextWriter report)
    {
        string folder = Path.GetFullPath(directory);
        long free = new DriveInfo(folder).AvailableFreeSpace;
        if (free > MaxFreeBytes)
        {
            report.WriteLine($"disk-full: '{folder}' has {(free / 1024 / 1024).ToString(CultureInfo.InvariantCulture)} MB free; mount a small file system there first (a tmpfs of about 1 MB)");
            return 2;
        }

        string file = Path.Combine(folder, PreferenceDatabase.FileName);
        string filler = Path.Combine(folder, "filler");
        var failures = new List<string>();
        void Check(bool condition, string what)
        {
            report.WriteLine((condition ? "  ok:     " : "  FAILED: ") + what);
            if (!condition)
                failures.Add(what);
        }

        var relay = new WarningRelay();
        var log = new List<string>();
        using (var store = PreferenceDatabase.Open(file, relay.Write))
        {
            relay.Connect(log.Add);
            store.SetInt("completed", 4);
            store.SetFloat("TotalCash", 350f);
            Check(store.IsPersistent && log.Count == 0 && store.SaveProblem is null, "the store opens and saves with no warning");

            long filled = Fill(filler);
            Check(filled > 0, $"a filler took the last {filled.ToString(CultureInfo.InvariantCulture)} free bytes");

            string pad = new('p', 300_000); // more than the log file has room for: it must grow
            using (store.Batch())
            {
                store.SetInt("completed", 5);
                store.SetFloat("TotalCash", 650f);
                store.SetString("pad", pad);
            }

            Check(log.Count == 1 && log[0].Contains("Could not save", StringComparison.Ordinal), "the failed save is in the log at once: " + string.Join(" | ", log));
            Check(store.SaveProblem == "disk full", $"the save problem reads \"{store.SaveProblem}\"");
            Check(store.GetInt("completed") == 5 && store.GetFloat("TotalCash") == 650f, "the game still reads its changes");

            File.Delete(filler);
            Check(store.Flush() && store.SaveProblem is null, "with space again the changes are saved and the problem clears");
        }

        log.Clear();
        using (var reopened = PreferenceDatabase.Open(file, log.Add))
        {
            Check(log.Count == 0, "the file reopens with no warning: " + string.Join(" | ", log));
            Check(reopened.GetInt("completed") == 5 && reopened.GetFloat("TotalCash") == 650f && reopened.GetString("pad").Length == 300_000,
                "the reopened file holds the win written after the disk was full");
        }

        report.WriteLine(failures.Count == 0 ? "disk-full: ok" : $"disk-full: {failures.Count.ToString(CultureInfo.InvariantCulture)} checks FAILED");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Writes to <paramref name="path"/> until the file system refuses; returns the bytes written.</summary>
    private static long Fill(string path)
    {
        var chunk = new byte[4096];
        long written = 0;
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(chunk);
                written += chunk.Length;
            }
        }
        catch (IOException)
        {
            // Full.
        }

        return written;
    }
}
