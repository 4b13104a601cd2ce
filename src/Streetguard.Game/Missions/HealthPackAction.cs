using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Missions;

/// <summary>
/// The HUD's health-pack button: one press spends a pack from the stock to refill the player's hit points to the
/// maximum. At full health nothing is spent, and neither is a pack for a player past saving (below 1 hit point).
/// </summary>
public sealed class HealthPackAction : Behaviour
{
    public PlayerCore? playerCore;

    /// <summary>Hit points the last press added (or would have).</summary>
    public float amount;

    public void UseHealthPack()
    {
        var core = Alive(playerCore) ? playerCore : PlayerCore.Instance;
        if (!Alive(core))
        {
            Log.Warn("HealthPackAction: no player to heal.");
            return;
        }
        amount = core!.maximumHitPoints - core.hitPoints;
        int stock = PreferenceStore.GetInt(healthCalculate.HealthPackKey, 0);
        if (stock < 1) return;
        if (core.hitPoints >= core.maximumHitPoints || core.hitPoints < 1f) return;
        PreferenceStore.SetInt(healthCalculate.HealthPackKey, stock - 1);
        core.hitPoints = MathF.Min(core.hitPoints + amount, core.maximumHitPoints);
    }
}
