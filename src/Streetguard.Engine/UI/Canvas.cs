using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn in screen space over the 3D view. Canvases draw in <see cref="SortOrder"/>
/// (ties by creation order); within one, objects draw in hierarchy order, so later siblings are on top and
/// take the pointer first. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one unit is
/// 2^lerp(log2(w / refW), log2(h / refH), match) pixels, times the runtime's <see cref="EventSystem.UiScale"/> unless
/// <see cref="FollowsUiScale"/> is cleared.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 referenceResolution = new(1280f, 720f);
    private float match = 0.5f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public int SortOrder { get; set; }

    /// <summary>Whether the player's UI scale (<see cref="EventSystem.UiScale"/>) multiplies this canvas's unit.</summary>
    public bool FollowsUiScale { get; set; } = true;

    /// <summary>The layout size; non-positive values are refused.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { if (value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)) referenceResolution = value; }
    }

    /// <summary>0 scales with the width, 1 with the height, between blends (in log space). Clamped to 0–1.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : match;
    }

    /// <summary>Pixels per canvas unit for a window of this size (1 for a zero-size window), the UI scale included.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        float s = WindowScaleFactor(screenWidth, screenHeight);
        return FollowsUiScale && ScaleMode != CanvasScaleMode.ConstantPixelSize ? s * EventSystem.For(GameObject.Runtime).UiScale : s;
    }

    /// <summary>Pixels per canvas unit that the window's size alone gives (1 for a zero-size window).</summary>
    public float WindowScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>The canvas's own rectangle (the whole window, in canvas units) and its matrix to pixels.</summary>
    internal void RootLayout(int screenWidth, int screenHeight, out UiRect rect, out Matrix3x2 toScreen)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        rect = new UiRect(0, 0, screenWidth / s, screenHeight / s);
        toScreen = Matrix3x2.CreateScale(s);
    }

    /// <summary>True when no ancestor holds a canvas (nested canvases draw as part of their root).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => EventSystem.For(GameObject.Runtime).AddCanvas(this);

    protected internal override void OnDisable() => EventSystem.For(GameObject.Runtime).RemoveCanvas(this);
}
