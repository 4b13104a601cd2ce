using System.Text.Json;
using Streetguard.Content.Files;
using Streetguard.Engine.Core;
using Streetguard.Game.Data;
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
    public static CityDefinition Parse(string json, string source, CityDefinition fallback, List<ContentProblem> problems)
    {
        var r = new JsonFieldReader(source, "", problems.Add, v => "using " + v);
        using var doc = JsonFieldReader.Open(json, out string error);
        if (doc == null)
        {
            r.Problem("", $"not valid JSON ({error}); using the built-in city '{fallback.Name}'");
            return fallback;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Problem("", $"the top level is not an object; using the built-in city '{fallback.Name}'");
            return fallback;
        }
        string name = r.String(root, "", "name", required: false, fallback.Name, trim: false, note: $"using '{fallback.Name}'")!;
        int seed = r.Int(root, "", "seed", int.MinValue, int.MaxValue, fallback.Seed);
        int bx = r.Int(root, "", "blocksX", CityDefinition.MinBlocks, CityDefinition.MaxBlocks, fallback.BlocksX);
        int bz = r.Int(root, "", "blocksZ", CityDefinition.MinBlocks, CityDefinition.MaxBlocks, fallback.BlocksZ);
        var areas = new List<CityAreaDefinition>();
        if (r.Array(root, "", "areas", required: true, out var list, note: "the areas get generated names"))
        {
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = r.ForEntry($"areas[{i}]");
                var a = ReadArea(e, entry, bx, bz);
                if (a != null)
                {
                    if (areas.Any(x => x.CrossingX == a.CrossingX && x.CrossingZ == a.CrossingZ))
                        entry.ForEntry($"{entry.Entry} '{a.Name}'").Problem("crossing", $"[{a.CrossingX}, {a.CrossingZ}] is used a second time", "skipped");
                    else if (areas.Any(x => string.Equals(x.Name, a.Name, StringComparison.OrdinalIgnoreCase)))
                        entry.Problem("name", $"repeats the name '{a.Name}'", "skipped");
                    else areas.Add(a);
                }
                i++;
            }
        }
        return new CityDefinition { Name = name, Seed = seed, BlocksX = bx, BlocksZ = bz, Areas = areas };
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
        var problems = new List<ContentProblem>();
        var def = Parse(content.Text, content.Label, fallback, problems);
        foreach (var p in problems) Report(p.ToString());
        return def;
    }

    /// <summary>Reads an embedded definition of the Content assembly (e.g. "city1.json"), logging every problem.</summary>
    public static CityDefinition LoadEmbedded(string fileName, CityDefinition fallback)
    {
        var problems = new List<ContentProblem>();
        var def = fallback;
        var asm = typeof(CityDefinitionFile).Assembly;
        string resource = "Streetguard.Content.Levels." + fileName;
        using (var stream = asm.GetManifestResourceStream(resource))
        {
            if (stream == null) problems.Add(new ContentProblem(fileName, "", "", $"not found among the game's data; using the built-in city '{fallback.Name}'"));
            else
            {
                using var reader = new StreamReader(stream);
                def = Parse(reader.ReadToEnd(), fileName, fallback, problems);
            }
        }
        foreach (var p in problems) Report(p.ToString());
        return def;
    }

    /// <summary>
    /// Falls back to standard error when there is no current runtime, so definitions can also be
    /// loaded outside a running game.
    /// </summary>
    internal static void Report(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Write(LogLevel.Warning, message);
        else Console.Error.WriteLine("[warn] " + message);
    }

    private static CityAreaDefinition? ReadArea(JsonElement e, JsonFieldReader r, int bx, int bz)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            r.Problem("", "not an object", "skipped");
            return null;
        }
        if (r.String(e, "", "name", required: true, note: "skipped") is not { } name) return null;
        r = r.ForEntry($"{r.Entry} '{name}'");
        Span<int> crossing = stackalloc int[2];
        if (!r.TryGet(e, "", "crossing", required: true, out var c, "skipped")) return null;
        if (!JsonFieldReader.TryWholeNumbers(c, crossing))
        {
            r.Problem("crossing", $"must be [x, z] whole numbers, not {JsonFieldReader.Shown(c)}", "skipped");
            return null;
        }
        int cx = crossing[0], cz = crossing[1];
        if (cx < 1 || cx > bx - 1 || cz < 1 || cz > bz - 1)
        {
            r.Problem("crossing", $"[{cx}, {cz}] is not an inner crossing (x 1..{bx - 1}, z 1..{bz - 1})", "skipped");
            return null;
        }
        var landmark = r.Enum<CityLandmarkKind>(e, "", "landmark", "a landmark", "using None") ?? CityLandmarkKind.None;
        var style = r.Enum<FacadeStyle>(e, "", "style", "a facade style", "using a mix");
        return new CityAreaDefinition(name, cx, cz, landmark, style);
    }
}
