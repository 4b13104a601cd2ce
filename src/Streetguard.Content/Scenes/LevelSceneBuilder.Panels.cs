/*
 * Builds the panels that stand over the mission and connects them to its GameController.
 * BuildCanvas runs the builders one after another on a shared root; they bind buttons to
 * controller methods and store in controller fields the panels, texts and slider it works with,
 * while the loading panel is returned for the caller to store. Panels with buttons pass through
 * Dialog, which names the button behind the confirm key and the one behind the cancel key. The
 * pause, end and loading panels are switched off once built, whereas the objective panel is left
 * active. StatRow makes the small figure rows that both end panels share.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

// The mission controller's panels: objective, pause (with the look sensitivity), the end panels over one backdrop,
// and the loading screen of a scene change. Buttons that call the controller stay silent: its operations play their
// own click.
public static partial class LevelSceneBuilder
{
    /// <summary>
    /// The card is a child of the backdrop, and the backdrop is what the controller receives, so
    /// switching that one object shows or hides both. Nothing here switches it off, so the
    /// objective is up from the moment the scene is built unless other code hides it.
    /// </summary>
    private static void BuildObjectivePanel(GameController gc, Transform root, Briefing briefing)
    {
        var backdrop = UiKit.Backdrop(root, "objectivePanel");
        var panel = UiKit.Panel(backdrop.Transform, "ObjectiveCard", AnchorPreset.Center, Vector2.Zero, new Vector2(620, 380)).Transform;
        UiKit.Title(panel, "ObjectiveTitle", "Objective", AnchorPreset.Top, new Vector2(0, 26), new Vector2(560, 56));
        UiKit.Label(panel, "ObjectiveMission", MissionTitle(briefing), AnchorPreset.Top, new Vector2(0, 104), new Vector2(560, 30),
            UiPalette.BodySize, TextAnchor.MiddleCenter, muted: true);
        var text = UiKit.Label(panel, "ObjectiveText", ObjectiveText(briefing), AnchorPreset.Top, new Vector2(0, 146), new Vector2(540, 110),
            UiPalette.BodySize + 2, TextAnchor.UpperCenter);
        text.LineSpacing = 1.15f;
        var ok = UiKit.PrimaryButton(panel, "OkBtn", "OK", AnchorPreset.Bottom, new Vector2(0, 28), new Vector2(220, 62));
        MenuButton.Silent(ok, gc.OkButton);
        // With a single button on the card, confirm and cancel both press OK, so either key ends
        // in gc.OkButton.
        Dialog(backdrop.GameObject, confirm: ok, cancel: ok);
        gc.objectivePanel = backdrop.GameObject;
    }

    /// <summary>"Kill 8 enemies in 4:00." and what else the level asks, from its data and the level table.</summary>
    private static string ObjectiveText(Briefing b)
    {
        // The total is looked up by mode and level and is not counted from b.Data, so this
        // sentence follows the validator's figure.
        int total = Levels.LevelDataValidator.KillTotal(b.Mode, b.Level);
        // Levels count from 1 and the time tables from 0, so level 1 reads entry 0. Build has
        // already turned away levels that are not playable before a Briefing is made.
        float seconds = b.Mode == 2 ? Constant.timeArr1[b.Level - 1] : Constant.timeArr[b.Level - 1];
        var clock = TimeSpan.FromSeconds(seconds);
        // Whole minutes come from TotalMinutes, so an hour or more keeps counting in minutes, and
        // the seconds are padded to two digits: 245 seconds gives 4:05 and 3660 seconds gives
        // 61:00.
        string text = $"Kill {Num(total)} enemies in {Num((int)clock.TotalMinutes)}:{clock.Seconds.ToString("00", CultureInfo.InvariantCulture)}.";
        if (b.Data.Checkpoints.Count > 0) text += "\nReach the checkpoints to draw out each wave.";
        // One bomb reads "Defuse the bomb", three read "Defuse the 3 bombs"; with none the line is
        // left out.
        if (b.Data.Bombs.Count > 0) text += $"\nDefuse the {(b.Data.Bombs.Count == 1 ? "bomb" : Num(b.Data.Bombs.Count) + " bombs")}: stand by one until the bar fills.";
        if (b.Data.SpawnPoints.Count > 0) text += "\nMore keep coming: watch your back.";
        return text;
    }

    /// <summary>
    /// Like the objective, the card hangs under its backdrop and the controller gets the backdrop.
    /// It is switched off only after the children and the dialog are in place.
    /// </summary>
    private static void BuildPausePanel(GameController gc, Transform root)
    {
        var backdrop = UiKit.Backdrop(root, "pausePanel");
        var panel = UiKit.Panel(backdrop.Transform, "PauseCard", AnchorPreset.Center, Vector2.Zero, new Vector2(520, 500)).Transform;
        UiKit.Title(panel, "PauseTitle", "Paused", AnchorPreset.Top, new Vector2(0, 26), new Vector2(460, 56));
        var resume = UiKit.PrimaryButton(panel, "ResumeBtn", "Resume", AnchorPreset.Top, new Vector2(0, 108), new Vector2(320, 62));
        MenuButton.Silent(resume, gc.OnResume);
        var restart = UiKit.SecondaryButton(panel, "PauseRestartBtn", "Restart", AnchorPreset.Top, new Vector2(0, 182), new Vector2(320, 56));
        MenuButton.Silent(restart, gc.OnRestart);
        // Confirm and cancel both resume, so neither key can abandon the mission by accident;
        // restarting from the keyboard takes its own binding.
        Dialog(backdrop.GameObject, confirm: resume, cancel: resume).AddShortcut(PlayerBindings.Restart, restart);
        // The desktop settings open over the pause panel and the native advert it shows, on a canvas of their own.
        var settings = SettingsScreen.BuildOnTop();
        // This button opens the settings screen and calls no controller method, so it is wired
        // directly and not through MenuButton.Silent.
        UiKit.SecondaryButton(panel, "PauseSettingsBtn", "Settings", AnchorPreset.Top, new Vector2(0, 248), new Vector2(320, 56)).OnClick.AddListener(settings.Open);
        MenuButton.Silent(UiKit.SecondaryButton(panel, "PauseMenuBtn", "Level Select", AnchorPreset.Top, new Vector2(0, 314), new Vector2(320, 56)), gc.MainMenu);
        var row = UiKit.SliderRow(panel, "sliderImage", "Look", AnchorPreset.Bottom, new Vector2(0, 36), 440f);
        // The look divides by 100 − 100 × sensitivity (rounded): the slider stops where that stays positive.
        row.Slider.MaxValue = DesktopSettings.MaxSensitivity;
        gc.sliderImage = row.Slider;
        gc.sliderText = row.ValueText;
        // The listener drops the new value and only tells the controller that something changed.
        // It is added after the maximum and both controller fields are set, so a change raised
        // during the set-up above cannot reach the controller while those fields are still empty.
        row.Slider.OnValueChanged.AddListener(_ => gc.OnSensitivityChange());
        backdrop.GameObject.SetActive(false);
        gc.pausePanel = backdrop.GameObject;
    }

    /// <summary>
    /// The shared backdrop is made first, so the two cards, its later siblings, draw over it. They
    /// are not its children: showing an end panel takes two switches, the backdrop and the card,
    /// and the dialog sits on the card so that only the visible result answers the keys.
    /// </summary>
    private static void BuildEndPanels(GameController gc, Transform root)
    {
        var backdrop = UiKit.Backdrop(root, "congratxPanel");
        backdrop.GameObject.SetActive(false);
        gc.congratxPanel = backdrop.GameObject;

        var fail = UiKit.Panel(root, "gFailPanel", AnchorPreset.Center, Vector2.Zero, new Vector2(580, 380));
        var f = fail.Transform;
        var failTitle = UiKit.Title(f, "FailTitle", "Mission Failed", AnchorPreset.Top, new Vector2(0, 30), new Vector2(520, 60));
        failTitle.Color = UiPalette.Danger;
        UiKit.Label(f, "FailText", "The street is still theirs. Regroup and go again, soldier.", AnchorPreset.Top, new Vector2(0, 112),
            new Vector2(500, 60), UiPalette.BodySize, TextAnchor.MiddleCenter, muted: true);
        gc.lblFailKills = StatRow(f, "FailKills", "Kills", new Vector2(-130, 190), 240f, 44f).Value;
        gc.lblSurvived = StatRow(f, "FailSurvived", "Survived", new Vector2(130, 190), 240f, 44f).Value;
        var failRestart = UiKit.PrimaryButton(f, "FailRestartBtn", "Restart", AnchorPreset.Bottom, new Vector2(-130, 34), new Vector2(230, 62));
        MenuButton.Silent(failRestart, gc.OnRestart);
        var failMenu = UiKit.SecondaryButton(f, "FailMenuBtn", "Level Select", AnchorPreset.Bottom, new Vector2(130, 34), new Vector2(230, 62));
        MenuButton.Silent(failMenu, gc.MainMenu);
        // After a failure the confirm key and the restart binding both start the mission again,
        // while cancel leaves for the level selection.
        Dialog(fail.GameObject, confirm: failRestart, cancel: failMenu).AddShortcut(PlayerBindings.Restart, failRestart);
        fail.GameObject.SetActive(false);
        gc.gFailPanel = fail.GameObject;

        // Two columns, so it still fits the smallest window: the mission's result on the left, the shooting and the
        // level's best time on the right.
        var complete = UiKit.Panel(root, "gCompletePanel", AnchorPreset.Center, Vector2.Zero, new Vector2(800, 440));
        var c = complete.Transform;
        var doneTitle = UiKit.Title(c, "CompleteTitle", "Mission Complete", AnchorPreset.Top, new Vector2(0, 28), new Vector2(740, 60));
        doneTitle.Color = UiPalette.Success;
        // A caption's place here is also the index of its figure in gc.infoLbl: 0 kills, 1 time
        // left, 2 cash. Code that fills the array by index depends on this order, and so does the
        // colour test below, which gives the accent to index 2.
        string[] captions = { "Kills", "Time left", "Cash earned" };
        gc.infoLbl = new Text?[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows 52 high at a pitch of 62 leave gaps of 10, so the three start at 118, 180 and
            // 242.
            float y = 118 + i * 62;
            var row = UiKit.Panel(c, "InfoRow" + Num(i), AnchorPreset.Top, new Vector2(-190, y), new Vector2(360, 52));
            row.Color = UiPalette.PanelRaised;
            row.ShadowColor = Color.Clear;
            UiKit.Label(row.Transform, "infoCaption" + Num(i), captions[i], AnchorPreset.Left, new Vector2(18, 0), new Vector2(170, 44),
                UiPalette.BodySize, muted: true);
            var value = UiKit.Label(row.Transform, "infoLbl" + Num(i), "0", AnchorPreset.Right, new Vector2(18, 0), new Vector2(170, 44),
                UiPalette.HeadingSize - 2, TextAnchor.MiddleRight);
            value.Bold = true;
            value.Monospace = true;
            value.Color = i == 2 ? UiPalette.Accent : UiPalette.Text;
            gc.infoLbl[i] = value;
        }
        // Five rows of 34 at a pitch of 38 start at 118 and end at 304, close to the left column's
        // end at 294, so the columns look level and both stay above the buttons.
        const float statWidth = 360f, statHeight = 34f, statPitch = 38f;
        gc.lblShots = StatRow(c, "StatShots", "Shots fired", new Vector2(190, 118), statWidth, statHeight).Value;
        gc.lblHits = StatRow(c, "StatHits", "Hits", new Vector2(190, 118 + statPitch), statWidth, statHeight).Value;
        gc.lblAccuracy = StatRow(c, "StatAccuracy", "Accuracy", new Vector2(190, 118 + 2 * statPitch), statWidth, statHeight).Value;
        gc.lblHeadshots = StatRow(c, "StatHeadshots", "Headshots", new Vector2(190, 118 + 3 * statPitch), statWidth, statHeight).Value;
        var best = StatRow(c, "StatBestTime", "Best time", new Vector2(190, 118 + 4 * statPitch), statWidth, statHeight);
        gc.lblBestTime = best.Value;
        // The mark fits between caption and figure: centred in a row 360 wide it spans 125 to 235,
        // and the figure's box starts at 360 - 14 - 108 = 238. A wider mark or figure would make
        // them overlap.
        var mark = UiKit.Label(best.Row, "newBestMark", "New best", AnchorPreset.Center, Vector2.Zero, new Vector2(110, statHeight - 4),
            UiPalette.SmallSize, TextAnchor.MiddleCenter);
        mark.Bold = true;
        mark.Color = UiPalette.Success;
        mark.GameObject.SetActive(false);
        gc.newBestMark = mark.GameObject;
        // The three buttons share one node so that the controller can switch them together through
        // _objButtons; _next is handed over as well, so Next can be switched alone.
        var buttons = UiKit.Node(c, "_objButtons", AnchorPreset.StretchBottom, new Vector2(0, 30), new Vector2(0, 62)).Transform;
        var completeRestart = UiKit.SecondaryButton(buttons, "CompleteRestartBtn", "Restart", AnchorPreset.Center, new Vector2(-200, 0), new Vector2(180, 60));
        MenuButton.Silent(completeRestart, gc.OnRestart);
        var completeMenu = UiKit.SecondaryButton(buttons, "CompleteMenuBtn", "Level Select", AnchorPreset.Center, Vector2.Zero, new Vector2(180, 60));
        MenuButton.Silent(completeMenu, gc.MainMenu);
        var next = UiKit.PrimaryButton(buttons, "_next", "Next", AnchorPreset.Center, new Vector2(200, 0), new Vector2(180, 60));
        MenuButton.Silent(next, gc.NextLevel);
        // Here confirm goes on to the next level and cancel to the level selection, so restarting
        // is left to its own shortcut.
        var completeDialog = Dialog(complete.GameObject, confirm: next, cancel: completeMenu);
        completeDialog.AddShortcut(PlayerBindings.Next, next);
        completeDialog.AddShortcut(PlayerBindings.Restart, completeRestart);
        gc._next = next.GameObject;
        gc._objButtons = buttons.GameObject;
        complete.GameObject.SetActive(false);
        gc.gCompletePanel = complete.GameObject;
    }

    /// <summary>A compact figure row: a muted caption on the left, the figure (set by the controller) on the right.</summary>
    private static (Transform Row, Text Value) StatRow(Transform parent, string name, string caption, Vector2 position, float width, float height)
    {
        var row = UiKit.Panel(parent, name, AnchorPreset.Top, position, new Vector2(width, height));
        row.Color = UiPalette.PanelRaised;
        row.ShadowColor = Color.Clear;
        // The height picks the type size: the fail panel's rows of 44 get body size, the complete
        // panel's rows of 34 the small size plus 2. The figure is 2 larger than its caption in
        // both.
        float font = height >= 44f ? UiPalette.BodySize : UiPalette.SmallSize + 2;
        UiKit.Label(row.Transform, name + "Caption", caption, AnchorPreset.Left, new Vector2(14, 0), new Vector2(width * 0.5f - 14, height - 4),
            font, muted: true);
        var value = UiKit.Label(row.Transform, name + "Value", MissionStats.NoFigure, AnchorPreset.Right, new Vector2(14, 0),
            new Vector2(width * 0.3f, height - 4), font + 2, TextAnchor.MiddleRight);
        value.Bold = true;
        value.Monospace = true;
        return (row.Transform, value);
    }

    /// <summary>
    /// The fill is fully opaque and stretches over the whole canvas, hiding the mission behind it.
    /// RotateObjectScript sits on the screen object and is given the spinner's transform to work
    /// on. The modal is added directly and not through Dialog because there are no buttons to bind.
    /// </summary>
    private static GameObject BuildLoadingPanel(Transform root)
    {
        var screen = UiKit.Node(root, "loadingPanel", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).GameObject;
        var fill = screen.AddComponent<Image>();
        fill.Color = new Color(0.035f, 0.045f, 0.06f, 1f);
        var spinner = UiKit.Spinner(screen.Transform, "LoadingSpinner", AnchorPreset.Center, new Vector2(0, -30), 84f);
        var spin = screen.AddComponent<RotateObjectScript>();
        spin.LoadingCircle = spinner.RectTransform;
        UiKit.Label(screen.Transform, "LoadingText", "Loading...", AnchorPreset.Center, new Vector2(0, 60), new Vector2(400, 40),
            UiPalette.HeadingSize, TextAnchor.MiddleCenter);
        // Under the loading panel the mission stands still until the scene changes; no key does anything there.
        screen.AddComponent<Modal>().HoldsClock = true;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A full-screen dialog: it frees the pointer, holds the mission's clock and takes the dialog keys.</summary>
    private static Modal Dialog(GameObject panel, Button? confirm, Button? cancel) => Modal.On(panel, confirm, cancel, holdsClock: true);
}
