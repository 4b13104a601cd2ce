using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Missions;

/// <summary>Sits on a checkpoint: the player walking into its trigger releases the checkpoint's wave, and the checkpoint goes.</summary>
public sealed class PlayerDetectionScript : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag(PlayerTag)) return;
        var handler = EnemyWaveHandler._instance;
        if (Alive(handler)) handler!.OnWaveShown();
        else Log.Warn($"Checkpoint '{Name}' reached, but the scene has no wave handler; no wave is released.");
        GameObject.SetActive(false);
    }
}
