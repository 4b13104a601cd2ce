/*
 * Loads the two level scenes for a stored mode and level and compares what they build with the
 * embedded level files. Start writes both preferences before it loads, because the scene chooses
 * its level from them. The tests then take the one active "Level n" root and play parts of a
 * mission: kills, a checkpoint, a bomb, a briefing, and a level that cannot be played. The static
 * run state is reset before and after each test so that nothing carries over.
 */
using System.Numerics;
using Streetguard.Content.Files;
using Streetguard.Content.Levels;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>The level scenes built from the level files: what the chosen level switches on and how a mission plays through.</summary>
public sealed class LevelContentSceneTests : IDisposable
{
    private readonly HeadlessHost host;

    public LevelContentSceneTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the level data is static and lazy: each
    /// file is read on first use and then shared.
    /// </summary>
    private static readonly Lazy<LevelDataSet> mode1 = new(() => LevelDataFile.LoadEmbedded(1));
    private static readonly Lazy<LevelDataSet> mode2 = new(() => LevelDataFile.LoadEmbedded(2));

    private void Start(int mode, int level)
    {
        host.Runtime.Preferences.SetInt("Mode", mode);
        host.Runtime.Preferences.SetInt("currentLevel", level);
        host.Load(mode == 1 ? LevelSceneBuilder.Level1 : LevelSceneBuilder.Level2);
        host.Step(2);
    }

    /// <summary>
    /// A number without a root is dropped rather than returned as null, so the caller's count of 16
    /// proves that none is missing.
    /// </summary>
    private static IEnumerable<GameObject> Roots() => Enumerable.Range(1, 16).Select(n => FindAny("Level " + n)).Where(o => o != null)!;

