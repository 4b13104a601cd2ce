namespace Streetguard.Engine.UI;

// The player's UI size: one factor over every canvas that scales with the screen, so drawing and pointer hits move together.
public sealed partial class EventSystem
{
    /// <summary>Smallest and largest <see cref="UiScale"/> taken; outside that the UI stops being usable.</summary>
    public const float MinUiScale = 0.5f, MaxUiScale = 3f;

    private float uiScale = 1f;

    /// <summary>
    /// Multiplies the unit of every canvas that follows it (<see cref="Canvas.FollowsUiScale"/>): 1.5 draws the menus,
    /// dialogs and HUD half as large again, and their hit rectangles with them, because hits are found in the same
    /// layout that is drawn. A value that is not a number is refused; others are kept within
    /// <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            if (!float.IsFinite(value)) return;
            uiScale = Math.Clamp(value, MinUiScale, MaxUiScale);
            treeDirty = true;
        }
    }
}
