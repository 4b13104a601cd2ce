using Streetguard.Engine.Core;

namespace Streetguard.Engine.Storage;

/// <summary>
/// The persistent key/value settings of the current runtime. Reads name their own absent default;
/// a key stored as another type reads as that default. Every write goes to the database at once, or
/// at the end of the <see cref="Batch"/> it belongs to.
/// </summary>
public static class PreferenceStore
{
    private static PreferenceDatabase Db => Runtime.Current.Preferences;

    public static bool HasKey(string key) => Db.HasKey(key);
    public static int GetInt(string key, int absentDefault = 0) => Db.GetInt(key, absentDefault);
    public static float GetFloat(string key, float absentDefault = 0f) => Db.GetFloat(key, absentDefault);
    public static string GetString(string key, string absentDefault = "") => Db.GetString(key, absentDefault);
    public static void SetInt(string key, int value) => Db.SetInt(key, value);
    public static void SetFloat(string key, float value) => Db.SetFloat(key, value);
    public static void SetString(string key, string value) => Db.SetString(key, value);
    public static void DeleteKey(string key) => Db.DeleteKey(key);

    /// <summary>Groups the writes of one game action: they reach the file together when the scope ends (<c>using (PreferenceStore.Batch()) { ... }</c>).</summary>
    public static PreferenceDatabase.BatchScope Batch() => Db.Batch();
}
