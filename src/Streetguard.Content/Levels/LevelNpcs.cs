using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Levels;

/// <summary>
/// Makes the enemies of the level scenes: a soldier of the faction's look from <paramref name="soldier"/> (faction,
/// variant for the colours, object name), then tuned to its <see cref="LevelEnemyKind"/>: health, rifle damage and
/// burst, speeds and ranges.
/// </summary>
public sealed class LevelNpcs(Func<int, int, string, GameObject> soldier)
{
    public GameObject Build(LevelEnemyKind kind, int faction, int variant, string name)
    {
        var npc = soldier(faction, variant, name);
        Tune(npc, kind);
        return npc;
    }

    public static void Tune(GameObject npc, LevelEnemyKind kind)
    {
        if (npc.GetComponent<AI>() is { } ai)
        {
            ai.runSpeed = kind.RunSpeed;
            ai.walkSpeed = kind.WalkSpeed;
            ai.attackRange = kind.AttackRange;
            ai.shootRange = kind.ShootRange;
            ai.shootAngle = kind.ShootAngle;
            ai.delayShootTime = kind.DelayShootTime;
        }
        if (npc.GetComponent<CharacterHealth>() is { } health)
        {
            health.hitPoints = kind.HitPoints;
            health.initialHitPoints = kind.HitPoints;
        }
        if (npc.GetComponent<NpcWeapon>() is { } weapon)
        {
            weapon.damage = kind.Damage;
            weapon.burstSize = kind.Burst;
        }
    }
}
