using Raylib_cs;
using Streetguard.Engine.Core;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPadAxis = Raylib_cs.GamepadAxis;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Streetguard.Engine.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad, read from raylib (which updates them in EndDrawing).
/// Only use it with a window: without one it reports nothing and logs that once. Pointer capture follows
/// <see cref="InputSnapshot.CursorLocked"/>. raylib's desktop touch points mirror the mouse, so none are read.
/// Keys and mouse buttons pressed since the last poll are reported as pressed, so a tap shorter than a frame
/// counts: keys from raylib's queue of pressed keys (drained here every poll; nothing else may read it),
/// mouse buttons through <see cref="GlfwMouseButtonHook"/> where it can be installed. Gamepad buttons are
/// polled by GLFW, so a gamepad tap within one frame is still missed.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private bool warnedNoWindow;
    private bool cursorDisabled;
    private bool mouseHooked;
    private bool warnedNoMouseHook;

    /// <summary>The gamepad slot read (0 = the first one connected).</summary>
    public int GamepadIndex { get; set; }

    public void Poll(InputSnapshot state)
    {
        if (!Raylib.IsWindowReady())
        {
            if (!warnedNoWindow && Runtime.HasCurrent)
                Runtime.Current.Log.Write(LogLevel.Warning, "RaylibInputDevice polled without a window; it reports no input.");
            warnedNoWindow = true;
            return;
        }

        if (state.CursorLocked != cursorDisabled)
        {
            if (state.CursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorDisabled = state.CursorLocked;
        }

        foreach (var k in InputSystem.AllKeys)
            if (Raylib.IsKeyDown((RlKey)(int)k)) state.SetKeyDown(k);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Enum.IsDefined((Key)k)) state.AddKeyPress((Key)k);

        state.SetMousePosition(Raylib.GetMousePosition());
        state.AddMouseDelta(Raylib.GetMouseDelta());
        state.AddMouseWheel(Raylib.GetMouseWheelMove());
        for (int b = 0; b < InputSnapshot.MouseButtonCount; b++)
            if (Raylib.IsMouseButtonDown((RlMouse)b)) state.SetMouseButtonDown((MouseButton)b);
        if (HookMouse())
        {
            for (int b = 0; b < InputSnapshot.MouseButtonCount; b++)
                for (int n = GlfwMouseButtonHook.TakePresses(b); n > 0; n--) state.AddMouseButtonPress((MouseButton)b);
        }

        if (Raylib.IsGamepadAvailable(GamepadIndex))
        {
            state.SetGamepadConnected();
            for (int b = 1; b < InputSnapshot.GamepadButtonCount; b++)
                if (Raylib.IsGamepadButtonDown(GamepadIndex, (RlPadButton)b)) state.SetGamepadButtonDown((GamepadButton)b);
            for (int a = 0; a < InputSnapshot.GamepadAxisCount; a++)
                state.SetGamepadAxis((GamepadAxis)a, Raylib.GetGamepadAxisMovement(GamepadIndex, (RlPadAxis)a));
        }

        state.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.Focused = Raylib.IsWindowFocused();
    }

    /// <summary>Installs the press hook on the window once (again if the window was re-created).</summary>
    private bool HookMouse()
    {
        if (mouseHooked && GlfwMouseButtonHook.IsInstalled) return true;
        if (warnedNoMouseHook) return false;
        string? problem = GlfwMouseButtonHook.TryInstall();
        mouseHooked = problem == null;
        if (!mouseHooked)
        {
            warnedNoMouseHook = true;
            if (Runtime.HasCurrent)
                Runtime.Current.Log.Write(LogLevel.Warning, $"Mouse clicks shorter than a frame may be missed: the press hook is unavailable ({problem}).");
        }
        return mouseHooked;
    }
}
