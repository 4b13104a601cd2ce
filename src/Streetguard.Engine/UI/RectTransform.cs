using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. Coordinates are canvas units with
/// y pointing down: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right, and a positive
/// <see cref="AnchoredPosition"/>.Y moves down. Layout: the anchors mark a region of the parent; the size is
/// that region's size plus <see cref="SizeDelta"/>; the <see cref="Pivot"/> sits at the region's matching
/// point moved by <see cref="AnchoredPosition"/>. Rotation (about the pivot, counter-clockwise on screen for
/// positive degrees) and scale come from the object's <see cref="Transform"/>, so <c>Transform.Rotate</c> spins
/// a UI object too; children follow both.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, anchorMin); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, anchorMax); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, pivot); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = Finite(value, anchoredPosition); }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = Finite(value, sizeDelta); }

    /// <summary>
    /// Under a UI scale above 1 (<see cref="EventSystem.UiScale"/>) the rectangle shrinks about its pivot as far as it
    /// must to stay inside its parent's, but never below the size it has at scale 1: a dialog grows while the window
    /// has room for it. At scale 1 and below it changes nothing.
    /// </summary>
    public bool KeepInside { get; set; }

    /// <summary>Whether this subtree takes the player's UI scale from above, or follows it, or ignores it, whatever its canvas does.</summary>
    public UiScaling UiScaling { get; set; }

    /// <summary>Z rotation in degrees, counter-clockwise on screen; stored in the object's transform.</summary>
    public float Rotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
        }
        set
        {
            if (float.IsFinite(value)) Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
        }
    }

    /// <summary>Turns the rectangle by <paramref name="degrees"/> (counter-clockwise on screen when positive).</summary>
    public void Rotate(float degrees) => Rotation += degrees;

    /// <summary>Scale about the pivot (x, y of the transform's local scale).</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>The parent object's rectangle, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The object's rectangle component, added (centred, 100 × 100) when missing.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Sets the size for point anchors (for stretched axes it sets the size difference instead).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size;

    /// <summary>
    /// Places the rectangle with a preset: point presets put anchors and pivot on the same point of the parent
    /// and the rectangle at <paramref name="position"/> from it (inward is positive: right and down from the left
    /// and top edges, left and up from the right and bottom edges) with <paramref name="size"/>. Stretch presets
    /// take the size as the fixed extent across the stretch (ignored for <see cref="AnchorPreset.StretchAll"/>).
    /// </summary>
    public RectTransform Place(AnchorPreset preset, Vector2 position, Vector2 size)
    {
        switch (preset)
        {
            case AnchorPreset.StretchAll:
                return Stretch();
            case AnchorPreset.StretchTop:
                AnchorMin = new(0, 0); AnchorMax = new(1, 0); Pivot = new(0.5f, 0);
                AnchoredPosition = new(0, position.Y); SizeDelta = new(0, size.Y);
                return this;
            case AnchorPreset.StretchBottom:
                AnchorMin = new(0, 1); AnchorMax = new(1, 1); Pivot = new(0.5f, 1);
                AnchoredPosition = new(0, -position.Y); SizeDelta = new(0, size.Y);
                return this;
            case AnchorPreset.StretchHorizontal:
                AnchorMin = new(0, 0.5f); AnchorMax = new(1, 0.5f); Pivot = new(0.5f, 0.5f);
                AnchoredPosition = new(0, position.Y); SizeDelta = new(0, size.Y);
                return this;
            case AnchorPreset.StretchVertical:
                AnchorMin = new(0.5f, 0); AnchorMax = new(0.5f, 1); Pivot = new(0.5f, 0.5f);
                AnchoredPosition = new(position.X, 0); SizeDelta = new(size.X, 0);
                return this;
        }
        int col = (int)preset % 3, row = (int)preset / 3;
        var a = new Vector2(col * 0.5f, row * 0.5f);
        AnchorMin = a; AnchorMax = a; Pivot = a;
        // Inward from the edge the anchor sits on.
        AnchoredPosition = new(col == 2 ? -position.X : position.X, row == 2 ? -position.Y : position.Y);
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, leaving the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The rectangle on screen, in pixels (bounds, if rotated), for the current window size.</summary>
    public UiRect GetScreenRect()
    {
        var (w, h) = UiScreen.SizeOf(GameObject.Runtime);
        return GetScreenRect(w, h);
    }

    /// <summary>The rectangle on screen, in pixels (bounds, if rotated), for a window of the given size.</summary>
    public UiRect GetScreenRect(int screenWidth, int screenHeight)
    {
        var (rect, toScreen) = GetLayout(screenWidth, screenHeight);
        return rect.Transformed(toScreen);
    }

    /// <summary>The rectangle in its own layout space (canvas units) and the matrix from that space to screen pixels.</summary>
    public (UiRect Rect, Matrix3x2 ToScreen) GetLayout(int screenWidth, int screenHeight)
    {
        // Chain from the root-most canvas (or the root) down to this object.
        var chain = new List<Transform>();
        Transform? top = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            chain.Add(t);
            if (t.GameObject.GetComponent<Canvas>() != null) top = t;
        }
        int start = top != null ? chain.IndexOf(top) : chain.Count - 1;
        UiRect rect;
        Matrix3x2 m;
        var rootCanvas = top?.GameObject.GetComponent<Canvas>();
        if (rootCanvas != null)
        {
            rootCanvas.RootLayout(screenWidth, screenHeight, out rect, out m);
            start--;
        }
        else
        {
            rect = new UiRect(0, 0, screenWidth, screenHeight);
            m = Matrix3x2.Identity;
        }
        for (int i = start; i >= 0; i--)
        {
            var rt = chain[i].GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.Layout(rect, m, out rect, out m);
        }
        return (rect, m);
    }

    /// <summary>Converts a screen point to this rectangle's layout space; false if the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, int screenWidth, int screenHeight, out Vector2 local, out UiRect rect)
    {
        var (r, m) = GetLayout(screenWidth, screenHeight);
        rect = r;
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Lays this rectangle out inside <paramref name="parentRect"/> (same space, mapped to screen by <paramref name="parentMatrix"/>).</summary>
    internal void Layout(in UiRect parentRect, in Matrix3x2 parentMatrix, out UiRect rect, out Matrix3x2 toScreen)
    {
        // Copies: callers may pass the same variables as parent and result.
        var parent = parentRect;
        var parentToScreen = parentMatrix;
        float uiScale = 1f;
        float k = UiScaling != UiScaling.Inherit || KeepInside ? EventSystem.For(GameObject.Runtime).UiScale : 1f;
        // At scale 1 every subtree draws at 1 and nothing needs fitting.
        if (k != 1f)
        {
            float above = UiScaleAbove(k);
            uiScale = UiScaling switch { UiScaling.Follow => k, UiScaling.Ignore => 1f, _ => above };
            // A subtree at another scale than its parent lays out in the parent's rectangle seen at its own scale.
            float s = uiScale / above;
            if (MathF.Abs(s - 1f) > 1e-6f)
            {
                parent = new UiRect(parent.X / s, parent.Y / s, parent.Width / s, parent.Height / s);
                parentToScreen = Matrix3x2.CreateScale(s) * parentToScreen;
            }
        }
        var amin = parent.Min + anchorMin * parent.Size;
        var amax = parent.Min + anchorMax * parent.Size;
        var size = amax - amin + sizeDelta;
        var pivotPos = amin + (amax - amin) * pivot + anchoredPosition;
        var min = pivotPos - size * pivot;
        rect = new UiRect(min.X, min.Y, size.X, size.Y);
        float fit = KeepInside ? FitFactor(parent, rect, pivotPos, uiScale) : 1f;

        var scale = LocalScale;
        if (fit < 1f) scale *= fit;
        float rot = Rotation;
        if (scale == Vector2.One && MathF.Abs(rot) < 1e-4f)
        {
            toScreen = parentToScreen;
            return;
        }
        // y is down, so a counter-clockwise turn on screen is a negative angle here.
        var local = Matrix3x2.CreateTranslation(-pivotPos) * Matrix3x2.CreateScale(scale) *
                    Matrix3x2.CreateRotation(-rot * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivotPos);
        toScreen = local * parentToScreen;
    }

    /// <summary>The UI scale the parent of this object draws at: the nearest ancestor that sets one, else its root canvas's.</summary>
    private float UiScaleAbove(float k)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { } canvas && canvas.IsRoot)
                return canvas.FollowsUiScale && canvas.ScaleMode != CanvasScaleMode.ConstantPixelSize ? k : 1f;
            if (go.GetComponent<RectTransform>() is { UiScaling: not UiScaling.Inherit } rt) return rt.UiScaling == UiScaling.Follow ? k : 1f;
        }
        return 1f;
    }

    /// <summary>The scale about <paramref name="pivot"/> that keeps <paramref name="r"/> inside <paramref name="parent"/>, at least 1 / <paramref name="uiScale"/>.</summary>
    public static float FitFactor(in UiRect parent, in UiRect r, Vector2 pivot, float uiScale)
    {
        if (uiScale <= 1f) return 1f;
        float f = 1f;
        f = Limit(f, pivot.X - r.X, pivot.X - parent.X);
        f = Limit(f, r.Right - pivot.X, parent.Right - pivot.X);
        f = Limit(f, pivot.Y - r.Y, pivot.Y - parent.Y);
        f = Limit(f, r.Bottom - pivot.Y, parent.Bottom - pivot.Y);
        return MathF.Max(f, 1f / uiScale);

        // The rectangle reaches `extent` from the pivot on one side, where the parent leaves `room`.
        static float Limit(float f, float extent, float room) => extent > 1e-4f && extent > room ? MathF.Min(f, MathF.Max(0f, room) / extent) : f;
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
