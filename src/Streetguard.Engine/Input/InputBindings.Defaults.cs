namespace Streetguard.Engine.Input;

public sealed partial class InputBindings
{
    private static Func<InputBindings>? registeredDefaults;

    /// <summary>
    /// Makes <paramref name="make"/> the source of <see cref="CreateDefault"/> for the whole process: a game declares
    /// its own actions and controls once at start-up, before it creates a runtime. Null goes back to the engine's
    /// own table. A later call replaces an earlier one.
    /// </summary>
    public static void RegisterDefaults(Func<InputBindings>? make) => Volatile.Write(ref registeredDefaults, make);

    /// <summary>
    /// A fresh default table: the registered one, or an empty one when nothing is registered, with the names the
    /// engine reads itself declared where it lacks them: "Submit" (Enter, the pad's south button) confirms the top
    /// dialog, "Cancel" (Escape, east) and "Pause" (Escape, start) back out of it.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = Volatile.Read(ref registeredDefaults)?.Invoke() ?? new InputBindings();
        if (!b.HasButton("Pause")) b.SetButton("Pause", Key.Escape, GamepadButton.Start);
        if (!b.HasButton("Submit")) b.SetButton("Submit", Key.Enter, Key.KeypadEnter, GamepadButton.South);
        if (!b.HasButton("Cancel")) b.SetButton("Cancel", Key.Escape, GamepadButton.East);
        return b;
    }
}
