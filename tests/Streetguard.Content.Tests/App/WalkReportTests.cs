/*
 * Checks the flags, report lines and debug aids that let an outside walk with real input watch and
 * steer the game. The parsing and format tests only compare values and strings; the others load a
 * level through SceneHost, step its HeadlessHost by hand and read the outcome from live objects.
 * Those tests call StartMode2Level1 before they make a reporter or attach the aids. Keys go in as
 * injected input and act only as frames are stepped, which Press takes care of. xUnit makes a new
 * instance for each test case, so no case shares a host with another.
 */
using Streetguard.App;
using Streetguard.App.Walk;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.App;

/// <summary>The real-input walk's side of the game: its flags, the report's lines, the reporter and the debug aids.</summary>
public sealed class WalkReportTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public WalkReportTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    private static AppCommandLine.Result Parse(params string[] args) => new AppCommandLine().Parse(args);

    [Fact]
    public void The_walk_flags_are_off_unless_given_and_reach_the_options_in_a_window_run()
    {
        var plain = Parse().Options!;
        Assert.Equal((false, false, false, false), (plain.UiReport, plain.OneHitEnemies, plain.DebugKeys, plain.Invulnerable));

        // No argument here asks for a headless, smoke or bot run, so this is the window run that
        // the walk flags need.
        var walk = Parse("--ui-report", "--one-hit-enemies", "--debug-keys", "--invulnerable", "--mute").Options!;
        Assert.Equal((true, true, true, true), (walk.UiReport, walk.OneHitEnemies, walk.DebugKeys, walk.Invulnerable));
    }

    /// <summary>
    /// The first argument of each row is the one that must be refused, because the test looks for
    /// args[0] in the errors. The --bot row has no partner: given alone it must already be refused
    /// by name.
    /// </summary>
    [Theory]
    [InlineData("--ui-report", "--headless")]
    [InlineData("--one-hit-enemies", "--headless")]
    [InlineData("--debug-keys", "--smoke", "shots")]
    [InlineData("--invulnerable", "--headless")]
    [InlineData("--invulnerable", "--smoke", "shots")]
    [InlineData("--bot")]
    public void The_walk_flags_refuse_runs_without_a_player_at_the_window(params string[] args)
    {
        var r = Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(r.Errors, e => e.Contains(args[0]));
    }

    [Fact]
    public void The_help_describes_each_walk_flag()
    {
        var root = new AppCommandLine().Root;
        foreach (var name in new[] { "--ui-report", "--one-hit-enemies", "--debug-keys", "--invulnerable" })
        {
            // Single throws when an option is missing or registered twice, so the lookup is a
            // check in itself.
            var option = root.Options.Single(o => o.Name == name);
            Assert.False(string.IsNullOrWhiteSpace(option.Description), name);
        }
        Assert.Contains("F8", root.Options.Single(o => o.Name == "--debug-keys").Description);
    }

    /// <summary>
    /// Figures go to the nearest whole number: 20.6 gives 21 and 99.9 gives 100, while 0.5 gives 0.
    /// Spaces and bars in a name become underscores and an empty name becomes one underscore, so
    /// the four numbers keep their places when a line is split at spaces.
    /// </summary>
    [Theory]
    [InlineData("PauseBtn", 10.4f, 20.6f, 62f, 62f, "ui: PauseBtn 10 21 62 62")]
    [InlineData("Buy weapon|2", 0.5f, 0.5f, 99.9f, 10f, "ui: Buy_weapon_2 0 0 100 10")]
    [InlineData("", 1f, 2f, 3f, 4f, "ui: _ 1 2 3 4")]
    public void A_button_line_is_its_name_and_its_rounded_window_rectangle(string name, float x, float y, float w, float h, string line)
    {
        Assert.Equal(line, WalkReportFormat.ButtonLine(name, new UiRect(x, y, w, h)));
    }

    [Fact]
    public void A_state_line_has_every_field_once_in_order_and_dashes_for_what_is_missing()
    {
        // Yaw and aim distance keep one decimal (-42.24 gives -42.2, 13.46 gives 13.5), and kills
        // are joined with the total as 1/4.
        var full = WalkReportFormat.StateLine(new WalkState
        {
            Scene = "Level Selection", Panels = ["pausePanel", "AdFullScreen"], PointerCaptured = true, Clock = 117, Kills = 1,
            TotalEnemies = 4, HitPoints = 75, Ammo = 29, Medkits = 2, Yaw = -42.24f, Cash = 1600, TimeScale = 0f,
            Aim = (700, 340), AimDistance = 13.46f, AimVisible = true, Mission = (2, 3),
        });
        Assert.Equal("state: scene=Level_Selection|panels=pausePanel,AdFullScreen|captured=1|clock=117|kills=1/4|hp=75|ammo=29|medkits=2" +
                     "|yaw=-42.2|cash=1600|scale=0|aim=700,340,13.5,seen|mission=2:3", full);

        // Only the scene is set. Missing figures print a dash, but cash and time scale have real
        // defaults, 0 and 1. Stance and sights get no dash: without a stance both fields are left
        // out.
        var menu = WalkReportFormat.StateLine(new WalkState { Scene = "MainMenu" });
        Assert.Equal("state: scene=MainMenu|panels=-|captured=0|clock=-|kills=-|hp=-|ammo=-|medkits=-|yaw=-|cash=0|scale=1|aim=-|mission=-", menu);
    }

    [Theory]
    [InlineData("crouch", true, "|mission=1:2|stance=crouch|sights=1")]
    [InlineData("stand", false, "|mission=1:2|stance=stand|sights=0")]
    public void With_a_player_the_state_line_ends_with_the_stance_and_the_sights(string stance, bool atSights, string end)
    {
        var line = WalkReportFormat.StateLine(new WalkState { Scene = "Level1", Mission = (1, 2), Stance = stance, AtSights = atSights });
        Assert.EndsWith(end, line);
    }

    [Fact]
    public void The_reporter_tells_the_level_s_buttons_and_state_and_then_only_changes()
    {
        StartMode2Level1();
        var output = new StringWriter();
        var reporter = new UiReporter(host.Runtime, output);

        // The caller passes the time in seconds, so the rate limit is tested with chosen times and
        // no waiting.
        reporter.Sample(10.0);
        var first = Lines(output);
        Assert.StartsWith("uiset: ", first[0]);
        // The uiset line gives the number of ui lines in the set, so a reader can tell when it has
        // them all.
        int count = int.Parse(first[0]["uiset: ".Length..]);
        Assert.Equal(count, first.Count(l => l.StartsWith("ui: ")));
        var pause = first.Single(l => l.StartsWith("ui: PauseBtn "));
        // Casting at the centre of the printed rectangle shows that the reported coordinates are
        // ones the event system can hit.
        var rect = EventSystem.For(host.Runtime).Raycast(Centre(pause));
        Assert.NotNull(rect);
        var state = first.Single(l => l.StartsWith("state: "));
        Assert.StartsWith("state: scene=Level2|", state);
        Assert.Contains("|kills=0/4|hp=100|", state);
        // Any clock from 110 to 119 will do, so the test does not hang on how much time the
        // warm-up used.
        Assert.Matches(@"\|clock=11\d\|", state);

        // Nothing changed: nothing printed; a panel opening shows in the next state, within the rate limit.
        reporter.Sample(10.3);
        Assert.Empty(Lines(output));
        // The sample at 10.35 comes 0.05 s after the previous one and stays silent; the one at
        // 10.6 tells of the panel. A change held back by the limit is late, not lost.
        GameController.Instance!.OnPause();
        host.Step();
        reporter.Sample(10.35);
        Assert.Empty(Lines(output));
        reporter.Sample(10.6);
        var paused = Lines(output);
        Assert.Contains(paused, l => l.StartsWith("ui: ResumeBtn "));
        Assert.Contains(paused, l => l.StartsWith("state: ") && l.Contains("panels=BriefingBox,pausePanel|") && l.Contains("|scale=0|"));
    }

    [Fact]
    public void The_debug_aids_work_only_when_made_and_through_the_keyboard()
    {
        StartMode2Level1();
        // With each aid off nothing is attached, so the kill key must leave the full 100 hit
        // points.
        Assert.Null(WalkDebug.Attach(host.Runtime, oneHitEnemies: false, debugKeys: false, invulnerable: false));
        Press(Key.F8);
        Assert.Equal(100f, PlayerCore.Instance!.hitPoints);

        WalkDebug.Attach(host.Runtime, oneHitEnemies: true, debugKeys: true, invulnerable: true);
        host.Step();
        var enemies = Streetguard.Engine.Core.GameObject.FindObjectsOfType<AI>().Where(a => a.factionNum != 1).ToList();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, a => Assert.Equal(1f, a.GetComponent<CharacterHealth>()!.hitPoints));

        var core = PlayerCore.Instance!;
        // The hurt key takes 25 points even with invulnerability on, so 100 becomes 75.
        Press(Key.F7);
        Assert.Equal(75f, core.hitPoints);
        // An enemy's hit is undone; the hurt key's loss stays.
        core.ApplyDamage(new DamageInfo { Amount = 30f });
        // The frame gives the aid its turn. Health must return to the 75 that F7 left, not to 100,
        // so the aid has to accept the key's loss as the new level to restore.
        host.Step();
        Assert.Equal(75f, core.hitPoints);
        Press(Key.F8);
        Assert.True(core.IsDead);
        // The fail panel waits FailDelay after the death; the extra 0.2 s carries the run past
        // that moment.
        host.StepSeconds(HealthReadout.FailDelay + 0.2f);
        Assert.True(GameController.Instance!.gFailPanel!.ActiveSelf);
    }

    [Fact]
    public void The_shapes_key_shows_every_NPC_in_its_mode_colour_and_hides_them_again()
    {
        StartMode2Level1();
        WalkDebug.Attach(host.Runtime, oneHitEnemies: false, debugKeys: true, invulnerable: false);
        var layer = host.Runtime.Render.Debug;
        Press(Key.F6);
        Assert.True(layer.Enabled);
        var npcs = Streetguard.Engine.Core.GameObject.FindObjectsOfType<AI>();
        Assert.NotEmpty(npcs);
        Assert.All(npcs, n => Assert.True(n.drawDebugShapes, n.Name + " draws no shapes"));
        var live = npcs.First(n => n.IsActiveAndEnabled);
        // The colour alone could belong to another shape, so the match must also start above this
        // NPC's eyes.
        Assert.Contains(layer.Live, s => s.Color == AI.ModeColor(live.Mode) && s.A.Y > live.EyePoint.Y);

        Press(Key.F6);
        Assert.False(layer.Enabled);
        Assert.All(npcs, n => Assert.False(n.drawDebugShapes));
    }

    /// <summary>
    /// Mode and level are stored before the scene opens, because the mission is picked from them as
    /// it loads.
    /// </summary>
    private void StartMode2Level1()
    {
        host.Runtime.Preferences.SetInt("Mode", 2);
        host.Runtime.Preferences.SetInt("currentLevel", 1);
        game.Open(LevelSceneBuilder.Level2, warmFrames: 5);
    }

    /// <summary>
    /// Holds the key for two frames and leaves it up for two, so that a second Press of the same
    /// key counts as a new one, as the F6 test needs.
    /// </summary>
    private void Press(Key key)
    {
        host.Runtime.Input.Injected.PressKey(key);
        host.Step(2);
        host.Runtime.Input.Injected.ReleaseKey(key);
        host.Step(2);
    }

    /// <summary>
    /// Returns what was printed since the last call and empties the writer, so an empty result
    /// means the latest Sample printed nothing. Trimming also removes the carriage return of
    /// Windows line ends.
    /// </summary>
    private static List<string> Lines(StringWriter output)
    {
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        output.GetStringBuilder().Clear();
        return lines;
    }

    /// <summary>
    /// Expects a ui line split at spaces: p[2] and p[3] are the corner, p[4] and p[5] the size.
    /// "ui: PauseBtn 10 21 62 62" gives (41, 52).
    /// </summary>
    private static System.Numerics.Vector2 Centre(string buttonLine)
    {
        var p = buttonLine.Split(' ');
        return new(int.Parse(p[2]) + int.Parse(p[4]) / 2f, int.Parse(p[3]) + int.Parse(p[5]) / 2f);
    }
}
