namespace Streetguard.Engine.UI;

/// <summary>
/// Common anchor set-ups for <see cref="RectTransform.Place"/>: a point anchor (the pivot goes to the same
/// point of the rectangle) or a stretch along one or both sides.
/// </summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent; position and size become margins (see <see cref="RectTransform.Stretch"/>).</summary>
    StretchAll,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full width through the middle.</summary>
    StretchHorizontal,
    /// <summary>Full height through the middle.</summary>
    StretchVertical,
}
