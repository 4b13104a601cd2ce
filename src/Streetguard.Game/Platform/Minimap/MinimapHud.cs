using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Minimap;

/// <summary>
/// The round minimap of the HUD, centred on the player and turned with the view so that straight ahead is up.
/// Every shown <see cref="MinimapMarker"/> within <see cref="worldRadius"/> is a dot (enemies red, friends green);
/// bombs and objectives further away cling to the rim so they can be found. Hidden markers are not drawn. With the
/// colour-blind markers chosen the kinds differ by shape as well, in colours that stay apart under red-green colour
/// blindness: enemies vermilion diamonds, friends sky-blue circles, bombs reddish-purple squares, objectives yellow squares.
/// Put it on a UI object under a canvas; it builds its own disc, arrow, north letter and dots.
/// </summary>
public sealed class MinimapHud : Behaviour
{
    public float worldRadius = 50f;
    public float size = 210f;
    /// <summary>Whose position is the centre, set by the scene that builds the HUD; an object tagged "Player" when unset.</summary>
    public Transform? player;
    /// <summary>Whose yaw turns the map; the main camera when unset, else the player.</summary>
    public Transform? view;

    public Color enemyColor = new(0.92f, 0.22f, 0.18f);
    public Color friendColor = new(0.35f, 0.95f, 0.35f);
    public Color bombColor = new(1f, 0.62f, 0.1f);
    public Color objectiveColor = new(1f, 0.9f, 0.25f);

    // The colour-blind palette: vermilion, sky blue, reddish purple and yellow of the usual colour-blind-safe set.
    public Color safeEnemyColor = new(0.9f, 0.4f, 0.05f);
    public Color safeFriendColor = new(0.34f, 0.71f, 0.91f);
    public Color safeBombColor = new(0.85f, 0.5f, 0.7f);
    public Color safeObjectiveColor = new(0.94f, 0.89f, 0.26f);

    private readonly List<Image> dots = new();
    private RectTransform? disc;
    private RectTransform? north;
    private int shown;

    /// <summary>Dots drawn in the last update.</summary>
    public int ShownMarkers => shown;

    /// <summary>Where the dot of a world point lies in map units (x right, y up from the centre), before clamping.</summary>
    public Vector2 MapPoint(Vector3 world)
    {
        if (player == null) return Vector2.Zero;
        var offset = world - player.Position;
        var (forward, right) = ViewAxes();
        float scale = Radius / MathF.Max(1f, worldRadius);
        return new Vector2(Vector3.Dot(offset, right), Vector3.Dot(offset, forward)) * scale;
    }

    /// <summary>The dot drawn for <paramref name="marker"/> in the last update, if any.</summary>
    public Image? DotOf(MinimapMarker marker) => dotOwners.TryGetValue(marker, out var dot) && dot.GameObject.ActiveSelf ? dot : null;

    private readonly Dictionary<MinimapMarker, Image> dotOwners = new();

    private float Radius => size * 0.5f - 8f;

    protected override void OnCreate()
    {
        var rect = RectTransform.Of(GameObject);
        rect.SizeDelta = new Vector2(size, size);
        // The dots and the north letter move with every step and turn: drawn each frame, outside the HUD's cached layers.
        if (GameObject.GetComponent<UiLive>() == null) GameObject.AddComponent<UiLive>();

        disc = Child("Disc", Vector2.Zero, new Vector2(size, size));
        var back = disc.GameObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.08f, 0.1f, 0.62f);
        back.CornerRadius = size * 0.5f;
        back.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        back.OutlineWidth = 2f;
        back.RaycastTarget = false;

        var ring = Child("Range ring", Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Color = Color.Clear;
        ringImage.CornerRadius = size * 0.25f;
        ringImage.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        ringImage.OutlineWidth = 1.5f;
        ringImage.RaycastTarget = false;

        var arrow = Child("Player", Vector2.Zero, new Vector2(12f, 12f));
        arrow.Rotation = 45f;
        var arrowImage = arrow.GameObject.AddComponent<Image>();
        arrowImage.Color = Color.White;
        arrowImage.RaycastTarget = false;
        var heading = Child("Heading", new Vector2(0f, -13f), new Vector2(3f, 14f));
        var headingImage = heading.GameObject.AddComponent<Image>();
        headingImage.Color = Color.White;
        headingImage.RaycastTarget = false;

        north = Child("North", Vector2.Zero, new Vector2(22f, 22f));
        var n = north.GameObject.AddComponent<Text>();
        n.Value = "N";
        n.FontSize = 16f;
        n.Bold = true;
        n.Shadow = true;
    }

