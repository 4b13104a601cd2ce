using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Ui;

public static partial class UiKit
{
    /// <summary>The main call to action: amber, dark bold label.</summary>
    public static Button PrimaryButton(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var b = MakeButton(parent, name, text, anchor, position, size, UiPalette.Accent, UiPalette.OnAccent, Color.Clear);
        var img = b.GetComponent<Image>()!;
        img.ShadowColor = UiPalette.Shadow;
        img.ShadowOffset = new Vector2(0, 4);
        img.ShadowSize = 8f;
        return b;
    }

    /// <summary>A secondary action: slate with an outline and an off-white label.</summary>
    public static Button SecondaryButton(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var b = MakeButton(parent, name, text, anchor, position, size, UiPalette.Secondary, UiPalette.Text, UiPalette.SecondaryOutline);
        // A dark fill needs a stronger lift than the default to show the hover.
        b.Tints = b.Tints with { Hover = new Color(1.35f, 1.35f, 1.35f) };
        return b;
    }

    /// <summary>A round button with a symbol (a glyph of the UI font, such as "⚙" or "❚❚").</summary>
    public static Button IconButton(Transform parent, string name, string glyph, AnchorPreset anchor, Vector2 position, float diameter)
    {
        var b = MakeButton(parent, name, glyph, anchor, position, new Vector2(diameter, diameter), UiPalette.Secondary, UiPalette.Text,
            UiPalette.SecondaryOutline);
        b.GetComponent<Image>()!.CornerRadius = diameter * 0.5f;
        b.Tints = b.Tints with { Hover = new Color(1.35f, 1.35f, 1.35f) };
        var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
        label.FontSize = diameter * 0.46f;
        label.ShrinkToFit = false;
        return b;
    }

    /// <summary>A round on-screen hold button (move, fire, run) for the touch scheme.</summary>
    public static HoldControl HoldButton(Transform parent, string name, string glyph, AnchorPreset anchor, Vector2 position, float diameter)
    {
        var go = Create(parent, name);
        var img = go.AddComponent<Image>();
        img.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        img.Color = UiPalette.Touch;
        img.CornerRadius = diameter * 0.5f;
        img.OutlineColor = UiPalette.TouchOutline;
        img.OutlineWidth = 2f;
        var hold = go.AddComponent<HoldControl>();
        // Pressed turns the white glass amber and more opaque, so a held control reads at a glance.
        hold.Tints = hold.Tints with { Pressed = new Color(UiPalette.Accent.R, UiPalette.Accent.G, UiPalette.Accent.B, 2.6f) };
        var t = Create(go.Transform, "Icon").AddComponent<Text>();
        t.RectTransform.Stretch();
        t.Value = glyph;
        t.FontSize = diameter * 0.42f;
        t.Bold = true;
        t.Color = UiPalette.Text with { A = 0.9f };
        return hold;
    }

    private static Button MakeButton(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color fill, Color textColor, Color outline)
    {
        var go = Create(parent, name);
        var img = go.AddComponent<Image>();
        img.RectTransform.Place(anchor, position, size);
        img.Color = fill;
        img.CornerRadius = UiPalette.ButtonRadius;
        img.OutlineColor = outline;
        img.OutlineWidth = outline.A > 0 ? 1.5f : 0f;
        var button = go.AddComponent<Button>();
        var label = Create(go.Transform, "Label").AddComponent<Text>();
        label.RectTransform.Stretch(12, 2, 12, 2);
        label.Value = text;
        label.FontSize = MathF.Min(UiPalette.BodySize + 2, size.Y * 0.46f);
        label.Bold = true;
        label.Color = textColor;
        label.Wrap = false;
        label.ShrinkToFit = true;
        return button;
    }
}
