using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

// The mission HUD, kept clear of the touch controls: the player's stick and run button take the bottom left, the
// fire cluster the bottom right, their pause and third-person buttons the top right corner, and the ammunition card
// the bottom centre. Status (kills, health, cash, packs) goes top left, the clock and bomb bar top centre (under the advert banner), the
// minimap down the right edge and the briefing low in the middle.
public static partial class LevelSceneBuilder
{
    private static readonly Color BombTrack = new(0.04f, 0.055f, 0.075f, 1.8f);

    // Later siblings draw on top and take the pointer first, so the order below is the stacking order.
    private static void BuildCanvas(GameController gc, PlayerRigPrefab.Rig rig, Briefing briefing)
    {
        var canvas = UiKit.Canvas("Canvas");
        RectTransform.Of(canvas.GameObject).Stretch();
        var root = canvas.Transform;

        BuildHud(gc, root, rig, briefing);
        BuildObjectivePanel(gc, root, briefing);
        BuildPausePanel(gc, root);
        BuildEndPanels(gc, root);
        // The rating dialog and the native advert follow the panels, so they draw over the pause
        // and end cards. The loading screen comes last and covers everything else on this canvas.
        gc.RateDialog = RateDialogPrefab.Build(root).GameObject;
        gc.nativeCanvas = NativeAdPanel.Build(root, "nativeCanvas", AnchorPreset.BottomRight, new Vector2(24, 24)).GameObject;
        gc.loadingPanel = BuildLoadingPanel(root);
    }

