/*
 * Runs the two level scenes on a headless host and checks a mission from its wiring and lighting
 * through kills, pay and unlocking to pause, failure, restart and rating. Start stores the mode
 * and level it is given and then loads the scene, which reads them. Tests set the kill counter or
 * the remaining time directly and step the host until a panel shows. A reload replaces
 * GameController.Instance, so Controller looks it up on each use, and a saved reference serves to
 * notice the change.
 */
using System.Reflection;
using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game.Sounds;
using Streetguard.Game;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

public sealed class LevelSceneTests : IDisposable
{
    private readonly HeadlessHost host;

    public LevelSceneTests()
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

    private Runtime Rt => host.Runtime;
    private EventSystem Ui => EventSystem.For(host.Runtime);
    private GameController Controller => GameController.Instance!;

    private void Start(string scene, int? mode = null, int? level = null)
    {
        // Null leaves the preference unwritten, so the scene starts from the game's own default.
        if (mode is { } m) Rt.Preferences.SetInt("Mode", m);
        if (level is { } l) Rt.Preferences.SetInt("currentLevel", l);
        host.Load(scene);
        host.Step();
    }

    /// <summary>Clicks on the next frame, as a player would: the UI sees a panel from the frame after it opened.</summary>
    private void Click(string name)
    {
        host.Step();
        Assert.True(Ui.ClickByName(name), "could not click " + name + ": " + host.Log.Entries.LastOrDefault().Message);
    }

    [Theory]
    [InlineData(LevelSceneBuilder.Level1, 1, false)]
    [InlineData(LevelSceneBuilder.Level2, 10, true)]
    public void At_night_every_soldier_takes_the_moonlit_outline_and_by_day_there_is_none(string scene, int level, bool night)
    {
        Start(scene, mode: night ? 2 : 1, level: level);
        var rim = Rt.Render.Settings.RimLight;
        // The sum of the three channels decides: a rim light of 0.1, 0.1, 0.2 adds up to 0.4 and
        // counts as night, while by day the sum may not exceed 0.3.
        Assert.Equal(night, rim.R + rim.G + rim.B > 0.3f);
        // The night's mood stays: the outline light is no brighter than a dim moon.
        Assert.True(MathF.Max(rim.R, MathF.Max(rim.G, rim.B)) <= 0.6f);

        var soldiers = GameObject.FindObjectsOfType<Streetguard.Game.Ai.AI>();
        Assert.NotEmpty(soldiers);
        foreach (var ai in soldiers)
        {
            // Unlit and glowing materials are left out; the outline is required of the lit parts
            // only.
            var parts = ai.GameObject.GetComponentsInChildren<Streetguard.Engine.Rendering.MeshRenderer>(includeInactive: true)
                .Where(r => r.Material is { Unlit: false } m && m.Emission == Streetguard.Engine.Mathx.Color.Black).ToList();
            Assert.NotEmpty(parts);
            // The material takes the outline by day as well; it is the scene's rim light that
            // differs.
            Assert.All(parts, r => Assert.True(r.Material!.Rim > 0f, $"{ai.Name}: {r.Material.Name} takes no outline light"));
        }
    }

