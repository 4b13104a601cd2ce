namespace Streetguard.Engine.UI;

/// <summary>How a UI subtree meets the player's UI scale (<see cref="EventSystem.UiScale"/>).</summary>
public enum UiScaling
{
    /// <summary>As its parent draws: the canvas's choice (<see cref="Canvas.FollowsUiScale"/>) unless an ancestor sets one.</summary>
    Inherit,
    /// <summary>At the UI scale, also on a canvas that does not follow it (a dialog over a fixed full-screen menu).</summary>
    Follow,
    /// <summary>At scale 1, also on a canvas that follows it.</summary>
    Ignore,
}