    protected override void OnLateUpdate()
    {
        if (player == null || player.GameObject.IsDestroyed) player = GameObject.FindWithTag("Player")?.Transform;
        if (view == null || view.GameObject.IsDestroyed) view = Camera.Main?.Transform ?? player;
        shown = 0;
        dotOwners.Clear();
        if (player == null)
        {
            HideFrom(0);
            return;
        }

        float radius = Radius;
        bool safe = DesktopSettings.ColourBlindMarkers;
        var markers = MinimapMarker.Live;
        var runtime = GameObject.Runtime;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.IsDestroyed || m.GameObject.Runtime != runtime || !m.IsShown) continue;
            var p = MapPoint(m.Transform.Position);
            float len = p.Length();
            bool clings = m.kind is MinimapMarkerKind.Bomb or MinimapMarkerKind.Objective;
            if (len > radius)
            {
                if (!clings) continue;
                p *= radius / len;
            }
            var dot = DotAt(shown++);
            var shape = ShapeOf(m.kind, safe);
            dot.Color = safe ? SafeColorOf(m.kind) : ColorOf(m.kind);
            float d = shape == MarkerShape.Diamond ? 10f : clings ? 13f : 9f;
            var rt = dot.RectTransform;
            rt.SizeDelta = new Vector2(d, d);
            dot.CornerRadius = shape == MarkerShape.Circle ? d * 0.5f : shape == MarkerShape.Square ? 2f : 0f;
            rt.Rotation = shape == MarkerShape.Diamond ? 45f : 0f;
            rt.AnchoredPosition = new Vector2(p.X, -p.Y);
            dot.GameObject.SetActive(true);
            dotOwners[m] = dot;
        }
        HideFrom(shown);

        if (north != null)
        {
            var (forward, right) = ViewAxes();
            var n = new Vector2(Vector3.Dot(Vector3.UnitZ, right), Vector3.Dot(Vector3.UnitZ, forward)) * (radius - 4f);
            north.AnchoredPosition = new Vector2(n.X, -n.Y);
        }
    }

    private (Vector3 Forward, Vector3 Right) ViewAxes()
    {
        var f = view != null ? view.Forward : Vector3.UnitZ;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        // +X is right of +Z, so right is forward turned a quarter clockwise seen from above.
        return (f, new Vector3(f.Z, 0f, -f.X));
    }

    private Color ColorOf(MinimapMarkerKind kind) => kind switch
    {
        MinimapMarkerKind.Friend => friendColor,
        MinimapMarkerKind.Bomb => bombColor,
        MinimapMarkerKind.Objective => objectiveColor,
        _ => enemyColor,
    };

    /// <summary>How a marker of <paramref name="kind"/> is drawn: a dot, a square for what clings to the rim, and with the
    /// colour-blind markers a diamond for an enemy.</summary>
    public static MarkerShape ShapeOf(MinimapMarkerKind kind, bool colourBlind) => kind switch
    {
        MinimapMarkerKind.Bomb or MinimapMarkerKind.Objective => MarkerShape.Square,
        MinimapMarkerKind.Enemy when colourBlind => MarkerShape.Diamond,
        _ => MarkerShape.Circle,
    };

    private Color SafeColorOf(MinimapMarkerKind kind) => kind switch
    {
        MinimapMarkerKind.Friend => safeFriendColor,
        MinimapMarkerKind.Bomb => safeBombColor,
        MinimapMarkerKind.Objective => safeObjectiveColor,
        _ => safeEnemyColor,
    };

    private Image DotAt(int index)
    {
        while (dots.Count <= index)
        {
            var rt = Child("Dot " + dots.Count, Vector2.Zero, new Vector2(9f, 9f));
            var img = rt.GameObject.AddComponent<Image>();
            img.RaycastTarget = false;
            dots.Add(img);
        }
        return dots[index];
    }

    private void HideFrom(int index)
    {
        for (int i = index; i < dots.Count; i++) dots[i].GameObject.SetActive(false);
    }

    private RectTransform Child(string name, Vector2 position, Vector2 childSize)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = childSize;
        return rt;
    }
}
