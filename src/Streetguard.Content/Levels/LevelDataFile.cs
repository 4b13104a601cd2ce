using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Streetguard.Content.Files;
using Streetguard.Game.State;

namespace Streetguard.Content.Levels;

/// <summary>
/// Reads a mode's level file (Levels/mode1.json, mode2.json). Every field is checked for presence, type and range,
/// and a field the format does not know is reported too, so a misspelt name never passes as a default. Each problem
/// names the file, the level and the field; the level it belongs to is then not playable. Checks that need the city
/// (areas, the navigation grid) are <see cref="LevelDataValidator"/>'s.
/// </summary>
public static class LevelDataFile
{
    public const float DefaultCheckpointRadius = 3f;
    public const float DefaultBombRadius = 1.6f;

    /// <summary>File name of a mode's levels among the game's data.</summary>
    public static string FileOf(int mode) => "mode" + mode.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Text read in place of a mode's level file, when it returns any: the reliability runs start the game on
    /// broken level files through it. Null (the default) reads the content files.
    /// </summary>
    public static Func<int, string?>? Replacement { get; set; }

    /// <summary>
    /// Reads the level file of <paramref name="mode"/> the game plays: the player's copy, else the shipped one (see
    /// <see cref="ContentFolder"/>). Problems are reported under the file's label, so a player's broken copy is named
    /// by its path; its broken levels are then unavailable, never silently swapped for the game's own.
    /// </summary>
    public static LevelDataSet Load(int mode)
    {
        string file = FileOf(mode);
        if (Replacement?.Invoke(mode) is { } replacement) return Parse(replacement, file, mode);
        var content = ContentFolder.Read(file);
        if (content.Text == null)
            return new LevelDataSet(file, mode, [], [new LevelDataProblem(file, 0, "", "not found among the game's data")]);
        return Parse(content.Text, content.Label, mode);
    }

