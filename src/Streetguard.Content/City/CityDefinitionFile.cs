using System.Text.Json;
using Streetguard.Content.Files;
using Streetguard.Engine.Core;
using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

/// <summary>
/// Reads a city definition (Levels/city1.json, city2.json). Every field is checked: a bad field is logged with the
/// file, the entry and the field, and replaced by its default; a file that cannot be read at all is logged and the
/// fallback definition (generated names, same seed) is used, so a level scene always gets a city.
/// </summary>
public static class CityDefinitionFile
{
    /// <summary>Parses <paramref name="json"/>; problems go to <paramref name="problems"/> and the returned definition holds the fallbacks.</summary>
    public static CityDefinition Parse(string json, string source, CityDefinition fallback, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add($"{source}: not valid JSON ({e.Message}); using the built-in city '{fallback.Name}'");
            return fallback;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{source}: the top level is not an object; using the built-in city '{fallback.Name}'");
                return fallback;
            }
            string name = ReadString(root, "name", fallback.Name, source, problems);
            int seed = ReadInt(root, "seed", fallback.Seed, int.MinValue, int.MaxValue, source, problems);
            int bx = ReadInt(root, "blocksX", fallback.BlocksX, CityDefinition.MinBlocks, CityDefinition.MaxBlocks, source, problems);
            int bz = ReadInt(root, "blocksZ", fallback.BlocksZ, CityDefinition.MinBlocks, CityDefinition.MaxBlocks, source, problems);
            var areas = new List<CityAreaDefinition>();
            if (!root.TryGetProperty("areas", out var list) || list.ValueKind != JsonValueKind.Array)
                problems.Add($"{source}: 'areas' is missing or not a list; the areas get generated names");
            else
            {
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    var a = ReadArea(e, $"{source}: areas[{i}]", bx, bz, problems);
                    if (a != null)
                    {
                        if (areas.Any(x => x.CrossingX == a.CrossingX && x.CrossingZ == a.CrossingZ))
                            problems.Add($"{source}: areas[{i}] '{a.Name}' uses crossing [{a.CrossingX}, {a.CrossingZ}] a second time; skipped");
                        else if (areas.Any(x => string.Equals(x.Name, a.Name, StringComparison.OrdinalIgnoreCase)))
                            problems.Add($"{source}: areas[{i}] repeats the name '{a.Name}'; skipped");
                        else areas.Add(a);
                    }
                    i++;
                }
            }
            return new CityDefinition { Name = name, Seed = seed, BlocksX = bx, BlocksZ = bz, Areas = areas };
        }
    }

    /// <summary>
    /// Reads the city definition the game plays in (e.g. "city1.json": the player's copy, else the shipped one, see
    /// <see cref="ContentFolder"/>), logging every problem under the file's label.
    /// </summary>
    public static CityDefinition Load(string fileName, CityDefinition fallback)
    {
        var content = ContentFolder.Read(fileName);
        if (content.Text == null)
        {
            Report($"{fileName}: not found among the game's data; using the built-in city '{fallback.Name}'");
            return fallback;
        }
        var problems = new List<string>();
        var def = Parse(content.Text, content.Label, fallback, problems);
        foreach (var p in problems) Report(p);
        return def;
    }

    /// <summary>Reads an embedded definition of the Content assembly (e.g. "city1.json"), logging every problem.</summary>
    public static CityDefinition LoadEmbedded(string fileName, CityDefinition fallback)
    {
        var problems = new List<string>();
        var def = fallback;
        var asm = typeof(CityDefinitionFile).Assembly;
        string resource = "Streetguard.Content.Levels." + fileName;
        using (var stream = asm.GetManifestResourceStream(resource))
        {
            if (stream == null) problems.Add($"{fileName}: not found among the game's data; using the built-in city '{fallback.Name}'");
            else
            {
                using var reader = new StreamReader(stream);
                def = Parse(reader.ReadToEnd(), fileName, fallback, problems);
            }
        }
        foreach (var p in problems) Report(p);
        return def;
    }

    internal static void Report(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Write(LogLevel.Warning, message);
        else Console.Error.WriteLine("[warn] " + message);
    }

    private static CityAreaDefinition? ReadArea(JsonElement e, string where, int bx, int bz, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: not an object; skipped");
            return null;
        }
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        {
            problems.Add($"{where}: 'name' is missing or empty; skipped");
            return null;
        }
        string name = n.GetString()!.Trim();
        if (!e.TryGetProperty("crossing", out var c) || c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 2 ||
            !c[0].TryGetInt32(out int cx) || !c[1].TryGetInt32(out int cz))
        {
            problems.Add($"{where} '{name}': 'crossing' must be [x, z] whole numbers; skipped");
            return null;
        }
        if (cx < 1 || cx > bx - 1 || cz < 1 || cz > bz - 1)
        {
            problems.Add($"{where} '{name}': crossing [{cx}, {cz}] is not an inner crossing (x 1..{bx - 1}, z 1..{bz - 1}); skipped");
            return null;
        }
        var landmark = CityLandmarkKind.None;
        if (e.TryGetProperty("landmark", out var l))
        {
            if (l.ValueKind != JsonValueKind.String || !Enum.TryParse(l.GetString(), true, out landmark) || !Enum.IsDefined(landmark))
            {
                problems.Add($"{where} '{name}': landmark {l} is not one of {string.Join(", ", Enum.GetNames<CityLandmarkKind>())}; using None");
                landmark = CityLandmarkKind.None;
            }
        }
        FacadeStyle? style = null;
        if (e.TryGetProperty("style", out var s))
        {
            if (s.ValueKind == JsonValueKind.String && Enum.TryParse(s.GetString(), true, out FacadeStyle fs) && Enum.IsDefined(fs)) style = fs;
            else problems.Add($"{where} '{name}': style {s} is not one of {string.Join(", ", Enum.GetNames<FacadeStyle>())}; using a mix");
        }
        return new CityAreaDefinition(name, cx, cz, landmark, style);
    }

    private static string ReadString(JsonElement root, string field, string fallback, string source, List<string> problems)
    {
        if (!root.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
        problems.Add($"{source}: '{field}' must be a non-empty text; using '{fallback}'");
        return fallback;
    }

    private static int ReadInt(JsonElement root, string field, int fallback, int min, int max, string source, List<string> problems)
    {
        if (!root.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        problems.Add($"{source}: '{field}' must be a whole number in [{min}, {max}], not {v}; using {fallback}");
        return fallback;
    }
}
