using System.Numerics;

namespace Streetguard.Engine.Input;

/// <summary>
/// Input written by code: tests, the smoke run and tools. Calls queue changes that take effect at the next
/// poll, in order. A control that would change twice before one poll (a press and its release) keeps the
/// second change, and everything queued after it, for the following poll, so a quick tap is never lost and
/// is seen as pressed for one frame, then released.
/// </summary>
public sealed class InjectedInputDevice : IInputDevice
{
    private enum OpKind { Key, Mouse, Pad, PadAxis, MoveTo, MoveBy, Wheel, TouchDown, TouchMove, TouchUp, Screen, Connect }

    private readonly record struct Op(OpKind Kind, int Code, bool Down, Vector2 Value);

    private readonly List<Op> queue = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<MouseButton> mouseButtons = new();
    private readonly HashSet<GamepadButton> padButtons = new();
    private readonly float[] padAxes = new float[InputSnapshot.GamepadAxisCount];
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly List<int> touchOrder = new();
    private readonly HashSet<(OpKind, int)> changedThisPoll = new();
    private Vector2 mousePosition;
    private bool mouseKnown;
    private bool padConnected;
    private int screenWidth, screenHeight;
    private bool screenKnown;

    /// <summary>Changes still waiting for a poll.</summary>
    public int PendingCount => queue.Count;

    public void PressKey(Key key) => queue.Add(new Op(OpKind.Key, (int)key, true, default));
    public void ReleaseKey(Key key) => queue.Add(new Op(OpKind.Key, (int)key, false, default));

    /// <summary>Presses the key at the next poll and releases it at the poll after.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void PressMouse(MouseButton button) => queue.Add(new Op(OpKind.Mouse, (int)button, true, default));
    public void ReleaseMouse(MouseButton button) => queue.Add(new Op(OpKind.Mouse, (int)button, false, default));

