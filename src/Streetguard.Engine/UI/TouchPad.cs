using System.Numerics;

namespace Streetguard.Engine.UI;

/// <summary>
/// A look area. While a pointer drags on it, each frame's movement (canvas units, right and up positive)
/// times <see cref="Sensitivity"/> goes to the virtual axes <see cref="HorizontalAxis"/> and
/// <see cref="VerticalAxis"/>; a frame without movement, or a release, writes 0. The event system publishes
/// once per frame, after the frame's pointer events.
/// </summary>
public sealed class TouchPad : UiControl
{
    private int? owner;
    private Vector2 pending;

    public TouchPad() => Tints = ControlTints.None;

    public string HorizontalAxis { get; set; } = "TPadHor";
    public string VerticalAxis { get; set; } = "TPadVer";

    /// <summary>Axis units per canvas unit of drag.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>The value last written, right and up positive.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => owner != null;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (owner != null || !IsInteractive) return;
        owner = e.PointerId;
        pending = Vector2.Zero;
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        if (owner != e.PointerId) return;
        // The player's UI scale makes the pad larger, not the look slower.
        float s = WindowScale(e);
        pending += new Vector2(e.Delta.X, -e.Delta.Y) / (s > 0f ? s : 1f);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (owner != e.PointerId) return;
        owner = null;
        pending = Vector2.Zero;
        Write(Vector2.Zero);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        owner = null;
        pending = Vector2.Zero;
        Write(Vector2.Zero);
    }

    /// <summary>Writes this frame's movement and starts the next frame at 0.</summary>
    internal void Publish()
    {
        Write(owner != null ? pending * Sensitivity : Vector2.Zero);
        pending = Vector2.Zero;
    }

    private void Write(Vector2 v)
    {
        Value = v;
        var input = GameObject.Runtime.Input;
        if (!string.IsNullOrEmpty(HorizontalAxis)) input.SetVirtualAxis(HorizontalAxis, v.X);
        if (!string.IsNullOrEmpty(VerticalAxis)) input.SetVirtualAxis(VerticalAxis, v.Y);
    }
}
