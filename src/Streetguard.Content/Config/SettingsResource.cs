using Streetguard.Game.Config;

namespace Streetguard.Content.Config;

/// <summary>Hands the embedded settings.json to the game at start-up.</summary>
public static class SettingsResource
{
    private const string ResourceSuffix = ".Config.settings.json";

    /// <summary>The text of settings.json, or null when the resource is missing from the build.</summary>
    public static string? ReadText()
    {
        var asm = typeof(SettingsResource).Assembly;
        string? name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.Ordinal));
        if (name == null) return null;
        using var stream = asm.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Loads settings.json into <see cref="GameConfig"/>; missing or broken settings fall back to the defaults, logged.</summary>
    public static GameSettings Apply() => GameConfig.Load(ReadText());
}
