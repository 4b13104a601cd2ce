using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Input;

/// <summary>
/// The runtime's input state. At the start of the input phase <see cref="BeginFrame"/> polls every device
/// (added devices first, then <see cref="Injected"/>) into a fresh <see cref="InputSnapshot"/>; "down this
/// frame" and "up this frame" compare it with the previous frame's, so every query is stable for the whole
/// frame, except that a control consumed during the frame reads as up from then on. Named buttons and axes go through <see cref="Bindings"/>; on-screen controls add virtual axes and
/// buttons, which the same named queries read.
/// </summary>
public sealed partial class InputSystem
{
    private readonly List<IInputDevice> devices = new();
    private InputSnapshot current = new();
    private InputSnapshot previous = new();
    private readonly HashSet<int> previousTouchIds = new();
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private InputBindings bindings = InputBindings.CreateDefault();

    public InputSystem() => Injected = new InjectedInputDevice();

    /// <summary>The always-present device that code writes to (tests, smoke runs); polled last.</summary>
    public InjectedInputDevice Injected { get; }

    public IReadOnlyList<IInputDevice> Devices => devices;

    /// <summary>Frames begun so far.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>The named buttons and axes; assigning null restores the defaults.</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value ?? InputBindings.CreateDefault();
            warnedNames.Clear();
        }
    }

    /// <summary>This frame's device state.</summary>
    public InputSnapshot State => current;

    /// <summary>Adds a device to poll (before the injected one). A device added twice is polled once.</summary>
    public void AddDevice(IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (device != Injected && !devices.Contains(device)) devices.Add(device);
    }

    public bool RemoveDevice(IInputDevice device) => devices.Remove(device);

    /// <summary>
    /// Frame phase "input": polls the devices, then updates edges, virtual buttons, axis smoothing and the
    /// last device used. <paramref name="unscaledDelta"/> drives the smoothing of button-pair axes.
    /// </summary>
    public void BeginFrame(float unscaledDelta)
    {
        FrameIndex++;
        (previous, current) = (current, previous);
        previousTouchIds.Clear();
        var before = previous.Touches;
        for (int i = 0; i < before.Count; i++) previousTouchIds.Add(before[i].Id);

        current.Clear();
        current.CursorLocked = CursorLocked;
        foreach (var d in devices) PollGuarded(d);
        PollGuarded(Injected);
        ResolvePresses();
        MaskConsumed();

        AdvanceVirtualButtons();
        UpdateSmoothing(float.IsFinite(unscaledDelta) ? Math.Clamp(unscaledDelta, 0f, 1f / 3f) : 0f);
        UpdateLastDevice();
    }

    private void PollGuarded(IInputDevice device)
    {
        try { device.Poll(current); }
        catch (Exception e) { Warn($"Input device {device.GetType().Name} failed to poll and was skipped this frame: {e.Message}"); }
    }

    // --- Keys ---

    public bool GetKey(Key key) => current.IsKeyDown(key);
    public bool GetKeyDown(Key key) => WentDown(key);
    public bool GetKeyUp(Key key) => WentUp(key);

    /// <summary>Any key, mouse button or gamepad button is held.</summary>
    public bool AnyKey => current.AnyKeyOrButton();

    /// <summary>The Escape key (a phone's back key) went down this frame; true once per press.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    // --- Mouse ---

    /// <summary>Pointer position in screen pixels, y down (the last known one when no device reports it).</summary>
    public Vector2 MousePosition => current.HasMousePosition ? current.MousePosition : LastMousePosition;

    /// <summary>Pointer movement this frame in pixels, y down.</summary>
    public Vector2 MouseDelta => current.MouseDelta;

    public float MouseWheel => current.MouseWheel;

    public bool GetMouseButton(MouseButton button) => current.IsMouseButtonDown(button);
    public bool GetMouseButtonDown(MouseButton button) => WentDown(button);
    public bool GetMouseButtonUp(MouseButton button) => WentUp(button);

    /// <summary>Mouse button by number (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => GetMouseButton((MouseButton)button);
    public bool GetMouseButtonDown(int button) => GetMouseButtonDown((MouseButton)button);
    public bool GetMouseButtonUp(int button) => GetMouseButtonUp((MouseButton)button);

    private Vector2 LastMousePosition => previous.HasMousePosition ? previous.MousePosition : lastKnownMouse;
    private Vector2 lastKnownMouse;

    /// <summary>
    /// Whether the pointer is captured for mouse look. The window's device hides and captures it at its next
    /// poll; while captured the UI ignores the mouse.
    /// </summary>
    public bool CursorLocked { get; set; }

    // --- Gamepad ---

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetGamepadButton(GamepadButton button) => current.IsGamepadButtonDown(button);
    public bool GetGamepadButtonDown(GamepadButton button) => WentDown(button);
    public bool GetGamepadButtonUp(GamepadButton button) => WentUp(button);
    public float GetGamepadAxis(GamepadAxis axis) => current.GetGamepadAxis(axis);

    // --- Touch ---

    public IReadOnlyList<TouchPoint> Touches => current.Touches;
    public int TouchCount => current.Touches.Count;

    // --- Screen ---

    /// <summary>Window width in pixels; 0 when unknown (headless).</summary>
    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;

    /// <summary>From the window's shape: wider than tall is landscape (left), otherwise portrait; unknown at 0 size.</summary>
    public ScreenOrientation ScreenOrientation => OrientationOf(ScreenWidth, ScreenHeight);

    /// <summary>How the device is held; on the desktop the same as <see cref="ScreenOrientation"/>.</summary>
    public DeviceOrientation DeviceOrientation => ScreenOrientation switch
    {
        ScreenOrientation.LandscapeLeft => DeviceOrientation.LandscapeLeft,
        ScreenOrientation.LandscapeRight => DeviceOrientation.LandscapeRight,
        ScreenOrientation.Portrait => DeviceOrientation.Portrait,
        ScreenOrientation.PortraitUpsideDown => DeviceOrientation.PortraitUpsideDown,
        _ => DeviceOrientation.Unknown,
    };

    /// <summary>"Landscape", "Portrait" or "Unknown": the orientation name the game compares.</summary>
    public string OrientationName => ScreenOrientation switch
    {
        ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => "Landscape",
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => "Portrait",
        _ => "Unknown",
    };

    /// <summary>The orientation a window of this size has.</summary>
    public static ScreenOrientation OrientationOf(int width, int height)
    {
        if (width <= 0 || height <= 0) return ScreenOrientation.Unknown;
        return width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    // --- Last device ---

    /// <summary>The kind of device used last (starts as keyboard and mouse).</summary>
    public InputDeviceKind LastDevice { get; private set; } = InputDeviceKind.KeyboardMouse;

    /// <summary>Raised when <see cref="LastDevice"/> changes, during the input phase.</summary>
    public event Action<InputDeviceKind>? LastDeviceChanged;

    /// <summary>Notes use of a device that does not go through the snapshot (pointers injected into the UI).</summary>
    public void ReportDeviceUsed(InputDeviceKind kind)
    {
        if (kind == LastDevice) return;
        LastDevice = kind;
        try { LastDeviceChanged?.Invoke(kind); }
        catch (Exception e) { Warn("LastDeviceChanged handler failed: " + e.Message); }
    }

    private void UpdateLastDevice()
    {
        if (current.HasMousePosition) lastKnownMouse = current.MousePosition;
        InputDeviceKind? used = null;
        if (current.GamepadConnected && (PadButtonPressed() || StickMoved())) used = InputDeviceKind.Gamepad;
        if (KeyOrMouseButtonPressed() || current.MouseWheel != 0f || current.MouseDelta.LengthSquared() > 9f)
            used = InputDeviceKind.KeyboardMouse;
        var touches = current.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (!previousTouchIds.Contains(touches[i].Id)) { used = InputDeviceKind.Touch; break; }
        if (used is { } kind) ReportDeviceUsed(kind);
    }

    private bool PadButtonPressed()
    {
        for (int i = 0; i < InputSnapshot.GamepadButtonCount; i++)
            if (current.IsGamepadButtonDown((GamepadButton)i) && !previous.IsGamepadButtonDown((GamepadButton)i)) return true;
        return false;
    }

    private bool StickMoved()
    {
        for (int i = 0; i < 4; i++)
            if (MathF.Abs(current.GetGamepadAxis((GamepadAxis)i)) > 0.5f) return true;
        return false;
    }

    private bool KeyOrMouseButtonPressed()
    {
        if (!current.AnyKeyboardOrMouseButton()) return false;
        foreach (var k in AllKeys)
            if (WentDown(k)) return true;
        for (int i = 0; i < InputSnapshot.MouseButtonCount; i++)
            if (WentDown((MouseButton)i)) return true;
        return false;
    }

    internal static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private void Warn(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Write(LogLevel.Warning, message);
    }
}
