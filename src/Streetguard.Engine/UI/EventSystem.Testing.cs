using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;

namespace Streetguard.Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>The pointer id <see cref="Click"/> uses; no device reports it.</summary>
    public const int ClickPointerId = int.MaxValue - 1;

    /// <summary>
    /// Puts an injected pointer down at a screen point and routes it at once (works headless). An id held by
    /// an injected pointer is ignored by the devices until it is lifted.
    /// </summary>
    public void PointerDown(int pointerId, Vector2 screenPosition)
    {
        treeDirty = true;
        if (IsMouseLike(pointerId) && runtime.Input.CursorLocked)
        {
            // A real mouse press goes to the game's look while the pointer is captured; an injected one too.
            runtime.Log.Write(LogLevel.Warning, "UI pointer press refused: the pointer is captured for mouse look.");
            return;
        }
        var p = Injected(pointerId, screenPosition);
        if (p.Down) { Move(p, screenPosition); return; }
        Move(p, screenPosition);
        Press(p, screenPosition);
        Note(pointerId);
    }

    /// <summary>Moves an injected pointer (pressed or not) and routes the move at once.</summary>
    public void PointerMove(int pointerId, Vector2 screenPosition)
    {
        var p = Injected(pointerId, screenPosition);
        Move(p, screenPosition);
    }

    /// <summary>Lifts an injected pointer (at its last position unless given) and routes the release at once.</summary>
    public void PointerUp(int pointerId, Vector2? screenPosition = null)
    {
        treeDirty = true;
        if (!pointers.TryGetValue(pointerId, out var p) || !p.Injected || !p.Down) return;
        var pos = screenPosition ?? p.Position;
        Move(p, pos);
        Lift(p, pos, cancelled: false);
        RemoveFinished();
    }

    /// <summary>
    /// Clicks a control the way a player would: press and release at the centre of its rectangle. Fails, with
    /// a log line, when the object is missing, hidden, not a control, not interactive, or covered by another
    /// raycast target. Returns whether the click reached it.
    /// </summary>
    public bool Click(GameObject? target)
    {
        if (!TryAim(target, out var control, out var centre, out var reason))
        {
            runtime.Log.Write(LogLevel.Warning, $"UI click on '{target?.Name}' failed: {reason}.");
            return false;
        }
        lastClicked = null;
        PointerDown(ClickPointerId, centre);
        PointerUp(ClickPointerId, centre);
        return control is not (Button or Toggle) || lastClicked == control;
    }

    /// <summary>
    /// Clicks the first visible object named <paramref name="name"/> that holds a control and can be clicked
    /// (draw order); logs and returns false when there is none.
    /// </summary>
    public bool ClickByName(string name)
    {
        string? reason = null;
        treeDirty = true; // controls shown since this frame's routing are candidates too
        // A copy: aiming rebuilds the tree, and a candidate that cannot be clicked moves on to the next.
        foreach (var n in Tree().Nodes.ToList())
        {
            if (n.Object.Name != name || n.Object.GetComponent<UiControl>() == null) continue;
            if (TryAim(n.Object, out _, out _, out reason)) return Click(n.Object);
        }
        runtime.Log.Write(LogLevel.Warning, $"UI click on '{name}' failed: {reason ?? "no visible control has that name"}.");
        return false;
    }

    private bool TryAim(GameObject? target, out UiControl? control, out Vector2 centre, out string reason)
    {
        control = null;
        centre = default;
        treeDirty = true;
        if (target == null || target.IsDestroyed) { reason = "no such object"; return false; }
        if (!target.ActiveInHierarchy) { reason = "it is inactive"; return false; }
        control = target.GetComponent<UiControl>();
        if (control == null) { reason = "it holds no control"; return false; }
        if (!control.IsInteractive) { reason = "it is not interactive"; return false; }
        if (runtime.Input.CursorLocked) { reason = "the pointer is captured for mouse look"; return false; }
        if (!Tree().TryGetNode(target, out var node)) { reason = "it is not under an enabled canvas"; return false; }
        centre = Vector2.Transform(node.Rect.Center, node.ToScreen);
        var hit = ControlAt(centre);
        if (hit != control)
        {
            var top = Raycast(centre);
            reason = top == null ? "nothing under its centre catches the pointer" : $"'{top.Name}' covers it";
            return false;
        }
        reason = "";
        return true;
    }

    private PointerState Injected(int id, Vector2 pos)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerState { Id = id, Position = pos };
            pointers[id] = p;
        }
        if (!p.Injected)
        {
            // Taking over a device pointer: end its press first so nothing stays held.
            if (p.Down) Lift(p, p.Position, cancelled: true);
            p.Injected = true;
        }
        return p;
    }

    private void Note(int pointerId)
    {
        if (pointerId == ClickPointerId) return;
        runtime.Input.ReportDeviceUsed(pointerId == MousePointerId ? InputDeviceKind.KeyboardMouse : InputDeviceKind.Touch);
    }
}
