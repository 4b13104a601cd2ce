using Streetguard.Engine.Input;

namespace Streetguard.Engine.UI;

// Dialogs: the stack of open modals, the clock they hold, and the keys the topmost one takes.
public sealed partial class EventSystem
{
    /// <summary>The named button of the second confirm key (Space unless rebound), which dialogs may turn off.</summary>
    public const string SpaceConfirmButton = "Dialog Confirm";

    private readonly List<Modal> modals = new();
    private long modalSerial;

    /// <summary>Open dialogs, the first opened first.</summary>
    public IReadOnlyList<Modal> OpenModals => modals;

    /// <summary>Whether any dialog is shown.</summary>
    public bool HasOpenModal => modals.Count > 0;

    /// <summary>
    /// The dialog the player sees on top, or null: the one on the canvas drawn last (a full-screen panel over
    /// a scene that loaded under it), then the one opened last.
    /// </summary>
    public Modal? TopModal
    {
        get
        {
            Modal? top = null;
            int topOrder = int.MinValue;
            foreach (var m in modals)
            {
                int order = SortOrderOf(m);
                if (top == null || order > topOrder || (order == topOrder && m.OpenedSerial > top.OpenedSerial))
                {
                    top = m;
                    topOrder = order;
                }
            }
            return top;
        }
    }

    private static int SortOrderOf(Modal m)
    {
        for (var t = m.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.SortOrder;
        return 0;
    }

    internal void OpenModal(Modal m)
    {
        if (modals.Contains(m)) return;
        m.OpenedSerial = ++modalSerial;
        modals.Add(m);
        treeDirty = true;
        UpdateClockHold();
    }

    internal void CloseModal(Modal m)
    {
        if (!modals.Remove(m)) return;
        treeDirty = true;
        UpdateClockHold();
    }

    internal void ModalChanged() => UpdateClockHold();

    private void UpdateClockHold()
    {
        bool hold = false;
        foreach (var m in modals)
            if (m.HoldsClock) { hold = true; break; }
        runtime.Clock.Held = hold;
    }

    /// <summary>The dialog a control belongs to, or null.</summary>
    private static Modal? ModalOf(UiControl control)
    {
        for (var t = control.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Modal>() is { } m) return m;
        return null;
    }

    /// <summary>
    /// The topmost dialog's keys: back (Escape, the gamepad's East or Start), confirm (Enter, Space, the gamepad's
    /// South) and its shortcuts. A key that did something is consumed, so the game behind never sees that press;
    /// a back key that finds nothing to close falls through (Escape then pauses).
    /// </summary>
    private void RouteDialogKeys()
    {
        if (TopModal is not { } top) return;
        var input = runtime.Input;
        if (input.GetButtonDown("Cancel") || input.GetButtonDown("Pause"))
        {
            bool done = (top.Cancel?.Activate() ?? false) || Run(top.CancelAction, top);
            if (done)
            {
                input.ConsumeButton("Cancel");
                input.ConsumeButton("Pause");
                return;
            }
        }
        bool space = top.SpaceConfirms && (input.Bindings.HasButton(SpaceConfirmButton)
            ? input.GetButtonDown(SpaceConfirmButton)
            : input.GetKeyDown(Key.Space));
        if ((input.GetButtonDown("Submit") || space) && ((top.Confirm?.Activate() ?? false) || Run(top.ConfirmAction, top)))
        {
            input.ConsumeButton("Submit");
            if (!top.SpaceConfirms) return;
            if (input.Bindings.HasButton(SpaceConfirmButton)) input.ConsumeButton(SpaceConfirmButton);
            else input.ConsumeKey(Key.Space);
            return;
        }
        foreach (var (name, target) in top.Shortcuts)
        {
            if (!input.GetButtonDown(name) || !target.Activate()) continue;
            input.ConsumeButton(name);
            return;
        }
    }

    private bool Run(Action? action, Modal owner)
    {
        if (action == null) return false;
        try { action(); }
        catch (Exception ex) { runtime.Objects.LogException(owner, "dialog key", ex); }
        return true;
    }
}
