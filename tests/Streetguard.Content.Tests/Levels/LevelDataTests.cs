/*
 * Holds the level data of both modes to its rules from two sides. The embedded files are loaded,
 * validated against their city and checked for what a full campaign needs. Small JSON texts,
 * mostly one sound fixture with a single edit, are validated against a baked test yard to see
 * which problem each fault raises. In both cases the parser builds a LevelDataSet and notes faults
 * of form, then ValidateAll adds the faults that need a map, routes or kill counts. So IsPlayable
 * and ProblemsOf give the full answer only after both steps.
 */
using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Content.Levels;
using Streetguard.Engine.Navigation;
using Streetguard.Game.Data;
using Streetguard.Game.Missions;

namespace Streetguard.Content.Tests.Levels;

public sealed class LevelDataTests
{
    /// <summary>
    /// Loaded and validated once, at first use, and then shared by the tests below, which must
    /// therefore only read it. If loading throws, Lazy keeps the exception and throws it again in
    /// each test that asks.
    /// </summary>
    private static readonly Lazy<LevelDataSet> mode1 = new(() => Checked(1));
    private static readonly Lazy<LevelDataSet> mode2 = new(() => Checked(2));

    /// <summary>
    /// The mode picks both the file and the city, and the two must agree because area names and
    /// positions are looked up in that city. ValidateAll writes its findings into the set, so the
    /// set returned already carries its problems.
    /// </summary>
    private static LevelDataSet Checked(int mode)
    {
        var set = LevelDataFile.LoadEmbedded(mode);
        LevelDataValidator.ForCity(CityLayouts.ForMode(mode)).ValidateAll(set);
        return set;
    }

    /// <summary>
    /// A mode other than 2 gets the set of mode 1; the theories pass only 1 and 2.
    /// </summary>
    private static LevelDataSet Shipped(int mode) => mode == 2 ? mode2.Value : mode1.Value;

