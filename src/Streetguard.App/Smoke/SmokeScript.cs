using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Content.Scenes;

namespace Streetguard.App.Smoke;

/// <summary>
/// The smoke walk, as a list of steps. Extend it here as screens appear: boot, menu, store, level
/// selection, a level — each with a wait and a screenshot.
/// </summary>
public static class SmokeScript
{
    // A mission opens with its briefing: while it types, Escape shows all of it and its OK, which then closes it;
    // once it has typed, Escape closes it at once.
    private static readonly SmokeStep[] CloseBriefing =
    [
        SmokeStep.Key("Escape"),
        SmokeStep.Wait(0.3f),
        SmokeStep.ClickIfShown("BriefingOk"),
        SmokeStep.Wait(0.5f),
    ];

    public static IReadOnlyList<SmokeStep> Default(string startScene)
    {
        var steps = new List<SmokeStep>
        {
            SmokeStep.Load(startScene),
            SmokeStep.Wait(1.5f),
            SmokeStep.Screenshot("01-start"),
        };
        steps.AddRange(FrontEnd());
        steps.AddRange(
        [
            SmokeStep.Load(DemoScene.Name),
            SmokeStep.Wait(3f),
            SmokeStep.Screenshot("02-demo"),
            // At the centre looking along +Z the red marker (+X) must appear on the right.
            SmokeStep.PoseCamera(new Vector3(0, 1.7f, 0), Vector3.Zero),
            SmokeStep.CheckSides("03-mirror"),
            SmokeStep.Load(DemoScene.Name),
            SmokeStep.Click("ShadowsButton"),
            SmokeStep.Wait(3f),
            SmokeStep.Screenshot("04-demo-shadows"),
            // From above the street, so cast shadows lie on the ground in view.
            SmokeStep.PoseCamera(new Vector3(-20, 45, -75), new Vector3(35, 20, 0)),
            SmokeStep.Screenshot("05-shadows-overview"),
        ]);
        steps.AddRange(StoreAndAdverts());
        steps.AddRange(PracticeRange());
        steps.AddRange(NightMission());
        return steps;
    }

    /// <summary>
    /// A mode-2 mission at night picked on the level-selection screen: through the loading overlay into "Level2",
    /// the pause key and its panel, resume, then back to level selection by the pause panel's button.
    /// </summary>
    private static IEnumerable<SmokeStep> NightMission() =>
    [
        SmokeStep.Load(LevelSelectionScene.Name),
        SmokeStep.Wait(1f),
        SmokeStep.Click(LevelSelectionScene.Mode2TabName),
        SmokeStep.Wait(1f),
        SmokeStep.Click(LevelSelectionScene.LevelButtonName(1)),
        SmokeStep.Click(LevelSelectionScene.NextButtonName),
        SmokeStep.Wait(6f),
        SmokeStep.ClickIfShown(Streetguard.Game.Ads.AdOverlayView.CloseButtonName),
        SmokeStep.Wait(1.5f), // the bar stood still behind the advert
        SmokeStep.Click(LoadingOverlay.TapButtonName),
        SmokeStep.WaitForScene("Level2", 15f),
        SmokeStep.Wait(4f),
        SmokeStep.Screenshot("night-01-mission"),
        .. CloseBriefing,
        SmokeStep.Key("Escape"),
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("night-02-paused"),
        SmokeStep.Click("ResumeBtn"),
        SmokeStep.Wait(1f),
        SmokeStep.Screenshot("night-03-resumed"),
        SmokeStep.Key("Escape"), // the pause button cannot be clicked while the pointer is captured
        SmokeStep.Wait(0.3f),
        SmokeStep.Click("PauseMenuBtn"),
        SmokeStep.WaitForScene(LevelSelectionScene.Name, 10f),
        SmokeStep.Wait(3.5f),
        SmokeStep.ClickIfShown(Streetguard.Game.Ads.AdOverlayView.CloseButtonName),
    ];

