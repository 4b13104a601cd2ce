namespace Streetguard.Engine.Input;

/// <summary>The runtime's input state: devices polled once per frame, plus injected events.</summary>
public sealed class InputSystem
{
    /// <summary>Frame phase "input": polls the devices and updates the virtual axes.</summary>
    public void BeginFrame(float unscaledDelta) { }
}
