/*
 * Gives game code static access to input by forwarding each call to the current runtime's
 * InputSystem. It keeps no state of its own; device readings change when that system's BeginFrame
 * polls.
 */
using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Input;

/// <summary>Static facade over the current runtime's <see cref="InputSystem"/>.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so a change of runtime takes effect at once.
    /// </summary>
    private static InputSystem Sys => Runtime.Current.Input;

    public static bool GetKey(Key key) => Sys.GetKey(key);
    public static bool GetKeyDown(Key key) => Sys.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Sys.GetKeyUp(key);
    public static bool AnyKey => Sys.AnyKey;

    /// <summary>
    /// Names are case-sensitive; an unknown one reads false and is logged once.
    /// </summary>
    public static bool GetButton(string name) => Sys.GetButton(name);
    public static bool GetButtonDown(string name) => Sys.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Sys.GetButtonUp(name);
    public static float GetAxis(string name) => Sys.GetAxis(name);
    public static float GetAxisRaw(string name) => Sys.GetAxisRaw(name);
    /// <summary>
    /// Callers must write 0 on release. The larger magnitude wins: 0.4 here loses to a held key's
    /// 1.
    /// </summary>
    public static void SetVirtualAxis(string name, float value) => Sys.SetVirtualAxis(name, value);
    /// <summary>
    /// GetButton sees this immediately, the edge queries only after the next BeginFrame.
    /// </summary>
    public static void SetVirtualButton(string name, bool down) => Sys.SetVirtualButton(name, down);

    public static Vector2 MousePosition => Sys.MousePosition;
    public static Vector2 MouseDelta => Sys.MouseDelta;
    public static float MouseWheel => Sys.MouseWheel;
    public static bool GetMouseButton(int button) => Sys.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Sys.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Sys.GetMouseButtonUp(button);

    /// <summary>
    /// The list is reused by later frames, so copy it to keep it.
    /// </summary>
    public static IReadOnlyList<TouchPoint> Touches => Sys.Touches;
    public static int TouchCount => Sys.TouchCount;

    public static bool CursorLocked { get => Sys.CursorLocked; set => Sys.CursorLocked = value; }
    public static bool BackPressed => Sys.BackPressed;
    public static ScreenOrientation ScreenOrientation => Sys.ScreenOrientation;
    public static DeviceOrientation DeviceOrientation => Sys.DeviceOrientation;
    public static string OrientationName => Sys.OrientationName;
    /// <summary>
    /// Within one frame, touch outranks keyboard and mouse, which outrank gamepad.
    /// </summary>
    public static InputDeviceKind LastDevice => Sys.LastDevice;
    public static bool GamepadConnected => Sys.GamepadConnected;
}
