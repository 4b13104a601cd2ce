using System.Numerics;

namespace Streetguard.Engine.UI;

/// <summary>
/// An on-screen stick. The pointer that presses it drags the knob within <see cref="MovementRange"/> of the
/// centre; the offset, as -1..1 per axis (right and up positive, length at most 1), goes to the virtual axes
/// <see cref="HorizontalAxis"/> and <see cref="VerticalAxis"/> at every move. Releasing (or the control going
/// away) recentres the knob and writes 0.
/// </summary>
public sealed class VirtualJoystick : UiControl
{
    private int? owner;

    public VirtualJoystick() => Tints = ControlTints.None;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>Knob travel in canvas units; 0 uses half the rectangle's shorter side.</summary>
    public float MovementRange { get; set; }

    /// <summary>The knob, anchored at the stick's centre.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The current deflection, right and up positive.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => owner != null;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (owner != null || !IsInteractive) return;
        owner = e.PointerId;
        Follow(e);
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (owner == e.PointerId) Follow(e);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (owner != e.PointerId) return;
        owner = null;
        Write(Vector2.Zero, 0f);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        owner = null;
        Write(Vector2.Zero, 0f);
    }

    private void Follow(in PointerEvent e)
    {
        if (!ToLocal(e, out var local, out var rect)) return;
        float range = MovementRange > 0f ? MovementRange : MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (!(range > 0f)) return;
        var v = (local - rect.Center) / range;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Write(v, range);
    }

    /// <summary>Writes the deflection; <paramref name="screenDir"/> is y down, the axes are y up.</summary>
    private void Write(Vector2 screenDir, float range)
    {
        Value = new Vector2(screenDir.X, -screenDir.Y);
        if (Knob != null) Knob.AnchoredPosition = screenDir * range;
        var input = GameObject.Runtime.Input;
        if (!string.IsNullOrEmpty(HorizontalAxis)) input.SetVirtualAxis(HorizontalAxis, Value.X);
        if (!string.IsNullOrEmpty(VerticalAxis)) input.SetVirtualAxis(VerticalAxis, Value.Y);
    }
}
