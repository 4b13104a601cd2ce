namespace Streetguard.Content.Levels;

/// <summary>
/// The enemy kinds a level file may name. Riflemen are the line soldiers; scouts are quick and frail; gunners are
/// slow, tough and fire long bursts; snipers see and shoot far with single heavy rounds; officers sit between
/// riflemen and gunners and notice the player from further off.
/// </summary>
public static class LevelEnemyKinds
{
    public const string Default = "rifleman";

    private static readonly LevelEnemyKind[] kinds =
    [
        new("rifleman", HitPoints: 100f, Damage: 4f, Burst: 3, RunSpeed: 5f, WalkSpeed: 1f, AttackRange: 30f, ShootRange: 15f, ShootAngle: 3f, DelayShootTime: 0.35f),
        new("scout", HitPoints: 70f, Damage: 3f, Burst: 3, RunSpeed: 6.5f, WalkSpeed: 1.4f, AttackRange: 34f, ShootRange: 12f, ShootAngle: 4f, DelayShootTime: 0.3f),
        new("gunner", HitPoints: 180f, Damage: 5f, Burst: 6, RunSpeed: 3.8f, WalkSpeed: 0.9f, AttackRange: 30f, ShootRange: 18f, ShootAngle: 5f, DelayShootTime: 0.5f),
        new("sniper", HitPoints: 80f, Damage: 14f, Burst: 1, RunSpeed: 4.5f, WalkSpeed: 1f, AttackRange: 60f, ShootRange: 45f, ShootAngle: 1.5f, DelayShootTime: 0.9f),
        new("officer", HitPoints: 140f, Damage: 5f, Burst: 4, RunSpeed: 5f, WalkSpeed: 1.1f, AttackRange: 42f, ShootRange: 20f, ShootAngle: 3f, DelayShootTime: 0.35f),
    ];

    public static IEnumerable<string> Names => kinds.Select(k => k.Name);

    /// <summary>The kind named <paramref name="name"/> (exact, lower case as in the files).</summary>
    public static bool TryGet(string? name, out LevelEnemyKind kind)
    {
        kind = kinds[0];
        foreach (var k in kinds)
            if (string.Equals(k.Name, name, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        return false;
    }

    public static LevelEnemyKind Get(string? name) => TryGet(name, out var k) ? k : kinds[0];
}
