/*
 * Runs mission 1 and the settings screens in headless hosts and compares hit points, rifle figures
 * and shown texts between difficulties. NewHost prepares a host and Mission1 loads the level on
 * top of it; StandStill then records the player's health second by second. A difficulty has to be
 * stored before the scene loads, because the mission takes it then and holds it as
 * DifficultyInForce until the next load. The hosts share a fixed seed, which makes their runs
 * comparable, and stay in a list until Dispose, since one test may use four.
 */
using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Ai;
using Streetguard.Game.Bot;
using Streetguard.Game.Frontend;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Xunit.Abstractions;

namespace Streetguard.Content.Tests.Bot;

/// <summary>
/// The difficulty on the real mission 1 and the real screens: a player who only stands in the open survives a minute
/// at Recruit, Regular plays as the game always has, only the enemies' rifles change, and a mission keeps the
/// difficulty it began with.
/// </summary>
public sealed class DifficultyTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly List<HeadlessHost> hosts = [];

    public DifficultyTests(ITestOutputHelper output)
    {
        this.output = output;
        // GameRun's state is static and outlives a host, so it is cleared here, before each new
        // host and again at the end.
        GameRun.Reset();
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        GameRun.Reset();
    }

    /// <summary>
    /// Gives a fresh host with the settings loaded and the scenes registered, but no scene open.
    /// The registry belongs to the host, so the scenes must be registered again for each one.
    /// </summary>
    private HeadlessHost NewHost()
    {
        GameRun.Reset();
        // The seed is the same each time: the comparison of an unset store with Regular needs two
        // runs that play out identically.
        var host = new HeadlessHost(seed: 3);
        hosts.Add(host);
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        // An empty override takes the place of opening links, so no screen under test can start a
        // browser.
        host.Runtime.Links.Override = _ => { };
        return host;
    }

    /// <summary>Mission 1 (mode 1 level 1) loaded at <paramref name="difficulty"/> (null: nothing stored, as on a first start).</summary>
    private HeadlessHost Mission1(int? difficulty)
    {
        var host = NewHost();
        // Written after NewHost, because the choice goes into the preferences of the host just
        // made. Null leaves the key out, so the default applies.
        if (difficulty is int d) DesktopSettings.Difficulty.Write(d);
        host.Runtime.Preferences.SetInt("Mode", 1);
        host.Runtime.Preferences.SetInt(Constant._CurrentLevel, 1);
        host.Load(BotPlay.SceneOf(1));
        // One frame lets the level start up before a test looks for its player and rifles.
        host.Step();
        return host;
    }

    /// <summary>
    /// Finds the player of the scene now loaded, so it has to be called again after each load.
    /// </summary>
    private static PlayerCore Player() => GameObject.Find(BotPlay.PlayerObjectName)!.GetComponent<PlayerCore>()!;

    /// <summary>The player's hit points at the end of each second of <paramref name="seconds"/>, the player touching nothing.</summary>
    private List<float> StandStill(int? difficulty, int seconds)
    {
        var host = Mission1(difficulty);
        var core = Player();
        var trace = new List<float>();
        for (int s = 1; s <= seconds; s++)
        {
            host.StepSeconds(1f);
            trace.Add(core.hitPoints);
        }
        // Index 0 holds the end of the first second, so trace[1], trace[9] and trace[29] are 2, 10
        // and 30 s. The line therefore needs a run of at least 30 seconds.
        output.WriteLine($"{(difficulty is int d ? DesktopSettings.Difficulty.Name(d) : "nothing stored")}: hit points {core.hitPoints:0.#}/{core.maximumHitPoints:0.#} " +
                         $"after {seconds} s (2 s: {trace[1]:0.#}, 10 s: {trace[9]:0.#}, 30 s: {trace[29]:0.#}), mission failed: {Constant.isLevelFail}");
        return trace;
    }

    [Fact]
    public void Standing_still_in_the_open_at_mission_1_a_recruit_lives_a_minute_and_regular_plays_as_it_always_has()
    {
        var recruit = StandStill(DesktopSettings.DifficultyRecruit, 60);
        // Copied out at once, because isLevelFail is static and the next run can overwrite it.
        bool recruitFailed = Constant.isLevelFail;
        var unset = StandStill(null, 60);
        var regular = StandStill(DesktopSettings.DifficultyRegular, 60);
        var veteran = StandStill(DesktopSettings.DifficultyVeteran, 60);

        Assert.True(recruit[^1] > 0f && !recruitFailed, $"a recruit standing still has {recruit[^1]} hit points after 60 s");
        // Regular is the game as tuned: second for second what a store without the setting plays.
        Assert.Equal(unset, regular);
        Assert.True(regular[^1] < recruit[^1], $"Regular leaves {regular[^1]} hit points, Recruit {recruit[^1]}");
        // The sums of the sixty samples are compared, not the last ones, which may both be 0. A
        // player who loses health sooner has the smaller sum even then; equal sums are allowed.
        Assert.True(veteran.Sum() <= regular.Sum(), $"Veteran left more hit points over the minute ({veteran.Sum()}) than Regular ({regular.Sum()})");
    }

    [Theory]
    [InlineData(DesktopSettings.DifficultyRecruit)]
    [InlineData(DesktopSettings.DifficultyRegular)]
    [InlineData(DesktopSettings.DifficultyVeteran)]
    public void Only_hostile_rifles_follow_the_difficulty_and_the_level_keeps_its_figures(int difficulty)
    {
        Mission1(difficulty);
        var rifles = GameObject.FindObjectsOfType<NpcWeapon>();
        // Faction 1 is the player's own side, so each other faction counts as hostile. The lookup
        // expects an AI beside each NpcWeapon.
        var hostile = rifles.Where(w => w.GetComponent<AI>()!.factionNum != 1).ToList();
        var companions = rifles.Where(w => w.GetComponent<AI>()!.factionNum == 1).ToList();
        Assert.NotEmpty(hostile);
        Assert.NotEmpty(companions);
        var (damageFactor, spreadFactor) = DesktopSettings.EnemyFactors(difficulty);

        // The damage and spread fields stay as tuned, and RoundFigures gives them with the
        // difficulty's factors applied. For companions it must return the fields unchanged.
        Assert.All(hostile, w => Assert.Equal((w.damage * damageFactor, w.spread * spreadFactor), w.RoundFigures()));
        Assert.All(companions, w => Assert.Equal((w.damage, w.spread), w.RoundFigures()));
        // Index 0 belongs to level 1. Enemy count and mission time must match the tables at each
        // difficulty.
        Assert.Equal(Constant.enemyArr[0], Constant.TotalEnemy);
        Assert.Equal(Constant.timeArr[0], GameController.Instance!.totalTime);
    }

    [Fact]
    public void The_difficulties_order_the_rifles_and_regular_changes_nothing()
    {
        var recruit = DesktopSettings.EnemyFactors(DesktopSettings.DifficultyRecruit);
        var regular = DesktopSettings.EnemyFactors(DesktopSettings.DifficultyRegular);
        var veteran = DesktopSettings.EnemyFactors(DesktopSettings.DifficultyVeteran);

        Assert.Equal((1f, 1f), regular);
        // The two factors pull in opposite directions: less damage and a wider spread both help
        // the player, so Recruit is below 1 in one and above 1 in the other, and Veteran the
        // reverse.
        Assert.True(recruit.Damage < 1f && recruit.Spread > 1f, $"Recruit {recruit}");
        Assert.True(veteran.Damage > 1f && veteran.Spread < 1f, $"Veteran {veteran}");
        // This default is why a store without the setting plays as Regular.
        Assert.Equal(DesktopSettings.DifficultyRegular, DesktopSettings.Difficulty.Default);
    }

    [Fact]
    public void A_change_from_the_pause_panel_waits_for_the_next_mission_and_says_so()
    {
        var host = Mission1(DesktopSettings.DifficultyRegular);
        var ui = EventSystem.For(host.Runtime);
        var enemy = GameObject.FindObjectsOfType<NpcWeapon>().First(w => w.GetComponent<AI>()!.factionNum != 1);
        // Taken before the change, to show later that the same rifle still fires with the same
        // figures.
        var before = enemy.RoundFigures();

        host.Step(30);
        Assert.True(ui.ClickByName("PauseBtn"), "the pause button could not be clicked");
        host.Step(2);
        Assert.True(ui.ClickByName("PauseSettingsBtn"), "the pause panel's Settings could not be clicked");
        host.Step(2);
        var panel = GameObject.FindObjectsOfType<DesktopSettingsPanel>().Single();
        var note = panel.difficultyNote!;
        Assert.Equal("Regular", panel.difficultyText!.Value);
        // The stored choice and the difficulty in force are both Regular, so there is nothing to
        // announce.
        Assert.False(note.ActiveSelf);

        // The click stores Veteran at once, while the running mission and its rifles stay at
        // Regular. The note shows because the two now differ.
        Assert.True(ui.ClickByName("DifficultyNext"), "the difficulty's ▶ could not be clicked");
        host.Step();
        Assert.Equal(("Veteran", DesktopSettings.DifficultyVeteran), (panel.difficultyText.Value, DesktopSettings.Difficulty.Read()));
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("Applies from the next mission", note.GetComponent<Text>()!.Value);
        Assert.Equal(before, enemy.RoundFigures());
        Assert.Equal(DesktopSettings.DifficultyRegular, DesktopSettings.DifficultyInForce);

        // Back to what the mission plays at: nothing waits any more.
        Assert.True(ui.ClickByName("DifficultyPrev"));
        host.Step();
        Assert.False(note.ActiveSelf);
        // A second step back goes from Regular to Recruit, which again differs from the difficulty
        // in force, so the note returns.
        Assert.True(ui.ClickByName("DifficultyPrev"));
        host.Step();
        Assert.True(note.ActiveSelf);

        // The next mission (here the same one again) takes the stored choice.
        host.Load(BotPlay.SceneOf(1));
        host.Step();
        Assert.Equal(DesktopSettings.DifficultyRecruit, DesktopSettings.DifficultyInForce);
        // The reload builds new NPCs, so a rifle has to be looked up again; the one held from
        // before belongs to the old scene.
        var next = GameObject.FindObjectsOfType<NpcWeapon>().First(w => w.GetComponent<AI>()!.factionNum != 1);
        var (damageFactor, spreadFactor) = DesktopSettings.EnemyFactors(DesktopSettings.DifficultyRecruit);
        Assert.Equal((next.damage * damageFactor, next.spread * spreadFactor), next.RoundFigures());
    }

    [Fact]
    public void The_menu_settings_store_the_choice_with_no_note_and_the_briefing_shows_it()
    {
        var host = NewHost();
        var ui = EventSystem.For(host.Runtime);
        host.Load(MainMenuScene.Name);
        host.Step();
        // The panel is closed at first, so it is searched for under the canvases with inactive
        // children included.
        var panel = GameObject.FindObjectsOfType<Canvas>().SelectMany(c => c.GameObject.GetComponentsInChildren<DesktopSettingsPanel>(includeInactive: true)).Single();
        panel.Open();
        host.Step(2);
        // Nothing is stored yet, so the step back starts from the default, Regular, and lands on
        // Recruit.
        Assert.True(ui.ClickByName("DifficultyPrev"), "the difficulty's ◀ could not be clicked");
        host.Step();

        Assert.Equal(("Recruit", DesktopSettings.DifficultyRecruit), (panel.difficultyText!.Value, DesktopSettings.Difficulty.Read()));
        // Reads the raw key with -1 as the fallback, so a choice that was never written would show
        // up as -1.
        Assert.Equal(DesktopSettings.DifficultyRecruit, host.Runtime.Preferences.GetInt("Difficulty", -1));
        // No mission is being played at the menu, so the change has nothing to wait for.
        Assert.False(panel.difficultyNote!.ActiveSelf);

        host.Runtime.Preferences.SetInt("Mode", 1);
        host.Load(LevelSelectionScene.Name);
        host.Step(2);
        var grid = GameObject.FindObjectsOfType<LevelManager>().Single();
        Assert.Equal("Difficulty: Recruit", grid.difficultyText!.Value);
        Assert.True(grid.difficultyText.GameObject.ActiveInHierarchy);
    }
}
