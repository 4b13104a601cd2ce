/*
 * Tests the store against rows that did not come from its own setters, going round it with raw
 * SQL. A typical test fills a settings file through a store, closes it, edits the file with
 * StoreFiles, then opens it again and checks the values, the warnings and the file itself. The
 * stores get their file and their warning callback from OpenStore, so one list collects the
 * messages of successive opens and is cleared where a later open is judged alone. The conversion
 * tests instead start from WriteFirstLayout, and AssertFirstLayoutValues checks what the store
 * made of that file.
 */
using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>
/// What the store reads back from a file another program (or an older game) wrote: a bad row costs
/// only itself, a number no float holds is never handed to the game, and a file of the first layout
/// (floats as the INTEGER of their bits) is converted to REAL in place with every value kept.
/// </summary>
public sealed class PreferenceDatabaseRowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the folder nor the
    /// warnings carry over from one case to the next.
    /// </summary>
    private readonly TempFolder folder = new();
    /// <summary>
    /// Filled by the callback passed to Open; a test that opens the store several times sees the
    /// messages of those opens added together until it clears the list.
    /// </summary>
    private readonly List<string> warnings = [];

    public void Dispose() => folder.Dispose();

    private PreferenceDatabase OpenStore() => PreferenceDatabase.Open(folder.SettingsFile, warnings.Add);

    /// <summary>
    /// Kind 1 is an int, 2 a float and 3 a string. Kind and value are pasted into the SQL as they
    /// stand, so NULL, 'one' and x'00' arrive as SQL literals of different storage classes. 258 is
    /// there because narrowing it to a byte gives 258 - 256 = 2, a valid float kind; 1e300 fits
    /// SQLite's double but not a float, whose limit is about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string, string> BadRows => new()
    {
        // key, kind, value (SQL), what the warning says
        { "TotalCash", "2", "NULL", "no value" },
        { "currentLevel", "NULL", "5", "no kind" },
        { "RateUs", "NULL", "NULL", "no kind" },
        { "unknown kind", "9", "1", "an unknown kind 9" },
        { "kind that wraps to a float", "258", "1.5", "an unknown kind 258" },
        { "int as text", "1", "'one'", "not a 32-bit integer" },
        { "int beyond 32 bits", "1", "99999999999", "not a 32-bit integer" },
        { "int as real", "1", "1.5", "not a 32-bit integer" },
        { "string as int", "3", "5", "not text" },
        { "float as text", "2", "'x'", "not a number" },
        { "float as blob", "2", "x'00'", "not a number" },
        { "float beyond the float range", "2", "1e300", "a number out of range" },
        { "float infinity", "2", "9e999", "a number out of range" },
    };

    /// <summary>
    /// The bad keys differ from the three good ones, so INSERT OR REPLACE cannot overwrite a good
    /// row and the checks on those stay meaningful.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRows))]
    public void ABadRowIsSkippedAndLoggedAndEveryGoodRowIsKept(string key, string kind, string value, string problem)
    {
        // The first store must be closed before the raw SQL runs, since the table is dropped and
        // rebuilt underneath it.
        using (PreferenceDatabase store = OpenStore())
        {
            store.SetFloat("Sensitivity", 0.72f);
            store.SetInt("completed", 4);
            store.SetString("Sound", "On");
        }

        // Another tool's copy of the table, without the NOT NULL on kind, holds the bad row.
        StoreFiles.Execute(folder.SettingsFile,
            "CREATE TABLE copy (key TEXT PRIMARY KEY, kind INTEGER, value) WITHOUT ROWID; INSERT INTO copy SELECT * FROM preferences; "
            + "DROP TABLE preferences; ALTER TABLE copy RENAME TO preferences; "
            + $"INSERT OR REPLACE INTO preferences VALUES ('{key}', {kind}, {value})");

        using (PreferenceDatabase reopened = OpenStore())
        {
            // A bad row is no reason to give up the file: the store stays writable and reports no
            // save problem.
            Assert.True(reopened.IsPersistent);
            Assert.Null(reopened.SaveProblem);
            Assert.Equal(0.72f, reopened.GetFloat("Sensitivity"));
            Assert.Equal(4, reopened.GetInt("completed"));
            Assert.Equal("On", reopened.GetString("Sound"));
            Assert.False(reopened.HasKey(key));
            // The key counts as absent, so the reader's own default comes back; -7 occurs in none
            // of the rows, so it can't be a misread value.
            Assert.Equal(-7, reopened.GetInt(key, -7));
            string warning = Assert.Single(warnings);
            Assert.Contains("1 invalid entries", warning);
            Assert.Contains($"'{key}': {problem}", warning);

            // The store goes on saving, and a write of the bad key replaces the row.
            reopened.SetInt(key, 2);
            reopened.SetInt("completed", 5);
        }

        // Drops the message about the bad row, so that the last open is judged alone: with the row
        // replaced by a valid int there is nothing left to report.
        warnings.Clear();
        using PreferenceDatabase again = OpenStore();
        Assert.Empty(warnings);
        Assert.Equal(2, again.GetInt(key));
        Assert.Equal(5, again.GetInt("completed"));
    }

    [Fact]
    public void ManyBadRowsGiveOneWarningThatNamesTheFirstFew()
    {
        // Opening the store and saving one value creates the table that the raw inserts below
        // need.
        using (PreferenceDatabase store = OpenStore())
            store.SetInt("good", 1);
        for (int i = 0; i < 8; i++)
            StoreFiles.Execute(folder.SettingsFile, $"INSERT INTO preferences VALUES ('bad{i}', 1, NULL)");

        using PreferenceDatabase reopened = OpenStore();
        Assert.Equal(["good"], reopened.Snapshot().Keys);
        string warning = Assert.Single(warnings);
        // The count covers the eight rows, while the text names five of them and sums up the rest:
        // 8 - 5 = 3 more.
        Assert.Contains("8 invalid entries", warning);
        Assert.Contains("and 3 more", warning);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteFloatIsNeverStoredAndTheKeyReadsAsItsDefault(float value)
    {
        using (PreferenceDatabase store = OpenStore())
        {
            // A finite value goes in first, so the test shows that the non-finite one removes the
            // key rather than leaving the old 350 in place.
            store.SetFloat("TotalCash", 350f);
            store.SetFloat("TotalCash", value);
            Assert.False(store.HasKey("TotalCash"));
            Assert.Equal(500f, store.GetFloat("TotalCash", 500f));
            store.SetFloat("TotalCash", value); // a second one for the same key is not reported again
            Assert.Contains("'TotalCash'", Assert.Single(warnings));
        }

        using PreferenceDatabase reopened = OpenStore();
        Assert.False(reopened.HasKey("TotalCash"));
        // Scalar gives "(none)" when the query finds no row, so the key is gone from the file and
        // not merely hidden by the reader.
        Assert.Equal("(none)", StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'TotalCash'"));
    }

    [Fact]
    public void FloatsAreStoredAsRealsThatAnySqliteToolReads()
    {
        using (PreferenceDatabase store = OpenStore())
        {
            store.SetFloat("TotalCash", 350f);
            store.SetFloat("Sensitivity", 0.72f);
        }

        // typeof gives SQLite's storage class for the value, which tells a REAL 350 from the
        // INTEGER 1135542272 that the first layout held for the same float.
        Assert.Equal("real", StoreFiles.Scalar(folder.SettingsFile, "SELECT typeof(value) FROM preferences WHERE key = 'TotalCash'"));
        Assert.Equal("350", StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'TotalCash'"));
        // A float widens to a double without loss, so narrowing the stored REAL again must give
        // exactly 0.72f. The invariant culture keeps the decimal point readable on a machine that
        // uses a comma.
        Assert.Equal(0.72f, (float)double.Parse(StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'Sensitivity'"), CultureInfo.InvariantCulture));

        // A value edited by hand in such a tool is read as the number it shows.
        StoreFiles.Execute(folder.SettingsFile, "UPDATE preferences SET value = 1200 WHERE key = 'TotalCash'");
        using PreferenceDatabase reopened = OpenStore();
        // The SQL literal 1200 is an integer, yet it must be read as the number 1200. Taken as the
        // bits of a float, as in the first layout, it would be about 1.7e-42.
        Assert.Equal(1200f, reopened.GetFloat("TotalCash"));
        Assert.Empty(warnings);
    }

    /// <summary>Floats of the first layout, as today's released files hold them: the INTEGER of their bits.</summary>
    public static TheoryData<string, float> FirstLayoutFloats => new()
    {
        { "TotalCash", 350f },
        { "Sensitivity", 0.72f },
        { "SoundPref", 1f },
        { "tiny", float.Epsilon },
        { "huge", float.MaxValue },
        { "negative", -123.25f },
    };

    [Fact]
    public void AFileOfTheFirstLayoutIsConvertedInPlaceKeepingEveryValue()
    {
        WriteFirstLayout(folder.SettingsFile);

        using (PreferenceDatabase store = OpenStore())
        {
            AssertFirstLayoutValues(store);
            string warning = Assert.Single(warnings);
            Assert.Contains("2 invalid entries", warning);
            Assert.Contains("'nan cash': not a number (NaN)", warning);
            Assert.Contains("'infinite': a number out of range", warning);
            // The conversion rewrites rows but is not counted as a write, so the count still
            // covers just the changes made through the store.
            Assert.Equal(0, store.WriteCount);
        }

        Assert.Equal("2", StoreFiles.Scalar(folder.SettingsFile, "PRAGMA user_version"));
        Assert.Equal("0", StoreFiles.Scalar(folder.SettingsFile, "SELECT count(*) FROM preferences WHERE kind = 2 AND typeof(value) <> 'real'"));
        Assert.Equal("350", StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'TotalCash'"));
        // The conversion drops the rows it can't turn into a finite number, which is why the
        // second open below has nothing to warn about.
        Assert.Equal("(none)", StoreFiles.Scalar(folder.SettingsFile, "SELECT value FROM preferences WHERE key = 'nan cash'"));
        Assert.Equal("ok", StoreFiles.IntegrityCheck(folder.SettingsFile));

        // Converted once: the next open reads the same values and warns of nothing.
        warnings.Clear();
        using PreferenceDatabase reopened = OpenStore();
        AssertFirstLayoutValues(reopened);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// With no way to rewrite the file, the store has to decode the bits while reading; the version
    /// stays 1, so a later writable open can still convert it.
    /// </summary>
    [Fact]
    public void AReadOnlyFileOfTheFirstLayoutIsReadRightWithoutConverting()
    {
        WriteFirstLayout(folder.SettingsFile);
        using (StoreFiles.MakeReadOnly(folder.SettingsFile))
        using (PreferenceDatabase store = OpenStore())
        {
            Assert.False(store.IsPersistent);
            AssertFirstLayoutValues(store);
        }

        Assert.Equal("1", StoreFiles.Scalar(folder.SettingsFile, "PRAGMA user_version"));
    }

    /// <summary>Builds a settings file exactly as the first layout's store wrote it.</summary>
    private static void WriteFirstLayout(string path)
    {
        // Float rows are written as the signed 32-bit integer of their bits, and the int and
        // string rows as plain values. NaN and infinity are added here and not in
        // FirstLayoutFloats, because AssertFirstLayoutValues expects the listed floats to be
        // readable.
        var rows = new List<string>();
        foreach (object[] row in FirstLayoutFloats)
            rows.Add($"('{row[0]}', 2, {BitConverter.SingleToInt32Bits((float)row[1]).ToString(CultureInfo.InvariantCulture)})");
        rows.Add($"('nan cash', 2, {BitConverter.SingleToInt32Bits(float.NaN).ToString(CultureInfo.InvariantCulture)})");
        rows.Add($"('infinite', 2, {BitConverter.SingleToInt32Bits(float.PositiveInfinity).ToString(CultureInfo.InvariantCulture)})");
        rows.Add("('completed', 1, 5)");
        rows.Add("('RateUs', 3, 'yes')");
        StoreFiles.Execute(path,
            "PRAGMA journal_mode=WAL; "
            + "CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; "
            + "PRAGMA user_version=1; "
            + "INSERT INTO preferences VALUES " + string.Join(", ", rows));
        // Checks the fixture itself: 350 is 1.3671875 x 2^8, so its bits are (135 << 23) + 3080192
        // = 1135542272. Without this, a file built wrongly could pass for a converted one.
        Assert.Equal("1135542272", StoreFiles.Scalar(path, "SELECT value FROM preferences WHERE key = 'TotalCash'"));
    }

    private static void AssertFirstLayoutValues(PreferenceDatabase store)
    {
        foreach (object[] row in FirstLayoutFloats)
        {
            float expected = (float)row[1];
            // Comparing bits leaves no room for rounding, which matters for float.Epsilon (bits 1)
            // and float.MaxValue (one below infinity's bits). The default -1 is none of the
            // expected values, so a missing key fails.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(store.GetFloat((string)row[0], -1f)));
        }

        Assert.Equal(5, store.GetInt("completed"));
        Assert.Equal("yes", store.GetString("RateUs"));
        Assert.False(store.HasKey("nan cash"));
        Assert.False(store.HasKey("infinite"));
    }
}