    /// <summary>
    /// The practice range: first person (the board tally under the banner), the third-person orbit standing,
    /// crouched and prone, back, and the on-screen touch layout (F2), then back to keyboard and mouse.
    /// </summary>
    private static IEnumerable<SmokeStep> PracticeRange() =>
    [
        SmokeStep.Load(RangeScene.Name),
        SmokeStep.Wait(2f),
        SmokeStep.Screenshot("range-01-first-person"),
        SmokeStep.Key("V"),
        SmokeStep.Wait(1.5f),
        SmokeStep.Screenshot("range-02-third-person"),
        SmokeStep.Key("C"),
        SmokeStep.Wait(1f),
        SmokeStep.Screenshot("range-02b-third-person-crouched"),
        SmokeStep.Key("Z"),
        SmokeStep.Wait(1.2f),
        SmokeStep.Screenshot("range-02c-third-person-prone"),
        SmokeStep.Key("Z"),
        SmokeStep.Wait(0.6f),
        SmokeStep.Key("V"),
        SmokeStep.Wait(1f),
        SmokeStep.Key("Alpha7"),
        SmokeStep.Wait(1f),
        SmokeStep.Screenshot("range-03-rifle"),
        SmokeStep.Key("F2"),
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("range-04-touch-controls"),
        SmokeStep.Key("F2"),
        SmokeStep.Wait(0.3f),
    ];

    /// <summary>
    /// The screens around the missions on a fresh store: the consent popup accepted, the splash, the menu with its
    /// settings and the desktop settings, level selection on both tabs, the loading overlay (its interstitial
    /// closed), a level, its pause panel and settings, and the way back to the menu.
    /// </summary>
    private static IEnumerable<SmokeStep> FrontEnd() =>
    [
        SmokeStep.ClickIfShown(ConsentScene.AcceptButtonName),
        SmokeStep.Wait(1f),
        SmokeStep.Screenshot("fe-01-consent-loading"),
        SmokeStep.WaitForScene(MainMenuScene.Name, 15f),
        SmokeStep.Load(SplashScene.Name),
        SmokeStep.Wait(5.5f),
        SmokeStep.Screenshot("fe-02-splash"),
        SmokeStep.WaitForScene(MainMenuScene.Name, 15f),
        SmokeStep.Wait(1.5f),
        SmokeStep.Screenshot("fe-03-main-menu"),
        SmokeStep.Click("SettingBtn"),
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("fe-04-menu-settings"),
        SmokeStep.Click(MainMenuScene.DesktopSettingsButtonName),
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("fe-05-desktop-settings"),
        // Shadows read "Auto (on)" or "Auto (off)" until chosen; off and back to automatic.
        SmokeStep.Click("ShadowsNext"),
        SmokeStep.Wait(0.3f),
        SmokeStep.Screenshot("fe-05a-shadows-off"),
        SmokeStep.Click("ShadowsPrev"),
        // Window size and FPS counter apply at once, and back.
        SmokeStep.Click("WindowSizeNext"),
        SmokeStep.Click("FpsCounter"),
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("fe-05b-window-1600x900-fps"),
        SmokeStep.Click("WindowSizePrev"),
        SmokeStep.Click("FpsCounter"),
        SmokeStep.Wait(0.3f),
        SmokeStep.Click(SettingsScreen.KeysButtonName),
        SmokeStep.Click(SettingsScreen.KeyButtonName(4)),
        SmokeStep.Wait(0.3f),
        SmokeStep.Screenshot("fe-06-key-bindings"),
        SmokeStep.Click(SettingsScreen.KeyButtonName(4)),
        SmokeStep.Click(SettingsScreen.KeysDoneButtonName),
        SmokeStep.Click(SettingsScreen.BackButtonName),
        SmokeStep.Click("SettingBack"),
        // The store's own walk follows below; here level selection is opened directly.
        SmokeStep.Load(LevelSelectionScene.Name),
        SmokeStep.Wait(1.5f),
        SmokeStep.Screenshot("fe-07-level-selection-mode2"),
        SmokeStep.Click(LevelSelectionScene.Mode1TabName),
        SmokeStep.Wait(2f),
        SmokeStep.Screenshot("fe-08-level-selection-mode1"),
        SmokeStep.Click(LevelSelectionScene.NextButtonName),
        SmokeStep.Wait(1.2f),
        SmokeStep.Screenshot("fe-09-loading"),
        // The overlay asks for an interstitial at 75 %; it can be closed after its countdown.
        SmokeStep.Wait(5f),
        SmokeStep.ClickIfShown(Streetguard.Game.Ads.AdOverlayView.CloseButtonName),
        SmokeStep.Wait(1.5f), // the bar stood still behind the advert
        SmokeStep.Screenshot("fe-10-tap-to-continue"),
        SmokeStep.Click(LoadingOverlay.TapButtonName),
        SmokeStep.WaitForScene("Level1", 15f),
        SmokeStep.Wait(3f),
        SmokeStep.Screenshot("fe-11-level"),
        .. CloseBriefing,
        SmokeStep.Key("Escape"), // the pause button cannot be clicked while the pointer is captured
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("fe-12-pause"),
        SmokeStep.Click("PauseSettingsBtn"),
        SmokeStep.Wait(0.5f),
        SmokeStep.Screenshot("fe-13-pause-settings"),
        SmokeStep.Click(SettingsScreen.BackButtonName),
        SmokeStep.Click("PauseMenuBtn"),
        SmokeStep.WaitForScene(LevelSelectionScene.Name, 10f),
        // The mission's way out shows an interstitial; it can be closed once its countdown is over.
        SmokeStep.Wait(3.5f),
        SmokeStep.ClickIfShown(Streetguard.Game.Ads.AdOverlayView.CloseButtonName),
        SmokeStep.Load(MainMenuScene.Name),
        SmokeStep.Wait(1.5f),
        SmokeStep.Screenshot("fe-14-back-to-menu"),
    ];

