namespace Streetguard.Engine.Input;

public sealed partial class InputBindings
{
    /// <summary>
    /// The desktop defaults: WASD and arrows and the left stick move ("Horizontal", "Vertical", and the
    /// "Left"/"Right"/"Forward"/"Back" buttons); the mouse and right stick look ("Mouse X", "Mouse Y",
    /// "Look X", "Look Y"); left button or Ctrl fires ("Fire1"), right button aims ("Fire2", "Aim"), R reloads,
    /// Space jumps, Shift runs, E uses, the wheel and 1–9, 0 pick weapons, Escape pauses ("Pause", "Cancel").
    /// Names the game polls but the desktop scheme leaves unbound are declared empty.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.SetAxis("Horizontal", AxisSource.Buttons(Key.A, Key.D), AxisSource.Buttons(Key.LeftArrow, Key.RightArrow),
            AxisSource.FromAnalog(AnalogInput.PadLeftX));
        b.SetAxis("Vertical", AxisSource.Buttons(Key.S, Key.W), AxisSource.Buttons(Key.DownArrow, Key.UpArrow),
            AxisSource.FromAnalog(AnalogInput.PadLeftY));
        b.SetAxis("Mouse X", AxisSource.FromAnalog(AnalogInput.MouseX, 0.1f));
        b.SetAxis("Mouse Y", AxisSource.FromAnalog(AnalogInput.MouseY, 0.1f));
        b.SetAxis("Mouse ScrollWheel", AxisSource.FromAnalog(AnalogInput.MouseWheel, 0.1f));
        b.SetAxis("Look X", AxisSource.FromAnalog(AnalogInput.PadRightX));
        b.SetAxis("Look Y", AxisSource.FromAnalog(AnalogInput.PadRightY));
        b.SetAxis("Xbox Dpad X", AxisSource.Buttons(GamepadButton.DpadLeft, GamepadButton.DpadRight));
        b.SetAxis("Xbox Dpad Y", AxisSource.Buttons(GamepadButton.DpadDown, GamepadButton.DpadUp));

        b.SetButton("Left", Key.A, Key.LeftArrow);
        b.SetButton("Right", Key.D, Key.RightArrow);
        b.SetButton("Forward", Key.W, Key.UpArrow);
        b.SetButton("Back", Key.S, Key.DownArrow);
        b.SetButton("Fire1", MouseButton.Left, Key.LeftControl, GamepadButton.RightTrigger);
        b.SetButton("Fire2", MouseButton.Right, Key.LeftAlt, GamepadButton.LeftTrigger);
        b.SetButton("Fire3", MouseButton.Middle);
        b.SetButton("Aim", MouseButton.Right, GamepadButton.LeftTrigger);
        b.SetButton("Jump", Key.Space, GamepadButton.South);
        b.SetButton("Run", Key.LeftShift, Key.RightShift, GamepadButton.LeftStick);
        b.SetButton("Reload", Key.R, GamepadButton.West);
        b.SetButton("Use", Key.E, GamepadButton.North);
        b.SetButton("Pause", Key.Escape, GamepadButton.Start);
        b.SetButton("Submit", Key.Enter, Key.KeypadEnter, GamepadButton.South);
        b.SetButton("Cancel", Key.Escape, GamepadButton.East);
        b.SetButton("Select Next Weapon", GamepadButton.RightBumper);
        b.SetButton("Select Previous Weapon", GamepadButton.LeftBumper);
        for (int i = 1; i <= 9; i++) b.SetButton("Select Weapon " + i, Key.Alpha0 + i);
        b.SetButton("Select Weapon 0", Key.Alpha0);
        foreach (var unbound in new[] { "Lean Left", "Lean Right", "Throw Grenade", "Melee Attack", "Toggle Flashlight",
                     "Holster Weapon", "Drop Weapon", "Bullet Time", "Select Next Grenade" })
            b.SetButton(unbound);
        return b;
    }
}
