using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>A bomb, defused by standing within <see cref="Radius"/> of it; <see cref="Marker"/> shows it on the minimap.</summary>
public sealed record LevelBomb(Vector2 At, float Radius, bool Marker);
