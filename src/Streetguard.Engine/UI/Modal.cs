using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// Marks a panel as a dialog. While its object is shown it is on the event system's stack of open dialogs, the
/// last opened on top. The topmost one takes the keyboard and gamepad: "Submit" (and Space) clicks its
/// <see cref="Confirm"/> button, "Cancel" or "Pause" (Escape) clicks its <see cref="Cancel"/> button or runs its
/// <see cref="CancelAction"/>, and each shortcut clicks its button; a key a dialog takes is consumed, so nothing
/// behind it sees that press. One that <see cref="HoldsClock"/> stops scaled time while it shows, so nothing runs
/// behind it that the player cannot see. Buttons answer keys only while they could be clicked.
/// </summary>
public sealed class Modal : Behaviour
{
    private readonly List<(string Name, Button Target)> shortcuts = new();

    private bool holdsClock;

    /// <summary>Scaled time stands still while this dialog shows (full-screen panels, prompts).</summary>
    public bool HoldsClock
    {
        get => holdsClock;
        set
        {
            if (holdsClock == value) return;
            holdsClock = value;
            if (GameObject != null && IsActiveAndEnabled) EventSystem.For(GameObject.Runtime).ModalChanged();
        }
    }

    /// <summary>Clicked by the confirm keys; null = they do nothing here.</summary>
    public Button? Confirm { get; set; }

    /// <summary>Run by the confirm keys when <see cref="Confirm"/> cannot be clicked (none, or not shown yet).</summary>
    public Action? ConfirmAction { get; set; }

    /// <summary>Clicked by the back keys.</summary>
    public Button? Cancel { get; set; }

    /// <summary>Run by the back keys when <see cref="Cancel"/> cannot be clicked; with neither, Escape falls through.</summary>
    public Action? CancelAction { get; set; }

    /// <summary>Whether Space confirms too (off where Space means something else, e.g. a text field).</summary>
    public bool SpaceConfirms { get; set; } = true;

    /// <summary>The named buttons (bindings) that click a button of the dialog.</summary>
    public IReadOnlyList<(string Name, Button Target)> Shortcuts => shortcuts;

    /// <summary>Order of opening among the runtime's dialogs; larger is later.</summary>
    internal long OpenedSerial { get; set; }

    /// <summary>Makes <paramref name="panel"/> a dialog whose confirm and back keys click these buttons.</summary>
    public static Modal On(GameObject panel, Button? confirm, Button? cancel, bool holdsClock = false)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var modal = panel.AddComponent<Modal>();
        modal.Confirm = confirm;
        modal.Cancel = cancel;
        modal.HoldsClock = holdsClock;
        return modal;
    }

    public void AddShortcut(string buttonName, Button target)
    {
        ArgumentException.ThrowIfNullOrEmpty(buttonName);
        ArgumentNullException.ThrowIfNull(target);
        shortcuts.Add((buttonName, target));
    }

    protected internal override void OnEnable() => EventSystem.For(GameObject.Runtime).OpenModal(this);

    protected internal override void OnDisable() => EventSystem.For(GameObject.Runtime).CloseModal(this);

    protected internal override void OnDestroy() => EventSystem.For(GameObject.Runtime).CloseModal(this);
}
