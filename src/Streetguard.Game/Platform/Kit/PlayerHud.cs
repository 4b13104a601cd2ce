using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Player;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The player's own read-outs: the crosshair (its arms open with the weapon's spread and turn red while the aim rests
/// on an enemy), the hit marker, the ammunition counter and weapon name, the red flash of a hit and the marker that
/// points towards whoever fired it. Everything here is optional; a missing piece is skipped.
/// </summary>
public sealed class PlayerHud : Behaviour
{
    public PlayerArsenal? arsenal;
    public PlayerCore? playerCore;
    public Transform? viewCamera;

    /// <summary>The four arms (up, down, left, right) and the centre dot.</summary>
    public RectTransform?[] crosshairArms = new RectTransform?[4];
    public Image? crosshairDot;
    public Image? hitMarker;
    public Text? ammoText;
    public Text? weaponText;
    public Text? healthText;
    public Image? damageFlash;

    /// <summary>A wedge on a ring round the crosshair, turned towards the attacker; its object pivots at the screen centre.</summary>
    public RectTransform? damageMarker;
    public Image? damageMarkerImage;

    /// <summary>The scope picture, shown while a scoped weapon looks through its scope in first person.</summary>
    public GameObject? scopeOverlay;

    /// <summary>Shown while the player has paused without a mission controller (the practice range).</summary>
    public GameObject? pauseOverlay;

    public Color crosshairColor = new(1f, 1f, 1f, 0.9f);
    public Color enemyColor = new(1f, 0.16f, 0.12f, 0.95f);

    /// <summary>
    /// The crosshair on an enemy with the colour-blind markers: amber rather than red, and the centre dot stands as a
    /// larger diamond, so the change reads by shape too.
    /// </summary>
    public Color safeEnemyColor = new(1f, 0.62f, 0f, 0.95f);
    public float enemyDiamondSize = 9f;

    private Vector2 dotRestSize;
    private float dotRestRadius;
    private bool dotRestTaken;

    /// <summary>Canvas units of arm offset per degree of spread.</summary>
    public float gapPerDegree = 9f;
    public float minimumGap = 6f;

    /// <summary>Set every frame by the crosshair probe.</summary>
    public bool aimOnEnemy;

    private float hitMarkerUntil = -1f;
    private List<Image>? hitStrokes;
    private bool hitWasKill;
    private float flashAlpha;
    private float markerAlpha;
    private Vector3 lastAttackPoint;
    private string lastAmmo = "", lastWeapon = "";
    private float lastHealth = float.NaN;

    /// <summary>Flashes the hit marker; a head shot or kill shows it larger and red.</summary>
    public void ShowHitMarker(bool strong)
    {
        hitMarkerUntil = Time.UnscaledNow + (strong ? 0.35f : 0.2f);
        hitWasKill = strong;
    }

