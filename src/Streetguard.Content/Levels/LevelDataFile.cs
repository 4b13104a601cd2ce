/*
 * Turns the JSON text of one mode into a LevelDataSet of levels plus the problems found in them.
 * Load and LoadEmbedded differ only in where the text comes from; both ask Replacement first and
 * end in Parse. Parse checks the outer object and calls ReadLevel for each list entry, which reads
 * its fields through the small helpers at the end. Bad content is collected as problems, not
 * thrown, and reading goes on where it can, so one pass reports many mistakes. A level with
 * problems can therefore still be in the set, with defaults in place of its broken fields.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Streetguard.Content.Files;
using Streetguard.Game.Data;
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
    /// <summary>
    /// Both defaults lie inside the range ReadLevel accepts for the field, 0.5 to 20 for a
    /// checkpoint and 0.5 to 10 for a bomb. Keep that true when changing either side.
    /// </summary>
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
        // A null from the delegate falls through to the normal lookup. Replaced text is reported
        // under the bare file name, since it has no path.
        if (Replacement?.Invoke(mode) is { } replacement) return Parse(replacement, file, mode);
        // Read throws an ArgumentException for a name outside ContentFolder's list, so without a
        // replacement only modes 1 and 2 can be asked for here.
        var content = ContentFolder.Read(file);
        if (content.Text == null)
            return new LevelDataSet(file, mode, [], [new ContentProblem(file, "", "", "not found among the game's data")]);
        return Parse(content.Text, content.Label, mode);
    }

    /// <summary>Reads the level file of <paramref name="mode"/> built into the game; a missing resource is a problem of the whole file.</summary>
    public static LevelDataSet LoadEmbedded(int mode)
    {
        string file = FileOf(mode);
        if (Replacement?.Invoke(mode) is { } replacement) return Parse(replacement, file, mode);
        // Goes straight to the assembly, past the player's and the shipped folder. The resource
        // name must agree with the one ContentFolder lists for the same file. A mode without a
        // resource gives a null stream and so a reported problem, not an exception.
        using var stream = typeof(LevelDataFile).Assembly.GetManifestResourceStream("Streetguard.Content.Levels." + file);
        if (stream == null)
            return new LevelDataSet(file, mode, [], [new ContentProblem(file, "", "", "not found among the game's data")]);
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), file, mode);
    }

    /// <summary>The entry a problem of level <paramref name="level"/> is reported under; 0 (the file as a whole) has none.</summary>
    public static string EntryOf(int level) => level > 0 ? "level " + level.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>Parses <paramref name="json"/> as the levels of <paramref name="mode"/>, reporting under the name <paramref name="file"/>.</summary>
    public static LevelDataSet Parse(string json, string file, int mode)
    {
        var problems = new List<ContentProblem>();
        var levels = new List<LevelData>();
        var top = new JsonFieldReader(file, "", problems.Add);
        // The elements read below are valid only until the document is disposed at the end of this
        // method, so ReadLevel must copy values out and never keep a JsonElement in a LevelData.
        using var doc = JsonFieldReader.Open(json, out string error);
        if (doc == null)
        {
            top.Problem("", "not valid JSON (" + error + ")");
            return new LevelDataSet(file, mode, levels, problems);
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            top.Problem("", "the top level must be an object with 'mode' and 'levels'");
            return new LevelDataSet(file, mode, levels, problems);
        }
        top.Known(root, "", TopFields);
        // Int gives its fallback 0 when the field is missing or outside 1 to 2, which it has
        // already reported; testing for 0 avoids a second report. A file that says 2 but is read
        // as mode 1 gets the mismatch problem, and its levels are still read.
        if (top.Int(root, "", "mode", 1, 2, 0, required: true) is var m && m != mode && m != 0)
            top.Problem("mode", $"the file says mode {m}, but it is read as the levels of mode {mode}");
        // Returning here skips the check for missing levels, so a file without a usable list gets
        // this one problem and not one more for each level number.
        if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            top.Problem("levels", "missing or not a list");
            return new LevelDataSet(file, mode, levels, problems);
        }
        int index = 0;
        foreach (var e in list.EnumerateArray())
        {
            var level = ReadLevel(e, top, mode, index);
            if (level != null)
            {
                // The first entry with a number is kept. A later one is dropped, but its problem
                // is filed under that level, so the kept level is marked as well.
                if (levels.Any(l => l.Number == level.Number))
                    top.ForEntry(EntryOf(level.Number)).Problem("level", $"level {level.Number} appears a second time (levels[{index}])");
                else levels.Add(level);
            }
            // Counts refused entries too, so the index in a field path is the position in the
            // file.
            index++;
        }
        // Runs after the whole list, as levels may stand in any order. With entries 1, 1 and 3,
        // the second 1 is reported as a repeat and 2 as missing. A level whose entry was refused
        // for a bad number shows up here as missing too.
        for (int n = 1; n <= Constant.LevelCount; n++)
            if (!levels.Any(l => l.Number == n))
                top.ForEntry(EntryOf(n)).Problem("level", "missing from the file");
        return new LevelDataSet(file, mode, levels, problems);
    }

    /// <summary>
    /// These lists are what Known accepts for each kind of object. A field newly read below must be
    /// added to its list, or files that use it are reported for an unknown name.
    /// </summary>
    private static readonly string[] TopFields = ["mode", "levels"];
    private static readonly string[] LevelFields =
        ["level", "area", "briefing", "player", "companion", "routes", "enemies", "checkpoints", "bombs", "spawnPoints", "moveZones"];
    private static readonly string[] CheckpointFields = ["at", "radius", "wave"];
    private static readonly string[] BombFields = ["at", "radius", "marker"];
    private static readonly string[] SpawnPointFields = ["kind", "at", "yaw", "count", "interval", "hunter", "route", "waypoint", "faction"];
    private static readonly string[] MoveZoneFields = ["at", "size", "destination", "run"];
    private static readonly string[] EnemyFields =
        ["kind", "at", "yaw", "faction", "hunter", "watch", "route", "firstWaypoint", "patrolOnce", "walkOnPatrol", "randomSpawnChance"];
    private static readonly string[] MarkerFields = ["at", "yaw"];

    /// <summary>
    /// Gives null only when the entry is not an object or has no usable level number, because
    /// without the number there is no entry to file problems under. After that point a level is
    /// returned whatever else is wrong with it.
    /// </summary>
    private static LevelData? ReadLevel(JsonElement e, JsonFieldReader top, int mode, int index)
    {
        string where = $"levels[{index}]";
        if (e.ValueKind != JsonValueKind.Object)
        {
            top.Problem(where, "not an object");
            return null;
        }
        // The kind is tested first because TryGetInt32 throws on a value that is not a number. It
        // returns false for 1.5 or a number too large for an int, and the range test then refuses
        // 0 and anything above LevelCount.
        if (!e.TryGetProperty("level", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int number) ||
            number < 1 || number > Constant.LevelCount)
        {
            top.Problem(where + ".level", $"missing or not a whole number from 1 to {Constant.LevelCount}");
            return null;
        }
        var r = top.ForEntry(EntryOf(number));
        r.Known(e, "", LevelFields);
        string area = r.String(e, "", "area", required: true) ?? "";
        string? briefing = r.String(e, "", "briefing", required: false);
        // The marker at the origin only stands in so that reading can go on and report the other
        // fields; Marker has already reported why there was none.
        var player = Marker(r, e, "", "player", required: true) ?? new LevelMarker(Vector2.Zero, 0f);
        // Required in mode 1 only. In another mode a companion is read just to report it, and the
        // LevelData built below leaves it null.
        var companion = Marker(r, e, "", "companion", required: mode == 1);
        if (mode != 1 && companion != null) r.Problem("companion", "mode 2 has no companion");

        var routes = new List<LevelRoute>();
        // Routes are an object keyed by name, not a list, so they are walked here by hand. Leaving
        // the field out is allowed and gives no routes.
        if (e.TryGetProperty("routes", out var rs))
        {
            if (rs.ValueKind != JsonValueKind.Object) r.Problem("routes", "must be an object of route names and their waypoints");
            else
                foreach (var p in rs.EnumerateObject())
                {
                    string f = "routes." + p.Name;
                    // A route with a blank name or refused waypoints is reported and left out,
                    // after which RouteNamed returns null for its name.
                    if (string.IsNullOrWhiteSpace(p.Name)) r.Problem(f, "a route needs a name");
                    else if (PointList(r, p.Value, f) is { } points) routes.Add(new LevelRoute(p.Name, points));
                }
        }

        var enemies = r.List(e, "", "enemies", required: true, (x, f) => ReadEnemy(r, x, f));
        // The callback gets the element and its field path, and returns null for an entry that
        // cannot be used. Radius and wave are read before the position is tested, so a bad
        // position does not hide their problems.
        var checkpoints = r.List(e, "", "checkpoints", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, CheckpointFields);
            var at = Point(r, x, f, "at", required: true);
            float radius = r.Float(x, f, "radius", 0.5f, 20f, DefaultCheckpointRadius);
            var wave = r.List(x, f, "wave", required: true, (y, g) => ReadEnemy(r, y, g));
            return at is { } a ? new LevelCheckpoint(a, radius, wave) : null;
        });
        var bombs = r.List(e, "", "bombs", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, BombFields);
            var at = Point(r, x, f, "at", required: true);
            float radius = r.Float(x, f, "radius", 0.5f, 10f, DefaultBombRadius);
            bool marker = r.Bool(x, f, "marker", true);
            return at is { } a ? new LevelBomb(a, radius, marker) : null;
        });
        var spawns = r.List(e, "", "spawnPoints", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, SpawnPointFields);
            var at = Point(r, x, f, "at", required: true);
            // Stops early, unlike checkpoints and bombs: the other fields of a spawn point are not
            // checked until its position is readable.
            if (at == null) return null;
            // The defaults differ from those in ReadEnemy: a spawn point's enemies are hunters
            // unless told otherwise, and faction 1 is not accepted. Count must be given, and
            // waypoint takes any whole number, with no check against the route here.
            return new LevelSpawnPoint
            {
                Kind = Kind(r, x, f),
                Marker = new LevelMarker(at.Value, r.Float(x, f, "yaw", -360f, 360f, 0f)),
                Count = r.Int(x, f, "count", 1, 100, 1, required: true),
                Interval = r.Float(x, f, "interval", 0f, 120f, 5f),
                Hunter = r.Bool(x, f, "hunter", true),
                Route = r.String(x, f, "route", required: false),
                Waypoint = r.Int(x, f, "waypoint", int.MinValue, int.MaxValue, 1),
                Faction = r.Int(x, f, "faction", 2, 3, 2),
            };
        });
        var zones = r.List(e, "", "moveZones", required: false, (x, f) =>
        {
            if (!r.Object(x, f)) return null;
            r.Known(x, f, MoveZoneFields);
            var at = Point(r, x, f, "at", required: true);
            var size = Point(r, x, f, "size", required: true);
            var to = Point(r, x, f, "destination", required: true);
            bool run = r.Bool(x, f, "run", true);
            // Point only keeps each number within 500 either way, so negative and tiny sides are
            // refused here: [0.4, 10] fails on its first side. Y holds the z extent. A size that
            // could not be read skips this test, as Point has reported it.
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

    /// <summary>
    /// Serves both the level's own enemies and those in checkpoint waves; the field path passed in
    /// tells them apart in problems. An enemy without a readable position is dropped before its
    /// other fields are read.
    /// </summary>
    private static LevelEnemy? ReadEnemy(JsonFieldReader r, JsonElement x, string f)
    {
        if (!r.Object(x, f)) return null;
        r.Known(x, f, EnemyFields);
        var at = Point(r, x, f, "at", required: true);
        if (at == null) return null;
        return new LevelEnemy
        {
            Kind = Kind(r, x, f),
            Marker = new LevelMarker(at.Value, r.Float(x, f, "yaw", -360f, 360f, 0f)),
            Faction = r.Int(x, f, "faction", 1, 3, 2),
            Hunter = r.Bool(x, f, "hunter", false),
            Watch = r.Bool(x, f, "watch", false),
            Route = r.String(x, f, "route", required: false),
            FirstWaypoint = r.Int(x, f, "firstWaypoint", int.MinValue, int.MaxValue, 1),
            PatrolOnce = r.Bool(x, f, "patrolOnce", false),
            WalkOnPatrol = r.Bool(x, f, "walkOnPatrol", true),
            RandomSpawnChance = r.Float(x, f, "randomSpawnChance", 0f, 1f, 1f),
        };
    }

    // The enemy kind: a text (trimmed) among the kinds, exactly as the files spell them; otherwise the default kind.
    private static string Kind(JsonFieldReader r, JsonElement e, string parent)
    {
        var k = r.String(e, parent, "kind", required: false);
        if (k == null) return LevelEnemyKinds.Default;
        if (LevelEnemyKinds.TryGet(k, out _)) return k;
        // The default returned after this keeps the enemy usable, so its remaining fields are
        // still checked in the same pass.
        r.Problem(JsonFieldReader.Path(parent, "kind"), $"'{k}' is not an enemy kind ({string.Join(", ", LevelEnemyKinds.Names)})");
        return LevelEnemyKinds.Default;
    }

    /// <summary>
    /// Null means the field is absent or its value was refused. An absent field is a problem only
    /// when required, while a malformed one is reported either way.
    /// </summary>
    private static Vector2? Point(JsonFieldReader r, JsonElement e, string parent, string name, bool required) =>
        r.TryGet(e, parent, name, required, out var v) ? Point(r, v, JsonFieldReader.Path(parent, name)) : null;

    private static Vector2? Point(JsonFieldReader r, JsonElement v, string field)
    {
        // Limits are tested on the doubles before they are narrowed to float. Exactly 500 and -500
        // pass, [501, 0] does not. The second number, z, ends up in Vector2.Y.
        Span<double> xz = stackalloc double[2];
        if (JsonFieldReader.TryNumbers(v, xz) && Math.Abs(xz[0]) <= 500 && Math.Abs(xz[1]) <= 500)
            return new Vector2((float)xz[0], (float)xz[1]);
        r.Problem(field, $"must be [x, z] in metres from the area's crossing (each within 500), not {JsonFieldReader.Shown(v)}");
        return null;
    }

    private static LevelMarker? Marker(JsonFieldReader r, JsonElement e, string parent, string name, bool required)
    {
        string f = JsonFieldReader.Path(parent, name);
        if (!r.TryGet(e, parent, name, required, out var v)) return null;
        if (!r.Object(v, f)) return null;
        r.Known(v, f, MarkerFields);
        // The yaw is read even when the position failed, so both mistakes are reported together.
        var at = Point(r, v, f, "at", required: true);
        float yaw = r.Float(v, f, "yaw", -360f, 360f, 0f);
        return at is { } a ? new LevelMarker(a, yaw) : null;
    }

    private static IReadOnlyList<Vector2>? PointList(JsonFieldReader r, JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            r.Problem(field, "must be a list of [x, z] waypoints");
            return null;
        }
        var points = new List<Vector2>();
        // Advances for broken waypoints as well, so a problem at [2] names the third item in the
        // file even if an earlier one was refused.
        int i = 0;
        bool ok = true;
        foreach (var p in v.EnumerateArray())
        {
            if (Point(r, p, $"{field}[{i}]") is { } pt) points.Add(pt);
            else ok = false;
            i++;
        }
        // Reported for an empty list only. When ok is false the broken waypoints have already been
        // reported one by one, and a second message would mislead.
        if (points.Count == 0 && ok) r.Problem(field, "has no waypoints");
        // A route with a broken waypoint would shift every later waypoint's number, so it is not used at all.
        return ok && points.Count > 0 ? points : null;
    }
}
