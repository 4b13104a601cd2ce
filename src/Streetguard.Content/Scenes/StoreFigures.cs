using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Scenes;

/// <summary>The weapons file built into the game, read once for the store's detail panels.</summary>
internal static class StoreFigures
{
    private const string ResourceSuffix = ".Weapons.weapons.json";

    private static readonly Lazy<WeaponCatalog> catalog = new(() => WeaponCatalog.Parse(ReadText()));

    /// <summary>The figures; a missing or damaged file gives the catalogue's defaults, with its warnings in the log.</summary>
    public static WeaponCatalog Catalog => catalog.Value;

    private static string? ReadText()
    {
        var asm = typeof(StoreFigures).Assembly;
        string? name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.Ordinal));
        if (name == null) return null;
        using var stream = asm.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
