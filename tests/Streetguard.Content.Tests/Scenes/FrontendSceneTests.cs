/*
 * Drives the screens before a mission, and the settings opened from a paused one, as a player
 * would: load a scene, step frames, click controls by name, then read preferences, components and
 * the active scene. Start, Click and StepUntil move the host forward, while All finds components
 * even on hidden panels. Each test gets a new host with the game's static state reset before and
 * after it. Two further groups need little or no clicking: AssertWired checks component references
 * by reflection, and Seen with ContrastRatio works out the colours a label is shown in.
 */
using System.Collections;
using System.Reflection;
using Streetguard.Content.Files;
using Streetguard.Content.Prefabs;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

public sealed class FrontendSceneTests : IDisposable
{
    private readonly HeadlessHost host;

    public FrontendSceneTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        // Replaces the opening of links with a no-op; Links.Opened still records them, and the
        // promotion tile test reads it there.
        host.Runtime.Links.Override = _ => { };
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private Runtime Rt => host.Runtime;
    private EventSystem Ui => EventSystem.For(host.Runtime);
    private string Active => Rt.Scenes.ActiveSceneName;

    /// <summary>
    /// The extra step gives the scene its first frame before a test looks at it.
    /// </summary>
    private void Start(string scene)
    {
        host.Load(scene);
        host.Step();
    }

    /// <summary>Clicks on the next frame, as a player would: the UI sees a panel from the frame after it opened.</summary>
    private void Click(string name)
    {
        host.Step();
        Assert.True(Ui.ClickByName(name), "could not click " + name + ": " + host.Log.Entries.LastOrDefault().Message);
    }

    private void StepUntil(Func<bool> condition, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frame. It
        // is evaluated again in the assert below and must therefore have no side effects.
        for (int i = 0; i < maxFrames && !condition(); i++) host.Step();
        Assert.True(condition(), $"not reached within {maxFrames} frames; active scene '{Active}'");
    }

