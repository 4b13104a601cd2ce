namespace Streetguard.Engine.Input;

/// <summary>
/// A named axis: its sources and how button pairs are smoothed for <see cref="InputSystem.GetAxis"/>
/// (the value moves toward the held direction at <see cref="Sensitivity"/> units per second, falls back at
/// <see cref="Gravity"/>, and with <see cref="Snap"/> jumps to 0 when the direction reverses).
/// </summary>
public sealed class AxisBinding
{
    public AxisBinding(IEnumerable<AxisSource> sources) => Sources = sources.ToList();

    public List<AxisSource> Sources { get; }
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;

    /// <summary>Stick and trigger readings below this magnitude count as 0.</summary>
    public float DeadZone { get; set; } = 0.19f;
}
