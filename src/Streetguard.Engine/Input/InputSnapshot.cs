using System.Numerics;

namespace Streetguard.Engine.Input;

/// <summary>
/// What the devices report for one frame. The input system clears it, then every device adds to it in turn:
/// keys and buttons are or-ed, deltas and wheel add up, axes keep the largest magnitude, and a device that
/// reports a pointer position or screen size overrides the devices polled before it. A device that hears of
/// key and mouse presses between polls also reports them as pressed, so a press released before the poll is
/// still seen (the input system then shows it down for one frame).
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>One past the largest <see cref="Key"/> code.</summary>
    public const int KeyCount = 349;
    public const int MouseButtonCount = 3;
    public const int GamepadButtonCount = 18;
    public const int GamepadAxisCount = 6;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] mouseButtons = new bool[MouseButtonCount];
    private readonly bool[] padButtons = new bool[GamepadButtonCount];
    private readonly int[] keyPresses = new int[KeyCount];
    private readonly int[] mouseButtonPresses = new int[MouseButtonCount];
    private readonly float[] padAxes = new float[GamepadAxisCount];
    private readonly List<TouchPoint> touches = new();

    /// <summary>Whether the game wants the pointer captured this frame (set by the input system before polling).</summary>
    public bool CursorLocked { get; internal set; }

    /// <summary>Pointer position in screen pixels, y down; valid when <see cref="HasMousePosition"/>.</summary>
    public Vector2 MousePosition { get; private set; }
    public bool HasMousePosition { get; private set; }

    /// <summary>Pointer movement since the last frame in pixels, y down.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    public float MouseWheel { get; private set; }

    public bool GamepadConnected { get; private set; }

    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>Window size in pixels; 0 × 0 when no device knows it (headless).</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Whether the window has focus; null when no device knows.</summary>
    public bool? Focused { get; set; }

    public bool IsKeyDown(Key key) => (uint)key < KeyCount && keys[(int)key];
    public bool IsMouseButtonDown(MouseButton button) => (uint)button < MouseButtonCount && mouseButtons[(int)button];
    public bool IsGamepadButtonDown(GamepadButton button) => (uint)button < GamepadButtonCount && padButtons[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadAxisCount ? padAxes[(int)axis] : 0f;

    /// <summary>The key went down since the last poll (it may be up again already, or released and held again).</summary>
    public bool WasKeyPressed(Key key) => (uint)key < KeyCount && keyPresses[(int)key] > 0;
    public bool WasMouseButtonPressed(MouseButton button) => (uint)button < MouseButtonCount && mouseButtonPresses[(int)button] > 0;

    public void SetKeyDown(Key key)
    {
        if ((uint)key < KeyCount && key != Key.None) keys[(int)key] = true;
    }

    public void SetMouseButtonDown(MouseButton button)
    {
        if ((uint)button < MouseButtonCount) mouseButtons[(int)button] = true;
    }

    /// <summary>Reports one press of the key since the last poll, whether or not it is still down.</summary>
    public void AddKeyPress(Key key)
    {
        if ((uint)key < KeyCount && key != Key.None) keyPresses[(int)key]++;
    }

    /// <summary>Reports one press of the button since the last poll, whether or not it is still down.</summary>
    public void AddMouseButtonPress(MouseButton button)
    {
        if ((uint)button < MouseButtonCount) mouseButtonPresses[(int)button]++;
    }

    public void SetGamepadButtonDown(GamepadButton button)
    {
        GamepadConnected = true;
        if ((uint)button < GamepadButtonCount) padButtons[(int)button] = true;
    }

    /// <summary>Shows the control as up and not pressed (the input system masks consumed controls with it).</summary>
    internal void Clear(InputControl control)
    {
        var down = DownArray(control.Kind);
        if ((uint)control.Code < down.Length) down[control.Code] = false;
        var presses = PressCounts(control.Kind);
        if ((uint)control.Code < presses.Length) presses[control.Code] = 0;
    }

    internal bool WasPressed(InputControl control) => control.Kind switch
    {
        InputControlKind.Key => WasKeyPressed((Key)control.Code),
        InputControlKind.Mouse => WasMouseButtonPressed((MouseButton)control.Code),
        _ => false,
    };

    // Raw state by family, for the input system's per-frame passes over every control.
    internal Span<bool> DownArray(InputControlKind kind) => kind switch
    {
        InputControlKind.Key => keys,
        InputControlKind.Mouse => mouseButtons,
        InputControlKind.Gamepad => padButtons,
        _ => Span<bool>.Empty,
    };

    internal Span<int> PressCounts(InputControlKind kind) => kind switch
    {
        InputControlKind.Key => keyPresses,
        InputControlKind.Mouse => mouseButtonPresses,
        _ => Span<int>.Empty,
    };

    /// <summary>Reports an axis value (clamped to -1..1); of several devices the largest magnitude is kept.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        GamepadConnected = true;
        if ((uint)axis >= GamepadAxisCount || float.IsNaN(value)) return;
        value = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(value) > MathF.Abs(padAxes[(int)axis])) padAxes[(int)axis] = value;
    }

    public void SetGamepadConnected() => GamepadConnected = true;

    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        MousePosition = position;
        HasMousePosition = true;
    }

    public void AddMouseDelta(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) MouseDelta += delta;
    }

    public void AddMouseWheel(float notches)
    {
        if (float.IsFinite(notches)) MouseWheel += notches;
    }

    /// <summary>Adds a touch; a second touch with the same id replaces the first.</summary>
    public void AddTouch(TouchPoint touch)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == touch.Id) { touches[i] = touch; return; }
        touches.Add(touch);
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(0, width);
        ScreenHeight = Math.Max(0, height);
    }

    internal void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(padButtons);
        Array.Clear(keyPresses);
        Array.Clear(mouseButtonPresses);
        Array.Clear(padAxes);
        touches.Clear();
        MousePosition = default;
        HasMousePosition = false;
        MouseDelta = default;
        MouseWheel = 0f;
        GamepadConnected = false;
        ScreenWidth = 0;
        ScreenHeight = 0;
        Focused = null;
    }

    /// <summary>True when any key, mouse button or gamepad button is down.</summary>
    internal bool AnyKeyOrButton()
    {
        foreach (bool k in keys) if (k) return true;
        foreach (bool b in mouseButtons) if (b) return true;
        foreach (bool b in padButtons) if (b) return true;
        return false;
    }

    internal bool AnyKeyboardOrMouseButton()
    {
        foreach (bool k in keys) if (k) return true;
        foreach (bool b in mouseButtons) if (b) return true;
        return false;
    }

    internal bool AnyGamepadButton()
    {
        foreach (bool b in padButtons) if (b) return true;
        return false;
    }
}
