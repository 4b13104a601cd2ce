/*
 * Reads a MODE:LEVEL argument in two stages, form first and range second, so the error text tells
 * a malformed argument from a mission that does not exist. On either failure the target stays at
 * its default, 0:0.
 */
using System.Globalization;

namespace Streetguard.App;

/// <summary>A mission named on the command line as MODE:LEVEL.</summary>
public readonly record struct PlayTarget(int Mode, int Level)
{
    public const int LevelsPerMode = 16;

    /// <summary>Reads "1:3" (mode 1, level 3); modes 1 and 2, levels 1 to 16.</summary>
    public static bool TryParse(string? text, out PlayTarget target, out string error)
    {
        target = default;
        error = "";
        var parts = (text ?? "").Split(':');
        // NumberStyles.None takes digits only, so "1:-3" is malformed here, while "1:17" parses
        // and fails the range check below. Null text counts as empty.
        if (parts.Length != 2 ||
            !int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int mode) ||
            !int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
        {
            error = $"--play must look like 1:3 (mode 1, level 3), not '{text}'.";
            return false;
        }
        if (mode is < 1 or > 2 || level < 1 || level > LevelsPerMode)
        {
            error = $"--play {mode}:{level} does not exist: the modes are 1 and 2, the levels 1 to {LevelsPerMode}.";
            return false;
        }
        target = new PlayTarget(mode, level);
        return true;
    }
}
