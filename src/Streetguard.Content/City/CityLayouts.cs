namespace Streetguard.Content.City;

/// <summary>The two cities of the game: mode 1 plays in the day city, mode 2 in the night city.</summary>
public static class CityLayouts
{
    /// <summary>File name of a mode's city definition among the level data.</summary>
    public static string FileOf(int mode) => mode == 2 ? "city2.json" : "city1.json";

    /// <summary>What a mode's city falls back to when its file is unusable: the same seed and size, generated area names.</summary>
    public static CityDefinition FallbackOf(int mode) => mode == 2
        ? new CityDefinition { Name = "Night city", Seed = 4409, BlocksX = 5, BlocksZ = 5 }
        : new CityDefinition { Name = "Day city", Seed = 1207, BlocksX = 6, BlocksZ = 5 };

    /// <summary>The definition of a mode's city, read from its file; an unknown mode is logged and served the day city.</summary>
    public static CityDefinition DefinitionOf(int mode)
    {
        if (mode is not (1 or 2))
        {
            CityDefinitionFile.Report($"No city for mode {mode}; using the mode 1 city.");
            mode = 1;
        }
        return CityDefinitionFile.Load(FileOf(mode), FallbackOf(mode));
    }

    /// <summary>The generated layout of a mode's city.</summary>
    public static CityLayout ForMode(int mode) => CityGenerator.Generate(DefinitionOf(mode));
}
