/*
 * Exercises the preference store from the outside: typed reads and writes, what reaches the file,
 * and how it copes with damaged, read-only, locked, deleted and closed files. Most tests open a
 * store on a file in a temporary folder, change it, dispose it and open it again, because the
 * second store can know only what was saved. The warnings of these stores gather in one list,
 * whose exact count shows that a problem is reported once and not at each change. WriteCount,
 * WriteAttempts and a replaceable clock let the tests see when the disk is used. A store must be
 * disposed before the next one opens on the same file, since the first holds the folder's lock.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

public sealed class PreferenceDatabaseTests : IDisposable
{
    /// <summary>
    /// New for each test case, as xUnit creates the class anew, so a file left by one case can't
    /// reach another.
    /// </summary>
    private readonly TempFolder folder = new();
    /// <summary>
    /// Receives the messages of the stores opened here, across reopens; a test clears it when it
    /// wants to judge a later open by itself.
    /// </summary>
    private readonly List<string> warnings = [];

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Calling this twice in a test gives two independent stores on the same file, which is how the
    /// tests tell saved values from remembered ones.
    /// </summary>
    private PreferenceDatabase OpenStore() => PreferenceDatabase.Open(folder.SettingsFile, warnings.Add);

    // ---- types and defaults ----

    public static TheoryData<string, string, object> Values => new()
    {
        { "int", "currentLevel", 7 },
        { "int", "min", int.MinValue },
        { "int", "max", int.MaxValue },
        { "float", "Sensitivity", 0.72f },
        { "float", "tiny", float.Epsilon },
        { "float", "huge", float.MaxValue },
        { "float", "negative zero", -0f },
        { "string", "RateUs", "no" },
        { "string", "empty", "" },
        { "string", "unicode", "Straße ✓ 街道 🎯" },
        { "string", "long", new string('x', 100_000) },
        { "string", "it's'; DROP TABLE preferences; --", "'); DELETE FROM preferences; --" },
        { "int", "", 1 },
    };

    /// <summary>
    /// The values cover the ends of each type, an empty key and an empty string. The key and value
    /// that look like SQL must come back as plain text, which would fail if they were pasted into a
    /// statement.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void ValueRoundTripsExactlyInMemoryAndAfterReopen(string type, string key, object value)
    {
        // Checked once before closing and once after, so a failure shows whether the value was
        // lost in memory or on its way through the file.
        using (PreferenceDatabase store = OpenStore())
        {
            Write(store, type, key, value);
            AssertStored(store, type, key, value);
        }

        using (PreferenceDatabase reopened = OpenStore())
            AssertStored(reopened, type, key, value);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Defaults are compared as boxed objects, so both the type and the value must match: 500f must
    /// not come back as an int.
    /// </summary>
    [Theory]
    [InlineData("int", 1)]
    [InlineData("int", -5)]
    [InlineData("float", 0.5f)]
    [InlineData("float", 500f)]
    [InlineData("string", "On")]
    [InlineData("string", "")]
    public void AbsentKeyReadsAsTheReadersDefault(string type, object absentDefault)
    {
        using PreferenceDatabase store = OpenStore();
        Assert.False(store.HasKey("missing"));
        object read = type switch
        {
            "int" => store.GetInt("missing", (int)absentDefault),
            "float" => store.GetFloat("missing", (float)absentDefault),
            _ => store.GetString("missing", (string)absentDefault),
        };
        Assert.Equal(absentDefault, read);
    }

    [Fact]
    public void ReadersWithoutADefaultGetTheTypesZero()
    {
        using PreferenceDatabase store = OpenStore();
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        // A missing string reads as empty, not null, so callers can use the result without a null
        // check.
        Assert.Equal("", store.GetString("missing"));
    }

    /// <summary>
    /// No conversion between types is made, even where one looks obvious: a stored 3 read as a
    /// float gives the default -1, not 3.
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadingAKeyStoredAsAnotherTypeGivesTheReadersDefault(string storedType, string readType)
    {
        object stored = storedType switch { "int" => 3, "float" => 3f, _ => "3" };
        using (PreferenceDatabase store = OpenStore())
            Write(store, storedType, "key", stored);

        using PreferenceDatabase reopened = OpenStore();
        // HasKey goes by the key alone, so it is true even though the typed read that follows
        // falls back to its default.
        Assert.True(reopened.HasKey("key"));
        switch (readType)
        {
            case "int":
                Assert.Equal(-1, reopened.GetInt("key", -1));
                break;
            case "float":
                Assert.Equal(-1f, reopened.GetFloat("key", -1f));
                break;
            default:
                Assert.Equal("absent", reopened.GetString("key", "absent"));
                break;
        }
    }

    [Fact]
    public void WritingAnotherTypeReplacesTheValueAndItsType()
    {
        // A key has one value of one type. After the string is written, the old 5 must not be
        // readable as an int, neither now nor after reopening.
        using (PreferenceDatabase store = OpenStore())
        {
            store.SetInt("key", 5);
            store.SetString("key", "five");
            Assert.Equal(0, store.GetInt("key"));
            Assert.Equal("five", store.GetString("key"));
        }

        using PreferenceDatabase reopened = OpenStore();
        // The default -1 differs from both the old value 5 and the type's zero, so this shows that
        // the int was replaced in the file as well.
        Assert.Equal(-1, reopened.GetInt("key", -1));
        Assert.Equal("five", reopened.GetString("key"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        using PreferenceDatabase store = OpenStore();
        store.SetInt("Mode", 2);
        Assert.False(store.HasKey("mode"));
        Assert.Equal(1, store.GetInt("mode", 1));
    }

    [Fact]
    public void NullKeysThrowAndNullStringsAreStoredAsEmpty()
    {
        using PreferenceDatabase store = OpenStore();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // A null string still creates the key. The default "absent" in the last check tells a
        // stored empty string from a missing key, as the two would otherwise look alike.
        store.SetString("s", null!);
        Assert.True(store.HasKey("s"));
        Assert.Equal("", store.GetString("s", "absent"));
    }

    [Fact]
    public void SnapshotHoldsEveryKeyWithItsBoxedValue()
    {
        using PreferenceDatabase store = OpenStore();
        store.SetInt("i", 4);
        store.SetFloat("f", 0.25f);
        store.SetString("s", "text");
        IReadOnlyDictionary<string, object> snapshot = store.Snapshot();
        Assert.Equal(3, snapshot.Count);
        // IsType demands the exact boxed type, so a float stored as a double or an int stored as a
        // long would fail here.
        Assert.Equal(4, Assert.IsType<int>(snapshot["i"]));
        Assert.Equal(0.25f, Assert.IsType<float>(snapshot["f"]));
        Assert.Equal("text", Assert.IsType<string>(snapshot["s"]));
        // The snapshot is a copy taken at the time of the call: a key added later must not show up
        // in it.
        store.SetInt("later", 1);
        Assert.False(snapshot.ContainsKey("later"));
    }

    // ---- persistence, deletes, skipped writes ----

    [Fact]
    public void EverySetIsInTheFileAtOnce()
    {
        using PreferenceDatabase store = OpenStore();
        // There is no flush or dispose between the writes and the queries, so each setter must
        // have committed its change by the time it returned.
        store.SetInt("currentLevel", 3);
        store.SetFloat("MusicPref", 0.4f);
        store.SetString("RateUs", "yes");

        // Another reader of the file, while the store is still open, sees every value.
        Assert.Equal("3", StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'currentLevel'"));
        // SQLite holds the float as a double, 0.4000000059604645, and the cast back to float gives
        // 0.4f exactly.
        Assert.Equal(0.4f, (float)double.Parse(StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'MusicPref'"), CultureInfo.InvariantCulture));
        Assert.Equal("yes", StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'RateUs'"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void AReopenedStoreStartsWithNoWritesAndSkipsRewritingStoredValues()
    {
        using (PreferenceDatabase store = OpenStore())
            store.SetInt("completed", 4);

        using PreferenceDatabase reopened = OpenStore();
        // WriteCount belongs to the open store, not to the file, and loading the stored rows does
        // not add to it.
        Assert.Equal(0, reopened.WriteCount);
        // The value is compared with the one loaded from the file, so the skip works even for a
        // key this store has not written before.
        reopened.SetInt("completed", 4);
        Assert.Equal(0, reopened.WriteCount);
    }

    [Fact]
    public void UnchangedWritesAreSkipped()
    {
        using PreferenceDatabase store = OpenStore();
        // Each step builds on the state left by those before it, and the number is the running
        // total, so the order matters. Floats are compared by their bits: 0 and -0 are equal under
        // == but count as two values, taking the total from 4 to 5. NaN removes z, one more write,
        // while NaN for the absent n changes nothing. Deleting everything costs one write although
        // k and e are both still there.
        var steps = new (string Step, Action Act, long Writes)[]
        {
            ("first int", () => store.SetInt("k", 5), 1),
            ("same int", () => store.SetInt("k", 5), 1),
            ("other int", () => store.SetInt("k", 6), 2),
            ("same number as a float is a new type", () => store.SetFloat("k", 6f), 3),
            ("same float", () => store.SetFloat("k", 6f), 3),
            ("zero", () => store.SetFloat("z", 0f), 4),
            ("negative zero is another float", () => store.SetFloat("z", -0f), 5),
            ("NaN removes the key instead", () => store.SetFloat("z", float.NaN), 6),
            ("NaN for an absent key", () => store.SetFloat("n", float.NaN), 6),
            ("string", () => store.SetString("s", "a"), 7),
            ("same string", () => store.SetString("s", "a"), 7),
            ("empty string is a value", () => store.SetString("e", ""), 8),
            ("same empty string", () => store.SetString("e", ""), 8),
            ("delete an absent key", () => store.DeleteKey("absent"), 8),
            ("delete", () => store.DeleteKey("s"), 9),
            ("delete again", () => store.DeleteKey("s"), 9),
            ("delete all", () => store.DeleteAll(), 10),
            ("delete all when empty", () => store.DeleteAll(), 10),
        };
        foreach ((string step, Action act, long writes) in steps)
        {
            act();
            // The message names the step, as the list runs inside one test and a bare failure
            // would not tell which step broke the total.
            Assert.True(store.WriteCount == writes, $"after '{step}': {store.WriteCount} writes, expected {writes}");
        }
    }

    [Fact]
    public void DeleteKeyRemovesTheKeyFromMemoryAndFile()
    {
        using (PreferenceDatabase store = OpenStore())
        {
            // The second key is there to show that the delete takes out its own row and leaves the
            // neighbour in place.
            store.SetInt("healthPack", 2);
            store.SetInt("Weapon", 3);
            store.DeleteKey("healthPack");
            Assert.False(store.HasKey("healthPack"));
            Assert.Equal(9, store.GetInt("healthPack", 9));
        }

        using PreferenceDatabase reopened = OpenStore();
        Assert.False(reopened.HasKey("healthPack"));
        Assert.Equal(3, reopened.GetInt("Weapon"));
    }

    [Fact]
    public void DeleteAllRemovesEveryKeyFromMemoryAndFile()
    {
        using (PreferenceDatabase store = OpenStore())
        {
            store.SetInt("a", 1);
            store.SetString("b", "2");
            store.DeleteAll();
            Assert.Empty(store.Snapshot());
            // A write after the delete shows that the store is still usable, and that the reopened
            // file holds this key and neither of the earlier two.
            store.SetInt("c", 3);
        }

        using PreferenceDatabase reopened = OpenStore();
        Assert.Equal(["c"], reopened.Snapshot().Keys);
    }

    /// <summary>
    /// Reads must not create garbage, whether the key is found, missing or of another type; ReadAll
    /// goes through these cases for the getters.
    /// </summary>
    [Fact]
    public void ReadsDoNotAllocate()
    {
        using PreferenceDatabase store = OpenStore();
        store.SetInt("i", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "On");
        // A warm-up run, so that one-time allocations on first use fall outside the measured part.
        int sum = ReadAll(store, 100);

        // The counter covers this thread alone, so tests running beside this one don't disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sum += ReadAll(store, 10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }

    private static int ReadAll(PreferenceDatabase store, int rounds)
    {
        int sum = 0;
        for (int i = 0; i < rounds; i++)
        {
            // A round adds 12: the ints give 1 + 2 + 3, the floats 1 + 1, the string lengths 2 + 1
            // and HasKey 1. Returning the sum keeps the reads in use.
            sum += store.GetInt("i") + store.GetInt("missing", 2) + store.GetInt("s", 3);
            sum += (int)(store.GetFloat("f") * 2) + (int)store.GetFloat("i", 1f);
            sum += store.GetString("s").Length + store.GetString("i", "x").Length;
            sum += store.HasKey("f") ? 1 : 0;
        }

        return sum;
    }

    [Fact]
    public void WorksTheSameUnderAnotherCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            using (PreferenceDatabase store = OpenStore())
            {
                store.SetFloat("Sensitivity", 0.72f);
                store.SetInt("index", 1);
                store.SetInt("INDEX", 2);
            }

            using PreferenceDatabase reopened = OpenStore();
            Assert.Equal(0.72f, reopened.GetFloat("Sensitivity"));
            Assert.Equal(1, reopened.GetInt("index"));
            Assert.Equal(2, reopened.GetInt("INDEX"));
        }
        finally
        {
            // Puts the culture back even when a check fails, so that code running later in this
            // context is not affected.
            CultureInfo.CurrentCulture = saved;
        }
    }

    // ---- damaged and unreadable files ----

    public static TheoryData<string> DamageKinds => new(StoreFiles.DamageKinds);

    /// <summary>
    /// Runs once for each kind of damage that StoreFiles lists. Whatever the kind, the outcome is
    /// the same: the damaged entry is kept under a new name and an empty, writable store takes its
    /// place.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void ADamagedFileIsMovedAsideAndAFreshStoreStarted(string damage)
    {
        StoreFiles.WritePopulated(folder.SettingsFile);
        StoreFiles.Damage(folder.SettingsFile, damage);
        // File.Exists is false for a folder, so null marks the case where a folder stands in the
        // file's place. That case is checked further down by the file inside it instead of by its
        // bytes.
        byte[]? damagedBytes = File.Exists(folder.SettingsFile) ? File.ReadAllBytes(folder.SettingsFile) : null;

        using (PreferenceDatabase store = OpenStore())
        {
            string warning = Assert.Single(warnings);
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());

            string aside = Assert.Single(AsideEntries());
            // The name carries a time stamp of eight digits, T, six digits and Z, with no counter
            // behind it when the name is still free.
            Assert.Matches(@"^settings\.db\.corrupt-\d{8}T\d{6}Z$", Path.GetFileName(aside));
            Assert.Contains($"moved to '{aside}'", warning);
            Assert.Contains(folder.SettingsFile, warning);
            // The damaged file must be moved unchanged, byte for byte, so that its content can
            // still be examined or rescued.
            if (damagedBytes is not null)
                Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
            else
                Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));

            // Shows that the fresh file really takes writes; the reopen below must find this value
            // and report no damage a second time.
            store.SetInt("after", 7);
        }

        warnings.Clear();
        using PreferenceDatabase reopened = OpenStore();
        Assert.Equal(7, reopened.GetInt("after"));
        Assert.Empty(warnings);
        Assert.Equal("ok", StoreFiles.IntegrityCheck(folder.SettingsFile));
    }

    [Fact]
    public void ADamagedFilesWriteAheadLogMovesWithItAndIsNotReplayedIntoTheFreshFile()
    {
        // Copy a file and its -wal while the store is open, so the copy's last change lives in the
        // WAL; then damage pages of the copy that the WAL does not all replace.
        string original = Path.Combine(folder.Path, "original", PreferenceDatabase.FileName);
        // The source lives in its own subfolder, so AsideEntries, which looks at the top folder
        // alone, does not meet it.
        StoreFiles.WritePopulated(original);
        using (PreferenceDatabase store = PreferenceDatabase.Open(original, warnings.Add))
        {
            // While the store is open this change sits in the write-ahead log, so the log copied
            // below has content that SQLite could replay.
            store.SetInt("late", 1);
            File.Copy(original, folder.SettingsFile);
            File.Copy(original + "-wal", folder.SettingsFile + "-wal");
        }

        StoreFiles.Damage(folder.SettingsFile, "damaged pages");
        using (PreferenceDatabase store = OpenStore())
        {
            Assert.Single(warnings);
            Assert.Empty(store.Snapshot());
            string aside = Assert.Single(AsideEntries());
            // The log must move together with its file. Left behind, it would lie next to the
            // fresh file under the name SQLite looks for.
            Assert.True(File.Exists(aside + "-wal"));
            store.SetInt("fresh", 1);
        }

        using PreferenceDatabase reopened = OpenStore();
        // Neither "late" from the log nor the populated rows may appear: the fresh file holds what
        // was written after the move and nothing else.
        Assert.Equal(["fresh"], reopened.Snapshot().Keys);
        Assert.Equal("ok", StoreFiles.IntegrityCheck(folder.SettingsFile));
    }

    /// <summary>
    /// The time stamp in the name has a resolution of one second, so two quick rounds can ask for
    /// the same name. The second must get another one and not replace the first damaged file.
    /// </summary>
    [Fact]
    public void TwoDamagedFilesInTheSameSecondGetTheirOwnNames()
    {
        for (int round = 0; round < 2; round++)
        {
            // Three bytes are too short for an SQLite header, so the file is taken as damaged. The
            // store of the previous round is disposed by then, which frees the file for this
            // overwrite.
            File.WriteAllBytes(folder.SettingsFile, [1, 2, 3]);
            using PreferenceDatabase store = OpenStore();
            Assert.True(store.IsPersistent);
        }

        Assert.Equal(2, AsideEntries().Length);
        Assert.Equal(2, warnings.Count);
    }

    /// <summary>
    /// Leaves out the -wal, -shm and -journal companions that move along with a damaged file, so
    /// the result has one entry for each damaged store.
    /// </summary>
    private string[] AsideEntries() =>
        Directory.GetFileSystemEntries(folder.Path, PreferenceDatabase.FileName + ".corrupt-*")
            .Where(entry => !Regex.IsMatch(entry, "-(wal|shm|journal)$"))
            .ToArray();

    // ---- read-only file or folder ----

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void AReadOnlyFileOrFolderKeepsTheStoreWorkingFromMemory(string readOnlyPart)
    {
        // The file must be filled while it is still writable; these two values are what the
        // read-only store has to load and what must survive it.
        using (PreferenceDatabase store = OpenStore())
        {
            store.SetInt("completed", 5);
            store.SetString("RateUs", "no");
        }

        using (StoreFiles.MakeReadOnly(readOnlyPart == "file" ? folder.SettingsFile : folder.Path))
        {
            using PreferenceDatabase store = OpenStore();
            Assert.False(store.IsPersistent);
            Assert.Equal(5, store.GetInt("completed"));
            Assert.Equal("no", store.GetString("RateUs"));
            // The last round stores 6 + 9 = 15. With the float and the delete that makes twelve
            // changes, which together with the open must give a single warning.
            for (int i = 0; i < 10; i++)
                store.SetInt("completed", 6 + i);
            store.SetFloat("SoundPref", 0.3f);
            store.DeleteKey("RateUs");
            Assert.Equal(15, store.GetInt("completed"));
            Assert.Equal(0.3f, store.GetFloat("SoundPref"));
            Assert.False(store.HasKey("RateUs"));
            // Changes kept in memory alone do not count as writes.
            Assert.Equal(0, store.WriteCount);
            Assert.Contains("cannot be written", Assert.Single(warnings));
        }

        using PreferenceDatabase after = OpenStore();
        // The changes went with the store that made them; the file still has the values from
        // before it was made read-only.
        Assert.Equal(5, after.GetInt("completed"));
        Assert.Equal("no", after.GetString("RateUs"));
    }

    /// <summary>
    /// With no file to read and no right to create one, the store starts empty and still works,
    /// with a warning that differs from the one for an existing file.
    /// </summary>
    [Fact]
    public void AReadOnlyFolderWithoutAFileGivesAnEmptyStoreInMemory()
    {
        using (StoreFiles.MakeReadOnly(folder.Path))
        {
            using PreferenceDatabase store = OpenStore();
            Assert.False(store.IsPersistent);
            store.SetInt("Mode", 2);
            Assert.Equal(2, store.GetInt("Mode"));
            Assert.Contains("cannot be created", Assert.Single(warnings));
        }

        Assert.False(File.Exists(folder.SettingsFile));
    }

    // ---- failures while running ----

    [Fact]
    public void AFailedWriteWarnsOnceKeepsTheValueAndIsSavedLater()
    {
        using PreferenceDatabase store = OpenStore();
        // The store reads the time through this variable, so adding to it moves the clock without
        // waiting.
        long now = 0;
        store.Clock = () => now;
        store.SetInt("currentLevel", 1);

        using (StoreFiles.HoldWriteLock(folder.SettingsFile)) // another writer holds the file
        {
            store.SetInt("currentLevel", 2); // waits about a second for the lock, then gives up
            Assert.Contains("Could not save", Assert.Single(warnings));
            Assert.Equal(2, store.GetInt("currentLevel"));
            // The failed save leaves the count at 1, although the new value is already readable
            // from memory.
            Assert.Equal(1, store.WriteCount);

            // Within the retry interval a change stays in memory without touching the disk (nor waiting for the lock).
            long attempts = store.WriteAttempts;
            // The failure happened at 0, so at 1900 the store still holds back. The step below
            // brings the clock to 2100, past the interval, and the next change tries the disk
            // again.
            now += 1_900;
            store.SetString("RateUs", "yes");
            store.DeleteKey("absent");
            Assert.Equal(attempts, store.WriteAttempts);
            Assert.Equal("yes", store.GetString("RateUs"));
            Assert.Single(warnings);

            // Past it the disk is tried again; still locked, so it fails again without a second warning.
            now += 200;
            store.SetInt("Mode", 2);
            Assert.Equal(attempts + 1, store.WriteAttempts);
            Assert.Equal(1, store.WriteCount);
            Assert.Single(warnings);
        }

        // Flush does not wait for the retry interval: the clock still stands at 2100, where the
        // last attempt failed. The three pending changes go out as one write, which takes the
        // count from 1 to 2.
        Assert.True(store.Flush());
        Assert.Equal(2, store.WriteCount);
        // Frees the folder's lock before the second store opens. The using at the top disposes the
        // store again later, which has no further effect.
        store.Dispose();
        using PreferenceDatabase second = OpenStore();
        Assert.Equal(2, second.GetInt("currentLevel"));
        Assert.Equal("yes", second.GetString("RateUs"));
        Assert.Single(warnings);
    }

    /// <summary>
    /// The store holds the full set of values in memory, so it can rebuild a lost file and not just
    /// save the latest change.
    /// </summary>
    [Fact]
    public void AFileDeletedWhileOpenIsWrittenAgainFromMemory()
    {
        using (PreferenceDatabase store = OpenStore())
        {
            store.SetInt("completed", 3);
            store.SetFloat("Sensitivity", 0.6f);
            foreach (string suffix in new[] { "", "-wal", "-shm" })
                File.Delete(folder.SettingsFile + suffix);

            // The loss is noticed at the next change. That write must bring back the two earlier
            // values too, as the checks after reopening show.
            store.SetString("RateUs", "yes");
            Assert.Contains("was removed", Assert.Single(warnings));
            Assert.True(File.Exists(folder.SettingsFile));
        }

        using PreferenceDatabase reopened = OpenStore();
        Assert.Equal(3, reopened.GetInt("completed"));
        Assert.Equal(0.6f, reopened.GetFloat("Sensitivity"));
        Assert.Equal("yes", reopened.GetString("RateUs"));
        Assert.Single(warnings);
    }

    /// <summary>
    /// Closing ends the saving, not the use: reads and changes go on in memory, and a second
    /// Dispose does no harm.
    /// </summary>
    [Fact]
    public void AfterDisposeReadsWorkAndChangesStayInMemoryWithOneWarning()
    {
        PreferenceDatabase store = OpenStore();
        store.SetInt("Weapon", 2);
        store.Dispose();
        store.Dispose();

        Assert.Equal(2, store.GetInt("Weapon"));
        store.SetInt("Weapon", 3);
        store.SetInt("Weapon", 4);
        Assert.Equal(4, store.GetInt("Weapon"));
        // Two changes were made after closing, but the message comes once.
        Assert.Contains("closed", Assert.Single(warnings));

        using PreferenceDatabase reopened = OpenStore();
        // The file keeps the value from before Dispose; neither 3 nor 4 reached it.
        Assert.Equal(2, reopened.GetInt("Weapon"));
    }

    // ---- where the store lives ----

    [Fact]
    public void ATemporaryStoreIsUniqueAndDeletedOnDispose()
    {
        PreferenceDatabase first = PreferenceDatabase.OpenTemporary();
        PreferenceDatabase second = PreferenceDatabase.OpenTemporary();
        first.SetInt("a", 1);
        Assert.NotEqual(first.FilePath, second.FilePath);
        Assert.False(second.HasKey("a"));
        Assert.True(File.Exists(first.FilePath));
        // The file name is the usual one, so what makes the two paths differ is the folder.
        Assert.Equal(PreferenceDatabase.FileName, Path.GetFileName(first.FilePath));

        first.Dispose();
        second.Dispose();
        // Dispose removes the whole folder and not just the database file, so no companion files
        // stay behind.
        Assert.False(Directory.Exists(Path.GetDirectoryName(first.FilePath)));
        Assert.False(Directory.Exists(Path.GetDirectoryName(second.FilePath)));
    }

    [Fact]
    public void OpenCreatesMissingFolders()
    {
        // Neither a nor b exists yet, so Open has to create both levels, and without a warning.
        string path = Path.Combine(folder.Path, "a", "b", PreferenceDatabase.FileName);
        using PreferenceDatabase store = PreferenceDatabase.Open(path, warnings.Add);
        store.SetInt("x", 1);
        Assert.True(File.Exists(path));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as the base. A relative, empty or unset one is ignored in
    /// favour of .local/share in the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/Streetguard")]
    [InlineData("relative/ignored", "~/.local/share/Streetguard")]
    [InlineData("", "~/.local/share/Streetguard")]
    [InlineData(null, "~/.local/share/Streetguard")]
    public void TheDefaultDataFolderFollowsXdgOnLinux(string? xdgDataHome, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The variable belongs to the whole process, so it is saved here and put back in the
        // finally block even when the check fails. Passing null to SetEnvironmentVariable removes
        // it.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The ~ in the expected path is just a marker of this test, replaced by the real home
            // folder before comparing.
            Assert.Equal(expected.Replace("~", home), PreferenceDatabase.DefaultDataDirectory("Streetguard"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    // ---- helpers ----

    private static void Write(PreferenceDatabase store, string type, string key, object value)
    {
        // The type name picks the setter, and the casts unbox to exactly that type, so a data row
        // whose name and value disagree throws here.
        switch (type)
        {
            case "int":
                store.SetInt(key, (int)value);
                break;
            case "float":
                store.SetFloat(key, (float)value);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>
    /// Each default passed to a getter is a value that the test data does not contain, so a key
    /// that is missing or stored as another type fails instead of matching by chance.
    /// </summary>
    private static void AssertStored(PreferenceDatabase store, string type, string key, object value)
    {
        Assert.True(store.HasKey(key));
        switch (type)
        {
            case "int":
                Assert.Equal((int)value, store.GetInt(key, -12345));
                break;
            case "float":
                // Bits, not ==: NaN and negative zero must come back exactly.
                Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits(store.GetFloat(key, 12345f)));
                break;
            default:
                Assert.Equal((string)value, store.GetString(key, "absent"));
                break;
        }
    }
}
