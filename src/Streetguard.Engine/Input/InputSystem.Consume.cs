namespace Streetguard.Engine.Input;

/// <summary>
/// Consumption: a control that one handler acted on reads as up to everyone else until it is released, so a
/// dialog that closes on Escape does not also pause the game behind it, this frame or while Escape is held.
/// </summary>
public sealed partial class InputSystem
{
    private readonly HashSet<InputControl> consumed = new();
    private readonly List<InputControl> consumedReleased = new();

    /// <summary>
    /// The key reads as up (no down, held or up edge, also to named buttons and axes) from now until the
    /// device reports it released; a press after that is a normal press.
    /// </summary>
    public void ConsumeKey(Key key)
    {
        if (key != Key.None) Consume(key);
    }

    /// <summary>As <see cref="ConsumeKey"/>, for a mouse button.</summary>
    public void ConsumeMouseButton(MouseButton button) => Consume(button);

    /// <summary>As <see cref="ConsumeKey"/>, for a gamepad button.</summary>
    public void ConsumeGamepadButton(GamepadButton button) => Consume(button);

    /// <summary>Consumes every key, mouse button and gamepad button the named button is bound to now.</summary>
    public void ConsumeButton(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var controls = bindings.GetButtonControls(name);
        for (int i = 0; i < controls.Count; i++) Consume(controls[i]);
    }

    private void Consume(InputControl control)
    {
        if (control.IsDown(current)) consumed.Add(control);
        // Clearing the previous frame too hides an up edge when the control is consumed on its release frame.
        current.Clear(control);
        previous.Clear(control);
    }

    /// <summary>
    /// After polling: consumed controls still held are masked out; released ones are free again, including
    /// one released and pressed again since the last poll (that press is a new one).
    /// </summary>
    private void MaskConsumed()
    {
        if (consumed.Count == 0) return;
        consumedReleased.Clear();
        foreach (var c in consumed)
        {
            if (c.IsDown(current) && !current.WasPressed(c)) current.Clear(c);
            else consumedReleased.Add(c);
        }
        foreach (var c in consumedReleased) consumed.Remove(c);
    }
}
