using System.Globalization;
using Streetguard.Engine.Storage;

namespace Streetguard.Game.State;

/// <summary>The stored cash's sound range, and its repair at start-up.</summary>
public static class StoredCash
{
    /// <summary>
    /// More than any run of the game can earn (50 a kill, 500 a video); a larger amount was not earned,
    /// and past about 16.7 million a float no longer even counts whole cash.
    /// </summary>
    public const float Max = 1_000_000_000f;

    /// <summary>
    /// Removes a stored cash below 0 or above <see cref="Max"/>, so its readers show their own
    /// defaults, and says what it removed; null when the cash is sound, absent or not a float.
    /// (A NaN or infinity never reaches the store's readers: the store refuses it.)
    /// </summary>
    public static string? Repair()
    {
        if (!PreferenceStore.HasKey(Constant._Cash)) return null;
        float cash = PreferenceStore.GetFloat(Constant._Cash, float.NaN);
        if (float.IsNaN(cash) || (cash >= 0f && cash <= Max)) return null;
        PreferenceStore.DeleteKey(Constant._Cash);
        return $"Stored cash \"{Constant._Cash}\" = {cash.ToString(CultureInfo.InvariantCulture)} is outside 0 to {Max.ToString(CultureInfo.InvariantCulture)}; it is removed, so the cash reads as its default.";
    }
}
