namespace Streetguard.Game.Player;

/// <summary>
/// When the game holds the mouse pointer for mouse look. It is captured only while the player is in control of a
/// running mission: keyboard and mouse (or a gamepad) in use rather than the touch controls, the window focused,
/// the clock running (no pause, no end of mission), the player alive and not restarting, and no dialog open — a
/// panel, the briefing, the rating prompt, an advert, the loading screen or the settings screen each free it at
/// once and closing the last of them captures it again.
/// </summary>
public static class PointerRule
{
    public readonly record struct Situation(bool TouchScheme, bool Focused, bool ClockRunning, bool PlayerInControl, bool DialogOpen);

    public static bool Captured(in Situation s) =>
        !s.TouchScheme && s.Focused && s.ClockRunning && s.PlayerInControl && !s.DialogOpen;
}
