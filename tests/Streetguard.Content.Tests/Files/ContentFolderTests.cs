/*
 * Checks which copy of a content file the game reads and what it says about the choice. The tests
 * write files through the fixture, then redirect the player's or the shipped folder for the length
 * of a using scope and load levels, weapons or settings inside it. Results are compared with the
 * shipped or built-in text, and messages are read from the log of the scene host. The last test
 * carries a changed and a broken level through to the built scene.
 */
using Streetguard.Content.Files;
using Streetguard.Content.Levels;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Config;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Files;

/// <summary>Where the game reads its content files from: the player's copy, the shipped file, the built-in copy.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly ContentFixture fixture = new();
    private readonly SceneHost game = new();
    /// <summary>
    /// Taken from the scene host, which owns it, so Dispose ends the scene host and not this one.
    /// </summary>
    private readonly HeadlessHost host;

    public ContentFolderTests()
    {
        host = game.Host;
    }

    public void Dispose()
    {
        game.Dispose();
        fixture.Dispose();
    }

    private IEnumerable<string> Logged(LogLevel level) => host.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    [Fact]
    public void The_shipped_files_lie_beside_the_game_and_match_the_copies_built_in()
    {
        Assert.Equal(6, ContentFolder.KnownFiles.Count);
        foreach (var name in ContentFolder.KnownFiles)
        {
            var shipped = ContentFolder.ReadShipped(name);
            Assert.Equal((ContentOrigin.Shipped, Path.Combine(ContentFolder.DefaultShippedDirectory, name)), (shipped.Origin, shipped.Path));
            // The two texts must be identical, so an edit to a shipped file has to reach the
            // built-in copy as well.
            Assert.Equal(ContentFolder.ReadBuiltIn(name), shipped.Text);
        }
        Assert.Empty(Logged(LogLevel.Warning));
    }

    public static TheoryData<string> PlayerFolders() => new()
    {
        "a changed copy", "a copy that is not JSON", "a misspelt name beside other files", "a link in place of the copy", "a link in place of the folder",
    };

    [Theory]
    [MemberData(nameof(PlayerFolders))]
    public void A_players_copy_of_the_levels_wins_and_a_broken_one_is_named_and_never_swapped_for_the_games_own(string folder)
    {
        string copy = Path.Combine(fixture.Content, "mode1.json");
        // (what level 1 then brings, whether it is playable, where its problems are reported, what the log says)
        (int? enemies, bool playable, string file, LogLevel level, string[] logged) expected;
        // Level 1 has 4 enemies in the shipped file and 3 in the changed copy, so the enemy count
        // alone shows which file was read.
        switch (folder)
        {
            case "a changed copy":
                fixture.Write("mode1.json", ContentFixture.Mode1());
                expected = (3, true, copy, LogLevel.Info, [$"mode1.json is read from the player's copy '{copy}'"]);
                break;
            case "a copy that is not JSON":
                // The first 200 characters break off inside the document, so it no longer parses.
                // The level is then absent, hence the null count, rather than taken from the
                // shipped file.
                fixture.Write("mode1.json", ContentFixture.Mode1()[..200]);
                expected = (null, false, copy, LogLevel.Info, [$"mode1.json is read from the player's copy '{copy}'"]);
                break;
            case "a misspelt name beside other files":
                // The name differs from the known one only by its capital letter. It is not
                // accepted as the player's copy, and the warning suggests the right spelling.
                fixture.Write("Mode1.json", ContentFixture.Mode1());
                fixture.Write("notes.txt", "my changes");
                expected = (4, true, "mode1.json", LogLevel.Warning, ["'Mode1.json' (did you mean mode1.json?), 'notes.txt'", "are not files the game reads", "ignored"]);
                break;
            case "a link in place of the copy":
                File.CreateSymbolicLink(copy, fixture.Write("mode1.json", ContentFixture.Mode1(), fixture.Root));
                expected = (4, true, "mode1.json", LogLevel.Warning, [$"the player's copy '{copy}' is not read (it is a symbolic link, which is not followed); the game's own mode1.json is used"]);
                break;
            default:
                // The real folder has to go before a link can take its path. It is still empty
                // here, so a plain delete is enough.
                Directory.Delete(fixture.Content);
                string elsewhere = Path.Combine(fixture.Root, "elsewhere");
                fixture.Write("mode1.json", ContentFixture.Mode1(), elsewhere);
                Directory.CreateSymbolicLink(fixture.Content, elsewhere);
                expected = (4, true, "mode1.json", LogLevel.Warning, [$"the player's content folder '{fixture.Content}' is a symbolic link, which is not followed"]);
                break;
        }

        LevelDataSet set;
        // Only the load needs the redirected folder; the loaded set keeps its levels and problems
        // for the checks that follow.
        using (ContentFolder.UsePlayerFolder(fixture.Content)) set = LevelDataFile.Load(1);

        Assert.Equal(expected.enemies, set.Get(1)?.Enemies.Count);
        Assert.Equal(expected.playable, set.IsPlayable(1));
        if (!expected.playable)
        {
            var problem = set.ProblemsOf(1).First();
            Assert.Equal(expected.file, problem.File);
            // The problem carries the full path of the copy, not the bare file name, so a player
            // can tell which file to mend.
            Assert.StartsWith(copy + ": not valid JSON", problem.ToString());
        }
        // SingleOrDefault throws on a second match, so the message may be logged only once. With
        // no match the line is null, and the next check prints the whole log.
        var line = Logged(expected.level).SingleOrDefault(m => m.Contains(expected.logged[0]));
        Assert.True(line != null, string.Join("\n", host.Log.Entries.Select(e => e.Message)));
        Assert.All(expected.logged, part => Assert.Contains(part, line));
        // Once the run is over the game's own files are read again.
        Assert.Equal(4, LevelDataFile.Load(1).Get(1)!.Enemies.Count);
    }

    [Fact]
    public void A_players_broken_weapons_and_settings_fall_back_field_by_field_and_name_the_file()
    {
        string weapons = fixture.Write("weapons.json", ContentFixture.Edited("weapons.json", root =>
        {
            var list = root["weapons"]!.AsArray();
            // One weapon gets a value of the wrong type and another a valid new one, to show that
            // a fault in one entry does not discard the other's change.
            list.First(w => (string)w!["name"]! == "SCRifle")!["damage"] = "lots";
            list.First(w => (string)w!["name"]! == "Ak47")!["damage"] = 99;
        }));
        string settings = fixture.Write("settings.json", ContentFixture.Edited("settings.json", root =>
        {
            // The same pairing for the settings: an unusable fill rate beside a usable store link.
            root["ads"]!["fillRate"] = "always";
            root["links"]!["store"] = "https://streetguard.example.com/store/my-own";
        }));

        WeaponCatalog catalog;
        GameSettings applied;
        using (ContentFolder.UsePlayerFolder(fixture.Content))
        {
            catalog = ContentResources.Weapons.Load();
            applied = ContentResources.Settings.Load();
        }

        var shipped = WeaponCatalog.Parse(ContentFolder.ReadShipped("weapons.json").Text);
        // A new object with only name and slot set supplies the default damage, which replaces the
        // bad field. The fire rate next to it still comes from the file and so equals the shipped
        // one.
        Assert.Equal(new WeaponFigures { Name = "SCRifle", Slot = 1 }.Damage, catalog[1].Damage);
        Assert.Equal(shipped[1].FireRate, catalog[1].FireRate);
        Assert.Equal(99f, catalog[7].Damage);
        Assert.Equal(GameSettings.Defaults.Ads.FillRate, applied.Ads.FillRate);
        Assert.Equal("https://streetguard.example.com/store/my-own", applied.Links.Store);
        // Loading the settings also makes them the current ones, so the same object must be found
        // there.
        Assert.Same(applied, GameConfig.Current);

        var warnings = Logged(LogLevel.Warning).ToList();
        Assert.Contains(warnings, m => m.StartsWith($"{weapons}: weapon \"SCRifle\": damage: must be a number from 0.1 to 1000, not \"lots\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.StartsWith($"{settings}: ads.fillRate: must be a number from 0 to 1, not \"always\"; the default", StringComparison.Ordinal));
        // One warning for each bad field and none for the two valid edits.
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void A_missing_shipped_file_is_logged_and_the_copy_built_in_is_used()
    {
        string empty = Path.Combine(fixture.Root, "shipped");
        Directory.CreateDirectory(empty);
        ContentText text;
        // The folder exists but is empty, so reading falls through to the built-in copy, whose
        // label is the bare file name and not a path.
        using (ContentFolder.UseShippedFolder(empty)) text = ContentFolder.Read("weapons.json");

        Assert.Equal((ContentOrigin.BuiltIn, "weapons.json"), (text.Origin, text.Label));
        Assert.Equal(ContentFolder.ReadBuiltIn("weapons.json"), text.Text);
        Assert.Contains(Logged(LogLevel.Warning), m => m.Contains($"the shipped file '{Path.Combine(empty, "weapons.json")}' cannot be read (it is missing); the copy built into the game is used"));
        // A name that steps out of the folder is refused with an exception instead of falling back
        // to another copy.
        Assert.Throws<ArgumentException>(() => ContentFolder.Read("../mode1.json"));
    }

    [Fact]
    public void In_the_level_scene_the_changed_level_plays_and_the_broken_one_shows_the_unavailable_card_naming_the_copy()
    {
        // The change to level 1 is on by default, so this one file holds both the playable level
        // and the broken one.
        string copy = fixture.Write("mode1.json", ContentFixture.Mode1(breakLevel2: true));
        // Declared without a block, so the redirection lasts to the end of the test and covers
        // both levels opened below.
        using var _ = ContentFolder.UsePlayerFolder(fixture.Content);

        game.OpenLevel(1, 1, warmFrames: 2);
        Assert.NotNull(GameController.Instance);
        // Single demands exactly one live root object of this name; children and destroyed objects
        // are filtered out first.
        var root = Runtime.Current.Objects.Objects.Single(o => o.Name == "Level 1" && o.Transform.Parent == null && !o.IsDestroyed);
        // Inactive objects are included, so an enemy that is switched off at this point still
        // counts towards the three.
        var enemies = root.Transform.Find("Enemies")!.GameObject.GetComponentsInChildren<AI>(includeInactive: true);
        Assert.Equal(3, enemies.Count);

        game.OpenLevel(1, 2, warmFrames: 2);
        Assert.NotNull(GameObject.Find(LevelSceneBuilder.UnavailablePanelName));
        var detail = GameObject.Find("UnavailableDetail")!.GetComponent<Text>()!;
        // Only the start is compared. The card must show the same copy path and field that the
        // loader reports.
        Assert.StartsWith($"{copy}: level 2: area: 'Atlantis' is not an area of Day city", detail.Value);
        Assert.Contains(Logged(LogLevel.Warning), m => m.Contains("Mode 1, level 2 cannot be played"));
        // An unplayable level is reported as a warning, and building its scene must not log an
        // error.
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
