using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.UI;

/// <summary>
/// Something the UI draws in its object's rectangle. A graphic that is a raycast target catches pointers:
/// the topmost one under a pointer decides which control (on it or an ancestor) gets the event.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Colour multiplied into the drawing (alpha fades it).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches pointers (and so blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Whether <paramref name="local"/> (layout space) hits the drawn shape inside <paramref name="rect"/>.</summary>
    internal virtual bool HitsShape(in UiRect rect, Vector2 local) => rect.Contains(local);
}
