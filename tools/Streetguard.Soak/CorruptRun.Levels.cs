/*
 * Builds the damaged-level cases that Run plays. Level parses a fresh copy of the shipped text,
 * lets a lambda edit the tree and passes the result to LevelText, which also gives the case a step
 * that writes the mode and level to the store. RunCase calls that step before starting the game,
 * then keeps UseLevelFile's replacement in force while it plays. The replacement is one static
 * hook, so cases must run one at a time.
 */
using System.Text.Json.Nodes;
using Streetguard.Content.Levels;
using Streetguard.Engine.Storage;

namespace Streetguard.Soak;

// Level files with each kind of mistake the loader and the validator report, made from the shipped files. Most
// break the level the store names (mode 1, level 2), which the game must refuse and say why; one breaks another
// level, and the chosen one must still be played.
public static partial class CorruptRun
{
    private const int ChosenLevel = 2;

    /// <summary>
    /// Run lists all cases before it starts the first, and the edits happen during that listing. An
    /// edit that no longer fits the shipped file, say because level 2 has no enemies, therefore
    /// throws out of Run instead of failing one case.
    /// </summary>
    private static IEnumerable<CorruptCase> LevelCases()
    {
        string own = Shipped(1);
        yield return LevelText("level file malformed (cut in half)", 1, own[..(own.Length / 2)]);
        yield return LevelText("level file not an object", 1, "[1, 2, 3]");
        yield return LevelText("level file without its levels", 1, """{ "mode": 1 }""");
        yield return Level("level file claiming the other mode", 1, root => root["mode"] = 2);
        // A JsonNode can have only one parent, so assigning the attached player node would throw;
        // hence the clone. The real player field stays, which leaves the extra name as the one
        // mistake.
        yield return Level("level with a misspelt field", 1, root => Chosen(root)["playr"] = Chosen(root)["player"]!.DeepClone());
        yield return Level("level without its player", 1, root => Chosen(root).Remove("player"));
        yield return Level("level with a field of the wrong type", 1, root => Chosen(root)["player"]!["yaw"] = "east");
        yield return Level("level with a value out of range", 1, root => FirstEnemy(root)["randomSpawnChance"] = 1.5);
        yield return Level("level with a point of one number", 1, root => FirstEnemy(root)["at"] = new JsonArray(4.0));
        yield return Level("level with an unknown enemy kind", 1, root => FirstEnemy(root)["kind"] = "Ninja");
        yield return Level("level given twice", 1, root => Levels(root).Add(Chosen(root).DeepClone()));
        yield return Level("level missing from the file", 1, root => Levels(root).Remove(Chosen(root)));
        yield return Level("level in an unknown area", 1, root => Chosen(root)["area"] = "Atlantis");
        yield return Level("level with the player off the navigation grid", 1, root => Chosen(root)["player"]!["at"] = new JsonArray(490.0, 490.0));
        yield return Level("level with an enemy off the navigation grid", 1, root => FirstEnemy(root)["at"] = new JsonArray(-490.0, 490.0));
        yield return Level("level with an unknown route", 1, root => FirstWaveEnemyWithRoute(root)["route"] = "nowhere");
        yield return Level("level with a first waypoint off its route", 1, root =>
        {
            var e = FirstWaveEnemyWithRoute(root);
            e["firstWaypoint"] = 99;
        });
        yield return Level("level with a checkpoint that is never shown", 1, root =>
        {
            var checkpoints = Chosen(root)["checkpoints"]!.AsArray();
            checkpoints.Add(checkpoints[0]!.DeepClone());
        });
        yield return Level("level short of enemies for its kill total", 1, root =>
        {
            // Only the enemy lists shrink, so whatever total the level states stays as shipped.
            // The first wave must not be empty, or RemoveAt(-1) throws.
            Chosen(root)["enemies"] = new JsonArray();
            var wave = Chosen(root)["checkpoints"]![0]!["wave"]!.AsArray();
            wave.RemoveAt(wave.Count - 1);
        });
        yield return Level("mode 2 level with a move-order zone", 2, root =>
            Chosen(root)["moveZones"] = new JsonArray(new JsonObject { ["at"] = new JsonArray(0.0, 0.0), ["size"] = new JsonArray(4.0, 4.0), ["destination"] = new JsonArray(0.0, 2.0) }));
        yield return Level("mode 2 spawn point without a route", 2, root =>
        {
            // 12 is given twice, here for the edit and below for the store; if they differed, the
            // game would open an undamaged level.
            var spawn = Chosen(root, 12)["spawnPoints"]![0]!.AsObject();
            spawn.Remove("route");
            spawn.Remove("waypoint");
        }, level: 12);
        // Level 5 is edited while the store still gets the default 2. LevelText sets MayRefuse, so
        // it is turned off afterwards and RunCase then counts a refusal as a failure.
        var other = Level("another level broken, the chosen one played", 1, root => Levels(root).First(l => l!["level"]!.GetValue<int>() == 5)!["area"] = "Atlantis");
        yield return other with { MayRefuse = false };
    }

