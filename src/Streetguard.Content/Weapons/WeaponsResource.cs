using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Weapons;

/// <summary>Hands the embedded weapons.json to the kit's catalogue loader.</summary>
public static class WeaponsResource
{
    private const string ResourceSuffix = ".Weapons.weapons.json";

    /// <summary>The text of weapons.json, or null when the resource is missing from the build.</summary>
    public static string? ReadText()
    {
        var asm = typeof(WeaponsResource).Assembly;
        string? name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.Ordinal));
        if (name == null) return null;
        using var stream = asm.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The eight weapons; problems with the file are logged and fall back to default figures.</summary>
    public static WeaponCatalog Load() => WeaponCatalog.Parse(ReadText(), "weapons.json");
}