    public void ClickMouse(MouseButton button = MouseButton.Left)
    {
        PressMouse(button);
        ReleaseMouse(button);
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (screen pixels, y down); the move counts as delta.</summary>
    public void MoveMouse(Vector2 position) => queue.Add(new Op(OpKind.MoveTo, 0, false, position));

    /// <summary>Moves the pointer by <paramref name="delta"/> pixels, as a captured mouse does.</summary>
    public void MoveMouseBy(Vector2 delta) => queue.Add(new Op(OpKind.MoveBy, 0, false, delta));

    public void Scroll(float notches) => queue.Add(new Op(OpKind.Wheel, 0, false, new Vector2(notches, 0)));

    public void PressPad(GamepadButton button) => queue.Add(new Op(OpKind.Pad, (int)button, true, default));
    public void ReleasePad(GamepadButton button) => queue.Add(new Op(OpKind.Pad, (int)button, false, default));

    /// <summary>Holds a gamepad axis at <paramref name="value"/> (-1..1) until changed.</summary>
    public void SetPadAxis(GamepadAxis axis, float value) => queue.Add(new Op(OpKind.PadAxis, (int)axis, false, new Vector2(value, 0)));

    /// <summary>Reports a gamepad as connected even while nothing on it is pressed.</summary>
    public void ConnectGamepad(bool connected = true) => queue.Add(new Op(OpKind.Connect, 0, connected, default));

    public void TouchDown(int id, Vector2 position) => queue.Add(new Op(OpKind.TouchDown, id, true, position));
    public void TouchMove(int id, Vector2 position) => queue.Add(new Op(OpKind.TouchMove, id, true, position));
    public void TouchUp(int id) => queue.Add(new Op(OpKind.TouchUp, id, false, default));

    /// <summary>Reports a window size that overrides the real window's; 0 × 0 stops overriding.</summary>
    public void SetScreenSize(int width, int height) => queue.Add(new Op(OpKind.Screen, width, false, new Vector2(height, 0)));

    /// <summary>Drops the queue and releases everything at once (at the next poll).</summary>
    public void ReleaseAll()
    {
        queue.Clear();
        keys.Clear();
        mouseButtons.Clear();
        padButtons.Clear();
        Array.Clear(padAxes);
        touches.Clear();
        touchOrder.Clear();
    }

    public void Poll(InputSnapshot state)
    {
        changedThisPoll.Clear();
        var delta = Vector2.Zero;
        float wheel = 0f;
        int applied = 0;
        for (; applied < queue.Count; applied++)
        {
            var op = queue[applied];
            if (!Apply(op, ref delta, ref wheel)) break;
        }
        queue.RemoveRange(0, applied);

        foreach (var k in keys) state.SetKeyDown(k);
        foreach (var b in mouseButtons) state.SetMouseButtonDown(b);
        if (padConnected || padButtons.Count > 0) state.SetGamepadConnected();
        foreach (var b in padButtons) state.SetGamepadButtonDown(b);
        for (int i = 0; i < padAxes.Length; i++)
            if (padAxes[i] != 0f) state.SetGamepadAxis((GamepadAxis)i, padAxes[i]);
        if (mouseKnown) state.SetMousePosition(mousePosition);
        state.AddMouseDelta(delta);
        state.AddMouseWheel(wheel);
        foreach (int id in touchOrder) state.AddTouch(new TouchPoint(id, touches[id]));
        if (screenKnown) state.SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>Applies one change; false when it would change a control a second time in this poll.</summary>
    private bool Apply(Op op, ref Vector2 delta, ref float wheel)
    {
        switch (op.Kind)
        {
            case OpKind.Key:
                return Toggle(keys, (Key)op.Code, op.Down, OpKind.Key, op.Code);
            case OpKind.Mouse:
                return Toggle(mouseButtons, (MouseButton)op.Code, op.Down, OpKind.Mouse, op.Code);
            case OpKind.Pad:
                padConnected = true;
                return Toggle(padButtons, (GamepadButton)op.Code, op.Down, OpKind.Pad, op.Code);
            case OpKind.PadAxis:
                if ((uint)op.Code < padAxes.Length && float.IsFinite(op.Value.X)) padAxes[op.Code] = Math.Clamp(op.Value.X, -1f, 1f);
                padConnected = true;
                return true;
            case OpKind.Connect:
                padConnected = op.Down;
                return true;
            case OpKind.MoveTo:
                if (mouseKnown) delta += op.Value - mousePosition;
                mousePosition = op.Value;
                mouseKnown = true;
                return true;
            case OpKind.MoveBy:
                delta += op.Value;
                mousePosition += op.Value;
                mouseKnown = true;
                return true;
            case OpKind.Wheel:
                wheel += op.Value.X;
                return true;
            case OpKind.TouchDown:
                if (touches.ContainsKey(op.Code)) { touches[op.Code] = op.Value; return true; }
                if (!changedThisPoll.Add((OpKind.TouchDown, op.Code))) return false;
                touches[op.Code] = op.Value;
                touchOrder.Add(op.Code);
                return true;
            case OpKind.TouchMove:
                if (touches.ContainsKey(op.Code)) touches[op.Code] = op.Value;
                return true;
            case OpKind.TouchUp:
                if (!touches.ContainsKey(op.Code)) return true;
                if (!changedThisPoll.Add((OpKind.TouchDown, op.Code))) return false;
                touches.Remove(op.Code);
                touchOrder.Remove(op.Code);
                return true;
            case OpKind.Screen:
                screenWidth = Math.Max(0, op.Code);
                screenHeight = Math.Max(0, (int)op.Value.X);
                screenKnown = screenWidth > 0 || screenHeight > 0;
                return true;
        }
        return true;
    }

    private bool Toggle<T>(HashSet<T> set, T control, bool down, OpKind kind, int code)
    {
        if (set.Contains(control) == down) return true;
        if (!changedThisPoll.Add((kind, code))) return false;
        if (down) set.Add(control);
        else set.Remove(control);
        return true;
    }
}