    /// <summary>Reads the level file of <paramref name="mode"/> built into the game; a missing resource is a problem of the whole file.</summary>
    public static LevelDataSet LoadEmbedded(int mode)
    {
        string file = FileOf(mode);
        if (Replacement?.Invoke(mode) is { } replacement) return Parse(replacement, file, mode);
        using var stream = typeof(LevelDataFile).Assembly.GetManifestResourceStream("Streetguard.Content.Levels." + file);
        if (stream == null)
            return new LevelDataSet(file, mode, [], [new LevelDataProblem(file, 0, "", "not found among the game's data")]);
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), file, mode);
    }

    /// <summary>Parses <paramref name="json"/> as the levels of <paramref name="mode"/>, reporting under the name <paramref name="file"/>.</summary>
    public static LevelDataSet Parse(string json, string file, int mode)
    {
        var problems = new List<LevelDataProblem>();
        var levels = new List<LevelData>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add(new LevelDataProblem(file, 0, "", "not valid JSON (" + e.Message + ")"));
            return new LevelDataSet(file, mode, levels, problems);
        }
        using (doc)
        {
            var top = new Reader(file, 0, problems);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                top.Problem("", "the top level must be an object with 'mode' and 'levels'");
                return new LevelDataSet(file, mode, levels, problems);
            }
            top.Known(root, "", "mode", "levels");
            if (top.Int(root, "", "mode", required: true, 1, 2, 0) is int m && m != mode && m != 0)
                top.Problem("mode", $"the file says mode {m}, but it is read as the levels of mode {mode}");
            if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                top.Problem("levels", "missing or not a list");
                return new LevelDataSet(file, mode, levels, problems);
            }
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                var level = ReadLevel(e, file, mode, index, problems);
                if (level != null)
                {
                    if (levels.Any(l => l.Number == level.Number))
                        problems.Add(new LevelDataProblem(file, level.Number, "level", $"level {level.Number} appears a second time (levels[{index}])"));
                    else levels.Add(level);
                }
                index++;
            }
            for (int n = 1; n <= Constant.LevelCount; n++)
                if (!levels.Any(l => l.Number == n))
                    problems.Add(new LevelDataProblem(file, n, "level", "missing from the file"));
        }
        return new LevelDataSet(file, mode, levels, problems);
    }

    private static LevelData? ReadLevel(JsonElement e, string file, int mode, int index, List<LevelDataProblem> problems)
    {
        string where = $"levels[{index}]";
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new LevelDataProblem(file, 0, where, "not an object"));
            return null;
        }
        if (!e.TryGetProperty("level", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int number) ||
            number < 1 || number > Constant.LevelCount)
        {
            problems.Add(new LevelDataProblem(file, 0, where + ".level", $"missing or not a whole number from 1 to {Constant.LevelCount}"));
            return null;
        }
        var r = new Reader(file, number, problems);
        r.Known(e, "", "level", "area", "briefing", "player", "companion", "routes", "enemies", "checkpoints", "bombs", "spawnPoints", "moveZones");
        string area = r.String(e, "", "area", required: true) ?? "";
        string? briefing = r.String(e, "", "briefing", required: false);
        var player = r.Marker(e, "", "player", required: true) ?? new LevelMarker(Vector2.Zero, 0f);
        var companion = r.Marker(e, "", "companion", required: mode == 1);
        if (mode != 1 && companion != null) r.Problem("companion", "mode 2 has no companion");

        var routes = new List<LevelRoute>();
        if (e.TryGetProperty("routes", out var rs))
        {
            if (rs.ValueKind != JsonValueKind.Object) r.Problem("routes", "must be an object of route names and their waypoints");
            else
                foreach (var p in rs.EnumerateObject())
                {
                    string f = "routes." + p.Name;
                    if (string.IsNullOrWhiteSpace(p.Name)) r.Problem(f, "a route needs a name");
                    else if (r.PointList(p.Value, f) is { } points) routes.Add(new LevelRoute(p.Name, points));
                }
        }

        var enemies = r.List(e, "", "enemies", required: true, (x, f) => ReadEnemy(r, x, f));
        var checkpoints = r.List(e, "", "checkpoints", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, "at", "radius", "wave");
            var at = r.Point(x, f, "at", required: true);
            float radius = r.Float(x, f, "radius", false, 0.5f, 20f, DefaultCheckpointRadius);
            var wave = r.List(x, f, "wave", required: true, (y, g) => ReadEnemy(r, y, g));
            return at is { } a ? new LevelCheckpoint(a, radius, wave) : null;
        });
        var bombs = r.List(e, "", "bombs", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, "at", "radius", "marker");
            var at = r.Point(x, f, "at", required: true);
            float radius = r.Float(x, f, "radius", false, 0.5f, 10f, DefaultBombRadius);
            bool marker = r.Bool(x, f, "marker", true);
            return at is { } a ? new LevelBomb(a, radius, marker) : null;
        });
        var spawns = r.List(e, "", "spawnPoints", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, "kind", "at", "yaw", "count", "interval", "hunter", "route", "waypoint", "faction");
            var at = r.Point(x, f, "at", required: true);
            if (at == null) return null;
            return new LevelSpawnPoint
            {
                Kind = r.Kind(x, f),
                Marker = new LevelMarker(at.Value, r.Float(x, f, "yaw", false, -360f, 360f, 0f)),
                Count = r.Int(x, f, "count", true, 1, 100, 1) ?? 1,
                Interval = r.Float(x, f, "interval", false, 0f, 120f, 5f),
                Hunter = r.Bool(x, f, "hunter", true),
                Route = r.String(x, f, "route", required: false),
                Waypoint = r.Int(x, f, "waypoint", false, int.MinValue, int.MaxValue, 1) ?? 1,
                Faction = r.Int(x, f, "faction", false, 2, 3, 2) ?? 2,
            };
        });
        var zones = r.List(e, "", "moveZones", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, "at", "size", "destination", "run");
            var at = r.Point(x, f, "at", required: true);
            var size = r.Point(x, f, "size", required: true);
            var to = r.Point(x, f, "destination", required: true);
            bool run = r.Bool(x, f, "run", true);
            if (size is { } s && (s.X < 0.5f || s.Y < 0.5f || s.X > 60f || s.Y > 60f))
            {
                r.Problem(f + ".size", "each side must lie between 0.5 and 60 m");
                return null;
            }
            return at is { } a && size is { } sz && to is { } d ? new LevelMoveZone(a, sz, d, run) : null;
        });

        return new LevelData
        {
            Mode = mode,
            Number = number,
            Area = area,
            Briefing = briefing,
            Player = player,
            Companion = mode == 1 ? companion : null,
            Routes = routes,
            Enemies = enemies,
            Checkpoints = checkpoints,
            Bombs = bombs,
            SpawnPoints = spawns,
            MoveZones = zones,
        };
    }

    private static LevelEnemy? ReadEnemy(Reader r, JsonElement x, string f)
    {
        if (!r.Object(x, f)) return null;
        r.Known(x, f, "kind", "at", "yaw", "faction", "hunter", "watch", "route", "firstWaypoint", "patrolOnce", "walkOnPatrol", "randomSpawnChance");
        var at = r.Point(x, f, "at", required: true);
        if (at == null) return null;
        return new LevelEnemy
        {
            Kind = r.Kind(x, f),
            Marker = new LevelMarker(at.Value, r.Float(x, f, "yaw", false, -360f, 360f, 0f)),
            Faction = r.Int(x, f, "faction", false, 1, 3, 2) ?? 2,
            Hunter = r.Bool(x, f, "hunter", false),
            Watch = r.Bool(x, f, "watch", false),
            Route = r.String(x, f, "route", required: false),
            FirstWaypoint = r.Int(x, f, "firstWaypoint", false, int.MinValue, int.MaxValue, 1) ?? 1,
            PatrolOnce = r.Bool(x, f, "patrolOnce", false),
            WalkOnPatrol = r.Bool(x, f, "walkOnPatrol", true),
            RandomSpawnChance = r.Float(x, f, "randomSpawnChance", false, 0f, 1f, 1f),
        };
    }

    /// <summary>Field readers that report under one file and level; a bad value is reported and replaced by the default.</summary>
    private sealed class Reader(string file, int level, List<LevelDataProblem> problems)
    {
        public void Problem(string field, string message) => problems.Add(new LevelDataProblem(file, level, field, message));

        private static string Path(string parent, string name) => string.IsNullOrEmpty(parent) ? name : parent + "." + name;

        public bool Object(JsonElement e, string field)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Problem(field, "must be an object");
            return false;
        }

        public void Known(JsonElement e, string parent, params string[] names)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0)
                    Problem(Path(parent, p.Name), "is not a field of this entry (known: " + string.Join(", ", names) + ")");
        }

        public string? String(JsonElement e, string parent, string name, bool required)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(Path(parent, name), "missing");
                return null;
            }
            if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
            Problem(Path(parent, name), $"must be a non-empty text, not {Shown(v)}");
            return null;
        }

        public string Kind(JsonElement e, string parent)
        {
            var k = String(e, parent, "kind", required: false);
            if (k == null) return LevelEnemyKinds.Default;
            if (LevelEnemyKinds.TryGet(k, out _)) return k;
            Problem(Path(parent, "kind"), $"'{k}' is not an enemy kind ({string.Join(", ", LevelEnemyKinds.Names)})");
            return LevelEnemyKinds.Default;
        }

        public bool Bool(JsonElement e, string parent, string name, bool fallback)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Problem(Path(parent, name), $"must be true or false, not {Shown(v)}");
            return fallback;
        }

        public int? Int(JsonElement e, string parent, string name, bool required, int min, int max, int fallback)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(Path(parent, name), "missing");
                return required ? null : fallback;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
            Problem(Path(parent, name), min == int.MinValue ? $"must be a whole number, not {Shown(v)}" : $"must be a whole number from {min} to {max}, not {Shown(v)}");
            return required ? null : fallback;
        }

        public float Float(JsonElement e, string parent, string name, bool required, float min, float max, float fallback)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(Path(parent, name), "missing");
                return fallback;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) return (float)d;
            Problem(Path(parent, name), FormattableString.Invariant($"must be a number from {min} to {max}, not {Shown(v)}"));
            return fallback;
        }

        public Vector2? Point(JsonElement e, string parent, string name, bool required)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(Path(parent, name), "missing");
                return null;
            }
            return Point(v, Path(parent, name));
        }

        private Vector2? Point(JsonElement v, string field)
        {
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 &&
                v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number &&
                v[0].TryGetDouble(out double x) && v[1].TryGetDouble(out double z) &&
                Math.Abs(x) <= 500 && Math.Abs(z) <= 500)
                return new Vector2((float)x, (float)z);
            Problem(field, $"must be [x, z] in metres from the area's crossing (each within 500), not {Shown(v)}");
            return null;
        }

        public LevelMarker? Marker(JsonElement e, string parent, string name, bool required)
        {
            string f = Path(parent, name);
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(f, "missing");
                return null;
            }
            if (!Object(v, f)) return null;
            Known(v, f, "at", "yaw");
            var at = Point(v, f, "at", required: true);
            float yaw = Float(v, f, "yaw", false, -360f, 360f, 0f);
            return at is { } a ? new LevelMarker(a, yaw) : null;
        }

        public IReadOnlyList<Vector2>? PointList(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                Problem(field, "must be a list of [x, z] waypoints");
                return null;
            }
            var points = new List<Vector2>();
            int i = 0;
            bool ok = true;
            foreach (var p in v.EnumerateArray())
            {
                if (Point(p, $"{field}[{i}]") is { } pt) points.Add(pt);
                else ok = false;
                i++;
            }
            if (points.Count == 0 && ok) Problem(field, "has no waypoints");
            // A route with a broken waypoint would shift every later waypoint's number, so it is not used at all.
            return ok && points.Count > 0 ? points : null;
        }

        public IReadOnlyList<T> List<T>(JsonElement e, string parent, string name, bool required, Func<JsonElement, string, T?> read) where T : class
        {
            string f = Path(parent, name);
            var result = new List<T>();
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(f, "missing");
                return result;
            }
            if (v.ValueKind != JsonValueKind.Array)
            {
                Problem(f, $"must be a list, not {Shown(v)}");
                return result;
            }
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                if (read(x, $"{f}[{i}]") is { } item) result.Add(item);
                i++;
            }
            return result;
        }

        private static string Shown(JsonElement v)
        {
            // A file laid out over several lines would break the one-line report; runs of white space become one.
            string raw = string.Join(' ', v.GetRawText().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            return raw.Length > 40 ? raw[..37] + "..." : raw;
        }
    }
}
