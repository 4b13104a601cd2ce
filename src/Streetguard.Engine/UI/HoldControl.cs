namespace Streetguard.Engine.UI;

/// <summary>
/// A control that is held rather than clicked (on-screen move, fire, run buttons). The first pointer to
/// press it owns it: <see cref="OnPress"/> runs with that pointer's id, and <see cref="OnRelease"/> with the
/// same id when that pointer lifts anywhere or the control goes away. Other pointers on it are ignored. With
/// <see cref="VirtualButtonName"/> set it also holds that virtual button of the input system.
/// </summary>
public sealed class HoldControl : UiControl
{
    public UiEvent<int> OnPress { get; } = new();
    public UiEvent<int> OnRelease { get; } = new();

    /// <summary>Virtual button held while this control is (null for none).</summary>
    public string? VirtualButtonName { get; set; }

    public bool IsHeld => HeldBy != null;

    /// <summary>The pointer holding the control, or null.</summary>
    public int? HeldBy { get; private set; }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (HeldBy != null || !IsInteractive) return;
        HeldBy = e.PointerId;
        if (!string.IsNullOrEmpty(VirtualButtonName)) GameObject.Runtime.Input.SetVirtualButton(VirtualButtonName, true);
        OnPress.Invoke(e.PointerId);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (HeldBy != e.PointerId) return;
        HeldBy = null;
        if (!string.IsNullOrEmpty(VirtualButtonName)) GameObject.Runtime.Input.SetVirtualButton(VirtualButtonName, false);
        OnRelease.Invoke(e.PointerId);
    }
}
