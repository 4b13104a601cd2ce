using Streetguard.Game.Config;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Files;

/// <summary>The content files read whole at start-up, each with its loader.</summary>
public static class ContentResources
{
    /// <summary>settings.json: store links, advert keys and fill behaviour; loading it makes it <see cref="GameConfig.Current"/>.</summary>
    public static ContentResource<GameSettings> Settings { get; } = new("settings.json", (text, label) => GameConfig.Load(text, label));

    /// <summary>weapons.json: the eight weapons' figures; what is missing or broken falls back to defaults, field by field.</summary>
    public static ContentResource<WeaponCatalog> Weapons { get; } = new("weapons.json", (text, label) => WeaponCatalog.Parse(text, label));
}