    private static void AssertWired(object component)
    {
        // Covers public instance fields, inherited ones included; private fields and properties
        // are not looked at.
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Value types cannot be null, strings are not references to wire, and a field named
            // async is exempt by name.
            if (field.FieldType.IsValueType || field.FieldType == typeof(string) || field.Name == "async") continue;
            var value = field.GetValue(component);
            Assert.True(value != null, $"{component.GetType().Name}.{field.Name} is not set");
            // A collection must also hold no null entries. An empty one passes, and the entries'
            // own fields are not followed.
            if (value is IEnumerable list and not string)
                foreach (var item in list) Assert.True(item != null, $"{component.GetType().Name}.{field.Name} has an empty entry");
        }
    }

    [Theory]
    [InlineData(SplashScene.Name, typeof(SplashSceneScript))]
    [InlineData(ConsentScene.Name, typeof(PrivacyScript))]
    [InlineData(MainMenuScene.Name, typeof(mmManager))]
    [InlineData(MainMenuScene.Name, typeof(DesktopSettingsPanel))]
    [InlineData(LevelSelectionScene.Name, typeof(modeSelection))]
    public void Each_screen_builds_cleanly_with_every_reference_wired(string scene, Type component)
    {
        Start(scene);
        // Compares the exact type, so a component derived from the expected one does not count.
        var found = All<Component>().FirstOrDefault(c => c.GetType() == component);
        Assert.NotNull(found);
        AssertWired(found!);
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.Equal(0, host.Log.WarningCount);
    }

    /// <summary>Components of type <typeparamref name="T"/> on active objects and anywhere under a canvas, shown or hidden.</summary>
    private static List<T> All<T>() where T : class
    {
        var list = GameObject.FindObjectsOfType<T>();
        // A component on an active object under a canvas turns up in both searches; the Contains
        // check keeps it once, which the callers' Single depends on.
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
            foreach (var c in canvas.GameObject.GetComponentsInChildren<T>(includeInactive: true))
                if (!list.Contains(c)) list.Add(c);
        return list;
    }

    [Fact]
    public void Both_grids_and_the_overlay_of_level_selection_are_wired()
    {
        Start(LevelSelectionScene.Name);
        var comps = All<Component>();
        AssertWired(comps.OfType<LevelManager>().Single());
        AssertWired(comps.OfType<LevelManager1>().Single());
        var loading = comps.OfType<LoadingNew>().Single();
        AssertWired(loading);
        Assert.NotNull(loading.taptoplayTxt!.GetComponent<Button>());
        // The tap button starts disabled; the loading test below clicks it only once the progress
        // has reached 100.
        Assert.False(loading.taptoplayTxt.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_game_starts_on_the_consent_screen_until_the_policy_is_accepted_then_on_the_splash()
    {
        // A policy value that was never stored and a stored 0 both lead to the consent screen;
        // only accepting, which stores 1, changes the first scene to the splash.
        Assert.Equal(ConsentScene.Name, SceneCatalog.FirstScene());
        Rt.Preferences.SetInt("CountPolicy", 0);
        Assert.Equal(ConsentScene.Name, SceneCatalog.FirstScene());
        Start(ConsentScene.Name);
        Click(ConsentScene.AcceptButtonName);
        Assert.Equal(1, Rt.Preferences.GetInt("CountPolicy"));
        Assert.Equal(SplashScene.Name, SceneCatalog.FirstScene());
        StepUntil(() => Active == MainMenuScene.Name, 60 * 4);
    }

    [Fact]
    public void Later_on_the_consent_screen_opens_the_menu_and_asks_again_next_time()
    {
        Start(ConsentScene.Name);
        Click(ConsentScene.LaterButtonName);
        StepUntil(() => Active == MainMenuScene.Name, 60 * 4);
        // The menu opens without an acceptance being stored, so the next start still begins with
        // consent.
        Assert.Equal(ConsentScene.Name, SceneCatalog.FirstScene());
    }

    [Fact]
    public void The_splash_counts_to_100_and_opens_the_menu()
    {
        Start(SplashScene.Name);
        var splash = GameObject.FindObjectsOfType<SplashSceneScript>().Single();
        Assert.Equal(9, splash.str.Length);
        host.StepSeconds(5.1f);
        Assert.Equal(SplashScene.Tips[3], splash.txtString!.Value);
        StepUntil(() => Active == MainMenuScene.Name, 60 * 6);
    }

    [Fact]
    public void The_menu_s_settings_panel_keeps_the_sensitivity_usable_and_leads_to_the_desktop_settings()
    {
        Start(MainMenuScene.Name);
        var mm = GameObject.FindObjectsOfType<mmManager>().Single();
        Assert.Equal("72%", mm.sliderText!.Value);
        Click("SettingBtn");
        Assert.Equal(DesktopSettings.MaxSensitivity, mm.sensitivitySlider!.MaxValue);
        Assert.Equal("Sensitivity", mm.sensitivitySlider.GameObject.Name);
        // Asking for 1 must store 0.99, so the preference never takes the full value from the
        // slider.
        mm.sensitivitySlider.Value = 1f;
        Assert.Equal(0.99f, Rt.Preferences.GetFloat("Sensitivity"));

        Click(MainMenuScene.DesktopSettingsButtonName);
        var panel = All<DesktopSettingsPanel>().Single();
        host.Step();
        Assert.True(panel.IsOpen);
        Click(SettingsScreen.KeysButtonName);
        Click(SettingsScreen.KeyButtonName(0));
        // Capturing holds the index of the key row waiting for a press, here the first.
        Assert.Equal(0, panel.Capturing);
        // The pages close from the inside out: keys, desktop settings, then the menu's own
        // settings panel.
        Click(SettingsScreen.KeysDoneButtonName);
        Click(SettingsScreen.BackButtonName);
        host.Step();
        Assert.False(panel.IsOpen);
        Click("SettingBack");
        Assert.False(mm.settingPnl!.ActiveSelf);
    }

    [Fact]
    public void Free_coins_plays_a_rewarded_video_that_pays_500()
    {
        Start(MainMenuScene.Name);
        // The video must have become available before the button is clicked.
        host.StepSeconds(2f);
        Assert.True(MediationSdk.Agent.IsRewardedVideoAvailable());
        Click("FreeCoins");
        Assert.Equal(1, MediationSdk.Agent.RewardedVideosShown);
        // The cash is read only after the video's overlay has closed: the default 500 plus the 500
        // paid gives 1000.
        StepUntil(() => !MediationSdk.Agent.Overlay.IsShowing, 60 * 10);
        // Absent cash reads 500 for this button.
        Assert.Equal(1000f, Rt.Preferences.GetFloat(Constant._Cash));
    }

    [Theory]
    [InlineData("PromoLink1", 0)]
    [InlineData("PromoLink3", 2)]
    public void The_promotion_tiles_open_the_sibling_games(string tile, int sibling)
    {
        Start(MainMenuScene.Name);
        Click(tile);
        // Tiles are numbered from 1 and the configured links from 0, so PromoLink3 opens entry 2.
        // Passing the configured text through Uri gives it the same normal form as the recorded
        // link.
        Assert.Equal(new Uri(GameConfig.Current.Links.SiblingGames[sibling]).AbsoluteUri, Rt.Links.Opened.Single());
    }

    /// <summary>
    /// The name comes from the last path segment, with hyphens or underscores turned into spaces
    /// and words capitalised; a trailing slash and a query are ignored. A link with no path
    /// segment, or text that is no link, gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("https://streetguard.example.com/store/night-patrol", "Night Patrol")]
    [InlineData("https://example.com/apps/harbour_siege/?ref=menu", "Harbour Siege")]
    [InlineData("", "our new game")]
    [InlineData("https://example.com/", "our new game")]
    [InlineData("not a link", "our new game")]
    public void A_promotion_tile_names_the_game_from_its_link(string link, string name) =>
        Assert.Equal(name, MainMenuScene.GameName(link, "our new game"));

    [Fact]
    public void Level_selection_opens_on_mode_2_and_the_tabs_switch_grids()
    {
        Start(LevelSelectionScene.Name);
        var grids = All<LevelGrid>();
        // With no mode stored beforehand, opening the screen itself stores mode 2.
        Assert.Equal(2, Rt.Preferences.GetInt("Mode"));
        Assert.True(grids.OfType<LevelManager1>().Single().GameObject.ActiveSelf);
        Assert.False(grids.OfType<LevelManager>().Single().GameObject.ActiveSelf);
        Click(LevelSelectionScene.Mode1TabName);
        Assert.Equal(1, Rt.Preferences.GetInt("Mode"));
        Assert.True(grids.OfType<LevelManager>().Single().GameObject.ActiveSelf);
        host.Step();
        Assert.Equal("ACCOMPLISH WITH TIME ≥120S", grids.OfType<LevelManager>().Single().star3Condition!.Value);
    }

    /// <summary>
    /// In the row 1, 7, 3, "1212" the screen opens on mode 1 and the tabs 2, 1, 2 are clicked. It
    /// ends on mode 2, whose grid follows "completed1", so Next gives Level2 at level 3. With
    /// "12121" it ends on mode 1 and gives Level1 at level 7.
    /// </summary>
    [Theory]
    // stored mode, "completed", "completed1" (0: never stored), tabs clicked, scene and level that next plays
    [InlineData(1, 5, 0, "12", "Level2", 1)]
    [InlineData(1, 5, 0, "121", "Level1", 5)]
    [InlineData(2, 5, 0, "212", "Level2", 1)]
    [InlineData(2, 5, 0, "21", "Level1", 5)]
    [InlineData(1, 7, 3, "1212", "Level2", 3)]
    [InlineData(1, 7, 3, "12121", "Level1", 7)]
    public void Next_plays_the_level_the_shown_grid_highlights_however_the_tabs_went(
        int mode, int completed, int completed1, string tabs, string scene, int level)
    {
        Rt.Preferences.SetInt("Mode", mode);
        Rt.Preferences.SetInt("completed", completed);
        // Zero leaves the key unwritten, so those rows test the absent value, for which the mode 2
        // grid highlights level 1.
        if (completed1 > 0) Rt.Preferences.SetInt("completed1", completed1);
        Start(LevelSelectionScene.Name);
        // The first character is the stored mode, which is already open, so only the rest are
        // clicked.
        foreach (char tab in tabs.Skip(1))
            Click(tab == '1' ? LevelSelectionScene.Mode1TabName : LevelSelectionScene.Mode2TabName);
        host.Step();

        var shown = All<LevelGrid>().Single(g => g.GameObject.ActiveInHierarchy);
        // Collects all highlighted levels from 1 to 16, so a second highlight left over from
        // another tab fails too.
        Assert.Equal(new[] { level }, Enumerable.Range(1, 16).Where(k => shown.replaceImage[k - 1]!.ActiveSelf));
        Click(LevelSelectionScene.NextButtonName);
        var loading = All<LoadingNew>().Single();
        StepUntil(() => loading.GameObject.ActiveSelf, 5);
        Assert.Equal(scene, loading.sceneName);
        Assert.Equal(level, Rt.Preferences.GetInt("currentLevel"));
    }

    /// <summary>Contrast ratio of two opaque colours (relative luminance of sRGB, 1 to 21).</summary>
    private static float ContrastRatio(Color a, Color b)
    {
        // Undoes the sRGB curve, because the luminance weights below apply to linear light.
        static float Channel(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        // The brighter colour always goes on top, so the argument order does not matter. White on
        // black gives 1.05 / 0.05 = 21.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Blends a colour over an opaque one, and the result is opaque too: white at alpha 0.25 over
    /// black gives 0.25 in each channel.
    /// </summary>
    private static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1f - top.A), top.G * top.A + below.G * (1f - top.A), top.B * top.A + below.B * (1f - top.A), 1f);

    /// <summary>
    /// What <paramref name="label"/> looks like on screen at its centre: its colour and the colour around it, each made
    /// of the images drawn there in order (parents before children, siblings in order) over the dark screen.
    /// </summary>
    private static (Color Text, Color Ground) Seen(Text label)
    {
        var at = label.RectTransform.GetScreenRect();
        var p = new System.Numerics.Vector2(at.X + at.Width * 0.5f, at.Y + at.Height * 0.5f);
        Color text = default, ground = new(0f, 0f, 0f);
        bool drawn = false;
        // Visits the tree in drawing order and updates the captured colours; an inactive object
        // ends its branch, since nothing below it is drawn.
        void Walk(Transform t)
        {
            if (!t.GameObject.ActiveSelf) return;
            if (t.GameObject.GetComponent<Text>() == label)
            {
                // At this point the ground holds only what lies beneath the label.
                text = Over(label.Color, ground);
                drawn = true;
            }
            else if (t.GameObject.GetComponent<Image>() is { } img && img.Type == ImageType.Simple && img.Texture == null)
            {
                // Only plain images without a texture are blended, as their one colour holds
                // across the rectangle; others leave both colours unchanged.
                var r = img.RectTransform.GetScreenRect();
                if (p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height)
                {
                    ground = Over(img.Color, ground);
                    // An image drawn after the label covers it, so it tints the text as well as
                    // the ground.
                    if (drawn) text = Over(img.Color, text);
                }
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        // Starts at the root so that backgrounds outside the label's own button count as well.
        Walk(label.Transform.Root);
        // A hidden label would otherwise return the default colour and a meaningless ratio.
        Assert.True(drawn);
        return (text, ground);
    }

    /// <summary>
    /// Opens mode 1 with "completed" at 3, which leaves levels 4 to 16 locked.
    /// </summary>
    private LevelManager LockedGrid()
    {
        Rt.Preferences.SetInt("Mode", 1);
        Rt.Preferences.SetInt("completed", 3);
        Start(LevelSelectionScene.Name);
        host.Step();
        return All<LevelManager>().Single();
    }

    [Fact]
    public void Locked_levels_show_their_time_at_a_readable_contrast()
    {
        var grid = LockedGrid();

        // Levels count from 1 and the grid's arrays from 0, hence k - 1.
        for (int k = 4; k <= 16; k++)
        {
            Assert.True(grid.lockImg[k - 1]!.ActiveSelf);
            var button = grid.level[k - 1]!.Transform;
            var time = button.Find(LevelSelectionScene.TimeLabelName)!.GameObject.GetComponent<Text>()!;
            var (text, ground) = Seen(time);
            float ratio = ContrastRatio(text, ground);
            // 4.5:1 is the WCAG AA minimum for text of normal size.
            Assert.True(ratio >= 4.5f, $"locked level {k}: its time shows at {ratio:0.00}:1");
        }
    }

    [Fact]
    public void A_locked_levels_padlock_shows_its_shackle_over_the_body()
    {
        var grid = LockedGrid();

        // The shackle's ring is centred on the body's top edge and drawn from the left over the top to the right
        // (radial origins: 0 bottom, 1 right, 2 top, 3 left; clockwise on screen), so none of it hides behind the body.
        var padlock = grid.lockImg[15]!.Transform.Find("Padlock")!;
        var shackle = padlock.Find("Shackle")!.GameObject.GetComponent<Image>()!;
        var body = padlock.Find("Body")!.GameObject.GetComponent<Image>()!;
        var ring = shackle.RectTransform.GetScreenRect();
        var top = body.RectTransform.GetScreenRect().Y;
        Assert.Equal(top, ring.Y + ring.Height * 0.5f, 1f);
        Assert.Equal((FillMethod.Radial360, 0.5f), (shackle.FillMethod, shackle.FillAmount));
        // Turns the fill origin into degrees that grow clockwise on screen, with 0 at the right,
        // 90 at the bottom and -90 at the top.
        float start = shackle.FillOrigin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        // Half a circle spans 180 degrees, so its middle lies 90 from the start, in the direction
        // of the fill.
        float middle = start + (shackle.FillClockwise ? 90f : -90f);
        // Wraps the angle into -180 to 180 before comparing. Starting left and going clockwise
        // gives 180 + 90 = 270, which wraps to -90.
        Assert.Equal(-90f, ((middle % 360f) + 540f) % 360f - 180f, 1f); // the middle of the arc is its top
    }

    [Fact]
    public void Next_loads_the_chosen_level_behind_the_overlay_and_a_tap_opens_it()
    {
        Rt.Preferences.SetInt("Mode", 1);
        Rt.Preferences.SetInt("completed", 3);
        Start(LevelSelectionScene.Name);
        Click(LevelSelectionScene.LevelButtonName(2));
        // Clicking a level stores it at once, before Next is pressed.
        Assert.Equal(2, Rt.Preferences.GetInt("currentLevel"));
        Click(LevelSelectionScene.NextButtonName);
        var loading = All<LoadingNew>().Single();
        StepUntil(() => loading.GameObject.ActiveSelf, 5);
        Assert.Equal("Level1", loading.sceneName);
        // The tap must wait for full progress, since the button is disabled at first.
        StepUntil(() => loading.currentAmount >= 100f, 60 * 5);
        Click(LoadingOverlay.TapButtonName);
        StepUntil(() => Active == "Level1", 60);
        // The chosen level must survive the change of scene.
        Assert.Equal(2, Rt.Preferences.GetInt("currentLevel"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_paused_mission_opens_the_settings_screen_and_goes_back_to_the_pause_panel()
    {
        host.Load("Level1");
        host.Step(2);
        Click("PauseBtn");
        // Game time stands still from here on, yet the clicks and panels below must go on working.
        Assert.Equal(0f, Time.Scale);
        Click("PauseSettingsBtn");
        var panel = All<DesktopSettingsPanel>().Single();
        host.Step();
        Assert.True(panel.IsOpen);
        panel.SetFieldOfView(75f);
        Assert.Equal(75f, Rt.Preferences.GetFloat("FieldOfView"));
        // The pause panel's native advert arrives meanwhile; the settings stay on top of it.
        host.StepSeconds(3f);
        // Makes sure the advert is really there, so that the click on Back below tests the
        // settings with the advert present.
        Assert.True(GameObject.Find("NativeAdObj") != null, "the native advert did not show");
        Click(SettingsScreen.BackButtonName);
        host.Step();
        Assert.False(panel.IsOpen);
        // Going back closes only the settings; the mission stays on its pause panel.
        Assert.True(GameObject.Find("pausePanel")!.ActiveSelf);
    }
}
