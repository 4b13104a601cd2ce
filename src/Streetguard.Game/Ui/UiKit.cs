using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Ui;

/// <summary>
/// Builders for the UI's widgets in the one house style (<see cref="UiPalette"/>). Each creates named objects
/// under a parent (placed with an <see cref="AnchorPreset"/>, a position inward from the anchor and a size in
/// canvas units) and returns the widget's main component; the object is its <c>GameObject</c>. Call them
/// inside a build block when building a scene, like any other object creation.
/// </summary>
public static partial class UiKit
{
    /// <summary>A screen-space canvas at the reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle (for grouping and layout).</summary>
    public static RectTransform Node(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var go = Create(parent, name);
        return RectTransform.Of(go).Place(anchor, position, size);
    }

    /// <summary>
    /// A full-screen dimming layer that also stops pointers reaching what is behind. What it holds (a dialog) draws at
    /// the player's UI scale also over a menu whose canvas keeps its own layout.
    /// </summary>
    public static Image Backdrop(Transform parent, string name)
    {
        var img = Create(parent, name).AddComponent<Image>();
        img.RectTransform.Stretch();
        img.RectTransform.UiScaling = UiScaling.Follow;
        img.Color = UiPalette.Backdrop;
        return img;
    }

    /// <summary>
    /// The panel: dark translucent, rounded, with a faint outline and a soft shadow. Under a large UI scale it keeps
    /// inside its parent (<see cref="RectTransform.KeepInside"/>).
    /// </summary>
    public static Image Panel(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var img = Create(parent, name).AddComponent<Image>();
        img.RectTransform.Place(anchor, position, size);
        img.RectTransform.KeepInside = true;
        img.Color = UiPalette.Panel;
        img.CornerRadius = UiPalette.PanelRadius;
        img.OutlineColor = UiPalette.PanelOutline;
        img.OutlineWidth = 1.5f;
        img.ShadowColor = UiPalette.Shadow;
        img.ShadowOffset = new Vector2(0, 6);
        img.ShadowSize = 18f;
        return img;
    }

    /// <summary>A screen title: large bold off-white with a drop shadow and a short amber rule under it.</summary>
    public static Text Title(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Label(parent, name, text, anchor, position, size, UiPalette.TitleSize, alignment);
        t.Bold = true;
        t.Shadow = true;
        t.ShadowOffset = new Vector2(0, 3);
        var rule = Create(t.Transform, "Rule").AddComponent<Image>();
        int col = (int)alignment % 3;
        var ruleAnchor = col == 0 ? AnchorPreset.BottomLeft : col == 1 ? AnchorPreset.Bottom : AnchorPreset.BottomRight;
        rule.RectTransform.Place(ruleAnchor, new Vector2(col == 1 ? 0 : 2, -8), new Vector2(72, 4));
        rule.Color = UiPalette.Accent;
        rule.CornerRadius = 2f;
        rule.RaycastTarget = false;
        return t;
    }

    /// <summary>A section heading inside a panel.</summary>
    public static Text Heading(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var t = Label(parent, name, text, anchor, position, size, UiPalette.HeadingSize, alignment);
        t.Bold = true;
        return t;
    }

    /// <summary>A plain text label.</summary>
    public static Text Label(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size,
        float fontSize = UiPalette.BodySize, TextAnchor alignment = TextAnchor.MiddleLeft, bool muted = false)
    {
        var t = Create(parent, name).AddComponent<Text>();
        t.RectTransform.Place(anchor, position, size);
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = muted ? UiPalette.TextMuted : UiPalette.Text;
        return t;
    }

    /// <summary>A caption or toast line: a dark pill with centred text that does not catch the pointer.</summary>
    public static Text Caption(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var pill = Create(parent, name).AddComponent<Image>();
        pill.RectTransform.Place(anchor, position, size);
        pill.Color = UiPalette.Panel with { A = 0.82f };
        pill.CornerRadius = size.Y * 0.5f;
        pill.OutlineColor = UiPalette.PanelOutline;
        pill.OutlineWidth = 1f;
        pill.RaycastTarget = false;
        var t = Create(pill.Transform, "Text").AddComponent<Text>();
        t.RectTransform.Stretch(18, 0, 18, 0);
        t.Value = text;
        t.FontSize = UiPalette.BodySize - 2;
        t.Color = UiPalette.Text;
        t.ShrinkToFit = true;
        t.Wrap = false;
        return t;
    }

    internal static GameObject Create(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        RectTransform.Of(go);
        return go;
    }
}
