using Streetguard.Engine.Input;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The desktop and gamepad controls the player needs beyond the engine's defaults: crouch, prone, lean, the camera
/// toggle and the scroll axis the camera reads. Only names that are missing (or still hold the engine default, for
/// "Use", which moves to F so that E can lean right, and "Fire1", whose Ctrl goes to crouching) are touched, so
/// rebinding stored by the player survives.
/// </summary>
public static class PlayerBindings
{
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string ThirdPerson = "Third Person";
    public const string ScrollAxis = "Mouse Scroll Wheel";

    public static void Ensure(InputBindings b)
    {
        if (!b.HasButton(Crouch)) b.SetButton(Crouch, Key.C, Key.LeftControl, Key.RightControl, GamepadButton.East);
        if (!b.HasButton(Prone)) b.SetButton(Prone, Key.Z, GamepadButton.RightStick);
        if (!b.HasButton(ThirdPerson)) b.SetButton(ThirdPerson, Key.V, GamepadButton.Back);
        if (b.GetButtonControls("Lean Left").Count == 0) b.SetButton("Lean Left", Key.Q);
        if (b.GetButtonControls("Lean Right").Count == 0) b.SetButton("Lean Right", Key.E);
        var use = b.GetButtonControls("Use");
        if (use.Count == 0 || (use.Count == 2 && use.Contains((InputControl)Key.E) && use.Contains((InputControl)GamepadButton.North)))
            b.SetButton("Use", Key.F, GamepadButton.North);
        var fire = b.GetButtonControls("Fire1");
        if (fire.Count == 3 && fire.Contains((InputControl)MouseButton.Left) && fire.Contains((InputControl)Key.LeftControl) &&
            fire.Contains((InputControl)GamepadButton.RightTrigger))
            b.SetButton("Fire1", MouseButton.Left, GamepadButton.RightTrigger);
        if (!b.HasButton(DialogKeys.Restart)) b.SetButton(DialogKeys.Restart, Key.R);
        if (!b.HasButton(DialogKeys.Next)) b.SetButton(DialogKeys.Next, Key.N);
        if (!b.HasAxis(ScrollAxis)) b.SetAxis(ScrollAxis, AxisSource.FromAnalog(AnalogInput.MouseWheel));
    }
}