    /// <summary>
    /// Goes through the runtime's whole object list because the roots that are switched off must be
    /// found too. Objects with a parent are passed over, so a nested object of the same name is not
    /// mistaken for a root.
    /// </summary>
    private static GameObject? FindAny(string name) =>
        Runtime.Current.Objects.Objects.FirstOrDefault(o => o.Name == name && o.Transform.Parent == null && !o.IsDestroyed);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 5)]
    [InlineData(1, 9)]
    [InlineData(1, 16)]
    [InlineData(2, 2)]
    [InlineData(2, 12)]
    [InlineData(2, 16)]
    public void The_chosen_level_alone_is_switched_on_with_its_content(int mode, int level)
    {
        Start(mode, level);
        var data = (mode == 1 ? mode1 : mode2).Value.Get(level)!;
        var roots = Roots().ToList();
        Assert.Equal(16, roots.Count);
        // For level 5, "Level 5" must be active and the other fifteen roots inactive.
        Assert.All(roots, r => Assert.Equal(r.Name == "Level " + level, r.ActiveSelf));
        var root = roots.Single(r => r.ActiveSelf);

        var marker = root.Transform.Find("PlayerPos")!;
        var player = PlayerCore.Instance!;
        // Compared to one decimal place and only on X and Z; the height is not checked.
        Assert.Equal(marker.Position.X, player.Transform.Position.X, 1);
        Assert.Equal(marker.Position.Z, player.Transform.Position.Z, 1);

        var placed = root.Transform.Find("Enemies")!.GameObject.GetComponentsInChildren<AI>(includeInactive: true);
        // An enemy with a spawn chance below 1 may have left on its first frame.
        Assert.InRange(placed.Count, data.Enemies.Count(e => e.RandomSpawnChance >= 1f), data.Enemies.Count);
        // A wave handler must be there exactly when the level file lists checkpoints.
        var waves = root.GetComponentInChildren<EnemyWaveHandler>();
        Assert.Equal(data.Checkpoints.Count > 0, waves != null);
        if (waves != null)
        {
            Assert.Same(waves, EnemyWaveHandler._instance);
            // Before the player moves, the first checkpoint is on and no wave is out yet.
            Assert.True(waves.pointObject[0]!.ActiveSelf);
            Assert.All(waves.waveObject, w => Assert.False(w!.ActiveSelf));
        }
        Assert.Equal(data.Bombs.Count, root.GetComponentsInChildren<DifuseBombScript>().Count);
        // The search by tag is not limited to the active root, so spawn points from another level
        // would break the count.
        Assert.Equal(data.SpawnPoints.Count, GameObject.FindGameObjectsWithTag(PlayerInitlize1.SpawnerTag).Length);

        Assert.Equal(mode == 1, GameObject.Find("Companion") != null);
        if (mode == 2)
            Assert.Equal(PlayerInitlize1.ExtraLightOn(2, level), GameObject.Find(LevelSceneBuilder.ExtraLightName) != null);
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.Equal(0, host.Log.WarningCount);
    }

    [Fact]
    public void Mode_1_level_1_is_won_by_killing_three_of_its_enemies()
    {
        Start(1, 1);
        // The enemies are listed after a second, so one that leaves by its spawn chance is not
        // picked as a target.
        host.StepSeconds(1f);
        var root = Roots().Single(r => r.ActiveSelf);
        var enemies = root.GetComponentsInChildren<CharacterHealth>().Where(h => h.GetComponent<AI>()!.factionNum != 1).ToList();
        Assert.InRange(enemies.Count, 3, 4); // the fourth stays by chance
        foreach (var e in enemies.Take(3))
        {
            // The blow is marked as the player's and is large enough to kill at once. A frame
            // after each one lets the deaths be handled singly.
            e.ApplyDamage(new DamageInfo { Amount = 10000f, Point = e.Transform.Position, Direction = Vector3.UnitZ, FromPlayer = true });
            host.Step();
        }
        Assert.Equal(3, Constant.killEnemy);
        Assert.True(host.Until(() => GameController.Instance!._objButtons!.ActiveInHierarchy, 600));
        // Winning level 1 moves the stored progress to 2, the next level.
        Assert.Equal(2, host.Runtime.Preferences.GetInt("completed", -1));
        Assert.Equal("3/3", GameController.Instance!.lblEnemy!.Value);
    }

    [Fact]
    public void A_wave_level_releases_its_first_wave_when_the_player_walks_into_the_checkpoint()
    {
        Start(1, 2);
        var waves = EnemyWaveHandler._instance!;
        var checkpoint = waves.pointObject[0]!;
        // Puts the player straight into the checkpoint instead of walking there; ten frames are
        // allowed for the contact to take effect.
        PlayerCore.Instance!.Transform.Position = checkpoint.Transform.Position + new Vector3(0f, 0.9f, 0f);
        host.Step(10);
        Assert.False(checkpoint.ActiveSelf);
        Assert.True(waves.waveObject[0]!.ActiveSelf);
        // With the wave at index 0 out, count already reads 2, so it is not the index of the
        // released wave.
        Assert.Equal(2, waves.count);
        Assert.True(waves.waveObject[0]!.GetComponentsInChildren<AI>().Count >= 4);
    }

    [Fact]
    public void A_bomb_is_defused_by_the_player_standing_at_it_until_the_bar_fills()
    {
        Start(1, 5);
        var bomb = Roots().Single(r => r.ActiveSelf).GetComponentsInChildren<DifuseBombScript>().First();
        var bar = GameController.Instance!.bombBar!;
        var teleporter = GameObject.FindObjectOfType<PlayerTeleporter>()!;
        // 0.7 along both X and Z puts the player about 0.99 from the bomb, beside it rather than
        // inside it.
        var at = bomb.Transform.Position + new Vector3(0.7f, 1f, 0.7f);
        teleporter.Teleport(at);
        host.Step(30);
        Assert.True(bar.GameObject.ActiveInHierarchy, "the bar did not show at the bomb");
        // After 30 frames the bar must have begun to fill, not just be visible.
        Assert.True(bar.FillAmount > 0.05f);
        // Ends as soon as the bomb is defused, or after 400 frames, when the assertion below
        // fails.
        for (int i = 0; i < 400 && !bomb.isBombDismiss; i++)
        {
            PlayerCore.Instance!.hitPoints = PlayerCore.Instance.maximumHitPoints; // the park's guards keep shooting
            // Teleports only a player who has been moved more than 0.5 from the spot, so the
            // defusing is otherwise left undisturbed.
            if (Vector3.Distance(PlayerCore.Instance.Transform.Position, at) > 0.5f) teleporter.Teleport(at);
            host.Step();
        }
        Assert.True(bomb.isBombDismiss);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.False(bomb.Transform.Find("Armed")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 13)]
    [InlineData(2, 16)]
    public void The_late_levels_type_the_briefing_of_their_level_file(int mode, int level)
    {
        Start(mode, level);
        // Single also checks that exactly one object in the scene carries a typewriter.
        var writer = Runtime.Current.Objects.Objects.Select(o => o.GetComponent<UITextTypeWriter>()).Single(w => w != null)!;
        host.StepSeconds(1.5f);
        Assert.Equal((mode == 1 ? mode1 : mode2).Value.Get(level)!.Briefing, writer.story);
    }

    [Theory]
    [InlineData(1, 17)]
    [InlineData(2, 0)]
    public void A_level_that_cannot_be_played_says_so_and_leads_back_to_level_selection(int mode, int level)
    {
        // The playable levels are 1 to 16, so 17 and 0 lie just outside at either end.
        Start(mode, level);
        Assert.Null(GameController.Instance);
        Assert.NotNull(GameObject.Find(LevelSceneBuilder.UnavailablePanelName));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"has no level {level}"));
        // The panel still needs a camera, although no mission was built.
        Assert.NotNull(Camera.Main);
        host.Step();
        Assert.True(EventSystem.For(host.Runtime).ClickByName("UnavailableBackBtn"));
        host.Step(3);
        Assert.Equal(LevelSceneBuilder.LevelSelectionScene, host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
