namespace Streetguard.Content.Levels;

/// <summary>
/// How one kind of enemy is tuned: health, the damage and burst of its rifle, speeds and the ranges of the NPC
/// settings of the same names. A level chooses kinds; the scene applies the figures to the soldier it builds.
/// </summary>
public sealed record LevelEnemyKind(
    string Name,
    float HitPoints,
    float Damage,
    int Burst,
    float RunSpeed,
    float WalkSpeed,
    float AttackRange,
    float ShootRange,
    float ShootAngle,
    float DelayShootTime);
