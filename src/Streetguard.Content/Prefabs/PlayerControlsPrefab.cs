/*
 * Assembles the player's on-screen display and touch input and wires them to a rig that already
 * exists. Build makes the HUD first, because the crosshair probe needs it, then the touch canvas,
 * and attaches the scheme switch to that canvas. Links run both ways: the HUD receives the rig's
 * core, arsenal and camera, while the core and the weapons receive the HUD. The rig's weapons must
 * therefore be in the arsenal's weaponOrder before Build is called. Touch buttons act by calling
 * InputMobile from their press, release and click events, except crouch, which uses a virtual
 * button name.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The player's screen and its probes for a level or the range: the HUD canvas (crosshair, hit marker, ammunition,
/// weapon name, hit flash and direction marker, pause card), the touch controls canvas with <see cref="InputMobile"/>
/// (stick, look pad, fire, aim, reload, jump, crouch, run, weapon change, use, third person, pause), the scheme switch
/// that shows them only for touch, and the auto-fire and crosshair probes.
/// </summary>
public static class PlayerControlsPrefab
{
    public const string HudName = "Player HUD";
    public const string TouchName = "Touch Controls";

    public sealed record Controls(PlayerHud Hud, InputMobile Mobile, ControlSchemeSwitch Scheme, AutoFireHandler AutoFire, ChangeAimColor AimProbe,
        GameObject TouchRoot);

    /// <summary>Builds the screen (drawn under the scene's own canvases, so mission panels stay on top) for <paramref name="rig"/> (inside a build block); <paramref name="showHealth"/> adds a hit-point read-out.</summary>
    public static Controls Build(PlayerRigPrefab.Rig rig, bool showHealth)
    {
        var hud = BuildHud(rig, showHealth);
        DamageArcsPrefab.Build(rig);
        var (mobile, touchRoot) = BuildTouch();
        var scheme = touchRoot.AddComponent<ControlSchemeSwitch>();
        // The switch sits on the canvas root but is given the child "Layout", so hiding the
        // controls leaves the switch and InputMobile on an active object. The lookup goes by name:
        // renaming the node in BuildTouch breaks it here.
        scheme.touchControls = touchRoot.Transform.Find("Layout")!.GameObject;
        scheme.playerCore = rig.Core;

        var probes = new GameObject("Aim probes");
        var autoFire = probes.AddComponent<AutoFireHandler>();
        autoFire.fpsPlayer = rig.Player.Transform;
        var aim = probes.AddComponent<ChangeAimColor>();
        aim.aimHud = hud;
        return new Controls(hud, mobile, scheme, autoFire, aim, touchRoot);
    }

    private static PlayerHud BuildHud(PlayerRigPrefab.Rig rig, bool showHealth)
    {
        // At -2 the HUD is drawn below the touch canvas at -1, and both stay below canvases at 0
        // or higher.
        var canvas = UiKit.Canvas(HudName, sortOrder: -2);
        var root = canvas.Transform;
        RectTransform.Of(canvas.GameObject).Stretch();
        var hud = canvas.GameObject.AddComponent<PlayerHud>();
        hud.arsenal = rig.Arsenal;
        hud.playerCore = rig.Core;
        hud.viewCamera = rig.Camera.Transform;
        rig.Core.hud = hud;
        // A weapon added to weaponOrder after this loop gets no HUD from here. Entries without a
        // WeaponUnit are passed over.
        foreach (var w in rig.Arsenal.weaponOrder)
            if (w.GetComponent<WeaponUnit>() is { } unit) unit.hud = hud;

        // Alpha starts at 0, so the full-screen red is invisible until something raises it.
        var flash = Img(root, "DamageFlash", new Color(0.75f, 0.02f, 0.02f, 0f));
        flash.RectTransform.Stretch();
        // The flash, the crosshair (spread, aim colour, hit marker) and the damage wedge change with every shot while
        // fighting: drawn each frame, so the rest of the HUD stays in its cached layers.
        flash.GameObject.AddComponent<UiLive>();

        var centre = UiKit.Node(root, "Crosshair", AnchorPreset.Center, Vector2.Zero, new Vector2(2, 2));
        centre.GameObject.AddComponent<UiLive>();
        var arms = new RectTransform?[4];
        // The order fixes the index of each arm in hud.crosshairArms: 0 and 1 are the vertical
        // pair, 2 and 3 the horizontal one. The size test in the loop relies on it too.
        string[] names = ["Up", "Down", "Left", "Right"];
        for (int i = 0; i < 4; i++)
        {
            bool vertical = i < 2;
            var arm = Img(centre.Transform, names[i], Color.White);
            arm.RectTransform.SizeDelta = vertical ? new Vector2(3, 12) : new Vector2(12, 3);
            arm.CornerRadius = 1.5f;
            arm.ShadowColor = new Color(0, 0, 0, 0.6f);
            arm.ShadowOffset = new Vector2(1, 1);
            arm.ShadowSize = 2f;
            arms[i] = arm.RectTransform;
        }
        hud.crosshairArms = arms;
        var dot = Img(centre.Transform, "Dot", Color.White);
        dot.RectTransform.SizeDelta = new Vector2(4, 4);
        dot.CornerRadius = 2f;
        hud.crosshairDot = dot;

        // The hit marker: four short diagonal strokes round the centre.
        var marker = Img(centre.Transform, "HitMarker", Color.Clear);
        // The marker's own image is clear; what shows is its four child strokes, so fading it has
        // to reach the children.
        marker.RectTransform.SizeDelta = new Vector2(1, 1);
        marker.RaycastTarget = false;
        for (int i = 0; i < 4; i++)
        {
            var stroke = Img(marker.Transform, "Stroke" + i, Color.White);
            // Gives 45, 135, 225 and 315 degrees. For the first, dir is about (0.71, -0.71), which
            // puts the stroke at (9.2, -9.2). The sine is negated but Rotation takes the angle as
            // it is; changing one sign alone would turn each stroke by 90 degrees against its
            // direction from the centre.
            float angle = 45f + 90f * i;
            var dir = new Vector2(MathF.Cos(angle * Angles.Deg2Rad), -MathF.Sin(angle * Angles.Deg2Rad));
            stroke.RectTransform.AnchoredPosition = dir * 13f;
            stroke.RectTransform.SizeDelta = new Vector2(10, 3);
            stroke.RectTransform.Rotation = angle;
        }
        hud.hitMarker = marker;

        // Ammunition and weapon, bottom centre (clear of the touch buttons on both sides).
        var ammoPanel = UiKit.Panel(root, "AmmoPanel", AnchorPreset.Bottom, new Vector2(0, 18), new Vector2(260, 70));
        ammoPanel.RaycastTarget = false;
        // The "with" expression makes a changed copy, so the shared palette colour keeps its own
        // alpha.
        ammoPanel.Color = UiPalette.Panel with { A = 0.55f };
        var weaponName = UiKit.Label(ammoPanel.Transform, "WeaponName", "", AnchorPreset.Top, new Vector2(0, 6), new Vector2(240, 24),
            UiPalette.SmallSize, TextAnchor.MiddleCenter, muted: true);
        var ammo = UiKit.Label(ammoPanel.Transform, "Ammo", "", AnchorPreset.Bottom, new Vector2(0, 4), new Vector2(240, 38), 32,
            TextAnchor.MiddleCenter);
        ammo.Monospace = true;
        ammo.Shadow = true;
        hud.ammoText = ammo;
        hud.weaponText = weaponName;
        // Without the read-out hud.healthText is not assigned here, so code that writes hit points
        // must accept a missing label.
        if (showHealth)
        {
            var health = UiKit.Label(root, "Health", "", AnchorPreset.BottomLeft, new Vector2(28, 24), new Vector2(200, 40), 30);
            health.Monospace = true;
            health.Shadow = true;
            hud.healthText = health;
        }

        hud.scopeOverlay = BuildScope(root);

        var pause = UiKit.Backdrop(root, "PauseOverlay");
        var card = UiKit.Panel(pause.Transform, "PauseCard", AnchorPreset.Center, Vector2.Zero, new Vector2(460, 170));
        UiKit.Heading(card.Transform, "PauseTitle", "Paused", AnchorPreset.Top, new Vector2(0, 24), new Vector2(400, 44), TextAnchor.MiddleCenter);
        UiKit.Label(card.Transform, "PauseHint", "Press Esc or the pause button to carry on", AnchorPreset.Bottom, new Vector2(0, 32),
            new Vector2(420, 40), UiPalette.SmallSize, TextAnchor.MiddleCenter, muted: true);
        // A dialog without buttons: it frees the pointer, and Escape reaches the player's own pause toggle.
        pause.GameObject.AddComponent<Modal>().HoldsClock = true;
        // Hidden last, once the card and its Modal are in place; the HUD holds the reference
        // needed to show it.
        pause.GameObject.SetActive(false);
        hud.pauseOverlay = pause.GameObject;
        return hud;
    }

    /// <summary>A round scope picture with a fine cross, black bars filling the rest of the screen.</summary>
    private static GameObject BuildScope(Transform root)
    {
        var overlay = UiKit.Node(root, "ScopeOverlay", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        var lens = Img(overlay.Transform, "Scope", Color.White);
        // Anchored to the full height at the middle of the screen with a fixed width of 720, so
        // the lens is exactly round on a canvas 720 units high.
        lens.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        lens.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        lens.RectTransform.SizeDelta = new Vector2(720, 0);
        lens.Texture = ScopeTexture();
        var left = Img(overlay.Transform, "ScopeLeft", Color.Black);
        left.RectTransform.AnchorMin = Vector2.Zero;
        left.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        left.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The bar spans half the screen less 358 units, and its pivot on the outer edge makes the
        // inner edge give way. On a canvas 1280 wide it ends at 282 while the lens starts at 280,
        // an overlap of 2 that leaves no gap. The right bar mirrors this; change 720 and both 358s
        // together.
        left.RectTransform.SizeDelta = new Vector2(-358, 0);
        var right = Img(overlay.Transform, "ScopeRight", Color.Black);
        right.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        right.RectTransform.AnchorMax = Vector2.One;
        right.RectTransform.Pivot = new Vector2(1f, 0.5f);
        right.RectTransform.SizeDelta = new Vector2(-358, 0);
        overlay.GameObject.SetActive(false);
        return overlay.GameObject;
    }

    private static UiTexture ScopeTexture()
    {
        const int n = 512;
        var px = new Engine.Rendering.Textures.TexturePixels(n, n);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Maps pixel centres to -1..1, so r is 1 where the circle touches the edge and about
            // 1.41 in the corners. With an even n no centre falls on 0: columns 255 and 256 lie at
            // about -0.002 and +0.002, which keeps the cross symmetrical.
            float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Dark outside the glass, a soft rim, thin cross lines with thicker posts towards the rim.
            float outside = Math.Clamp((r - 0.94f) / 0.04f, 0f, 1f);
            float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
            // The limit of 0.0035 takes in one pixel on each side of the axis, so the fine line is
            // two pixels wide. The posts' 0.012 takes in three on each side, six in all, and
            // starts 0.35 from the centre.
            bool fine = (ax < 0.0035f || ay < 0.0035f) && r < 0.94f;
            bool post = ((ax < 0.012f && ay > 0.35f) || (ay < 0.012f && ax > 0.35f)) && r < 0.94f;
            // The rim shade grows from 0 at r = 0.8 to 0.35 at 0.94, then fades out as "outside"
            // climbs to 1 at 0.98. At r = 0.87 clear glass gets 0.175. It is added on top of the
            // cross, so a post at r = 0.93 reaches about 1.25; the clamp below is needed before
            // the value goes into a byte.
            float a = MathF.Max(outside, fine || post ? 0.92f : 0f) + (1f - outside) * MathF.Max(0f, (r - 0.8f) / 0.14f) * 0.35f;
            px[x, y] = Color.FromBytes(0, 0, 0, (byte)(Math.Clamp(a, 0f, 1f) * 255));
        }
        return new UiTexture(px, "scope");
    }

    private static (InputMobile Mobile, GameObject Root) BuildTouch()
    {
        var canvas = UiKit.Canvas(TouchName, sortOrder: -1);
        RectTransform.Of(canvas.GameObject).Stretch();
        var mobile = canvas.GameObject.AddComponent<InputMobile>();
        var layout = UiKit.Node(canvas.Transform, "Layout", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        var root = layout.Transform;

        // The look pad lies under every button on the right side, so a drag there turns the view.
        var pad = UiKit.TouchPad(root, "LookPad", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // With size and position zeroed, the anchors alone set the area: the right 58 percent of
        // the screen at full height, leaving the left part to the stick.
        pad.RectTransform.AnchorMin = new Vector2(0.42f, 0f);
        pad.RectTransform.AnchorMax = Vector2.One;
        pad.RectTransform.SizeDelta = Vector2.Zero;
        pad.RectTransform.AnchoredPosition = Vector2.Zero;

        UiKit.Joystick(root, "MoveStick", AnchorPreset.BottomLeft, new Vector2(60, 50), 230, "JSHor", "JSVer");

        Hold(root, "FireButton", "FIRE", AnchorPreset.BottomRight, new Vector2(56, 70), 150, b => mobile._Shoot(b));
        Hold(root, "AimButton", "AIM", AnchorPreset.BottomRight, new Vector2(60, 248), 92, b => mobile._Zoom(b));
        Hold(root, "ReloadButton", "R", AnchorPreset.BottomRight, new Vector2(228, 40), 82, b => mobile._ReloadWeapon(b));
        Hold(root, "JumpButton", "JUMP", AnchorPreset.BottomRight, new Vector2(218, 150), 88, b => mobile._Jump(b));
        var crouch = UiKit.HoldButton(root, "CrouchButton", "DUCK", AnchorPreset.BottomRight, new Vector2(330, 50), 80);
        // No listeners here: the press travels under the virtual button name, so it must stay the
        // name that the crouch binding uses.
        crouch.VirtualButtonName = PlayerBindings.Crouch;
        crouch.GetComponentInChildren<Text>()!.FontSize = 20f;
        Hold(root, "UseButton", "USE", AnchorPreset.BottomRight, new Vector2(330, 160), 76, b => mobile.use(b));
        var weapon = UiKit.HoldButton(root, "WeaponButton", "WPN", AnchorPreset.BottomRight, new Vector2(180, 262), 78);
        weapon.GetComponentInChildren<Text>()!.FontSize = 20f;
        // Made without Hold because _WeaponChange takes a number, like an axis: 1 while pressed
        // and 0 on release. Without the release call the axis would be left at 1.
        weapon.OnPress.AddListener(_ => mobile._WeaponChange(1f));
        weapon.OnRelease.AddListener(_ => mobile._WeaponChange(0f));

        var run = UiKit.IconButton(root, "RunButton", "RUN", AnchorPreset.BottomLeft, new Vector2(300, 60), 78);
        var runLabel = run.GetComponentInChildren<Text>()!;
        runLabel.FontSize = 20f;
        run.OnClick.AddListener(() =>
        {
            // Flips the live sprintHold value instead of a flag kept here, so a change made
            // elsewhere is respected. With no inputControl yet, the fallback of true makes the
            // press ask for walking. The label then names the mode just requested, not the one a
            // further press would give.
            bool running = !(mobile.inputControl?.sprintHold ?? true);
            mobile._Run(running);
            runLabel.Value = running ? "RUN" : "WALK";
        });

        var third = UiKit.IconButton(root, "ThirdPersonButton", "3P", AnchorPreset.TopRight, new Vector2(110, 24), 62);
        third.GetComponentInChildren<Text>()!.FontSize = 22f;
        third.OnClick.AddListener(mobile._ThirdPerson);
        var pause = UiKit.HoldButton(root, "PauseButton", "II", AnchorPreset.TopRight, new Vector2(28, 24), 62);
        // Passes on both press and release, so InputMobile sees pause as a held key; the
        // third-person button makes one call per click.
        pause.OnPress.AddListener(_ => mobile.pause(true));
        pause.OnRelease.AddListener(_ => mobile.pause(false));
        return (mobile, canvas.GameObject);
    }

    /// <summary>
    /// Ties a round button to a bool operation: true on press, false on release. The operation must
    /// therefore treat false as letting go.
    /// </summary>
    private static void Hold(Transform parent, string name, string label, AnchorPreset anchor, Vector2 position, float diameter, Action<bool> op)
    {
        var hold = UiKit.HoldButton(parent, name, label, anchor, position, diameter);
        hold.OnPress.AddListener(_ => op(true));
        hold.OnRelease.AddListener(_ => op(false));
        var text = hold.GetComponentInChildren<Text>();
        // Labels of three or more letters are limited to 26 percent of the diameter so that they
        // fit: "AIM" on 92 gets at most 23.9. Min can only shrink the text, and short labels such
        // as "R" keep the default size.
        if (text != null && label.Length > 2) text.FontSize = MathF.Min(text.FontSize, diameter * 0.26f);
    }

    private static Image Img(Transform parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.Color = color;
        // Pictures made here take no pointer hits, so they cannot block the touch controls or
        // panels they overlap.
        img.RaycastTarget = false;
        return img;
    }
}
