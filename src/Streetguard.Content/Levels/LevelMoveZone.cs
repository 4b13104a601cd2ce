using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>
/// A zone that sends the companion ahead: when the player stands in the <see cref="Size"/> box around <see cref="At"/>
/// the companion goes to <see cref="Destination"/> (running when <see cref="Run"/>). A level's zones form a chain in
/// list order; each one switches on the next.
/// </summary>
public sealed record LevelMoveZone(Vector2 At, Vector2 Size, Vector2 Destination, bool Run);
