/*
 * Builds the object tree of the desktop settings screen in code and connects it to a
 * DesktopSettingsPanel, which holds the behaviour. BuildOnTop makes a canvas and passes it to
 * Build; Build makes the backdrop, the panel and the box, then has one method fill each of three
 * pages. Data goes two ways: controls call the panel's methods when used, and the panel keeps
 * references to the texts, sliders, toggles and page objects it must update. The per-row arrays
 * for keys and accessibility are indexed like the setting lists they come from, so those orders
 * must agree. Nothing here reads a current value or opens the screen; the finished tree is
 * returned inactive.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The desktop settings screen, built hidden over whatever canvas it is placed on (the main menu, a level's
/// pause panel): display settings on the left, controls and sound on the right, and a second page that gives
/// each player action its key. Open it with <see cref="DesktopSettingsPanel.Open"/>.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// These constants become the names of the objects built below, so code that looks up a button
    /// by name should use them rather than repeat the text.
    /// </summary>
    public const string ObjectName = "DesktopSettings";
    public const string BackButtonName = "SettingsScreenBack";
    public const string KeysButtonName = "KeysBtn";
    public const string KeysDoneButtonName = "KeysDone";
    public const string DifficultyNoteName = "DifficultyNote";
    public const string AccessibilityButtonName = "AccessibilityBtn";
    public const string AccessibilityDoneButtonName = "AccessibilityDone";

    /// <summary>The object name of the "◀" or "▶" button of accessibility row <paramref name="index"/>.</summary>
    public static string AccessibilityStepName(int index, int step) =>
        "Access" + index.ToString(CultureInfo.InvariantCulture) + (step < 0 ? "Prev" : "Next");

    /// <summary>The object name of the key button of action <paramref name="index"/>.</summary>
    public static string KeyButtonName(int index) => "Key" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two columns of 420 take 840 of the page's 912 units (the box's 1000 less a margin of 44 on
    /// both sides), which leaves a gutter of 72. Changing the width also moves the arrows and value
    /// inside a chooser, since they are placed at fractions of it.
    /// </summary>
    private const float ColumnWidth = 420f, RowHeight = 52f;

    /// <summary>Drawn over a scene's own canvases (below the adverts): a level shows panels of its own while paused.</summary>
    public const int OverlaySortOrder = 100;

    /// <summary>The screen on a canvas of its own, over every canvas of the scene.</summary>
    public static DesktopSettingsPanel BuildOnTop()
    {
        var canvas = UiKit.Canvas("SettingsCanvas", OverlaySortOrder);
        RectTransform.Of(canvas.GameObject).Stretch();
        // The panel comes back still hidden, just as from Build, so the caller has to open it.
        return Build(canvas.Transform);
    }

    /// <summary>
    /// Expects a parent that lies on a canvas. Returns the panel with its control references filled
    /// in and the screen's root object inactive.
    /// </summary>
    public static DesktopSettingsPanel Build(Transform parent)
    {
        var screen = UiKit.Backdrop(parent, ObjectName);
        // The panel is added before any page is built because the page builders bind its methods
        // to the controls and store the controls in its fields.
        var panel = screen.GameObject.AddComponent<DesktopSettingsPanel>();
        // Over a paused mission it holds the clock like the pause panel; Escape steps back a page or closes it.
        var modal = screen.GameObject.AddComponent<Modal>();
        modal.HoldsClock = true;
        // Escape goes to the panel's own Back rather than straight to Close, so that a second page
        // can return to the main one first.
        modal.CancelAction = panel.Back;
        modal.SpaceConfirms = false;
        var boxImage = UiKit.Panel(screen.Transform, "SettingsBox", AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 620));
        boxImage.Color = UiPalette.PanelSolid; // opened over the menu's and the pause card's own panels
        var box = boxImage.Transform;

        UiKit.Title(box, "SettingsTitle", "SETTINGS", AnchorPreset.TopLeft, new Vector2(44, 26), new Vector2(400, 56), TextAnchor.MiddleLeft);
        UiKit.Label(box, "SettingsNote", "Every change is saved at once.", AnchorPreset.TopRight, new Vector2(44, 36), new Vector2(420, 36),
            UiPalette.SmallSize, TextAnchor.MiddleRight, muted: true);

        var main = MenuPage(box, "MainPage");
        BuildMainPage(main, panel);
        var keys = MenuPage(box, "KeysPage");
        BuildKeysPage(keys, panel);
        var access = MenuPage(box, "AccessibilityPage");
        BuildAccessibilityPage(access, panel);
        // The panel needs the page objects themselves to switch between them, as the pages lie on
        // top of each other in the same area of the box.
        panel.mainPage = main.GameObject;
        panel.keysPage = keys.GameObject;
        panel.accessibilityPage = access.GameObject;
        // Only the two secondary pages are switched off one by one. The main page stays active
        // under the inactive root, so it is the page that shows when the root is first activated.
        keys.GameObject.SetActive(false);
        access.GameObject.SetActive(false);
        screen.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes an empty page inside the box's margins: 44 at the sides, 110 at the top for the title
    /// and note, 30 at the bottom. In a box of 1000 by 620 that gives 912 by 480, the size the
    /// fixed positions on the pages are worked out for.
    /// </summary>
    private static Transform MenuPage(Transform box, string name)
    {
        var page = UiKit.Node(box, name, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        page.Stretch(44, 110, 44, 30);
        return page.Transform;
    }

    private static void BuildMainPage(Transform page, DesktopSettingsPanel panel)
    {
        // A column is 420 high and the page 480, so the 56-unit buttons along the bottom edge
        // start at 424, just clear of both columns.
        var left = UiKit.Node(page, "DisplayColumn", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 420)).Transform;
        var right = UiKit.Node(page, "ControlsColumn", AnchorPreset.TopRight, Vector2.Zero, new Vector2(ColumnWidth, 420)).Transform;

        UiKit.Heading(left, "DisplayHeading", "Display", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 40)).Color = UiPalette.Accent;
        // A chooser is built with an empty value text. Storing that text in the panel is what lets
        // the panel show the current value, so a new row needs both its step method and its field.
        panel.windowModeText = Chooser(left, "WindowMode", DesktopSettings.WindowMode.Label, 1, panel.CycleWindowMode);
        panel.windowSizeText = Chooser(left, "WindowSize", "Window size", 2, panel.CycleWindowSize);
        var fov = UiKit.SliderRow(left, "FieldOfView", DesktopSettings.FieldOfView.Label, AnchorPreset.TopLeft, new Vector2(0, Row(3)), ColumnWidth,
            format: DesktopSettings.FieldOfView.Format);
        // The range is set before the listener is attached, so a value adjusted to fit the new
        // limits cannot reach SetFieldOfView and be taken for a player's change.
        fov.Slider.MinValue = DesktopSettings.MinFieldOfView;
        fov.Slider.MaxValue = DesktopSettings.MaxFieldOfView;
        fov.Slider.OnValueChanged.AddListener(panel.SetFieldOfView);
        panel.fieldOfViewSlider = fov.Slider;
        panel.fieldOfViewText = fov.ValueText;
        panel.shadowsText = Chooser(left, "Shadows", DesktopSettings.Shadows.Label, 4, panel.CycleShadows);
        panel.fpsToggle = Switch(left, "FpsCounter", DesktopSettings.ShowFps.Label, 5, panel.SetFpsCounter);
        panel.difficultyText = Chooser(left, "Difficulty", DesktopSettings.Difficulty.Label, 6, panel.CycleDifficulty);
        // Under the chooser, in the column's last 34 units: a mission keeps the difficulty it began with.
        var note = UiKit.Label(left, DifficultyNoteName, "Applies from the next mission", AnchorPreset.TopLeft, new Vector2(ColumnWidth * 0.42f, Row(6) + RowHeight),
            new Vector2(ColumnWidth * 0.58f, 30), UiPalette.SmallSize, TextAnchor.MiddleCenter);
        // The note starts at 42% of the column, level with the chooser's left arrow, and runs to
        // the right edge. Row 6 ends at 334 + 52 = 386, so the 30-unit note ends at 416, within
        // the column's 420. It must stay on one line and shrink instead of wrapping, as there is
        // no room for a second.
        note.Color = UiPalette.Accent;
        note.ShrinkToFit = true;
        note.Wrap = false;
        // Hidden until the panel, which gets the object on the next line, decides that it applies.
        note.GameObject.SetActive(false);
        panel.difficultyNote = note.GameObject;

        UiKit.Heading(right, "ControlsHeading", "Controls and sound", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 40)).Color = UiPalette.Accent;
        panel.controlSchemeText = Chooser(right, "ControlScheme", DesktopSettings.ControlScheme.Label, 1, panel.CycleControlScheme);
        panel.autoFireText = Chooser(right, "AutoFire", DesktopSettings.AutoFire.Label, 2, panel.CycleAutoFire);
        panel.invertLookToggle = Switch(right, "InvertLook", DesktopSettings.InvertLook.Label, 3, panel.SetInvertLook);
        var volume = UiKit.SliderRow(right, "MasterVolume", "Volume", AnchorPreset.TopLeft, new Vector2(0, Row(4)), ColumnWidth,
            format: DesktopSettings.MasterVolume.Format);
        volume.Slider.OnValueChanged.AddListener(panel.SetVolume);
        panel.volumeSlider = volume.Slider;
        panel.volumeText = volume.ValueText;
        panel.captionsToggle = Switch(right, "Captions", DesktopSettings.Captions.Label, 5, panel.SetCaptions);
        UiKit.Label(right, "KeysLabel", DesktopSettings.KeyBindings.Label, AnchorPreset.TopLeft, new Vector2(0, Row(6)), new Vector2(ColumnWidth * 0.4f, RowHeight));
        MenuButton.Silent(UiKit.SecondaryButton(right, KeysButtonName, "Change keys…", AnchorPreset.TopRight, new Vector2(0, Row(6) + 4), new Vector2(220, 44)),
            panel.ShowKeys);

        MenuButton.Silent(UiKit.SecondaryButton(page, "SettingsReset", "Reset to defaults", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(260, 56)),
            panel.ResetAll);
        MenuButton.Silent(UiKit.SecondaryButton(page, AccessibilityButtonName, "Accessibility…", AnchorPreset.Bottom, Vector2.Zero, new Vector2(260, 56)),
            panel.ShowAccessibility);
        // Back closes the whole screen, whereas the Done buttons of the other two pages call
        // ShowMain and only return here.
        MenuButton.Silent(UiKit.PrimaryButton(page, BackButtonName, "Back", AnchorPreset.BottomRight, Vector2.Zero, new Vector2(220, 56)), panel.Close);
    }

    /// <summary>
    /// Comfort settings on the left, markers and controls on the right, one "◀ value ▶" row each; the row the keys work
    /// on wears an amber outline.
    /// </summary>
    private static void BuildAccessibilityPage(Transform page, DesktopSettingsPanel panel)
    {
        var left = UiKit.Node(page, "ComfortColumn", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 420)).Transform;
        var right = UiKit.Node(page, "MarkersColumn", AnchorPreset.TopRight, Vector2.Zero, new Vector2(ColumnWidth, 420)).Transform;
        UiKit.Heading(left, "ComfortHeading", "Comfort", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 40)).Color = UiPalette.Accent;
        UiKit.Heading(right, "MarkersHeading", "Markers and controls", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 40)).Color = UiPalette.Accent;

        var settings = DesktopSettings.Accessibility;
        // Both arrays are sized from the same list the rows are built from, so entry i is the
        // value text or the outline of setting i.
        panel.accessibilityTexts = new Text?[settings.Count];
        panel.accessibilityMarks = new GameObject?[settings.Count];
        // Rounds up, so an odd count puts the extra row on the left. With 7 settings, 0 to 3 fill
        // rows 1 to 4 on the left, and 4 to 6 start again at row 1 on the right.
        int leftRows = (settings.Count + 1) / 2;
        for (int i = 0; i < settings.Count; i++)
        {
            // The arrow callbacks need a copy of their own. A for loop has a single i, which would
            // equal the count by the time a button is pressed.
            int index = i;
            bool onLeft = i < leftRows;
            // Chooser appends "Prev" and "Next" to this name, which must keep giving the same
            // names as AccessibilityStepName.
            var value = Chooser(onLeft ? left : right, "Access" + index.ToString(CultureInfo.InvariantCulture), settings[i].Label,
                onLeft ? i + 1 : i - leftRows + 1, step => panel.StepAccessibility(index, step));
            panel.accessibilityTexts[i] = value;
            // Chooser returns the value label, whose parent is the row node. The outline depends
            // on that nesting: with another object between them it would frame the wrong area.
            var row = value.Transform.Parent!;
            var mark = UiKit.Node(row, "KeyMark", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
            // Negative side margins let the outline reach 8 units beyond the row to the left and
            // right, while its height stays that of the row.
            mark.Stretch(-8, 0, -8, 0);
            var outline = mark.GameObject.AddComponent<Image>();
            outline.Color = Color.Clear;
            outline.OutlineColor = UiPalette.Accent;
            outline.OutlineWidth = 2f;
            outline.CornerRadius = 10f;
            // The mark covers the whole row and is added after the arrows, so it must not take
            // part in pointer hits or it could block clicks on them.
            outline.RaycastTarget = false;
            mark.GameObject.SetActive(false);
            panel.accessibilityMarks[i] = mark.GameObject;
        }
        var hint = UiKit.Label(page, "AccessibilityHint", "Keys: ↑ ↓ choose a row, ← → change it. Tab opens this page from Settings; Escape goes back.",
            AnchorPreset.StretchBottom, new Vector2(0, 64), new Vector2(0, 36), UiPalette.SmallSize, TextAnchor.MiddleLeft, muted: true);
        hint.ShrinkToFit = true;
        MenuButton.Silent(UiKit.PrimaryButton(page, AccessibilityDoneButtonName, "Done", AnchorPreset.BottomRight, Vector2.Zero, new Vector2(220, 56)),
            panel.ShowMain);
    }

    /// <summary>Every action in three columns of compact rows, which fit the page at the reference resolution.</summary>
    private static void BuildKeysPage(Transform page, DesktopSettingsPanel panel)
    {
        UiKit.Heading(page, "KeysHeading", "Key bindings", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 40)).Color = UiPalette.Accent;
        var actions = KeyRebinding.Actions;
        panel.keyTexts = new Text?[actions.Count];
        // Division rounded up: 20 actions give (20 + 2) / 3 = 7 rows per column. The list runs
        // down a column before it moves to the next, so the last column may be shorter.
        int perColumn = (actions.Count + KeyColumns - 1) / KeyColumns;
        // The rows share the height between the heading and the hint: a longer list makes them a little tighter.
        float pitch = MathF.Min(KeyRowHeight + 4, (KeyRowsBottom - KeyRowsTop + 4) / perColumn), rowHeight = pitch - 4;
        for (int i = 0; i < actions.Count; i++)
        {
            // With 7 rows per column, action 9 lands in column 1, row 2, both counted from zero.
            // The copied index is what the button's callback captures, for the same reason as on
            // the accessibility page.
            int index = i, column = i / perColumn, row = i % perColumn;
            var r = UiKit.Node(page, "KeyRow" + index.ToString(CultureInfo.InvariantCulture), AnchorPreset.TopLeft,
                new Vector2(column * (KeyColumnWidth + KeyColumnGap), KeyRowsTop + row * pitch), new Vector2(KeyColumnWidth, rowHeight)).Transform;
            // The label gets 290 - 158 = 132 units and the key button 154, which leaves 4 between
            // them. Long action names shrink, since a wrapped line would not fit the row.
            var label = UiKit.Label(r, "Action", actions[i].Label, AnchorPreset.Left, Vector2.Zero, new Vector2(KeyColumnWidth - 158, rowHeight),
                UiPalette.SmallSize);
            label.ShrinkToFit = true;
            label.Wrap = false;
            var key = MenuButton.Silent(UiKit.SecondaryButton(r, KeyButtonName(index), "", AnchorPreset.Right, Vector2.Zero, new Vector2(154, rowHeight - 4)),
                () => panel.BeginRebind(index));
            // A fixed action still gets its row, so the player can see its key and the indexes
            // stay in step with the action list, but its button cannot start a rebind.
            if (actions[i].IsFixed) key.Interactable = false;
            // The button is made with an empty caption, so its text component is looked up here.
            // The result may be null, and it is stored either way to keep keyTexts aligned with
            // the actions.
            var text = key.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null)
            {
                text.FontSize = UiPalette.SmallSize;
                text.ShrinkToFit = true;
                text.Wrap = false;
            }
            panel.keyTexts[i] = text;
        }
        // Built empty and handed to the panel, which supplies the wording. It covers the band from
        // 64 to 100 units above the page's bottom edge, between the rows and the buttons.
        panel.keysHint = UiKit.Label(page, "KeysHint", "", AnchorPreset.StretchBottom, new Vector2(0, 64), new Vector2(0, 36), UiPalette.SmallSize,
            TextAnchor.MiddleLeft, muted: true);
        panel.keysHint.ShrinkToFit = true;
        MenuButton.Silent(UiKit.SecondaryButton(page, "KeysReset", "Reset keys", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(220, 56)), panel.ResetKeys);
        MenuButton.Silent(UiKit.PrimaryButton(page, KeysDoneButtonName, "Done", AnchorPreset.BottomRight, Vector2.Zero, new Vector2(220, 56)), panel.ShowMain);
    }

    private const int KeyColumns = 3;
    /// <summary>
    /// Three columns and two gaps fill the page exactly: 3 × 290 + 2 × 21 = 912. Rows keep the full
    /// height of 36 up to 8 per column, since 332 / 8 = 41.5 is above the pitch of 40. With 9, the
    /// pitch falls to about 36.9 and the height to about 32.9.
    /// </summary>
    private const float KeyColumnWidth = 290f, KeyColumnGap = 21f, KeyRowHeight = 36f;
    // Below the heading; above the hint, which takes the page's bottom 100 units (the page is 480 high).
    private const float KeyRowsTop = 48f, KeyRowsBottom = 376f;

    /// <summary>A row "label  ◀ value ▶"; the arrows step through the setting's values.</summary>
    private static Text Chooser(Transform column, string name, string label, int row, Action<int> step)
    {
        // Across the 420 units, the left arrow takes 176.4 to 216.4, the value 220.4 to 376 and
        // the right arrow 380 to 420. The 88 taken from the value's width is two 40-unit arrows
        // with a gap of 4 beside each.
        var r = UiKit.Node(column, name + "Row", AnchorPreset.TopLeft, new Vector2(0, Row(row)), new Vector2(ColumnWidth, RowHeight)).Transform;
        UiKit.Label(r, "Label", label, AnchorPreset.Left, Vector2.Zero, new Vector2(ColumnWidth * 0.4f, RowHeight));
        // The step passed on is -1 or 1, a direction and not a value; what happens at either end
        // of the list is up to the callback.
        MenuButton.Silent(UiKit.IconButton(r, name + "Prev", "◀", AnchorPreset.Left, new Vector2(ColumnWidth * 0.42f, 0), 40f), () => step(-1));
        MenuButton.Silent(UiKit.IconButton(r, name + "Next", "▶", AnchorPreset.Right, Vector2.Zero, 40f), () => step(1));
        var value = UiKit.Label(r, "Value", "", AnchorPreset.Left, new Vector2(ColumnWidth * 0.42f + 44, 0), new Vector2(ColumnWidth * 0.58f - 88, RowHeight),
            UiPalette.BodySize, TextAnchor.MiddleCenter);
        value.Bold = true;
        value.ShrinkToFit = true;
        value.Wrap = false;
        return value;
    }

    /// <summary>
    /// Adds an on/off row whose callback receives the new state. The toggle is 30 high in a 52-unit
    /// row, so the offset of 11 centres it and lines it up with neighbouring choosers.
    /// </summary>
    private static Toggle Switch(Transform column, string name, string label, int row, Action<bool> changed)
    {
        var toggle = UiKit.Toggle(column, name, label, AnchorPreset.TopLeft, new Vector2(0, Row(row) + 11), new Vector2(ColumnWidth, 30));
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    /// <summary>
    /// Gives the top edge of a row counted from 1, not 0. The first starts at 44, just under the
    /// 40-unit heading, and the rest follow every 58 units: Row(2) is 102 and Row(6) is 334. A
    /// seventh would end at 392 + 52 = 444, past the column's 420.
    /// </summary>
    private static float Row(int index) => 44f + (index - 1) * (RowHeight + 6f);
}
