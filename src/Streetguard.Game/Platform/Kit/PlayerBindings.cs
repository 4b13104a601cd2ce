using Streetguard.Engine.Input;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The game's own table of controls over the engine's defaults: crouch, prone, lean, the camera toggle, the HUD's
/// medkit and objective keys, the touch-controls toggle, the screenshot key, the dialog keys and the scroll axis the camera reads.
/// <see cref="Load"/> is the one way the game makes its bindings (start-up, the settings screen), so what the
/// key screen lists is what the game answers to.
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

    /// <summary>
    /// Declares every name the game reads that <paramref name="b"/> lacks, with the game's default. Names already
    /// present keep their controls (a player's stored choice survives), except two entries that still hold what
    /// the engine ships and the game replaces: "Use" on E (E leans right; use is F) and "Fire1" with Ctrl (Ctrl
    /// crouches). Those two are replaced only in a table the game has not made yet, so a player who gives use E
    /// on the key screen keeps it. Running it twice changes nothing.
    /// </summary>
    public static void Ensure(InputBindings b) => Ensure(b, null);

    /// <param name="storedNames">The names the player's stored overrides hold; null when unknown.</param>
    private static void Ensure(InputBindings b, ISet<string>? storedNames)
    {
        // Stores written before the key screen knew lean and crouch hold the engine's "Use" and "Fire1" as they were;
        // a store that names lean right or crouch too was written knowing them, and its choice stands. An entry the
        // store does not name at all is the engine's, and is replaced.
        bool engineTable = !b.HasButton(Medkit);
        bool oldUse = storedNames == null ? engineTable : !storedNames.Contains("Use") || !storedNames.Contains("Lean Right");
        bool oldFire = storedNames == null ? engineTable : !storedNames.Contains("Fire1") || !storedNames.Contains(Crouch);
        if (!b.HasButton(Crouch)) b.SetButton(Crouch, Key.C, Key.LeftControl, Key.RightControl, GamepadButton.East);
        if (!b.HasButton(Prone)) b.SetButton(Prone, Key.Z, GamepadButton.RightStick);
        if (!b.HasButton(ThirdPerson)) b.SetButton(ThirdPerson, Key.V, GamepadButton.Back);
        if (b.GetButtonControls("Lean Left").Count == 0) b.SetButton("Lean Left", Key.Q);
        if (b.GetButtonControls("Lean Right").Count == 0) b.SetButton("Lean Right", Key.E);
        var use = b.GetButtonControls("Use");
        if (use.Count == 0 || (oldUse && use.Count == 2 && use.Contains((InputControl)Key.E) && use.Contains((InputControl)GamepadButton.North)))
            b.SetButton("Use", Key.F, GamepadButton.North);
        var fire = b.GetButtonControls("Fire1");
        if (oldFire && fire.Count == 3 && fire.Contains((InputControl)MouseButton.Left) && fire.Contains((InputControl)Key.LeftControl) &&
            fire.Contains((InputControl)GamepadButton.RightTrigger))
            b.SetButton("Fire1", MouseButton.Left, GamepadButton.RightTrigger);
        if (!b.HasButton(Medkit)) b.SetButton(Medkit, Key.H, GamepadButton.DpadUp);
        if (!b.HasButton(Objective)) b.SetButton(Objective, Key.I, Key.Tab, GamepadButton.DpadDown);
        if (!b.HasButton(TouchControls)) b.SetButton(TouchControls, Key.F2);
        if (!b.HasButton(Screenshot)) b.SetButton(Screenshot, Key.F12);
        if (!b.HasButton(Submit)) b.SetButton(Submit, Key.Enter, Key.KeypadEnter, GamepadButton.South);
        if (!b.HasButton(DialogConfirm)) b.SetButton(DialogConfirm, Key.Space);
        if (!b.HasButton(Cancel)) b.SetButton(Cancel, Key.Escape, GamepadButton.East);
        if (!b.HasButton(Restart)) b.SetButton(Restart, Key.R);
        if (!b.HasButton(Next)) b.SetButton(Next, Key.N);
        if (!b.HasAxis(ScrollAxis)) b.SetAxis(ScrollAxis, AxisSource.FromAnalog(AnalogInput.MouseWheel));
    }

    /// <summary>
    /// The game's bindings with the player's stored overrides (the bindings' text form) over them. Unreadable
    /// entries go to <paramref name="problems"/> and keep the default. A key that an override gives to one action
    /// while the game's table gives it to another of the same group (a store written before that action had a
    /// key) stays with the stored choice and is taken from the other, with a line in <paramref name="problems"/>.
    /// </summary>
    public static InputBindings Load(string? stored, List<string>? problems = null)
    {
        var b = InputBindings.CreateDefault();
        b.Apply(stored, problems);
        var storedNames = new HashSet<string>(InputBindings.Parse(stored).ButtonNames, StringComparer.Ordinal);
        Ensure(b, storedNames);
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
