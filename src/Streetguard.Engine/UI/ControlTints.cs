using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>
/// Colours multiplied into a control's graphics (its object and everything under it) for each state, and
/// the time a change of state takes to fade in (unscaled seconds).
/// </summary>
public readonly record struct ControlTints(Color Normal, Color Hover, Color Pressed, Color Disabled, float FadeSeconds)
{
    public static readonly ControlTints Default = new(
        Color.White, new Color(1.12f, 1.12f, 1.12f), new Color(0.78f, 0.78f, 0.78f), new Color(0.62f, 0.62f, 0.62f, 0.55f), 0.08f);

    /// <summary>No change with state (for controls that show their state themselves).</summary>
    public static readonly ControlTints None = new(Color.White, Color.White, Color.White, Color.White, 0f);
}