    /// <summary>
    /// The weapon store on a fresh store: a locked weapon, the short-of-cash offer, rewarded videos until the cash
    /// covers weapon 2, the buy, the next locked weapon; then an interstitial over a restarted level.
    /// </summary>
    private static IEnumerable<SmokeStep> StoreAndAdverts()
    {
        const string buy2 = "BuyButton2";
        const string freeCash = WeaponStoreScene.FreeCashButtonName;
        return
        [
            SmokeStep.Load(WeaponStoreScene.Name),
            SmokeStep.Wait(2.5f), // the first rewarded video and the banner load
            SmokeStep.Screenshot("store-01-first-visit"),
            SmokeStep.Click("RightArrow"),
            SmokeStep.Wait(0.5f),
            SmokeStep.Screenshot("store-02-locked-weapon"),
            SmokeStep.Click(buy2),
            SmokeStep.Wait(0.3f),
            SmokeStep.Screenshot("store-03-not-enough-cash"),
            SmokeStep.Click("WatchVideoBtn"),
            SmokeStep.Wait(2f),
            SmokeStep.Screenshot("store-04-rewarded-video"),
            // Each video pays 500 when it ends (5 s); the next one is ready 1.5 s later.
            SmokeStep.Wait(5.5f),
            SmokeStep.Click(freeCash),
            SmokeStep.Wait(7.5f),
            SmokeStep.Click(freeCash),
            SmokeStep.Wait(7.5f),
            SmokeStep.Screenshot("store-05-cash-earned"),
            SmokeStep.Click(buy2),
            SmokeStep.Wait(0.3f),
            SmokeStep.Screenshot("store-06-bought"),
            SmokeStep.Click("UnlockedOkBtn"),
            SmokeStep.Click("RightArrow"),
            SmokeStep.Wait(0.5f),
            SmokeStep.Screenshot("store-07-next-locked-weapon"),
            SmokeStep.Load("Level1"),
            SmokeStep.Wait(2.5f),
            .. CloseBriefing,
            SmokeStep.Key("Escape"), // the pause button cannot be clicked while the pointer is captured
            SmokeStep.Wait(2.5f), // the native advert loads behind the pause panel
            SmokeStep.Screenshot("ads-01-pause-native"),
            SmokeStep.Click("PauseRestartBtn"),
            SmokeStep.Wait(4.5f), // the restart shows an interstitial after 3.5 s
            SmokeStep.Screenshot("ads-02-interstitial-countdown"),
            SmokeStep.Wait(3f),
            SmokeStep.Screenshot("ads-03-interstitial-closable"),
            SmokeStep.Click(Streetguard.Game.Ads.AdOverlayView.CloseButtonName),
            SmokeStep.Wait(2f),
            SmokeStep.Screenshot("ads-04-after-interstitial"),
        ];
    }
}
