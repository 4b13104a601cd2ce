/*
 * Drives mmManager, the main menu, through a small scene built in code and checks what it stores,
 * shows, opens and plays. Menu.Build makes the services, manager, buttons, panels and sliders, and
 * Open loads that scene and runs one frame so that the manager has started before a test looks at
 * it. Tests then act by passing a button's object to _OnButtonPress, by tapping Escape or by
 * moving a slider. Results are read back from the stored preferences, the panels, the recorded
 * links and the number of click sounds, all held by the GameHost the test created.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Tests.Frontend;

public sealed class MainMenuTests
{
    /// <summary>
    /// The manager tells buttons apart by the exact name of the object it is handed, so these
    /// strings must match the names it knows. They are also the keys of Menu.Buttons, which is how
    /// a test finds the object to press.
    /// </summary>
    private static readonly string[] ButtonNames = ["PlayBtn", "SettingBtn", "SettingBack", "FreeCoins", "RateBtn", "MoreBtn", "ExitBtn", "Yes", "No"];

    /// <summary>
    /// References into the built scene. They stay null until game.Load runs Build, so a test gets
    /// its Menu from Open and does not make one itself.
    /// </summary>
    private sealed class Menu
    {
        public mmManager Manager = null!;
        public GameObject ExitPanel = null!, SettingPanel = null!;
        public Slider Sound = null!, Music = null!, Sensitivity = null!;
        public Text SliderText = null!;
        public readonly Dictionary<string, GameObject> Buttons = new();

        /// <summary>
        /// Runs inside game.Load. The manager's fields are filled after AddComponent, so they have
        /// to be complete before the first frame is stepped, when the manager reads its sliders and
        /// preferences.
        /// </summary>
        public void Build()
        {
            FrontendScene.Ads();
            FrontendScene.Sound();
            Manager = new GameObject("mmManager").AddComponent<mmManager>();
            var root = FrontendScene.Canvas();
            int i = 0;
            foreach (var name in ButtonNames)
            {
                // Declared inside the loop and before the handler, so each handler captures its
                // own variable and sends its own button. Declared outside the loop, one variable
                // would be shared and a click on any button would send the last one made.
                GameObject? obj = null;
                obj = FrontendScene.Button(root, name, () => Manager._OnButtonPress(obj), new Vector2(0, 60 * i++)).GameObject;
                Buttons[name] = obj;
            }
            ExitPanel = FrontendScene.Node(root, "exitPnl", active: false);
            SettingPanel = FrontendScene.Node(root, "settingPnl", active: false);
            Sound = UiKit.Slider(root, "SoundSlider", AnchorPreset.TopRight, Vector2.Zero, new Vector2(300, 30), 0.5f);
            Music = UiKit.Slider(root, "MusicSlider", AnchorPreset.TopRight, new Vector2(0, 40), new Vector2(300, 30), 0.5f);
            // The scene's slider may reach 1: the store must still never see a value the look cannot use.
            Sensitivity = UiKit.Slider(root, "Sensitivity", AnchorPreset.TopRight, new Vector2(0, 80), new Vector2(300, 30), 0.5f);
            var sensitivityObject = Sensitivity.GameObject;
            // A slider move reaches the manager through the same entry point as a button press.
            // The new value is dropped here; the manager receives just the object and has to read
            // the slider through its sensitivitySlider field.
            Sensitivity.OnValueChanged.AddListener(_ => Manager._OnButtonPress(sensitivityObject));
            SliderText = FrontendScene.Label(root, "sliderText");
            Manager.exitPnl = ExitPanel;
            Manager.settingPnl = SettingPanel;
            Manager.soundSlider = Sound;
            Manager.musicSlider = Music;
            Manager.sensitivitySlider = Sensitivity;
            Manager.sliderText = SliderText;
        }
    }

    /// <summary>
    /// The order matters: the link override, the settings and the target scene must be in place
    /// before the load, and the single step afterwards lets the manager write its defaults and set
    /// the sliders. Without the registered "Weapon Selection" the play button would have no scene
    /// to go to.
    /// </summary>
    private static Menu Open(GameHost game)
    {
        var menu = new Menu();
        // Keeps a test run from opening a browser. Links.Opened still records the addresses, and
        // that is what the tests count.
        game.Runtime.Links.Override = _ => { };
        GameConfig.Use(new GameSettings
        {
            Ads = GameHost.TestAds,
            Links = new LinkSettings { Store = "https://store.example.com/game", Developer = "https://store.example.com/dev" },
        });
        FrontendScene.RegisterTargets(game, "Weapon Selection");
        game.Load("MainMenu", menu.Build);
        game.Step();
        return menu;
    }

    /// <summary>
    /// The fallbacks (-1 and "absent") differ from the expected values, so a key that was not
    /// written fails the test instead of passing on its default. The sliders are built at 0.5, so
    /// 0.72 and 1 must come from the manager.
    /// </summary>
    [Fact]
    public void A_first_start_writes_the_menu_defaults_and_reads_72_percent()
    {
        using var game = new GameHost();
        var menu = Open(game);
        Assert.Equal(1f, game.Prefs.GetFloat("SoundPref", -1f));
        Assert.Equal(1f, game.Prefs.GetFloat("MusicPref", -1f));
        Assert.Equal(0.72f, game.Prefs.GetFloat("Sensitivity", -1f));
        Assert.Equal("no", game.Prefs.GetString("RateUs", "absent"));
        Assert.Equal(0, game.Prefs.GetInt("LoadingAdsEnable", -1));
        Assert.Equal("72%", menu.SliderText.Value);
        Assert.Equal(0.72f, menu.Sensitivity.Value);
        Assert.Equal(1f, menu.Sound.Value);
    }

    [Fact]
    public void Stored_settings_survive_a_visit_and_the_sliders_show_them()
    {
        using var game = new GameHost();
        game.Prefs.SetString("RateUs", "yes");
        game.Prefs.SetFloat("SoundPref", 0.25f);
        game.Prefs.SetFloat("MusicPref", 0.4f);
        game.Prefs.SetFloat("Sensitivity", 0.3f);
        var menu = Open(game);
        // Several frames, because the volume sliders are written back to the store as frames run.
        // Had the manager not loaded the sliders first, the 0.5 they were built with would replace
        // the stored 0.25 and 0.4.
        game.Step(3);
        Assert.Equal("yes", game.Prefs.GetString("RateUs"));
        Assert.Equal(0.25f, menu.Sound.Value);
        Assert.Equal(0.4f, menu.Music.Value);
        Assert.Equal("30%", menu.SliderText.Value);
        Assert.Equal(0.3f, game.Prefs.GetFloat("Sensitivity"));
    }

    [Fact]
    public void The_volume_sliders_are_written_back_every_frame()
    {
        using var game = new GameHost();
        var menu = Open(game);
        // Set without raising the change event, so the new volumes can reach the store just
        // through the manager's own work in the next frame.
        menu.Music.SetValueWithoutNotify(0.2f);
        menu.Sound.SetValueWithoutNotify(0.6f);
        game.Step();
        Assert.Equal(0.2f, game.Prefs.GetFloat("MusicPref"));
        Assert.Equal(0.6f, game.Prefs.GetFloat("SoundPref"));
    }

    // At 0.995 and above the look would divide by zero or less; 0.99 is the highest value stored.
    [Theory]
    [InlineData(0.5f, 0.5f, "50%")]
    [InlineData(0.99f, 0.99f, "99%")]
    [InlineData(0.995f, 0.99f, "99%")]
    [InlineData(1f, 0.99f, "99%")]
    [InlineData(0f, 0f, "0%")]
    public void Moving_the_sensitivity_slider_stores_a_usable_value_and_shows_it(float moved, float stored, string shown)
    {
        using var game = new GameHost();
        var menu = Open(game);
        int clicks = game.Played(FrontendScene.Click);
        // Setting Value raises OnValueChanged, which calls the manager at once, so the store and
        // the label are checked before a frame runs. For 0.995 the stored value is 0.99 and the
        // label is "99%".
        menu.Sensitivity.Value = moved;
        Assert.Equal(stored, game.Prefs.GetFloat("Sensitivity"));
        Assert.Equal(shown, menu.SliderText.Value);
        game.Step();
        // The move went through _OnButtonPress like a click, yet it must stay silent; otherwise
        // dragging the slider would repeat the sound.
        Assert.Equal(clicks, game.Played(FrontendScene.Click));
    }

    [Fact]
    public void A_stored_sensitivity_the_look_cannot_use_is_brought_back_in_range_with_a_warning()
    {
        using var game = new GameHost();
        game.Prefs.SetFloat("Sensitivity", 1.5f);
        var menu = Open(game);
        // The correction is written back to the store during the first frame, so other readers of
        // the key also get 0.99 and not 1.5.
        Assert.Equal(0.99f, game.Prefs.GetFloat("Sensitivity"));
        Assert.Equal("99%", menu.SliderText.Value);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("Sensitivity 1.5 is outside"));
    }

    [Fact]
    public void Back_opens_the_exit_panel_with_one_interstitial_and_does_nothing_while_it_is_up()
    {
        using var game = new GameHost();
        var menu = Open(game);
        // Gives the test advert time to load. The assertion that follows guards the rest of the
        // test: with no advert ready, a count of shown adverts would prove nothing.
        game.StepSeconds(0.6f);
        Assert.True(game.Agent.IsInterstitialReady());

        game.Runtime.Input.Injected.TapKey(Key.Escape);
        game.Step(2);
        Assert.True(menu.ExitPanel.ActiveSelf);
        Assert.Equal(1, game.Agent.InterstitialsShown);

        // The advert closes and the next one loads; back again while the panel is up asks for none.
        game.Require(() => game.Agent.IsInterstitialReady(), 400);
        game.Runtime.Input.Injected.TapKey(Key.Escape);
        game.Step(2);
        Assert.True(menu.ExitPanel.ActiveSelf);
        Assert.Equal(1, game.Agent.InterstitialsShown);

        // Closing the panel makes Back work again, so the next Escape raises the count to 2. What
        // blocks a repeat is the open panel, not a limit of one advert per visit.
        menu.Manager._OnButtonPress(menu.Buttons["No"]);
        Assert.False(menu.ExitPanel.ActiveSelf);
        game.Runtime.Input.Injected.TapKey(Key.Escape);
        game.Step(2);
        Assert.Equal(2, game.Agent.InterstitialsShown);
    }

    // Each row: the button, then what must hold after it (panel shown, scene, links opened, quit), and the clicks heard.
    [Theory]
    [InlineData("PlayBtn", "Weapon Selection", false, false, 0, 1)]
    [InlineData("SettingBtn", "MainMenu", true, false, 0, 1)]
    [InlineData("FreeCoins", "MainMenu", false, false, 0, 1)]
    [InlineData("RateBtn", "MainMenu", false, false, 1, 1)]
    [InlineData("MoreBtn", "MainMenu", false, false, 1, 1)]
    [InlineData("ExitBtn", "MainMenu", false, true, 0, 1)]
    [InlineData("Yes", "MainMenu", false, false, 0, 1)]
    public void Each_button_does_its_own_thing(string button, string scene, bool settingsShown, bool exitShown, int links, int clicks)
    {
        using var game = new GameHost();
        var menu = Open(game);
        // Taken after Open, so the difference at the end counts this press alone.
        int before = game.Played(FrontendScene.Click);
        menu.Manager._OnButtonPress(menu.Buttons[button]);
        game.Step();
        Assert.Equal(scene, game.Runtime.Scenes.ActiveSceneName);
        // Once play has switched scenes, the panels belong to a menu that is gone, so they are
        // checked just for the rows that stay.
        if (scene == "MainMenu")
        {
            Assert.Equal(settingsShown, menu.SettingPanel.ActiveSelf);
            Assert.Equal(exitShown, menu.ExitPanel.ActiveSelf);
        }
        Assert.Equal(links, game.Runtime.Links.Opened.Count);
        Assert.Equal(button == "Yes", game.Runtime.App.QuitRequested);
        Assert.Equal(clicks, game.Played(FrontendScene.Click) - before);
    }

    /// <summary>
    /// The two configured addresses differ and the list is compared in order, so swapped buttons
    /// would fail here, where the count in the table of buttons would not notice.
    /// </summary>
    [Fact]
    public void Rate_and_more_open_the_game_and_the_developer_pages()
    {
        using var game = new GameHost();
        var menu = Open(game);
        menu.Manager._OnButtonPress(menu.Buttons["RateBtn"]);
        menu.Manager._OnButtonPress(menu.Buttons["MoreBtn"]);
        Assert.Equal(new[] { "https://store.example.com/game", "https://store.example.com/dev" }, game.Runtime.Links.Opened);
    }

    [Fact]
    public void Settings_back_and_no_close_their_panels()
    {
        using var game = new GameHost();
        var menu = Open(game);
        menu.Manager._OnButtonPress(menu.Buttons["SettingBtn"]);
        menu.Manager._OnButtonPress(menu.Buttons["ExitBtn"]);
        // Both panels are up together on purpose: a close button that hid more than its own panel
        // would fail the checks that follow.
        Assert.True(menu.SettingPanel.ActiveSelf && menu.ExitPanel.ActiveSelf);
        menu.Manager._OnButtonPress(menu.Buttons["SettingBack"]);
        Assert.False(menu.SettingPanel.ActiveSelf);
        Assert.True(menu.ExitPanel.ActiveSelf);
        menu.Manager._OnButtonPress(menu.Buttons["No"]);
        Assert.False(menu.ExitPanel.ActiveSelf);
    }

    /// <summary>
    /// The rows cover a wrong case and a shortened name, so matching is exact and case-sensitive.
    /// The null row passes no object at all, which the manager must accept without throwing.
    /// </summary>
    [Theory]
    [InlineData("playbtn")]
    [InlineData("Play")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_or_missing_names_do_nothing(string? name)
    {
        using var game = new GameHost();
        var menu = Open(game);
        int before = game.Played(FrontendScene.Click);
        menu.Manager._OnButtonPress(name == null ? null : new GameObject(name));
        game.Step();
        Assert.Equal("MainMenu", game.Runtime.Scenes.ActiveSceneName);
        Assert.False(menu.SettingPanel.ActiveSelf || menu.ExitPanel.ActiveSelf);
        Assert.Equal(before, game.Played(FrontendScene.Click));
    }
}