    private static void BuildHud(GameController gc, Transform root, PlayerRigPrefab.Rig rig, Briefing briefing)
    {
        var hud = UiKit.Node(root, "mainPanel", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).GameObject;
        gc.mainPanel = hud;
        var h = hud.Transform;

        // Kills and health.
        var status = UiKit.Panel(h, "StatusPanel", AnchorPreset.TopLeft, new Vector2(20, 20), new Vector2(300, 104)).Transform;
        UiKit.Label(status, "KillsCaption", "KILLS", AnchorPreset.TopLeft, new Vector2(18, 10), new Vector2(110, 20), UiPalette.SmallSize - 4, muted: true);
        gc.lblEnemy = UiKit.Label(status, "lblEnemy", "0/0", AnchorPreset.TopLeft, new Vector2(16, 28), new Vector2(130, 40), 34);
        gc.lblEnemy.Bold = true;
        gc.lblEnemy.Monospace = true;
        UiKit.Label(status, "HealthCaption", "HEALTH", AnchorPreset.TopRight, new Vector2(18, 10), new Vector2(120, 20), UiPalette.SmallSize - 4,
            TextAnchor.MiddleRight, muted: true);
        gc.HealthTxt = UiKit.Label(status, "HealthTxt", "100%", AnchorPreset.TopRight, new Vector2(16, 28), new Vector2(130, 40), 30, TextAnchor.MiddleRight);
        gc.HealthTxt.Bold = true;
        gc.HealthTxt.Monospace = true;
        gc.Healthbar = UiKit.ProgressBar(status, "HealthBar", AnchorPreset.Bottom, new Vector2(0, 14), new Vector2(268, 16), 1f);
        gc.Healthbar.Color = UiPalette.Success;
        var readout = UiKit.Label(status, "HealthRead", "", AnchorPreset.TopLeft, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<HealthReadout>();
        readout.playerCore = rig.Core;

        // Cash, and the health packs with their button.
        var cash = UiKit.Panel(h, "CashPanel", AnchorPreset.TopLeft, new Vector2(20, 134), new Vector2(140, 46)).Transform;
        var dollar = UiKit.Label(cash, "CashSign", "$", AnchorPreset.Left, new Vector2(14, 0), new Vector2(20, 40), 24);
        dollar.Color = UiPalette.Accent;
        dollar.Bold = true;
        var amount = UiKit.Label(cash, "CashAmount", "0", AnchorPreset.Right, new Vector2(14, 0), new Vector2(96, 40), 24, TextAnchor.MiddleRight);
        amount.Monospace = true;
        amount.ShrinkToFit = true;
        amount.GameObject.AddComponent<CashCalculator>();

        var packs = UiKit.SecondaryButton(h, "HealthPackBtn", "MEDKIT", AnchorPreset.TopLeft, new Vector2(170, 134), new Vector2(150, 46));
        var packLabel = packs.GetComponentInChildren<Text>()!;
        packLabel.Alignment = TextAnchor.MiddleLeft;
        packLabel.FontSize = UiPalette.SmallSize;
        var count = UiKit.Label(packs.Transform, "HealthPackCount", "0", AnchorPreset.Right, new Vector2(10, 0), new Vector2(40, 34), 22, TextAnchor.MiddleCenter);
        count.Bold = true;
        count.Monospace = true;
        count.Color = UiPalette.Success;
        count.RaycastTarget = false;
        count.GameObject.AddComponent<healthCalculate>();
        var pack = packs.GameObject.AddComponent<HealthPackAction>();
        pack.playerCore = rig.Core;
        packs.OnClick.AddListener(pack.UseHealthPack);
        var keys = new GameObject("HudKeys").AddComponent<HudKeys>();
        keys.gameController = gc;
        keys.healthPack = pack;
        keys.playerCore = rig.Core;

        // The clock, and below it the bomb bar while a bomb is being defused.
        // Below the advert banner, which takes the top of the screen.
        var clock = UiKit.Panel(h, "ClockPanel", AnchorPreset.Top, new Vector2(0, 62), new Vector2(150, 52)).Transform;
        gc.lblTime = UiKit.Label(clock, "lblTime", "0:0", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 32, TextAnchor.MiddleCenter);
        gc.lblTime.Bold = true;
        gc.lblTime.Monospace = true;
        gc.bombBar = BombBar(h);

        var map = UiKit.Node(h, "Minimap", AnchorPreset.TopRight, new Vector2(24, 102), new Vector2(190, 190)).GameObject;
        var minimap = map.AddComponent<MinimapHud>();
        minimap.size = 190f;
        minimap.player = rig.Player.Transform;
        minimap.view = rig.Camera.Transform;

        var pause = UiKit.IconButton(h, "PauseBtn", "❚❚", AnchorPreset.TopRight, new Vector2(28, 24), 62);
        pause.OnClick.AddListener(gc.OnPause);
        pause.ClickSound = static () => { };
        var objective = UiKit.IconButton(h, "ObjectiveBtn", "i", AnchorPreset.TopRight, new Vector2(192, 24), 62);
        objective.OnClick.AddListener(gc.ShowObject);

        BuildBriefing(h, briefing);
    }

    /// <summary>The bomb bar: one filled image whose shadow is its track, so hiding the image hides all of it.</summary>
    private static Image BombBar(Transform parent)
    {
        var bar = UiKit.Node(parent, "bombBar", AnchorPreset.Top, new Vector2(0, 128), new Vector2(360, 16)).GameObject.AddComponent<Image>();
        bar.Color = UiPalette.Accent;
        bar.CornerRadius = 8f;
        // A horizontal fill from 0 to 1 shows the progress, so whoever drives the bar changes
        // FillAmount and not its size.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.ShadowColor = BombTrack;
        // With no offset the shadow lies directly behind the bar and shows where the fill has not
        // reached yet.
        bar.ShadowOffset = Vector2.Zero;
        bar.ShadowSize = 2f;
        bar.OutlineColor = UiPalette.PanelOutline;
        bar.OutlineWidth = 1f;
        bar.RaycastTarget = false;
        // The negative offset puts the caption outside the bar: it begins 26 units below the bar's
        // lower edge and is 22 high, which leaves a gap of 4. As a child it appears and disappears
        // with the bar.
        var caption = UiKit.Label(bar.Transform, "BombCaption", "DEFUSING BOMB - STAY IN THE ZONE", AnchorPreset.Bottom, new Vector2(0, -26),
            new Vector2(360, 22), UiPalette.SmallSize - 3, TextAnchor.MiddleCenter);
        caption.Bold = true;
        caption.Color = UiPalette.Accent;
        caption.Shadow = true;
        caption.RaycastTarget = false;
        // Starts hidden; the caller keeps the returned image in gc.bombBar, from which it can be
        // switched on.
        bar.GameObject.SetActive(false);
        return bar;
    }

    private static void BuildBriefing(Transform hud, Briefing briefing)
    {
        var box = UiKit.Panel(hud, "BriefingBox", AnchorPreset.Bottom, new Vector2(0, 104), new Vector2(640, 128));
        var b = box.Transform;
        var head = UiKit.Label(b, "BriefingTitle", MissionTitle(briefing).ToUpperInvariant(), AnchorPreset.TopLeft, new Vector2(20, 10),
            new Vector2(600, 22), UiPalette.SmallSize - 3, muted: true);
        head.Bold = true;
        var text = UiKit.Label(b, "BriefingText", briefing.Data.Briefing ?? "", AnchorPreset.TopLeft, new Vector2(20, 36), new Vector2(470, 80),
            UiPalette.BodySize, TextAnchor.UpperLeft);
        var writer = text.GameObject.AddComponent<UITextTypeWriter>();
        var ok = UiKit.PrimaryButton(b, "BriefingOk", "OK", AnchorPreset.BottomRight, new Vector2(18, 16), new Vector2(110, 50));
        ok.OnClick.AddListener(() => box.GameObject.SetActive(false));
        ok.GameObject.SetActive(false);
        // The briefing frees the pointer while it shows, but the mission runs on behind it. Enter or Space closes it
        // once its OK is there and, while it types, shows the whole text at once; Escape closes it at any time.
        var dialog = Modal.On(box.GameObject, confirm: ok, cancel: ok);
        dialog.ConfirmAction = writer.Finish;
        dialog.CancelAction = () =>
        {
            writer.Finish();
            ok.Activate();
        };
        writer.OkButton = ok.GameObject;
    }

    /// <summary>
    /// Shared by the briefing, which puts it in capitals, and the objective card. Level 3 in an
    /// area named Harbour gives "Mission 3 - Harbour".
    /// </summary>
    private static string MissionTitle(Briefing b) => $"Mission {Num(b.Level)} - {b.Area.Name}";
}
