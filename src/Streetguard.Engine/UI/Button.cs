namespace Streetguard.Engine.UI;

/// <summary>
/// A push button: a click (press and release over it while interactive) plays the click sound, then runs
/// <see cref="OnClick"/>'s listeners, then the <see cref="Clicked"/> event.
/// </summary>
public sealed class Button : UiControl
{
    /// <summary>Handlers wired by the scene, run in order on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Raised after the <see cref="OnClick"/> listeners.</summary>
    public event Action? Clicked;

    /// <summary>This button's click sound; when null the event system's <see cref="EventSystem.DefaultClickSound"/> plays.</summary>
    public Action? ClickSound { get; set; }

    protected internal override void OnPointerClick(PointerEvent e) => Activate();

    /// <summary>
    /// What a click does, for a key that stands for the button (a dialog's Enter or Escape, a HUD key). Does
    /// nothing and returns false while the button could not be clicked (hidden, disabled, not interactable).
    /// </summary>
    public bool Activate()
    {
        if (!IsInteractive) return false;
        var sound = ClickSound;
        try
        {
            if (sound != null) sound();
            else EventSystem.For(GameObject.Runtime).DefaultClickSound?.Invoke(this);
        }
        catch (Exception ex) { UiEventLog.Failed(sound ?? (Action)(() => { }), ex); }
        OnClick.Invoke();
        try { Clicked?.Invoke(); }
        catch (Exception ex) { UiEventLog.Failed(Clicked!, ex); }
        return true;
    }
}
