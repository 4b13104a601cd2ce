namespace Streetguard.Game.State;

/// <summary>One entry of <see cref="DesktopSettings"/>: a settings-store key with its type, default and range.</summary>
public abstract record DesktopSetting(string Key, string Label)
{
    /// <summary>Writes the default.</summary>
    public abstract void Reset();

    /// <summary>
    /// Rewrites a stored value that is of the wrong type or outside the range (with the default or the nearest
    /// value in range); returns what was wrong, or null when the stored value (or its absence) is fine.
    /// </summary>
    public abstract string? Repair();

    /// <summary>The current value as the settings screen shows it.</summary>
    public abstract string Describe();
}
