using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Red arcs at the edge of the screen that point at whoever just shot the player: one arc per shooter (a few at once;
/// when all are taken the oldest moves to the newest shooter), each held for a moment and then faded within about a
/// second. The bearing is worked out afresh every frame from the shooter's current position (the hit's point of origin
/// once the shooter is gone), so an arc swings round the screen as the player turns. Ahead is the top edge, behind the
/// bottom; the arcs lie on an ellipse inside the screen's edges, whatever its shape. While the game stands still (paused,
/// failed, won) no arc shows.
/// </summary>
public sealed class DamageArcs : Behaviour
{
    /// <summary>Seconds an arc stays at full strength.</summary>
    public const float HoldSeconds = 0.35f;

    /// <summary>Seconds from the hit until the arc has faded out.</summary>
    public const float ShowSeconds = 1.1f;

    /// <summary>Where the arcs lie, as fractions of the screen's half width and half height from its centre.</summary>
    public static readonly Vector2 Reach = new(0.44f, 0.4f);

    /// <summary>The arc images, one per shooter shown at once; set by the builder.</summary>
    public Image?[] arcs = [];

    /// <summary>The view whose facing the bearings are taken from.</summary>
    public Transform? view;

    /// <summary>The player, from whose position the bearings are taken (the camera may stand behind them).</summary>
    public Transform? player;

    public Color color = new(0.95f, 0.08f, 0.05f, 0.9f);

    private Slot[] slots = [];

    private struct Slot
    {
        public GameObject? Shooter;
        public Vector3 Point;
        public float Start;
        public bool Used;
    }

    protected override void OnCreate()
    {
        slots = new Slot[arcs.Length];
        foreach (var arc in arcs)
            if (arc != null) arc.Enabled = false;
    }

    /// <summary>
    /// Points an arc at <paramref name="shooter"/> (its arc is refreshed when it already has one), or at
    /// <paramref name="from"/> when the shooter is unknown or gone.
    /// </summary>
    public void Show(GameObject? shooter, Vector3 from)
    {
        if (slots.Length != arcs.Length) slots = new Slot[arcs.Length];
        if (slots.Length == 0 || !Finite(from)) return;
        float now = Time.UnscaledNow;
        int pick = -1;
        if (shooter != null)
            for (int i = 0; i < slots.Length && pick < 0; i++)
                if (slots[i].Used && slots[i].Shooter == shooter && Showing(slots[i], now)) pick = i;
        for (int i = 0; i < slots.Length && pick < 0; i++)
            if (!slots[i].Used || !Showing(slots[i], now)) pick = i;
        if (pick < 0)
        {
            pick = 0;
            for (int i = 1; i < slots.Length; i++)
                if (slots[i].Start < slots[pick].Start) pick = i;
        }
        slots[pick] = new Slot { Shooter = shooter, Point = from, Start = now, Used = true };
    }

    /// <summary>How many arcs are showing now.</summary>
    public int ShowingCount
    {
        get
        {
            int n = 0;
            float now = Time.UnscaledNow;
            foreach (var s in slots)
                if (s.Used && Showing(s, now)) n++;
            return n;
        }
    }

    /// <summary>The screen angle of arc <paramref name="i"/>'s shooter now, or null when that arc is not showing.</summary>
    public float? AngleOf(int i)
    {
        if ((uint)i >= (uint)slots.Length || !slots[i].Used || !Showing(slots[i], Time.UnscaledNow)) return null;
        return view == null ? null : ScreenAngle(view.Forward, Origin(), Target(slots[i]));
    }

    protected override void OnLateUpdate()
    {
        float now = Time.UnscaledNow;
        for (int i = 0; i < arcs.Length; i++)
        {
            var arc = arcs[i];
            if (arc == null) continue;
            // Paused, failed or won, the game stands still and its panel is up: no arc over it.
            bool shown = i < slots.Length && slots[i].Used && Showing(slots[i], now) && view != null && Time.Scale > 0f;
            if (arc.Enabled != shown) arc.Enabled = shown;
            if (!shown) continue;
            float angle = ScreenAngle(view!.Forward, Origin(), Target(slots[i]));
            var rect = arc.RectTransform;
            var at = AnchorFor(angle);
            rect.AnchorMin = at;
            rect.AnchorMax = at;
            rect.Rotation = angle;
            arc.Color = color.WithAlpha(color.A * Strength(now - slots[i].Start));
        }
    }

    /// <summary>An arc's strength <paramref name="age"/> seconds after the hit: 1, then falling to 0 at <see cref="ShowSeconds"/>.</summary>
    public static float Strength(float age)
    {
        if (!(age >= 0f) || age >= ShowSeconds) return 0f;
        if (age <= HoldSeconds) return 1f;
        float t = (age - HoldSeconds) / (ShowSeconds - HoldSeconds);
        return 1f - t * t;
    }

    /// <summary>
    /// Counter-clockwise screen degrees (0 = up, the way the view faces) of <paramref name="target"/> seen from
    /// <paramref name="origin"/> from above: right of the view −90, left +90, behind ±180.
    /// </summary>
    public static float ScreenAngle(Vector3 viewForward, Vector3 origin, Vector3 target)
    {
        var to = new Vector2(target.X - origin.X, target.Z - origin.Z);
        var fwd = new Vector2(viewForward.X, viewForward.Z);
        if (to.LengthSquared() < 1e-8f || fwd.LengthSquared() < 1e-8f) return 0f;
        float a = MathF.Atan2(fwd.Y, fwd.X) - MathF.Atan2(to.Y, to.X);
        return Angles.Wrap180(-a * Angles.Rad2Deg);
    }

    /// <summary>Where on the screen an arc at <paramref name="angle"/> sits, as anchor fractions (y down).</summary>
    public static Vector2 AnchorFor(float angle)
    {
        float r = angle * Angles.Deg2Rad;
        return new Vector2(0.5f - Reach.X * MathF.Sin(r), 0.5f - Reach.Y * MathF.Cos(r));
    }

    /// <summary>The arc's picture: a band along a wide circle, bright at its outer edge, tapering at both ends.</summary>
    public static UiTexture ArcTexture()
    {
        const int w = 256, h = 48;
        const float radius = 360f, outer = 6f, thickness = 13f;
        var px = new TexturePixels(w, h);
        float cx = w * 0.5f, cy = outer + radius;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float depth = radius - MathF.Sqrt(dx * dx + dy * dy); // 0 at the outer edge, growing inwards
            float band = depth < 0f ? Math.Clamp(1f + depth, 0f, 1f) : depth > thickness ? 0f : 1f - depth / thickness * 0.75f;
            float end = Math.Clamp(1f - MathF.Abs(dx) / cx, 0f, 1f);
            float taper = MathF.Min(1f, end * 3f);
            px[x, y] = Color.FromBytes(255, 255, 255, (byte)Math.Clamp((int)(band * taper * 255f), 0, 255));
        }
        return new UiTexture(px, "damage-arc");
    }

    private static bool Showing(in Slot s, float now) => now - s.Start < ShowSeconds;

    private Vector3 Origin() => player != null && !player.GameObject.IsDestroyed ? player.Position : view!.Position;

    private static Vector3 Target(in Slot s) =>
        s.Shooter != null && !s.Shooter.IsDestroyed && s.Shooter.ActiveInHierarchy ? s.Shooter.Transform.Position : s.Point;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
