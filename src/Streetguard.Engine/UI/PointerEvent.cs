using System.Numerics;

namespace Streetguard.Engine.UI;

/// <summary>
/// One pointer event as a control receives it: positions in screen pixels (y down), the movement since the
/// last event, where the press began, and the window size the layout used. <see cref="Cancelled"/> marks a
/// release caused by the control going away (disabled, hidden, made non-interactable), not by the pointer.
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition,
    int ScreenWidth, int ScreenHeight, bool Cancelled = false);
