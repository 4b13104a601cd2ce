/*
 * Keeps one text preference in the store under its key: reading falls back to the default when the
 * key is absent, and resetting stores the default instead of removing the key.
 */
using Streetguard.Engine.Storage;

namespace Streetguard.Game.State;

/// <summary>A text setting (the key bindings' overrides); an empty text means the defaults.</summary>
public sealed record TextSetting(string Key, string Label, string Default = "") : DesktopSetting(Key, Label)
{
    public string Read() => PreferenceStore.GetString(Key, Default);

    public void Write(string value) => PreferenceStore.SetString(Key, value ?? Default);

    public override void Reset() => PreferenceStore.SetString(Key, Default);

    public override string? Repair()
    {
        if (!PreferenceStore.HasKey(Key)) return null;
        // The key exists at this point, so getting this fallback back means the stored value could
        // not be read as text; the leading NUL keeps it from equalling ordinary text.
        const string probe = "\u0000absent";
        if (PreferenceStore.GetString(Key, probe) != probe) return null;
        Reset();
        return $"Setting \"{Key}\" is not text; the default is stored instead.";
    }

    public override string Describe() => Read().Length == 0 ? "Default" : "Custom";
}
