using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Soak;

/// <summary>After a run: the settings database opens without being found damaged, every key reads back, and a key
/// written before the run still holds its value.</summary>
public static class StoreCheck
{
    public static bool ReadBack(string path, string key, string expected, out int keys, out string report)
    {
        keys = 0;
        var warnings = new List<string>();
        using var db = PreferenceDatabase.Open(path, warnings.Add);
        if (warnings.Count > 0)
        {
            report = "FAILED: opening it again reported: " + string.Join(" / ", warnings);
            return false;
        }
        if (!db.IsPersistent)
        {
            report = "FAILED: it did not open as a file";
            return false;
        }
        var all = db.Snapshot();
        keys = all.Count;
        string found = db.GetString(key, "(absent)");
        if (found != expected)
        {
            report = $"FAILED: {key} reads '{found}', not '{expected}'";
            return false;
        }
        report = string.Create(CultureInfo.InvariantCulture, $"reopened cleanly, {keys} keys read back, {key} intact");
        return true;
    }
}
