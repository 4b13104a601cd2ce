using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>
/// Base of everything the pointer operates: buttons, hold controls, sliders, toggles, joysticks, touch pads.
/// The event system sends pointer events to the nearest control above the topmost raycast target. A control
/// that is not interactable, disabled or in a non-interactable <see cref="CanvasGroup"/> ignores the pointer but
/// still covers what is beneath it. Going away while pressed sends a cancelled release, so holds never stick.
/// </summary>
public abstract class UiControl : Behaviour
{
    private bool interactable = true;
    private Color tint = Color.White;

    /// <summary>Whether the control reacts to the pointer; turning it off while pressed cancels the press.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && GameObject != null) EventSystem.For(GameObject.Runtime).CancelPresses(this);
        }
    }

    public ControlTints Tints { get; set; } = ControlTints.Default;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>A pointer is over the control (and it is interactive).</summary>
    public bool IsHovered => HoverCount > 0;

    /// <summary>A pointer pressed the control and has not been released.</summary>
    public bool IsPressed => PressCount > 0;

    /// <summary>Interactable, enabled, on an active object, and not in a non-interactable group.</summary>
    public bool IsInteractive => interactable && GroupInteractable && IsActiveAndEnabled && !GameObject.DestroyQueued;

    internal int HoverCount { get; set; }
    internal int PressCount { get; set; }
    internal bool GroupInteractable { get; set; } = true;

    /// <summary>The tint drawn now (fading toward the state's tint).</summary>
    public Color CurrentTint => tint;

    internal void AdvanceTint(float dt)
    {
        var t = Tints;
        var target = !IsInteractive ? t.Disabled : IsPressed ? t.Pressed : IsHovered ? t.Hover : t.Normal;
        if (t.FadeSeconds <= 0f || dt <= 0f) { tint = target; return; }
        tint = Color.Lerp(tint, target, MathF.Min(1f, dt / t.FadeSeconds));
    }

    internal void SnapTint() => AdvanceTint(0f);

    protected internal virtual void OnPointerEnter(PointerEvent e) { }
    protected internal virtual void OnPointerExit(PointerEvent e) { }
    protected internal virtual void OnPointerDown(PointerEvent e) { }

    /// <summary>The pressing pointer moved (sent only to the control it pressed).</summary>
    protected internal virtual void OnDrag(PointerEvent e) { }

    /// <summary>The pressing pointer was released or the press was cancelled.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e) { }

    /// <summary>Pressed and released over this same control while it stayed interactive.</summary>
    protected internal virtual void OnPointerClick(PointerEvent e) { }

    protected internal override void OnDisable() => EventSystem.For(GameObject.Runtime).CancelPresses(this);

    /// <summary>The pointer's position in this control's layout space and its rectangle there.</summary>
    protected bool ToLocal(in PointerEvent e, out Vector2 local, out UiRect rect) =>
        RectTransform.ScreenToLocal(e.Position, e.ScreenWidth, e.ScreenHeight, out local, out rect);

    /// <summary>Pixels per canvas unit of the root canvas above this control.</summary>
    protected float CanvasScale(in PointerEvent e)
    {
        Canvas? root = null;
        for (var t = Transform; t != null; t = t.Parent)
            root = t.GameObject.GetComponent<Canvas>() ?? root;
        return root?.ScaleFactor(e.ScreenWidth, e.ScreenHeight) ?? 1f;
    }

    /// <summary>Pixels per canvas unit that the window's size alone gives the root canvas above this control (no UI scale).</summary>
    protected float WindowScale(in PointerEvent e)
    {
        Canvas? root = null;
        for (var t = Transform; t != null; t = t.Parent)
            root = t.GameObject.GetComponent<Canvas>() ?? root;
        return root?.WindowScaleFactor(e.ScreenWidth, e.ScreenHeight) ?? 1f;
    }
}
