namespace Streetguard.Game.State;

/// <summary>
/// A player action the rebinding screen offers: the named buttons whose key it sets and, for movement, the
/// axis whose first key pair follows it (<see cref="AxisPositive"/> picks the pair's side).
/// </summary>
public sealed record RebindableAction(string Label, IReadOnlyList<string> Buttons, string? Axis = null, bool AxisPositive = true);