    private static CorruptCase Level(string name, int mode, Action<JsonNode> breakIt, int level = ChosenLevel)
    {
        var root = JsonNode.Parse(Shipped(mode))!;
        breakIt(root);
        return LevelText(name, mode, root.ToJsonString(), level);
    }

    /// <summary>The store names the level that is broken: the game must refuse it and say which file, level and field.</summary>
    private static CorruptCase LevelText(string name, int mode, string json, int level = ChosenLevel) => new()
    {
        Name = name,
        LevelFile = (mode, json),
        Prepare = dir =>
        {
            // RunCase has seeded and closed the store by now and the game opens it next, so this
            // handle must be closed in between. The values written replace the seeded mode 1 and
            // level 2.
            using var db = PreferenceDatabase.Open(Path.Combine(dir, SettingsFile), _ => { });
            db.SetInt("Mode", mode);
            db.SetInt("currentLevel", level);
        },
        Subjects = [LevelDataFile.FileOf(mode)],
        MayRefuse = true,
    };

    private static string Shipped(int mode)
    {
        using var stream = typeof(LevelDataFile).Assembly.GetManifestResourceStream("Streetguard.Content.Levels." + LevelDataFile.FileOf(mode))
                           ?? throw new InvalidOperationException("the shipped " + LevelDataFile.FileOf(mode) + " is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static JsonArray Levels(JsonNode root) => root["levels"]!.AsArray();

    private static JsonObject Chosen(JsonNode root, int level = ChosenLevel) => Levels(root).First(l => l!["level"]!.GetValue<int>() == level)!.AsObject();

    private static JsonObject FirstEnemy(JsonNode root) => Chosen(root)["enemies"]![0]!.AsObject();

    /// <summary>
    /// Searches the waves in checkpoint order, then the level's own enemies, and throws if none has
    /// a route. The node returned is part of the tree, so setting a field on it changes root.
    /// </summary>
    private static JsonObject FirstWaveEnemyWithRoute(JsonNode root) =>
        Chosen(root)["checkpoints"]!.AsArray().SelectMany(c => c!["wave"]!.AsArray()).Concat(Chosen(root)["enemies"]!.AsArray())
            .First(e => e!["route"] != null)!.AsObject();

    /// <summary>Puts the case's level text in place of the shipped file for as long as the game runs.</summary>
    private static IDisposable? UseLevelFile((int Mode, string Json)? file)
    {
        // A using statement accepts null, so RunCase needs no branch for cases without a level
        // file.
        if (file is not { } f) return null;
        LevelDataFile.Replacement = mode => mode == f.Mode ? f.Json : null;
        // Resets the hook to null, not to an earlier value, so uses must not nest.
        return new Undo(() => LevelDataFile.Replacement = null);
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
