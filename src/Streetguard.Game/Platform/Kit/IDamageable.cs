namespace Streetguard.Game.Platform.Kit;

/// <summary>Anything a weapon can hurt: the player's core and the NPCs' health components.</summary>
public interface IDamageable
{
    void ApplyDamage(in DamageInfo hit);
}