    /// <summary>The red flash, stronger for heavier hits, and the direction marker towards <paramref name="from"/>.</summary>
    public void ShowDamage(float amount, Vector3? from)
    {
        flashAlpha = MathF.Min(0.55f, flashAlpha + 0.15f + MathF.Min(amount, 50f) / 120f);
        if (from is { } p)
        {
            lastAttackPoint = p;
            markerAlpha = 1f;
        }
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.UnscaledDelta;
        var weapon = arsenal?.CurrentWeaponComponent;
        bool zoomed = playerCore?.zoomed ?? false;

        bool third = Alive(CameraControl._Instance) && CameraControl._Instance!.thirdPersonActive;
        bool scoped = weapon != null && weapon.LooksThroughScope && !third;
        if (scopeOverlay != null && scopeOverlay.ActiveSelf != scoped) scopeOverlay.SetActive(scoped);

        // Crosshair. In first person the weapon's own sight (scope, reflex dot, irons) shows the aim while aiming, so the
        // hip crosshair goes; over the shoulder there is no sight and its dot stays. Hidden pieces are switched off
        // rather than cleared: a clear arm would still draw its shadow.
        float spread = weapon?.CurrentSpread ?? 0f;
        float gap = minimumGap + spread * gapPerDegree;
        bool safe = DesktopSettings.ColourBlindMarkers;
        var colour = aimOnEnemy ? safe ? safeEnemyColor : enemyColor : crosshairColor;
        bool armsShown = weapon != null && !weapon.isMelee && !zoomed;
        bool dotShown = !scoped && !(zoomed && !third);
        for (int i = 0; i < crosshairArms.Length; i++)
        {
            var arm = crosshairArms[i];
            if (arm == null) continue;
            arm.AnchoredPosition = i switch { 0 => new Vector2(0, -gap), 1 => new Vector2(0, gap), 2 => new Vector2(-gap, 0), _ => new Vector2(gap, 0) };
            var img = arm.GetComponent<Image>();
            if (img != null) Show(img, armsShown, colour);
        }
        if (crosshairDot != null)
        {
            Show(crosshairDot, dotShown, colour);
            ShapeDot(crosshairDot, safe && aimOnEnemy);
        }

        if (hitMarker != null)
        {
            float left = hitMarkerUntil - Time.UnscaledNow;
            float a = Math.Clamp(left / 0.2f, 0f, 1f);
            var marked = (hitWasKill ? new Color(1f, 0.25f, 0.2f) : Color.White).WithAlpha(a);
            hitMarker.Color = marked;
            hitMarker.Transform.LocalScale = Vector3.One * (hitWasKill ? 1.35f : 1f);
            // The strokes are images of their own (a parent's colour does not reach them): they fade with the marker,
            // or they would stand round the centre for good, over the scope and the sights too.
            if (hitStrokes == null)
            {
                hitStrokes = new List<Image>();
                foreach (var img in hitMarker.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
                    if (img != hitMarker) hitStrokes.Add(img);
            }
            foreach (var stroke in hitStrokes) Show(stroke, a > 0f, marked);
        }

        // Ammunition and weapon name, rebuilt only when they change.
        string ammo = weapon == null ? "" : weapon.isMelee ? "—" : weapon.reloading ? "RELOADING" : AmmoCount(weapon.ammo, weapon.reserve);
        if (ammoText != null && ammo != lastAmmo)
        {
            ammoText.Value = ammo;
            lastAmmo = ammo;
        }
        if (ammoText != null && weapon != null && !weapon.isMelee)
            ammoText.Color = weapon.ammo == 0 || weapon.reloading ? new Color(1f, 0.55f, 0.3f) : new Color(0.93f, 0.91f, 0.88f);
        string name = weapon?.displayName ?? "";
        if (weaponText != null && name != lastWeapon)
        {
            weaponText.Value = name;
            lastWeapon = name;
        }
        if (healthText != null && playerCore != null && playerCore.hitPoints != lastHealth)
        {
            lastHealth = playerCore.hitPoints;
            healthText.Value = HitPointText(playerCore.hitPoints);
        }

        // Hit flash and direction marker.
        flashAlpha = MathF.Max(0f, flashAlpha - dt * 0.9f);
        if (damageFlash != null) damageFlash.Color = new Color(0.75f, 0.02f, 0.02f, flashAlpha);
        markerAlpha = MathF.Max(0f, markerAlpha - dt * 0.8f);
        if (damageMarker != null)
        {
            if (markerAlpha > 0f && viewCamera != null) damageMarker.Rotation = MarkerAngle(viewCamera, lastAttackPoint);
            if (damageMarkerImage != null) damageMarkerImage.Color = new Color(0.95f, 0.1f, 0.08f, 0.85f * markerAlpha);
        }
    }

    /// <summary>The crosshair's centre: its own round dot, or the diamond of an enemy under the colour-blind markers.</summary>
    private void ShapeDot(Image dot, bool diamond)
    {
        var rt = dot.RectTransform;
        if (!dotRestTaken)
        {
            dotRestSize = rt.SizeDelta;
            dotRestRadius = dot.CornerRadius;
            dotRestTaken = true;
        }
        rt.SizeDelta = diamond ? new Vector2(enemyDiamondSize, enemyDiamondSize) : dotRestSize;
        dot.CornerRadius = diamond ? 0f : dotRestRadius;
        rt.Rotation = diamond ? 45f : 0f;
    }

    /// <summary>Whether the crosshair's centre stands as the enemy diamond.</summary>
    public bool DotIsDiamond => crosshairDot != null && MathF.Abs(crosshairDot.RectTransform.Rotation) > 1f;

    private static void Show(Image img, bool shown, Color colour)
    {
        if (img.Enabled != shown) img.Enabled = shown;
        if (shown) img.Color = colour;
    }

    /// <summary>
    /// Screen rotation (counter-clockwise degrees, 0 = up) of a marker pointing towards <paramref name="point"/> as seen
    /// from above: ahead is up, to the right is −90.
    /// </summary>
    public static float MarkerAngle(Transform view, Vector3 point)
    {
        var to = point - view.Position;
        var fwd = view.Forward;
        var flatTo = new Vector2(to.X, to.Z);
        var flatFwd = new Vector2(fwd.X, fwd.Z);
        if (flatTo.LengthSquared() < 1e-8f || flatFwd.LengthSquared() < 1e-8f) return 0f;
        float a = MathF.Atan2(flatFwd.Y, flatFwd.X) - MathF.Atan2(flatTo.Y, flatTo.X);
        // A positive yaw turns right, so a point to the right gives a negative (clockwise) screen angle.
        return Angles.Wrap180(-a * Angles.Rad2Deg);
    }

    /// <summary>"ammo / reserve"; every pair is made once (the HUD asks every frame, a shot changes it).</summary>
    private string AmmoCount(int ammo, int reserve) => ammoTexts.Of(ammo, reserve);

    private readonly FigurePairText ammoTexts = new(" / ");

    private static readonly FigureText HitPoints = new(0, 1000, suffix: " HP");

    /// <summary>Whole hit points, rounded up, as "75 HP".</summary>
    internal static string HitPointText(float hitPoints)
    {
        float up = MathF.Ceiling(hitPoints);
        // Past the kept range, not a number or a negative zero: the float's own text, as before.
        bool kept = up >= HitPoints.Min && up <= HitPoints.Max && !(up == 0f && float.IsNegative(up));
        return kept ? HitPoints.Of((int)up) : up.ToString(CultureInfo.InvariantCulture) + " HP";
    }
}
