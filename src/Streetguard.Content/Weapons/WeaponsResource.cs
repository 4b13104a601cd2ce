using Streetguard.Content.Files;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Weapons;

/// <summary>Hands weapons.json (the player's copy, else the shipped one; see <see cref="ContentFolder"/>) to the kit's catalogue loader.</summary>
public static class WeaponsResource
{
    public const string FileName = "weapons.json";

    /// <summary>The text of weapons.json, or null when it is found nowhere.</summary>
    public static string? ReadText() => ContentFolder.Read(FileName).Text;

    /// <summary>The eight weapons; problems with the file are logged under its label and fall back to default figures, field by field.</summary>
    public static WeaponCatalog Load()
    {
        var content = ContentFolder.Read(FileName);
        return WeaponCatalog.Parse(content.Text, content.Label);
    }
}
