using Streetguard.Engine.Input;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The game's table of controls, the one place its actions are declared: movement on WASD, the arrows and the left
/// stick, looking on the mouse and the right stick, fire, aim, reload, jump, walk, use, the weapon keys, crouch, prone,
/// lean, the camera toggle, the HUD's medkit and objective keys, the touch-controls toggle, the screenshot key and the
/// dialog keys. <see cref="Register"/> makes it the engine's default; <see cref="Load"/> is the one way the game makes
/// its bindings (start-up, the settings screen), so what the key screen lists is what the game answers to.
/// </summary>
public static class PlayerBindings
{
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string ThirdPerson = "Third Person";
    public const string ScrollAxis = "Mouse Scroll Wheel";
    public const string Medkit = "Medkit";
    public const string Objective = "Objective";
    public const string TouchControls = "Touch Controls";
    /// <summary>Saves the frame as a picture, in every scene.</summary>
    public const string Screenshot = "Screenshot";

    // The dialog keys: the end panels' and dialogs' buttons. They may share keys with play actions.
    public const string Submit = "Submit";
    /// <summary>A second confirm key for dialogs only (Space): kept apart from "Submit" so it can be rebound alone.</summary>
    public const string DialogConfirm = "Dialog Confirm";
    public const string Cancel = "Cancel";
    public const string Restart = "Restart";
    public const string Next = "Next";

    /// <summary>Makes <see cref="CreateDefault"/> the engine's default table for this process. Start-up calls it before the first runtime.</summary>
    public static void Register() => InputBindings.RegisterDefaults(CreateDefault);

    /// <summary>
    /// The game's table. Names the game polls but the desktop scheme leaves unbound (grenades, melee, the flashlight,
    /// …) are declared empty, so reading them is quiet.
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
        b.SetButton("Fire1", MouseButton.Left, GamepadButton.RightTrigger);
        b.SetButton("Fire2", MouseButton.Right, Key.LeftAlt, GamepadButton.LeftTrigger);
        b.SetButton("Fire3", MouseButton.Middle);
        b.SetButton("Aim", MouseButton.Right, GamepadButton.LeftTrigger);
        b.SetButton("Jump", Key.Space, GamepadButton.South);
        b.SetButton("Run", Key.LeftShift, Key.RightShift, GamepadButton.LeftStick);
        b.SetButton("Reload", Key.R, GamepadButton.West);
        b.SetButton("Use", Key.F, GamepadButton.North);
        b.SetButton("Pause", Key.Escape, GamepadButton.Start);
        b.SetButton(Submit, Key.Enter, Key.KeypadEnter, GamepadButton.South);
        b.SetButton(Cancel, Key.Escape, GamepadButton.East);
        b.SetButton("Select Next Weapon", GamepadButton.RightBumper);
        b.SetButton("Select Previous Weapon", GamepadButton.LeftBumper);
        for (int i = 1; i <= 9; i++) b.SetButton("Select Weapon " + i, Key.Alpha0 + i);
        b.SetButton("Select Weapon 0", Key.Alpha0);
        b.SetButton("Lean Left", Key.Q);
        b.SetButton("Lean Right", Key.E);
        foreach (var unbound in new[] { "Throw Grenade", "Melee Attack", "Toggle Flashlight", "Holster Weapon", "Drop Weapon",
                     "Bullet Time", "Select Next Grenade" })
            b.SetButton(unbound);
        b.SetButton(Crouch, Key.C, Key.LeftControl, Key.RightControl, GamepadButton.East);
        b.SetButton(Prone, Key.Z, GamepadButton.RightStick);
        b.SetButton(ThirdPerson, Key.V, GamepadButton.Back);
        b.SetButton(Medkit, Key.H, GamepadButton.DpadUp);
        b.SetButton(Objective, Key.I, Key.Tab, GamepadButton.DpadDown);
        b.SetButton(TouchControls, Key.F2);
        b.SetButton(Screenshot, Key.F12);
        b.SetButton(DialogConfirm, Key.Space);
        b.SetButton(Restart, Key.R);
        b.SetButton(Next, Key.N);
        b.SetAxis(ScrollAxis, AxisSource.FromAnalog(AnalogInput.MouseWheel));
        return b;
    }

    /// <summary>
    /// Declares every name of the game's table that <paramref name="b"/> lacks, with the game's controls; names
    /// already present keep theirs. Running it twice changes nothing.
    /// </summary>
    public static void Ensure(InputBindings b)
    {
        var game = CreateDefault();
        foreach (var name in game.ButtonNames)
            if (!b.HasButton(name)) b.SetButton(name, game.GetButtonControls(name).ToArray());
        foreach (var name in game.AxisNames)
            if (!b.HasAxis(name)) b.SetAxis(name, game.GetAxis(name)!.Sources.ToArray());
    }

    /// <summary>
    /// Stores written before the key screen knew lean and crouch hold use on E and fire with Ctrl, the keys those
    /// actions had then: such an entry goes back to the game's keys, unless the store names lean right (for use) or
    /// crouch (for fire) too, which shows it was written knowing them. An action stored with no controls at all gets
    /// its keys back where the game cannot do without it (use, lean).
    /// </summary>
    private static void UpgradeOldStore(InputBindings b, ISet<string> storedNames)
    {
        var game = CreateDefault();
        if (b.GetButtonControls("Lean Left").Count == 0) b.SetButton("Lean Left", game.GetButtonControls("Lean Left").ToArray());
        if (b.GetButtonControls("Lean Right").Count == 0) b.SetButton("Lean Right", game.GetButtonControls("Lean Right").ToArray());
        var use = b.GetButtonControls("Use");
        if (use.Count == 0 || (!storedNames.Contains("Lean Right") && use.Count == 2 && use.Contains((InputControl)Key.E) &&
                               use.Contains((InputControl)GamepadButton.North)))
            b.SetButton("Use", game.GetButtonControls("Use").ToArray());
        var fire = b.GetButtonControls("Fire1");
        if (!storedNames.Contains(Crouch) && fire.Count == 3 && fire.Contains((InputControl)MouseButton.Left) &&
            fire.Contains((InputControl)Key.LeftControl) && fire.Contains((InputControl)GamepadButton.RightTrigger))
            b.SetButton("Fire1", game.GetButtonControls("Fire1").ToArray());
    }

    /// <summary>
    /// The game's bindings with the player's stored overrides (the bindings' text form) over them. Unreadable
    /// entries go to <paramref name="problems"/> and keep the default. A key that an override gives to one action
    /// while the game's table gives it to another of the same group (a store written before that action had a
    /// key) stays with the stored choice and is taken from the other, with a line in <paramref name="problems"/>.
    /// </summary>
    public static InputBindings Load(string? stored, List<string>? problems = null)
    {
        var b = CreateDefault();
        b.Apply(stored, problems);
        var storedNames = new HashSet<string>(InputBindings.Parse(stored).ButtonNames, StringComparer.Ordinal);
        UpgradeOldStore(b, storedNames);
        State.KeyRebinding.ResolveConflicts(b, storedNames, problems);
        return b;
    }

    /// <summary>Puts <see cref="Load"/> of <paramref name="stored"/> into force on <paramref name="input"/>, logging what it skipped.</summary>
    public static void LoadInto(InputSystem input, string? stored)
    {
        var problems = new List<string>();
        var b = Load(stored, problems);
        foreach (var p in problems) Engine.Core.Log.Warn("Key bindings: " + p);
        input.Bindings = b;
    }
}
