using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>A checkpoint on the wave route: the player entering its circle releases its wave.</summary>
public sealed record LevelCheckpoint(Vector2 At, float Radius, IReadOnlyList<LevelEnemy> Wave);
