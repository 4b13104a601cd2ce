using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Audio.Synth;
using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Builds the two level scenes: "Level1" (mode 1, by day) and "Level2" (mode 2, at night). Each holds
/// the mission controller with its HUD and panels on one canvas, the sound service with its three
/// sources, the first-run defaults and the advert facade. Objects the controller references are named
/// after its fields; buttons are named for what they do.
/// </summary>
public static class LevelSceneBuilder
{
    public const string Level1 = "Level1";
    public const string Level2 = "Level2";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColour = new(0.11f, 0.13f, 0.15f, 0.94f);
    private static readonly Color ButtonColour = new(0.18f, 0.42f, 0.76f);
    private static readonly Color DangerColour = new(0.72f, 0.2f, 0.18f);
    private static readonly Color GoodColour = new(0.2f, 0.6f, 0.3f);
    private static readonly Color TrackColour = new(0.25f, 0.27f, 0.3f, 0.9f);

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Level1, BuildLevel1);
        registry.Register(Level2, BuildLevel2);
    }

    public static void BuildLevel1() => Build(night: false);

    public static void BuildLevel2() => Build(night: true);

    private static void Build(bool night)
    {
        new GameObject("VariableIntilize").AddComponent<VariableIntilize>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        var sound = BuildSoundService();

        // The city's background loop is the service's third source: the controller mutes it when the
        // mission ends and hides its object while time stands still.
        var bg = sound.adSource[2]!;
        bg.Clip = LevelSounds.Get(night ? ClipNames.AmbientNight : ClipNames.AmbientCity);
        bg.Loop = true;
        bg.PlayOnWake = true;

        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.bgSound = bg;
        BuildCanvas(gc);
    }

    private static AudioManager BuildSoundService()
    {
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioSource>(); // the service's own source, for event sounds
        var am = go.AddComponent<AudioManager>();
        string[] names = { "SoundSource", "MusicSource", "bgSound" };
        for (int i = 0; i < names.Length; i++)
        {
            var child = new GameObject(names[i]);
            child.Transform.SetParent(go.Transform, false);
            am.adSource[i] = child.AddComponent<AudioSource>();
        }
        am.ButtonClick = LevelSounds.Get(ClipNames.UiClick);
        am.ButtonClick1 = LevelSounds.Get(ClipNames.UiTab);
        am.LevelFialSound = LevelSounds.Get(ClipNames.LevelFailed);
        am.LevelCompleteSound = LevelSounds.Get(ClipNames.LevelComplete);
        am.textSound = LevelSounds.Get(ClipNames.Typewriter);
        am.enemyDiedSound = LevelSounds.Get(ClipNames.DeathGrunt);
        am.coinCountSound = LevelSounds.Get(ClipNames.Coin);
        am.goGOGo = LevelSounds.Get(ClipNames.GoCall);
        am.enemyWin = LevelSounds.Get(ClipNames.LevelFailed);
        return am;
    }

    // Later siblings draw on top and take the pointer first, so the order below is the stacking order.
    private static void BuildCanvas(GameController gc)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject).Stretch();
        var root = canvasObject.Transform;

        BuildHud(gc, root);
        BuildObjectivePanel(gc, root);
        BuildPausePanel(gc, root);
        BuildEndPanels(gc, root);
        BuildRateDialog(gc, root);

        gc.nativeCanvas = NativeAdPanel.Build(root, "nativeCanvas", AnchorPreset.BottomRight, new Vector2(24, 24)).GameObject;

        var loading = Panel("loadingPanel", root, new Color(0.05f, 0.06f, 0.07f, 1f), r => r.Stretch());
        Label("LoadingText", loading.Transform, "Loading...", 40, TextAnchor.MiddleCenter, r => r.Stretch());
        loading.SetActive(false);
        gc.loadingPanel = loading;
    }

    private static void BuildHud(GameController gc, Transform root)
    {
        var hud = Node("mainPanel", root);
        RectTransform.Of(hud).Stretch();
        gc.mainPanel = hud;

        gc.lblEnemy = Label("lblEnemy", hud.Transform, "0/0", 30, TextAnchor.MiddleLeft, r => r.Place(AnchorPreset.TopLeft, new Vector2(24, 20), new Vector2(200, 44)));
        gc.lblTime = Label("lblTime", hud.Transform, "0:0", 34, TextAnchor.MiddleCenter, r => r.Place(AnchorPreset.Top, new Vector2(0, 20), new Vector2(200, 48)));

        Panel("HealthBack", hud.Transform, TrackColour, r => r.Place(AnchorPreset.TopLeft, new Vector2(24, 72), new Vector2(260, 22)));
        gc.Healthbar = Bar("Healthbar", hud.Transform, GoodColour, 1f, r => r.Place(AnchorPreset.TopLeft, new Vector2(24, 72), new Vector2(260, 22)));
        gc.HealthTxt = Label("HealthTxt", hud.Transform, "100%", 20, TextAnchor.MiddleLeft, r => r.Place(AnchorPreset.TopLeft, new Vector2(294, 70), new Vector2(90, 26)));

        Panel("BombBack", hud.Transform, TrackColour, r => r.Place(AnchorPreset.Top, new Vector2(0, 80), new Vector2(320, 16)));
        gc.bombBar = Bar("bombBar", hud.Transform, new Color(0.95f, 0.7f, 0.15f), 0f, r => r.Place(AnchorPreset.Top, new Vector2(0, 80), new Vector2(320, 16)));

        gc.sliderImage = SensitivitySlider(hud.Transform, gc);
        gc.sliderText = Label("sliderText", hud.Transform, "50%", 20, TextAnchor.MiddleLeft, r => r.Place(AnchorPreset.TopRight, new Vector2(24, 84), new Vector2(70, 28)));
        Label("SensitivityCaption", hud.Transform, "Look sensitivity", 18, TextAnchor.MiddleRight, r => r.Place(AnchorPreset.TopRight, new Vector2(24, 112), new Vector2(260, 24)));

        MakeButton("PauseBtn", hud.Transform, "II", ButtonColour, gc.OnPause, r => r.Place(AnchorPreset.TopRight, new Vector2(24, 20), new Vector2(64, 56)));
        MakeButton("ObjectiveBtn", hud.Transform, "Objective", ButtonColour, gc.ShowObject, r => r.Place(AnchorPreset.TopRight, new Vector2(104, 20), new Vector2(150, 56)));
    }

    private static Slider SensitivitySlider(Transform parent, GameController gc)
    {
        var go = Panel("sliderImage", parent, TrackColour, r => r.Place(AnchorPreset.TopRight, new Vector2(104, 90), new Vector2(180, 16)));
        var fill = Panel("Fill", go.Transform, ButtonColour, r => r.Stretch());
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel("Handle", go.Transform, Color.White, r => r.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(20, 28)));
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = RectTransform.Of(handle);
        slider.OnValueChanged.AddListener(_ => gc.OnSensitivityChange());
        return slider;
    }

    private static void BuildObjectivePanel(GameController gc, Transform root)
    {
        var panel = Panel("objectivePanel", root, PanelColour, r => r.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(640, 360)));
        Label("ObjectiveTitle", panel.Transform, "Objective", 36, TextAnchor.MiddleCenter, r => r.Place(AnchorPreset.Top, new Vector2(0, 20), new Vector2(600, 50)));
        Label("ObjectiveText", panel.Transform, "Eliminate every enemy before the clock runs out.", 24, TextAnchor.UpperCenter,
            r => r.Place(AnchorPreset.Top, new Vector2(0, 90), new Vector2(580, 150)));
        MakeButton("OkBtn", panel.Transform, "OK", GoodColour, gc.OkButton, r => r.Place(AnchorPreset.Bottom, new Vector2(0, 24), new Vector2(200, 64)));
        gc.objectivePanel = panel;
    }

    private static void BuildPausePanel(GameController gc, Transform root)
    {
        var panel = Panel("pausePanel", root, Backdrop, r => r.Stretch());
        Label("PauseTitle", panel.Transform, "Paused", 48, TextAnchor.MiddleCenter, r => r.Place(AnchorPreset.Top, new Vector2(0, 120), new Vector2(500, 70)));
        MakeButton("ResumeBtn", panel.Transform, "Resume", GoodColour, gc.OnResume, r => r.Place(AnchorPreset.Center, new Vector2(0, -20), new Vector2(300, 64)));
        MakeButton("PauseRestartBtn", panel.Transform, "Restart", ButtonColour, gc.OnRestart, r => r.Place(AnchorPreset.Center, new Vector2(0, 64), new Vector2(300, 64)));
        MakeButton("PauseMenuBtn", panel.Transform, "Level Select", ButtonColour, gc.MainMenu, r => r.Place(AnchorPreset.Center, new Vector2(0, 148), new Vector2(300, 64)));
        var settings = Prefabs.SettingsScreen.Build(root);
        MakeButton("PauseSettingsBtn", panel.Transform, "Settings", ButtonColour, settings.Open, r => r.Place(AnchorPreset.Center, new Vector2(0, 232), new Vector2(300, 64)));
        panel.SetActive(false);
        gc.pausePanel = panel;
    }

    private static void BuildEndPanels(GameController gc, Transform root)
    {
        var backdrop = Panel("congratxPanel", root, Backdrop, r => r.Stretch());
        backdrop.SetActive(false);
        gc.congratxPanel = backdrop;

        var fail = Panel("gFailPanel", root, PanelColour, r => r.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(600, 380)));
        Label("FailTitle", fail.Transform, "Mission Failed", 44, TextAnchor.MiddleCenter, r => r.Place(AnchorPreset.Top, new Vector2(0, 30), new Vector2(560, 70)));
        MakeButton("FailRestartBtn", fail.Transform, "Restart", ButtonColour, gc.OnRestart, r => r.Place(AnchorPreset.Bottom, new Vector2(-130, 40), new Vector2(220, 64)));
        MakeButton("FailMenuBtn", fail.Transform, "Level Select", ButtonColour, gc.MainMenu, r => r.Place(AnchorPreset.Bottom, new Vector2(130, 40), new Vector2(220, 64)));
        fail.SetActive(false);
        gc.gFailPanel = fail;

        var complete = Panel("gCompletePanel", root, PanelColour, r => r.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(640, 440)));
        Label("CompleteTitle", complete.Transform, "Mission Complete", 44, TextAnchor.MiddleCenter, r => r.Place(AnchorPreset.Top, new Vector2(0, 24), new Vector2(600, 70)));
        string[] captions = { "Kills", "Time left", "Cash" };
        gc.infoLbl = new Text?[3];
        for (int i = 0; i < captions.Length; i++)
        {
            float y = 110 + i * 56;
            Label("infoCaption" + i, complete.Transform, captions[i], 28, TextAnchor.MiddleLeft, r => r.Place(AnchorPreset.TopLeft, new Vector2(80, y), new Vector2(240, 48)));
            gc.infoLbl[i] = Label("infoLbl" + i, complete.Transform, "0", 28, TextAnchor.MiddleRight, r => r.Place(AnchorPreset.TopRight, new Vector2(80, y), new Vector2(240, 48)));
        }
        var buttons = Node("_objButtons", complete.Transform);
        RectTransform.Of(buttons).Place(AnchorPreset.StretchBottom, new Vector2(0, 24), new Vector2(0, 64));
        MakeButton("CompleteRestartBtn", buttons.Transform, "Restart", ButtonColour, gc.OnRestart, r => r.Place(AnchorPreset.Left, new Vector2(30, 0), new Vector2(180, 64)));
        MakeButton("CompleteMenuBtn", buttons.Transform, "Level Select", ButtonColour, gc.MainMenu, r => r.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(180, 64)));
        gc._next = MakeButton("_next", buttons.Transform, "Next", GoodColour, gc.NextLevel, r => r.Place(AnchorPreset.Right, new Vector2(30, 0), new Vector2(180, 64))).GameObject;
        gc._objButtons = buttons;
        complete.SetActive(false);
        gc.gCompletePanel = complete;
    }

    private static void BuildRateDialog(GameController gc, Transform root) => gc.RateDialog = RateDialogPrefab.Build(root).GameObject;

    // --- Widgets ---

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Panel(string name, Transform parent, Color colour, Action<RectTransform> place)
    {
        var go = Node(name, parent);
        place(RectTransform.Of(go));
        go.AddComponent<Image>().Color = colour;
        return go;
    }

    private static Image Bar(string name, Transform parent, Color colour, float fill, Action<RectTransform> place)
    {
        var go = Node(name, parent);
        place(RectTransform.Of(go));
        var image = go.AddComponent<Image>();
        image.Color = colour;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fill;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(string name, Transform parent, string value, float size, TextAnchor alignment, Action<RectTransform> place)
    {
        var go = Node(name, parent);
        place(RectTransform.Of(go));
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    private static Button MakeButton(string name, Transform parent, string caption, Color colour, Action onClick, Action<RectTransform> place)
    {
        var go = Panel(name, parent, colour, place);
        go.GetComponent<Image>()!.CornerRadius = 10f;
        var button = go.AddComponent<Button>();
        // The mission controller's operations play their own click.
        button.ClickSound = static () => { };
        button.OnClick.AddListener(onClick);
        var label = Label(name + "Text", go.Transform, caption, 26, TextAnchor.MiddleCenter, r => r.Stretch());
        label.Bold = true;
        return button;
    }
}
