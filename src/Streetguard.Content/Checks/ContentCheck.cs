using Streetguard.Content.City;
using Streetguard.Content.Files;
using Streetguard.Content.Levels;
using Streetguard.Game.Config;
using Streetguard.Game.Data;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Checks;

/// <summary>
/// Runs the game's own checks over a folder of content files, as the game would read them from a player's
/// <c>content/</c>: each file there is checked field by field, and the levels in their city (the folder's city file,
/// or the game's own when the folder has none) on its navigation grid. Every problem is one line naming the file, then
/// the level and field where there is one: "mode1.json: level 3: enemies[2].at: ...". Files the folder lacks are not
/// problems (a player overrides only what they change), but a folder holding none of them is.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// The files of <paramref name="directory"/> that were checked and every problem found, in the order of
    /// <see cref="ContentFolder.KnownFiles"/>. With <paramref name="complete"/> (the shipped folder) a missing file is a
    /// problem too.
    /// </summary>
    public static ContentCheckReport Run(string directory, bool complete = false)
    {
        var problems = new List<ContentProblem>();
        var found = new List<string>();
        if (!Directory.Exists(directory))
        {
            problems.Add(new ContentProblem(directory, "", "", "no such folder"));
            return new ContentCheckReport(found, problems);
        }
        foreach (var name in ContentFolder.UnknownEntries(directory))
            problems.Add(new ContentProblem(name, "", "", $"not a file the game reads (it reads {string.Join(", ", ContentFolder.KnownFiles)}); the game ignores it"));

        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in ContentFolder.KnownFiles)
        {
            string path = Path.Combine(directory, name);
            if (!ContentFolder.Exists(path))
            {
                if (complete) problems.Add(new ContentProblem(name, "", "", "missing; the game falls back to the copy built into it"));
                continue;
            }
            found.Add(name);
            if (ContentFolder.TryRead(path, refuseLink: true, out string? text) is { } unreadable)
                problems.Add(new ContentProblem(name, "", "", $"{unreadable}; the game uses its own"));
            else texts[name] = text!;
        }
        if (found.Count == 0)
        {
            problems.Add(new ContentProblem(directory, "", "", $"holds none of the content files ({string.Join(", ", ContentFolder.KnownFiles)})"));
            return new ContentCheckReport(found, problems);
        }

        for (int mode = 1; mode <= 2; mode++)
        {
            string cityFile = CityLayouts.FileOf(mode);
            var city = CityLayouts.FallbackOf(mode);
            if (texts.TryGetValue(cityFile, out string? cityText)) city = CityDefinitionFile.Parse(cityText, cityFile, city, problems);
            else if (ContentFolder.ReadShipped(cityFile).Text is { } own) city = CityDefinitionFile.Parse(own, cityFile, city, []);

            string levelFile = LevelDataFile.FileOf(mode);
            if (!texts.TryGetValue(levelFile, out string? levelText)) continue;
            var set = LevelDataFile.Parse(levelText, levelFile, mode);
            LevelDataValidator.ForCity(CityGenerator.Generate(city)).ValidateAll(set);
            problems.AddRange(set.ProblemsInLevelOrder());
        }

        if (texts.TryGetValue(ContentResources.Weapons.FileName, out string? weapons))
            WeaponCatalog.Parse(weapons, ContentResources.Weapons.FileName, problems);
        if (texts.TryGetValue(ContentResources.Settings.FileName, out string? settings))
            GameConfig.Parse(settings, ContentResources.Settings.FileName, problems.Add);

        return new ContentCheckReport(found, problems);
    }
}
