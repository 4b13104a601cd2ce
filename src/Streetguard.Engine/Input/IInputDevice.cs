namespace Streetguard.Engine.Input;

/// <summary>A source of input, polled once per frame at the start of the input phase.</summary>
public interface IInputDevice
{
    /// <summary>Adds this device's current state to <paramref name="state"/> (see <see cref="InputSnapshot"/> for how devices combine).</summary>
    void Poll(InputSnapshot state);
}