    /// <summary>
    /// Gives 2 x 16 = 32 rows, so a broken level fails under its own mode and number instead of
    /// hiding those after it.
    /// </summary>
    public static TheoryData<int, int> AllLevels()
    {
        var data = new TheoryData<int, int>();
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 1; level <= 16; level++) data.Add(mode, level);
        return data;
    }

    // --- The shipped levels ---

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_shipped_level_passes_the_checks(int mode, int level)
    {
        var set = Shipped(mode);
        // The problems are joined into the failure message, so a failing level names its faulty
        // fields at once. This comes before Get, whose result is used without a null check.
        Assert.True(set.IsPlayable(level), string.Join("\n", set.ProblemsOf(level)));
        Assert.Equal(mode, set.Get(level)!.Mode);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_level_of_a_mode_plays_in_its_own_area_and_only_mode_1_has_the_companion(int mode)
    {
        var levels = Shipped(mode).Levels.OrderBy(l => l.Number).ToList();
        Assert.Equal(16, levels.Count);
        // Sixteen distinct areas among sixteen levels means that no area is used twice within the
        // mode.
        Assert.Equal(16, levels.Select(l => l.Area).Distinct().Count());
        // Comparing for equality tests both directions: a level of mode 1 without a companion
        // fails, and so does a level of mode 2 with one.
        Assert.All(levels, l => Assert.Equal(mode == 1, l.Companion != null));
        // The same two-way test: levels 13 to 16 need a briefing with real text, and levels 1 to
        // 12 must have none, or only blanks.
        Assert.All(levels, l => Assert.Equal(l.Number >= 13, !string.IsNullOrWhiteSpace(l.Briefing)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_named_by_the_wave_table_has_checkpoints_and_no_other_level_has_more_than_one(int mode)
    {
        foreach (var l in Shipped(mode).Levels)
        {
            // The wave table is asked by level number alone, so one answer holds for both modes. A
            // level without thresholds may still have one checkpoint, but a second would wait for
            // a kill count that the table does not give.
            bool waves = EnemyWaveHandler.KillThresholds(l.Number).Count > 0;
            if (waves) Assert.True(l.Checkpoints.Count >= 1, $"level {l.Number} has no checkpoints");
            else Assert.True(l.Checkpoints.Count <= 1, $"level {l.Number} has checkpoints the wave table never shows");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_last_levels_of_a_mode_are_harder_than_the_first(int mode)
    {
        // Threat: hunters, tougher kinds and sure enemies beyond the kill total, per level.
        static float Threat(LevelData l) => l.AllEnemies().Count(e => e.Enemy.Hunter) * 2
            + l.AllEnemies().Count(e => e.Enemy.Kind != LevelEnemyKinds.Default)
            + l.SpawnPoints.Sum(s => s.Count) * 2 + l.Bombs.Count;
        // Keyed by number so that the averages do not depend on the order in the file. A number
        // given twice would throw here, and a missing one would throw at the lookup below.
        var levels = Shipped(mode).Levels.ToDictionary(l => l.Number);
        // Range takes a start and a count, so the three groups are levels 1 to 4, 7 to 10 and 13
        // to 16. In the score a hunter of a special kind counts 2 + 1 = 3, and a spawn point of 12
        // enemies counts 24. Averaging over four levels lets a single one be easier than its
        // neighbours.
        float first = Enumerable.Range(1, 4).Average(n => Threat(levels[n]));
        float middle = Enumerable.Range(7, 4).Average(n => Threat(levels[n]));
        float last = Enumerable.Range(13, 4).Average(n => Threat(levels[n]));
        Assert.True(first < middle && middle < last, $"threat by quarter: {first}, {middle}, {last}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Mode_2_alone_has_spawn_points_and_mode_1_alone_move_order_zones(int mode)
    {
        var levels = Shipped(mode).Levels;
        // In mode 2 at least one level must have a spawn point, in mode 1 none may; the next line
        // asks the reverse of move zones. Not every level of the mode needs one.
        Assert.Equal(mode == 2, levels.Any(l => l.SpawnPoints.Count > 0));
        Assert.Equal(mode == 1, levels.Any(l => l.MoveZones.Count > 0));
        Assert.True(levels.Count(l => l.Bombs.Count > 0) >= 3);
    }

    // --- Broken files: each fault is reported with its file, level and field ---

    /// <summary>
    /// A yard 60 m square around the crossing with a 6 m building at (10..16, 10..16), and a walled-off courtyard
    /// at (40..50, 40..50) that cannot be walked to.
    /// </summary>
    private static readonly Lazy<LevelDataValidator> yard = new(() =>
    {
        var settings = new NavBakeSettings();
        settings.Ground.Add(new NavGround(-30, -30, 30, 30, 0f));
        // Ten metres of nothing lie between this ground and the yard. A point here is on the grid
        // but has no path from the player's start, which gives a different message from a point
        // inside the building, such as (13, 13), that is off the grid.
        settings.Ground.Add(new NavGround(40, 40, 50, 50, 0f));
        var world = new NavWorld();
        world.Bake(settings, [NavObstacle.FromBounds(10, 10, 16, 16, 6f)]);
        // The fixture and the expected messages repeat both names, "Test Yard" for the area and
        // "Test city" for the table. A change here has to be made there too.
        var area = new CityArea("Test Yard", Vector3.Zero, CityRect.FromCenter(Vector2.Zero, new Vector2(60, 60)), CityLandmarkKind.None, []);
        return new LevelDataValidator(new CityAreaTable("Test city", [area]), world.Grid);
    });

    // Level 9 of mode 1: 15 kills, the next checkpoints at 6 and 12 kills. Exactly 15 enemies are sure to appear, all in the
    // waves (6, 6 and 3); the three outside them may not.
    private const string Fixture = """
        {
          "mode": 1,
          "levels": [
            {
              "level": 9,
              "area": "Test Yard",
              "player": { "at": [0, -20], "yaw": 0 },
              "companion": { "at": [2, -20] },
              "routes": { "lane": [[-10, 0], [-10, 10], [-20, 10]] },
              "enemies": [
                { "at": [0, 20], "watch": true, "randomSpawnChance": 0.5 },
                { "kind": "scout", "at": [-10, 0], "route": "lane", "firstWaypoint": 2, "randomSpawnChance": 0.75 },
                { "at": [20, 0], "hunter": true, "randomSpawnChance": 0.5 }
              ],
              "checkpoints": [
                { "at": [0, -5], "wave": [
                  { "at": [5, 5] }, { "at": [6, 5] }, { "at": [7, 5] }, { "at": [8, 5] }, { "at": [9, 5] }, { "at": [5, 6] } ] },
                { "at": [0, 5], "wave": [
                  { "at": [5, -5] }, { "at": [6, -5] }, { "at": [7, -5] }, { "at": [8, -5] }, { "at": [9, -5] }, { "at": [5, -6] } ] },
                { "at": [-5, 5], "radius": 4, "wave": [ { "kind": "gunner", "at": [-20, -20] }, { "at": [-21, -20] }, { "at": [-22, -20] } ] }
              ],
              "bombs": [ { "at": [20, -20] } ],
              "moveZones": [ { "at": [0, -15], "size": [6, 6], "destination": [0, -8] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// Parses and validates in the order the game data needs and returns the problems of one level.
    /// Mode and level must be those written in the JSON: another mode is itself a problem, and the
    /// report that the level is missing is dropped here. The filter compares the whole message, so
    /// a field reported simply as "missing" stays in the list.
    /// </summary>
    private static IReadOnlyList<ContentProblem> ProblemsOf(string json, int mode = 1, int level = 9)
    {
        var set = LevelDataFile.Parse(json, "fixture.json", mode);
        yard.Value.ValidateAll(set);
        return set.ProblemsOf(level).Where(p => p.Message != "missing from the file").ToList();
    }

    /// <summary>
    /// The tests that edit the fixture rest on this one: a problem can be put down to the edit only
    /// if the unedited text has none.
    /// </summary>
    [Fact]
    public void The_fixture_itself_is_sound()
    {
        var problems = ProblemsOf(Fixture);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Parsed again without validation, so the values below come from the parser alone.
        var set = LevelDataFile.Parse(Fixture, "fixture.json", 1);
        var l = set.Get(9)!;
        // Enemy 1 gives no "watch" field and must read as false, while its route and first
        // waypoint come through as written.
        Assert.Equal(("scout", "lane", 2, false, 0.5f), (l.Enemies[1].Kind, l.Enemies[1].Route, l.Enemies[1].FirstWaypoint, l.Enemies[1].Watch, l.Enemies[2].RandomSpawnChance));
        Assert.Equal(4f, l.Checkpoints[2].Radius);
        // The fixture's bomb gives only a position, so the radius and the marker on the next line
        // are the parser's defaults.
        Assert.Equal(LevelDataFile.DefaultBombRadius, l.Bombs[0].Radius);
        Assert.True(l.Bombs[0].Marker);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: exactly MaxCast is accepted and one more is
    /// refused. The last row is far beyond it.
    /// </summary>
    [Theory]
    [InlineData(LevelDataValidator.MaxCast, false)]
    [InlineData(LevelDataValidator.MaxCast + 1, true)]
    [InlineData(8000, true)]
    public void A_level_holds_at_most_its_cast_of_enemies(int cast, bool refused)
    {
        // The fixture brings 18 (3 placed, 15 in waves); the rest stand watch beside the first.
        var extra = string.Concat(Enumerable.Repeat("{ \"at\": [1, 20], \"watch\": true }, ", cast - 18));
        // Each copy ends in a comma and goes in front of the fixture's first enemy, so the list
        // stays valid JSON, also when cast is 18 and nothing is added. A cast below 18 would make
        // Repeat throw.
        var problems = ProblemsOf(Fixture.Replace("\"enemies\": [", "\"enemies\": [ " + extra));

        // Only the report about the cast is looked at, because the added enemies can also break
        // the rule on kills before checkpoint 1.
        var cap = problems.Where(p => p.Message.Contains("a level holds at most")).ToList();
        // A refused level gets one report for the whole cast, not one for each enemy too many.
        Assert.Equal(refused, cap.Count == 1);
        if (refused) Assert.Equal(("enemies", $"brings {cast} enemies (placed, in waves and from spawn points); a level holds at most {LevelDataValidator.MaxCast}"), (cap[0].Field, cap[0].Message));
    }

    /// <summary>
    /// Each row is one edit of the fixture: the text to find, its replacement, the field that must
    /// be reported and a part of the message. Waypoint numbers start at 1, so on the three points
    /// of "lane" both 0 and 4 fail. In the kill rows, dropping one of the last three enemies leaves
    /// 6 + 6 + 2 = 14 sure kills of 15. Three more placed enemies make 3 + 3 = 6 possible before
    /// checkpoint 1. An enemy of faction 1 or with a spawn chance of 0.9 is no sure kill, so its
    /// wave gives 5, not 6.
    /// </summary>
    [Theory]
    // Missing and mistyped fields.
    [InlineData("\"player\": { \"at\": [0, -20], \"yaw\": 0 },", "", "player", "missing")]
    [InlineData("\"companion\": { \"at\": [2, -20] },", "", "companion", "missing")]
    [InlineData("\"area\": \"Test Yard\",", "", "area", "missing")]
    [InlineData("\"watch\": true", "\"watch\": \"yes\"", "enemies[0].watch", "must be true or false")]
    [InlineData("\"watch\": true", "\"wacth\": true", "enemies[0].wacth", "is not a field")]
    [InlineData("\"firstWaypoint\": 2", "\"firstWaypoint\": 2.5", "enemies[1].firstWaypoint", "whole number")]
    [InlineData("\"randomSpawnChance\": 0.5", "\"randomSpawnChance\": 1.5", "enemies[2].randomSpawnChance", "from 0 to 1")]
    [InlineData("\"kind\": \"scout\"", "\"kind\": \"Scout\"", "enemies[1].kind", "not an enemy kind")]
    [InlineData("{ \"at\": [0, 20], \"watch\": true,", "{ \"at\": [0], \"watch\": true,", "enemies[0].at", "must be [x, z]")]
    [InlineData("\"radius\": 4", "\"radius\": 0", "checkpoints[2].radius", "from 0.5 to 20")]
    [InlineData("\"Test Yard\"", "\"test yard\"", "area", "did you mean 'Test Yard'")]
    [InlineData("\"Test Yard\"", "\"Harbour\"", "area", "not an area of Test city")]
    // The navigation grid.
    [InlineData("{ \"at\": [0, 20], \"watch\": true,", "{ \"at\": [13, 13], \"watch\": true,", "enemies[0].at", "off the navigation grid")]
    [InlineData("{ \"at\": [0, 20], \"watch\": true,", "{ \"at\": [45, 45], \"watch\": true,", "enemies[0].at", "cannot be reached from the player's start")]
    [InlineData("{ \"at\": [5, 6] }", "{ \"at\": [13, 12] }", "checkpoints[0].wave[5].at", "off the navigation grid")]
    [InlineData("\"bombs\": [ { \"at\": [20, -20] } ]", "\"bombs\": [ { \"at\": [44, 44] } ]", "bombs[0].at", "cannot be reached")]
    [InlineData("\"destination\": [0, -8]", "\"destination\": [0, -80]", "moveZones[0].destination", "off the navigation grid")]
    [InlineData("\"player\": { \"at\": [0, -20]", "\"player\": { \"at\": [12, 12]", "player.at", "off the navigation grid")]
    // Routes.
    [InlineData("[[-10, 0], [-10, 10], [-20, 10]]", "[[-10, 0], [-10], [-20, 10]]", "routes.lane[1]", "must be [x, z]")]
    [InlineData("[[-10, 0], [-10, 10], [-20, 10]]", "[[-10, 0], [-10], [-20, 10]]", "enemies[1].route", "'lane' is not a route")]
    [InlineData("\"route\": \"lane\"", "\"route\": \"alley\"", "enemies[1].route", "'alley' is not a route of this level (routes: lane)")]
    [InlineData("[[-10, 0], [-10, 10], [-20, 10]]", "[[-10, 0], [14, 14], [-20, 10]]", "routes.lane[1]", "off the navigation grid")]
    [InlineData("\"firstWaypoint\": 2", "\"firstWaypoint\": 4", "enemies[1].firstWaypoint", "outside route 'lane', whose waypoints are 1 to 3")]
    [InlineData("\"firstWaypoint\": 2", "\"firstWaypoint\": 0", "enemies[1].firstWaypoint", "outside route 'lane'")]
    // Kill totals and waves.
    [InlineData("{ \"at\": [-21, -20] }, { \"at\": [-22, -20] }", "{ \"at\": [-21, -20] }", "enemies", "short of the kill total of 15")]
    [InlineData("{ \"at\": [-21, -20] }, { \"at\": [-22, -20] }", "{ \"at\": [-21, -20] }", "checkpoints[2].wave", "short of the 3 kills left after 12")]
    [InlineData("\"enemies\": [", "\"enemies\": [ { \"at\": [1, 21] }, { \"at\": [2, 21] }, { \"at\": [3, 21] },", "enemies", "could bring the kills from 0 to 6 before checkpoint 1 is entered")]
    [InlineData("{ \"at\": [5, 5] }, { \"at\": [6, 5] },", "{ \"at\": [5, 5] },", "checkpoints[0].wave", "appears at 6 kills: this wave must give 6")]
    [InlineData("{ \"at\": [5, -5] }, { \"at\": [6, -5] },", "{ \"at\": [5, -5] }, { \"at\": [6, -5], \"faction\": 1 },", "checkpoints[1].wave", "checkpoint 3 appears at 12 kills")]
    [InlineData("{ \"at\": [5, -5] }, { \"at\": [6, -5] },", "{ \"at\": [5, -5] }, { \"at\": [6, -5], \"randomSpawnChance\": 0.9 },", "checkpoints[1].wave", "must give 6")]
    public void A_broken_level_is_reported_with_its_field(string find, string replace, string field, string message)
    {
        // Tells a row whose text no longer occurs in the fixture from a rule that fails to report.
        // Whoever changes the fixture's wording or spacing must change the rows with it.
        Assert.Contains(find, Fixture);
        // Replace changes every match. The spawn chance of 0.5 occurs at enemies 0 and 2, so that
        // row breaks both and looks only for the second.
        var json = Fixture.Replace(find, replace);
        var problems = ProblemsOf(json);
        // One edit may raise several problems, so any match will do. A malformed waypoint, for
        // instance, is reported at the route and again at the enemy that names the route, since
        // "lane" is then no longer a route of the level.
        Assert.True(problems.Any(p => p.Field == field && p.Message.Contains(message) && p.File == "fixture.json" && p.Entry == "level 9"),
            $"expected {field}: ...{message}... among:\n" + string.Join("\n", problems));
        // ProblemsOf returns only a list, so the set is built again to ask whether the level is
        // playable. Validation has to be repeated too, or a fault that only the grid shows would
        // be missed.
        var set = LevelDataFile.Parse(json, "fixture.json", 1);
        yard.Value.ValidateAll(set);
        Assert.False(set.IsPlayable(9));
    }

    [Theory]
    // Level 3 has no waves in the table: a second checkpoint is never shown.
    [InlineData(3, "checkpoints[1]", "is never shown")]
    // Level 16 of mode 1 wins at 15 kills, its own first threshold: one checkpoint is all it shows.
    [InlineData(16, "checkpoints[1]", "at most 1 checkpoint")]
    // Level 2 wins at 4, so its single wave holds all four kills.
    [InlineData(2, "checkpoints[0].wave", "that is short of the kill total of 4")]
    public void Checkpoints_are_held_to_the_wave_table_of_their_level_number(int level, string field, string message)
    {
        // With the doubled dollar sign single braces are plain JSON and only {{level}} is filled
        // in. The text has three placed enemies and waves of 6 and 11, so each row changes nothing
        // but the level number against which the table is read.
        string json = $$"""
            { "mode": 1, "levels": [ { "level": {{level}}, "area": "Test Yard", "player": { "at": [0, -20] }, "companion": { "at": [2, -20] },
              "enemies": [ { "at": [0, 20] }, { "at": [2, 20] }, { "at": [4, 20] } ],
              "checkpoints": [
                { "at": [0, -5], "wave": [ { "at": [5, 5] }, { "at": [6, 5] }, { "at": [7, 5] }, { "at": [8, 5] }, { "at": [9, 5] }, { "at": [5, 6] } ] },
                { "at": [0, 5], "wave": [ { "at": [5, -5] }, { "at": [6, -5] }, { "at": [7, -5] }, { "at": [8, -5] }, { "at": [9, -5] }, { "at": [5, -6] },
                  { "at": [5, -7] }, { "at": [6, -7] }, { "at": [7, -7] }, { "at": [8, -7] }, { "at": [9, -7] } ] } ] } ] }
            """;
        // Leaves one enemy in the first wave and none placed, so that wave gives 1 kill where
        // level 2 needs 4. The second replacement removes the comma that the cut leaves behind,
        // which keeps the list valid JSON.
        if (level == 2) json = json.Replace("{ \"at\": [6, 5] }, { \"at\": [7, 5] }, { \"at\": [8, 5] }, { \"at\": [9, 5] }, { \"at\": [5, 6] }", "")
            .Replace("{ \"at\": [5, 5] }, ", "{ \"at\": [5, 5] }").Replace("\"enemies\": [ { \"at\": [0, 20] }, { \"at\": [2, 20] }, { \"at\": [4, 20] } ]", "\"enemies\": []");
        var problems = ProblemsOf(json, level: level);
        Assert.True(problems.Any(p => p.Field == field && p.Message.Contains(message)), string.Join("\n", problems));
    }

    /// <summary>
    /// The level has one placed enemy, a route "r" of two points and a kill total of 12, and each
    /// call below changes only the spawn point. It has no companion because mode 2 needs none.
    /// </summary>
    [Fact]
    public void A_spawn_point_needs_a_route_or_hunters_and_both_waypoint_numbers_on_its_route()
    {
        string Level(string spawn) => $$"""
            { "mode": 2, "levels": [ { "level": 5, "area": "Test Yard", "player": { "at": [0, -20] },
              "routes": { "r": [[0, 10], [0, 20]] }, "enemies": [ { "at": [0, 5] } ],
              "spawnPoints": [ {{spawn}} ] } ] }
            """;
        // Without a "hunter" field the spawned enemies are hunters, so no route is asked for.
        Assert.Empty(ProblemsOf(Level("{ \"at\": [0, 20], \"count\": 12 }"), mode: 2, level: 5));
        Assert.Empty(ProblemsOf(Level("{ \"at\": [0, 20], \"count\": 12, \"hunter\": false, \"route\": \"r\", \"waypoint\": 1 }"), mode: 2, level: 5));
        Assert.Contains(ProblemsOf(Level("{ \"at\": [0, 20], \"count\": 12, \"hunter\": false }"), mode: 2, level: 5),
            p => p.Field == "spawnPoints[0].route");
        // The route has two points, yet only 1 is allowed: the number after the chosen one must be
        // on the route as well, and after 2 there is none.
        Assert.Contains(ProblemsOf(Level("{ \"at\": [0, 20], \"count\": 12, \"hunter\": false, \"route\": \"r\", \"waypoint\": 2 }"), mode: 2, level: 5),
            p => p.Field == "spawnPoints[0].waypoint" && p.Message.Contains("from 1 to 1"));
        // Ten spawned and one placed enemy make 11, one short of 12. The shortfall is reported at
        // the level's enemies, not at the spawn point.
        Assert.Contains(ProblemsOf(Level("{ \"at\": [0, 20], \"count\": 10 }"), mode: 2, level: 5),
            p => p.Field == "enemies" && p.Message.Contains("short of the kill total of 12"));
        // A spawn point that brings nobody is refused at its own field.
        Assert.Contains(ProblemsOf(Level("{ \"at\": [0, 20], \"count\": 0 }"), mode: 2, level: 5),
            p => p.Field == "spawnPoints[0].count");
    }

    [Theory]
    [InlineData("{ \"mode\": 1, \"levels\": [", "", "not valid JSON")]
    [InlineData("[]", "", "the top level must be an object")]
    [InlineData("{ \"mode\": 2, \"levels\": [] }", "mode", "it is read as the levels of mode 1")]
    [InlineData("{ \"mode\": 1 }", "levels", "missing or not a list")]
    [InlineData("{ \"mode\": 1, \"levels\": [], \"extra\": 1 }", "extra", "is not a field")]
    public void A_file_that_cannot_be_read_as_a_whole_makes_every_level_unplayable(string json, string field, string message)
    {
        // Parse alone must find these faults; ValidateAll is not called. The mode argument is the
        // one expected, so a file that says 2 is refused when read as mode 1.
        var set = LevelDataFile.Parse(json, "fixture.json", 1);
        // An empty entry marks a problem of the whole file, not of one level, and that is why it
        // bars all sixteen levels below.
        Assert.Contains(set.Problems, p => p.Entry == "" && p.Field == field && p.Message.Contains(message));
        for (int level = 1; level <= 16; level++) Assert.False(set.IsPlayable(level));
    }

    [Fact]
    public void A_level_given_twice_or_not_at_all_is_reported_and_the_others_stay_playable()
    {
        // Seven enemies stand in a row at x = 0 to 6, z = 10. The doubled braces are needed only
        // inside the interpolated string, where they stand for single ones.
        string level = "{ \"level\": 4, \"area\": \"Test Yard\", \"player\": { \"at\": [0, -20] }, \"companion\": { \"at\": [2, -20] }, " +
            "\"enemies\": [" + string.Join(", ", Enumerable.Range(0, 7).Select(i => $"{{ \"at\": [{i}, 10] }}")) + "] }";
        // The second copy differs only in the player's start, at -21 instead of -20, which later
        // shows which of the two was kept. The companion stands at [2, -20] and is not touched by
        // the replacement.
        var set = LevelDataFile.Parse($"{{ \"mode\": 1, \"levels\": [ {level}, {level.Replace("[0, -20]", "[0, -21]")} ] }}", "fixture.json", 1);
        yard.Value.ValidateAll(set);
        // The index in the message counts from 0, so levels[1] is the second copy.
        Assert.Contains(set.Problems, p => p.Entry == "level 4" && p.Message.Contains("appears a second time (levels[1])"));
        Assert.Contains(set.Problems, p => p.Entry == "level 7" && p.Field == "level" && p.Message == "missing from the file");
        // The first copy stays in the set and the repeated one is only reported.
        Assert.Equal(new Vector2(0, -20), set.Get(4)!.Player.At);
        // Level 4 counts as present in spite of its second copy, so 16 - 1 = 15 levels are
        // missing.
        Assert.Equal(15, set.Problems.Count(p => p.Message == "missing from the file"));
    }

    [Fact]
    public void A_problem_reads_with_its_file_level_and_field()
    {
        // The parts are joined with a colon and a space, and an empty part is left out together
        // with its colon. Level 0 stands for the whole file, so the second case has neither level
        // nor field.
        Assert.Equal("mode2.json: level 7: enemies[3].route: gone", new ContentProblem("mode2.json", LevelDataFile.EntryOf(7), "enemies[3].route", "gone").ToString());
        Assert.Equal("mode1.json: not found", new ContentProblem("mode1.json", LevelDataFile.EntryOf(0), "", "not found").ToString());
    }
}