    [Theory]
    [InlineData(LevelSceneBuilder.Level1)]
    [InlineData(LevelSceneBuilder.Level2)]
    public void Every_reference_of_the_mission_controller_is_wired(string scene)
    {
        Start(scene);
        var gc = Controller;
        // Reflection covers the public instance fields, so a newly added reference is checked
        // without a change here.
        foreach (var field in typeof(GameController).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Value types cannot be null, and a string may be left unset.
            if (field.FieldType.IsValueType || field.FieldType == typeof(string)) continue;
            Assert.True(field.GetValue(gc) != null, field.Name + " is not set");
        }
        // The loop above sees only that the array exists, so its entries are checked here.
        Assert.All(gc.infoLbl, Assert.NotNull);
        var sound = AudioManager._Instance!;
        Assert.All(sound.adSource, Assert.NotNull);
        foreach (var field in typeof(AudioManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(field.GetValue(sound) != null, field.Name + " is not set");
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.Equal(0, host.Log.WarningCount);
    }

    [Fact]
    public void A_first_run_of_level_1_with_three_kills_pays_150_and_unlocks_level_2()
    {
        Start(LevelSceneBuilder.Level1);
        Assert.Equal(1, Rt.Preferences.GetInt("completed", -1));
        Assert.Equal(3, Constant.TotalEnemy);
        host.StepSeconds(2f);
        // Kills are added one at a time, with a quarter of a second for the label to catch up.
        for (int kill = 1; kill <= 3; kill++)
        {
            Constant.killEnemy = kill;
            host.StepSeconds(0.25f);
            Assert.Equal(kill + "/3", Controller.lblEnemy!.Value);
        }
        // By the time the buttons show, the pay, the unlocking, the sounds and the interstitial
        // must all be done.
        Assert.True(host.Until(() => Controller._objButtons!.ActiveInHierarchy, 400));
        Assert.Equal(150f, Rt.Preferences.GetFloat("TotalCash", -1f));
        Assert.Equal(2, Rt.Preferences.GetInt("completed", -1));
        Assert.Equal("150", Controller.infoLbl[2]!.Value);
        Assert.Equal(1, host.Audio.Count(ClipNames.LevelComplete));
        Assert.Equal(10, host.Audio.Count(ClipNames.Coin));
        Assert.Equal(1, MediationSdk.Agent.InterstitialsShown);

        var finished = Controller;
        Click("_next");
        Assert.Equal(2, Rt.Preferences.GetInt("currentLevel", -1));
        // Level 2 runs in the same scene as level 1, so the scene name cannot show the reload; a
        // new controller does.
        Assert.True(host.Until(() => GameController.Instance != finished, 300));
        host.Step();
        Assert.Equal(LevelSceneBuilder.Level1, Rt.Scenes.ActiveSceneName);
        Assert.Equal(2, Controller.tempLevelNo);
        Assert.Equal(4, Constant.TotalEnemy);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Mode_2_level_16_hides_the_next_button_and_its_win_stores_17()
    {
        // Mode 2 keeps its progress under its own key, apart from mode 1's "completed".
        Rt.Preferences.SetInt("completed1", 16);
        Start(LevelSceneBuilder.Level2, mode: 2, level: 16);
        Assert.Equal(45, Constant.TotalEnemy);
        Assert.False(Controller._next!.ActiveSelf);
        Constant.killEnemy = 45;
        Assert.True(host.Until(() => Controller._objButtons!.ActiveInHierarchy, 600));
        // The stored progress goes one past the level won, even for 16, the level without a next
        // button.
        Assert.Equal(17, Rt.Preferences.GetInt("completed1", -1));
        // 45 kills at 50 each make 2250, the same rate as 150 for three kills in level 1.
        Assert.Equal(2250f, Rt.Preferences.GetFloat("TotalCash", -1f));
    }

    [Fact]
    public void The_pause_buttons_stop_and_restart_time_with_one_click_each()
    {
        Start(LevelSceneBuilder.Level1);
        host.StepSeconds(1f);
        Click("PauseBtn");
        Assert.Equal(0f, Time.Scale);
        Assert.True(Controller.pausePanel!.ActiveSelf);
        Assert.False(AudioManager._Instance!.adSource[2]!.GameObject.ActiveSelf);
        // One sound now and two after resuming show that each click was taken once.
        Assert.Equal(1, host.Audio.Count(ClipNames.UiClick));
        host.Step(30);
        Click("ResumeBtn");
        Assert.Equal(1f, Time.Scale);
        Assert.False(Controller.pausePanel.ActiveSelf);
        Assert.Equal(2, host.Audio.Count(ClipNames.UiClick));
    }

    [Fact]
    public void After_a_time_up_failure_the_restart_button_reloads_the_level()
    {
        Start(LevelSceneBuilder.Level2, mode: 2, level: 3);
        // Cuts the remaining time short so that the mission fails by the clock.
        Controller.totalTime = 1.2f;
        Assert.True(host.Until(() => Controller.gFailPanel!.ActiveSelf, 60));
        host.Step();
        // Time stands still after the failure, so the restart button has to work without it.
        Assert.Equal(0f, Time.Scale);
        var failed = Controller;
        Click("FailRestartBtn");
        Assert.True(host.Until(() => GameController.Instance != failed, 300));
        host.Step();
        // The reload must set time running again, or the new mission would start frozen.
        Assert.Equal(1f, Time.Scale);
        // 9 is the target of level 3 in mode 2, so the restart kept the stored mode and level.
        Assert.Equal(9, Constant.TotalEnemy);
        Assert.False(Controller.gFailPanel!.ActiveSelf);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_sensitivity_slider_in_the_hud_stores_what_it_shows()
    {
        // Stored before the scene loads, so the first text must come from the setting: 0.72 reads
        // as 72%.
        Rt.Preferences.SetFloat("Sensitivity", 0.72f);
        Start(LevelSceneBuilder.Level1);
        Assert.Equal("72%", Controller.sliderText!.Value);
        // Assigning the value must by itself store the number and redraw the text.
        Controller.sliderImage!.Value = 0.4f;
        Assert.Equal(0.4f, Rt.Preferences.GetFloat("Sensitivity", -1f));
        Assert.Equal("40%", Controller.sliderText.Value);
    }

    [Fact]
    public void The_second_win_of_a_run_asks_for_a_rating_and_an_answer_completes_the_mission()
    {
        // Counts as the first win, which makes the one below the second.
        Constant.RateUsCount = 1;
        Start(LevelSceneBuilder.Level1);
        Constant.killEnemy = 3;
        Assert.True(host.Until(() => Controller.RateDialog!.ActiveSelf, 300));
        // The complete panel is held back until the rating question is answered.
        Assert.False(Controller.gCompletePanel!.ActiveSelf);
        Click("LaterBtn");
        Assert.False(Controller.RateDialog!.ActiveSelf);
        Assert.True(Controller.gCompletePanel.ActiveSelf);
        Assert.Equal(150f, Rt.Preferences.GetFloat("TotalCash", -1f));
        // Putting the question off stores no answer.
        Assert.False(Rt.Preferences.HasKey("RateUs"));
    }
}
