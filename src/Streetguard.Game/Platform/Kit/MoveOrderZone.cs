using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// A trigger zone that leads the player along a path with an NPC: the first time the player stands in it,
/// its NPC is sent to <see cref="destination"/>, says one of the zone's lines and the next zone switches on.
/// When the NPC arrives it turns to face the player and the zone switches itself off.
/// Needs a trigger collider on the same object.
/// </summary>
public sealed class MoveOrderZone : Behaviour
{
    public AI? npc;
    public Transform? destination;
    public bool runToDestination = true;
    public List<AudioClip> clips = new();
    public float volume = 0.7f;
    public MoveOrderZone? nextZone;

    private bool fired;
    private bool warned;

    public bool HasFired => fired;

    protected override void OnTriggerStay(Collider other)
    {
        if (fired || !IsPlayer(other)) return;
        if (npc == null || !npc.IsActiveAndEnabled || npc.followed) return;
        if (destination == null || destination.GameObject.IsDestroyed)
        {
            if (!warned) Log.Warn($"MoveOrderZone '{Name}': no destination set; the zone does nothing.");
            warned = true;
            return;
        }
        npc.GoToPosition(destination.Position, runToDestination);
        if (clips.Count > 0) npc.PlayVoice(clips[Rng.Range(0, clips.Count)], volume);
        if (nextZone != null && !nextZone.IsDestroyed) nextZone.GameObject.SetActive(true);
        npc.followed = true;
        fired = true;
    }

    protected override void OnUpdate()
    {
        if (!fired || npc == null || npc.IsDestroyed || !npc.followed || destination == null || destination.GameObject.IsDestroyed) return;
        if (Vector3.Distance(npc.Transform.Position, destination.Position) >= npc.pickNextDestDist) return;
        npc.cancelRotate = false;
        var player = npc.PlayerNode;
        if (player != null) npc.StartTurn(player.Position, 10f, 2f, attacking: false);
        npc.followed = false;
        GameObject.SetActive(false);
    }

    private static bool IsPlayer(Collider other)
    {
        for (var t = other.Transform; t != null; t = t.Parent)
            if (t.GameObject.CompareTag("Player")) return true;
        return false;
    }
}
