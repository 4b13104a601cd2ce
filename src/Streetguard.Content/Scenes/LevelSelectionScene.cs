/*
 * Builds the menu screen on which a mission is picked, as a tree of UI objects wired to game
 * components. Register hands Build to the scene registry, and Build creates the backdrop, canvas,
 * tabs and loading overlay before calling Grid once per mode. Grid lays out the level buttons and
 * the briefing and stores the parts that change in the fields of a LevelGrid component. The two
 * finished grids then go to the modeSelection component, whose methods the tabs and the back arrow
 * call. Clicks on a level or on Next go to the grid component that owns the button.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Frontend;
using Streetguard.Game.Missions;
using Streetguard.Game.State;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "Level Selection": the two mode tabs, and per mode a grid of sixteen levels (locks, the chosen level's
/// highlight) beside its briefing (short line, time line, the objective typed out) and its next button; the
/// loading overlay opens the chosen level.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = "Level Selection";
    public const string Mode1TabName = "Mode1Tab", Mode2TabName = "Mode2Tab";
    public const string Mode1GridName = "mode1Level", Mode2GridName = "mode2Level";
    /// <summary>
    /// Both grids hold a button of this name, as they do for the level buttons and labels, so a
    /// lookup by name has to start from the wanted grid's object.
    /// </summary>
    public const string NextButtonName = "NextBtn", BackButtonName = "BackBtn";
    public const string TimeLabelName = "Time";
    public const string DifficultyLabelName = "Difficulty";
    // The padlock badge is 26 high: a 16-high body at the bottom (its top 10 down) and the shackle's ring centred there.
    private const float PadlockBodyHeight = 16f, ShackleSize = 16f, ShackleTop = 26f - PadlockBodyHeight - ShackleSize * 0.5f;

    /// <summary>The object name of level button <paramref name="level"/> (1 to 16).</summary>
    public static string LevelButtonName(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Four columns fill the 560-wide board evenly: 35 + 4 * 112 + 3 * 14 = 525, which leaves 35 on
    /// the right. Four rows end at 78 + 4 * 92 + 3 * 14 = 488 of 524, so a larger cell or a fifth
    /// row needs a larger board.
    /// </summary>
    private const float Cell = 112f, CellHeight = 92f, Gap = 14f;

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        new GameObject("AdsManager").AddComponent<AdsManager>();
        MenuScenery.CityBackdrop(firstShot: 9);
        MenuScenery.SoundService(music: true);
        // Created first because the buttons below bind its methods. Its outline and grid
        // references are filled in further down, so nothing it does while being added can use
        // them.
        var modes = new GameObject("modeSelection").AddComponent<modeSelection>();
        var root = MenuScenery.Canvas(shade: 0.3f);

        var back = MenuButton.Silent(UiKit.IconButton(root, BackButtonName, "◀", AnchorPreset.TopLeft, new Vector2(48, 58), 52f), modes.OnBack);
        // Escape goes back to the store, as the arrow does; Enter is set below, once the grids are built.
        var keys = root.GameObject.AddComponent<Modal>();
        keys.Cancel = back;
        UiKit.Title(root, "ScreenTitle", "SELECT MISSION", AnchorPreset.TopLeft, new Vector2(118, 54), new Vector2(420, 56), TextAnchor.MiddleLeft);

        // The offset counts inwards from the right edge, so the larger one puts Mode 1 on the
        // left: 246 is the tab's width of 230 plus a gap of 16.
        var tab1 = Tab(root, Mode1TabName, "Mode 1", "Day operations", new Vector2(48 + 246, 64), modes._OnMode1);
        var tab2 = Tab(root, Mode2TabName, "Mode 2", "Night operations", new Vector2(48, 64), modes._OnMode2);
        modes.mode1Outline = MenuScenery.Frame(tab1, "mode1Outline", 5f, UiPalette.ButtonRadius).GameObject;
        modes.mode2Outline = MenuScenery.Frame(tab2, "mode2Outline", 5f, UiPalette.ButtonRadius).GameObject;

        var area = UiKit.Node(root, "Missions", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // The top inset of 148 clears the tabs, which end at 64 + 64 = 128.
        area.Stretch(48, 148, 48, 48);
        // Built after the missions area so that it draws over the grids, and before the Grid calls
        // because both grids receive this same overlay.
        var loading = LoadingOverlay.Build(root);

        var grid1 = Grid<LevelManager>(area.Transform, Mode1GridName, "Mode 1 — Day", Constant.timeArr, loading.GameObject);
        var grid2 = Grid<LevelManager1>(area.Transform, Mode2GridName, "Mode 2 — Night", Constant.timeArr1, loading.GameObject);
        modes.mode1Level = grid1.GameObject;
        modes.mode2Level = grid2.GameObject;
        // Enter goes on with the grid on show, as its Next does.
        var next1 = grid1._next!.GetComponent<Button>()!;
        var next2 = grid2._next!.GetComponent<Button>()!;
        // The second button is tried only when the first returns false, so this relies on Activate
        // returning false for the button of a hidden grid. The discard is there because an ||
        // expression cannot stand alone as a statement.
        keys.ConfirmAction = () => _ = next1.Activate() || next2.Activate();
        keys.SpaceConfirms = false;
    }

    private static Transform Tab(Transform root, string name, string title, string subtitle, Vector2 position, Action select)
    {
        var tab = MenuButton.Silent(UiKit.SecondaryButton(root, name, "", AnchorPreset.TopRight, position, new Vector2(230, 64)), select);
        // Taken before the subtitle is added, so the search cannot return that label instead of
        // the button's own caption.
        var label = tab.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Value = title.ToUpperInvariant();
        label.Alignment = TextAnchor.UpperCenter;
        label.RectTransform.Stretch(8, 8, 8, 8);
        var sub = UiKit.Label(tab.Transform, "Subtitle", subtitle, AnchorPreset.Bottom, new Vector2(0, 8), new Vector2(210, 22), UiPalette.SmallSize - 2,
            TextAnchor.MiddleCenter, muted: true);
        sub.RaycastTarget = false;
        return tab.Transform;
    }

    /// <summary>
    /// The type parameter is the only difference in behaviour between the modes: layout and wiring
    /// are shared, and T decides which LevelGrid subclass handles the clicks. The times array needs
    /// an entry for each level up to Constant.LevelCount, or the loop throws.
    /// </summary>
    private static T Grid<T>(Transform area, string name, string heading, float[] times, GameObject loading) where T : LevelGrid, new()
    {
        var node = UiKit.Node(area, name, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        node.Stretch();
        var go = node.GameObject;
        // Switched off before the component is added, so its fields are filled while the object is
        // inactive. The grid is also returned inactive, and Build leaves it so.
        go.SetActive(false);
        var grid = go.AddComponent<T>();
        grid.loading = loading;

        var board = UiKit.Panel(node.Transform, "Board", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(560, 524)).Transform;
        UiKit.Heading(board, "BoardHeading", heading, AnchorPreset.TopLeft, new Vector2(34, 20), new Vector2(490, 40)).Color = UiPalette.Accent;
        for (int k = 1; k <= Constant.LevelCount; k++)
        {
            // The click handler needs its own copy: a for loop has a single k, so handlers
            // capturing it would all pass the value left after the loop, LevelCount + 1.
            int level = k;
            // Levels count from 1 but columns and rows from 0. Level 7 gives column 6 % 4 = 2 and
            // row 6 / 4 = 1, so its cell starts at x = 35 + 2 * 126 = 287, y = 78 + 106 = 184.
            int col = (k - 1) % 4, row = (k - 1) / 4;
            var cell = new Vector2(35 + col * (Cell + Gap), 78 + row * (CellHeight + Gap));
            var button = MenuButton.Silent(UiKit.SecondaryButton(board, LevelButtonName(k), k.ToString(CultureInfo.InvariantCulture), AnchorPreset.TopLeft,
                cell, new Vector2(Cell, CellHeight)), () => grid.OnClickLevel(level));
            var number = button.GetComponentInChildren<Text>(includeInactive: true)!;
            number.FontSize = 34f;
            // The deeper bottom inset moves the number up, away from the time label, which takes
            // the strip from 6 to 26 above the button's lower edge.
            number.RectTransform.Stretch(4, 4, 4, 16);
            // The three arrays share one index, level - 1, and must stay in step.
            grid.level[k - 1] = button.GameObject;
            grid.lockImg[k - 1] = Lock(button.Transform);
            grid.replaceImage[k - 1] = Highlight(button.Transform);
            // Over the lock's veil, so a locked level's time stays readable.
            var time = UiKit.Label(button.Transform, TimeLabelName, times[k - 1].ToString(CultureInfo.InvariantCulture) + " s", AnchorPreset.Bottom,
                new Vector2(0, 6), new Vector2(Cell - 12, 20), UiPalette.SmallSize - 4, TextAnchor.MiddleCenter, muted: true);
            time.RaycastTarget = false;
        }

        var brief = UiKit.Panel(node.Transform, "Briefing", AnchorPreset.TopRight, Vector2.Zero, new Vector2(604, 524)).Transform;
        UiKit.Heading(brief, "BriefingHeading", "Mission briefing", AnchorPreset.TopLeft, new Vector2(34, 20), new Vector2(520, 40)).Color = UiPalette.Accent;
        grid.star1Condition = Condition(brief, "star1Condition", 78);
        grid.star3Condition = Condition(brief, "star3Condition", 122);

        var well = UiKit.Panel(brief, "ObjectiveWell", AnchorPreset.TopLeft, new Vector2(34, 178), new Vector2(536, 220));
        // The with expression makes a changed copy, so the palette's own colour keeps its alpha.
        well.Color = UiPalette.Track with { A = 0.55f };
        well.ShadowColor = Color.Clear;
        var objective = UiKit.Label(well.Transform, "levelObjective", "", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 26f, TextAnchor.UpperLeft);
        objective.RectTransform.Stretch(22, 18, 22, 18);
        objective.LineSpacing = 1.15f;
        objective.Monospace = true;
        grid.levelObjective = objective;

        // Beside Next: the difficulty the mission will be played at (changed in the settings).
        var difficulty = UiKit.Label(brief, DifficultyLabelName, "", AnchorPreset.BottomLeft, new Vector2(34, 30), new Vector2(280, 66), UiPalette.BodySize,
            TextAnchor.MiddleLeft, muted: true);
        // Long text gets smaller on its single line instead of running into Next: the label ends
        // at 34 + 280 = 314 and the button starts at 604 - 34 - 240 = 330.
        difficulty.ShrinkToFit = true;
        difficulty.Wrap = false;
        grid.difficultyText = difficulty;

        var next = MenuButton.Silent(UiKit.PrimaryButton(brief, NextButtonName, "Next  ▶", AnchorPreset.BottomRight, new Vector2(34, 30),
            new Vector2(240, 66)), grid.NextButton);
        // Build reads this back to bind Enter, so it must be set before the grid is returned.
        grid._next = next.GameObject;
        return grid;
    }

    /// <summary>A briefing line with an amber star in front.</summary>
    private static Text Condition(Transform brief, string name, float y)
    {
        var star = UiKit.Label(brief, name + "Star", "★", AnchorPreset.TopLeft, new Vector2(34, y), new Vector2(30, 36), UiPalette.BodySize, TextAnchor.MiddleCenter);
        star.Color = UiPalette.Accent;
        // Starts 6 past the star's box, which ends at 64, and stops at 570, leaving the same
        // margin of 34 as on the left.
        var text = UiKit.Label(brief, name, "", AnchorPreset.TopLeft, new Vector2(70, y), new Vector2(500, 36), UiPalette.BodySize, TextAnchor.MiddleLeft);
        text.Bold = true;
        text.ShrinkToFit = true;
        text.Wrap = false;
        return text;
    }

    /// <summary>A dark veil over a level button with a padlock badge in its corner; clicks pass through to the button.</summary>
    private static GameObject Lock(Transform button)
    {
        var veil = new GameObject("Lock").AddComponent<Image>();
        veil.Transform.SetParent(button, false);
        veil.RectTransform.Stretch();
        veil.Color = UiPalette.Track with { A = 0.62f };
        veil.CornerRadius = UiPalette.ButtonRadius;
        veil.RaycastTarget = false;

        var badge = new GameObject("Padlock");
        // The padlock hangs under the veil, so switching off the one returned object hides both.
        badge.Transform.SetParent(veil.Transform, false);
        RectTransform.Of(badge).Place(AnchorPreset.TopRight, new Vector2(8, 8), new Vector2(22, 26));
        // The shackle's arch: the upper half of a ring from the left round over the top, its ends on the body's top edge.
        var shackle = new GameObject("Shackle").AddComponent<Image>();
        shackle.Transform.SetParent(badge.Transform, false);
        // ShackleTop comes to 26 - 16 - 8 = 2, so the ring spans 2 to 18 from the badge's top,
        // with its centre at 10, where the body begins.
        shackle.RectTransform.Place(AnchorPreset.Top, new Vector2(0, ShackleTop), new Vector2(ShackleSize, ShackleSize));
        shackle.Color = UiPalette.TextMuted;
        // A radius of half the side turns the square into a circle; the ring thickness below then
        // leaves only its rim.
        shackle.CornerRadius = ShackleSize * 0.5f;
        shackle.Type = ImageType.Filled;
        shackle.FillMethod = FillMethod.Radial360;
        // Origin, direction and amount work together: starting at the left and going clockwise,
        // half a turn passes over the top and ends at the right. Changing one of them alone shows
        // a different part of the ring.
        shackle.FillOrigin = 3;
        shackle.FillClockwise = true;
        shackle.FillAmount = 0.5f;
        shackle.RingThickness = 3f;
        shackle.RaycastTarget = false;
        var body = new GameObject("Body").AddComponent<Image>();
        body.Transform.SetParent(badge.Transform, false);
        body.RectTransform.Place(AnchorPreset.Bottom, Vector2.Zero, new Vector2(22, PadlockBodyHeight));
        body.Color = UiPalette.TextMuted;
        body.CornerRadius = 4f;
        body.RaycastTarget = false;
        return veil.GameObject;
    }

    /// <summary>The chosen level's amber frame and tint.</summary>
    private static GameObject Highlight(Transform button)
    {
        var glow = new GameObject("Chosen").AddComponent<Image>();
        glow.Transform.SetParent(button, false);
        glow.RectTransform.Stretch();
        glow.Color = UiPalette.Accent with { A = 0.16f };
        glow.CornerRadius = UiPalette.ButtonRadius;
        glow.RaycastTarget = false;
        MenuScenery.Frame(glow.Transform, "Frame", 4f, UiPalette.ButtonRadius);
        // Starts hidden, unlike the lock, which is returned switched on. The frame is a child of
        // the glow, so the two appear and vanish together.
        glow.GameObject.SetActive(false);
        return glow.GameObject;
    }
}
