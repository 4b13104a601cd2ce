using Streetguard.Content.Files;
using Streetguard.Engine.Core;
using Streetguard.Game.Config;

namespace Streetguard.Content.Config;

/// <summary>Hands settings.json (the player's copy, else the shipped one; see <see cref="ContentFolder"/>) to the game at start-up.</summary>
public static class SettingsResource
{
    public const string FileName = "settings.json";

    /// <summary>The text of settings.json, or null when it is found nowhere.</summary>
    public static string? ReadText() => ContentFolder.Read(FileName).Text;

    /// <summary>
    /// Loads settings.json into <see cref="GameConfig"/>; every missing or broken field falls back to its default,
    /// logged under the file's label (a player's copy by its path).
    /// </summary>
    public static GameSettings Apply()
    {
        var content = ContentFolder.Read(FileName);
        var settings = GameConfig.Parse(content.Text, content.Label, p => ContentFolder.Report(LogLevel.Warning, p.ToString()));
        GameConfig.Use(settings);
        return settings;
    }
}
