/*
 * Dispatches the command line to one storage tool and turns its result into the process exit code.
 * The write loop is both a command and the child process of the crash test, which starts this same
 * program again with "write-loop", reads its output and kills it. That makes the loop's streams a
 * protocol: standard output carries only committed integers, and any text on standard error makes
 * the crash test count the run as failed. The dump opens a file through the same store class and
 * lists a snapshot of it.
 */
using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.StoreProbe;

/// <summary>
/// Tooling for the settings store (<see cref="PreferenceDatabase"/>): a writer to kill, the crash
/// test that kills it, the kill-at-every-write test of one game action, the full-disk run, and a
/// dump of a settings file.
/// </summary>
public static class Program
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each line. Main matches
    /// arguments by its own patterns, so a changed command must be edited in both places.
    /// </summary>
    private const string Usage =
        """
        Streetguard.StoreProbe: tooling for the settings store.
          write-loop <file> [seconds]  write "k" = n+1, n+2, ... (n = the stored value, 0 when absent)
                                       as fast as possible, printing each committed value on its own
                                       line, flushed; stops by itself after [seconds] (default 60)
          crash-test <dir> <n>         n times: run write-loop on <dir>/settings.db, kill it with
                                       SIGKILL at a random moment, then check integrity and that the
                                       store holds the last value printed; exit 1 on any failure
          atomic-test <dir>            for a win and a purchase: kill a writer (strace injects SIGKILL)
                                       at its 1st, 2nd, ... write until it gets through, and check
                                       each time that the file holds the action all-old or all-new;
                                       the same for the conversion of a file of the first layout;
                                       exit 1 on any half-done action
          perform <file> <win|purchase|open> [separate]
                                       write one action (in one batch; "separate": a commit a key);
                                       "open" only opens the store (and so converts an old layout)
          disk-full <dir>              on a small file system mounted at <dir>: fill it mid-run and
                                       check the failure is reported, then saved once space is back
          dump <file>                  print every key with its type and value (opens the file as the
                                       game does: a damaged file is moved aside)
        """;

    public static int Main(string[] args)
    {
        try
        {
            // A pattern fits only the exact number of arguments, and a failed guard falls through
            // to the usage error: "crash-test d 0" and "perform f open separate" both end there
            // with 64.
            return args switch
            {
                ["write-loop", string file] => WriteLoop(file, 60),
                ["write-loop", string file, string seconds] when int.TryParse(seconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0
                    => WriteLoop(file, s),
                ["crash-test", string dir, string runs] when int.TryParse(runs, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
                    => CrashTest.Run(dir, n, Console.Out),
                ["atomic-test", string dir] => AtomicTest.Run(dir, Console.Out),
                ["perform", string file, string action] when action is "win" or "purchase" or "open" => AtomicTest.Perform(file, action, separate: false),
                ["perform", string file, string action, "separate"] when action is "win" or "purchase" => AtomicTest.Perform(file, action, separate: true),
                ["disk-full", string dir] => DiskFull.Run(dir, Console.Out),
                ["dump", string file] => Dump(file),
                _ => UsageError(),
            };
        }
        catch (Exception e)
        {
            // An escaped exception gets its own code, 3, so a caller can tell it from a failed
            // check (1) or a run that could not be made (2).
            Console.Error.WriteLine("store-probe: " + e);
            return 3;
        }
    }

    private static int UsageError()
    {
        Console.Error.WriteLine(Usage);
        return 64;
    }

    /// <summary>
    /// Prints a value only after the store reports it committed (its write counter moved), so every
    /// printed value is one the file must still hold after a kill.
    /// </summary>
    private static int WriteLoop(string file, int seconds)
    {
        using var store = PreferenceDatabase.Open(file, message => Console.Error.WriteLine("warning: " + message));
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine("store-probe: the store is not persistent; nothing to test");
            return 2;
        }

        TextWriter output = Console.Out;
        // The long factor keeps large arguments from overflowing: 3,000,000 seconds is
        // 3,000,000,000 ms, beyond an int.
        long stopAt = Environment.TickCount64 + seconds * 1000L;
        // Counting goes on from the stored value, so a file reused after a kill keeps rising by
        // one per pass.
        int value = store.GetInt("k");
        while (Environment.TickCount64 < stopAt)
        {
            value++;
            // Read afresh in each pass, because the writes of "pad" and "f" below come between two
            // commits of "k".
            long before = store.WriteCount;
            store.SetInt("k", value);
            if (store.WriteCount != before + 1)
            {
                Console.Error.WriteLine("store-probe: write of k = " + value.ToString(CultureInfo.InvariantCulture) + " was not committed");
                return 2;
            }

            output.WriteLine(value.ToString(CultureInfo.InvariantCulture));
            // The value must leave the process before the next "k" is committed. At most one
            // commit is then unprinted: with 41 printed, the crash test accepts 41 or 42.
            output.Flush();

            // Churn more of the file between commits of "k": a growing and shrinking string (overflow
            // pages) and a float, so kills also land in page allocation and checkpoints.
            store.SetString("pad", new string((char)('a' + value % 26), 100 + value * 37 % 6000));
            store.SetFloat("f", value * 0.5f);
        }

        // Reached only when the time runs out. The crash test treats even this exit as a failure,
        // since its kill came too late.
        return 0;
    }

    private static int Dump(string file)
    {
        using var store = PreferenceDatabase.Open(file, message => Console.Error.WriteLine("warning: " + message));
        // Ordinal order does not depend on the culture and puts capitals first, so "TotalCash"
        // comes before "completed".
        foreach ((string key, object value) in store.Snapshot().OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            // Type names are padded to one width. "R" prints a float so that it parses back to the
            // same value; strings are printed unescaped, so a line break inside one splits its
            // entry.
            string text = value switch
            {
                int i => "int    " + i.ToString(CultureInfo.InvariantCulture),
                float f => "float  " + f.ToString("R", CultureInfo.InvariantCulture),
                string s => "string \"" + s + "\"",
                _ => "?      " + value,
            };
            Console.WriteLine(key + " = " + text);
        }

        return 0;
    }
}
