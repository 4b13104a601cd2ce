using System.Numerics;

namespace Streetguard.Engine.Input;

/// <summary>A finger on the screen: a stable id for as long as it touches, and its position in screen pixels (y down).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
