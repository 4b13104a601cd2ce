using System.Globalization;

namespace Streetguard.Content.Levels;

/// <summary>
/// One thing wrong with a level file: the file, the level (0 for the file as a whole), the field path inside the
/// level ("enemies[3].route") and what is wrong with it.
/// </summary>
public sealed record LevelDataProblem(string File, int Level, string Field, string Message)
{
    public override string ToString()
    {
        string level = Level > 0 ? "level " + Level.ToString(CultureInfo.InvariantCulture) + ": " : "";
        string field = string.IsNullOrEmpty(Field) ? "" : Field + ": ";
        return $"{File}: {level}{field}{Message}";
    }
}
