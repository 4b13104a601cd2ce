/*
 * Checks the trigger zone that sends an NPC to a destination when the player walks in. The full
 * path is: the player enters, the zone fires, plays its clip, gives the move order and switches on
 * the next zone; when the NPC arrives, it turns to the player and the zone switches itself off.
 * The second test shows that a body other than the player's does not set it off.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Ai;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class MoveOrderZoneTests
{
    /// <summary>
    /// The box is centred on the given point and reaches 2 m to each side in x and z. SetActive
    /// comes last, so a zone that starts switched off is already fully set up when another zone
    /// turns it on.
    /// </summary>
    private static MoveOrderZone Zone(string name, Vector3 at, AI npc, Vector3 destination, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 3f, 4f);
        box.IsTrigger = true;
        var zone = go.AddComponent<MoveOrderZone>();
        zone.npc = npc;
        var dest = new GameObject(name + " destination");
        dest.Transform.Position = destination;
        zone.destination = dest.Transform;
        go.SetActive(active);
        return zone;
    }

    [Fact]
    public void The_player_in_the_zone_sends_its_NPC_and_on_arrival_the_NPC_faces_the_player_and_the_zone_closes()
    {
        // The player starts outside both zones, whose boxes end at 42 and 62 on each axis.
        using var a = new AiArena(new Vector3(70f, 0f, 70f));
        var companion = a.Npc(new Vector3(20f, 0f, 20f), 0f, n => n.factionNum = 1);
        var destination = new Vector3(30f, 0f, 20f);
        var next = Zone("Next", new Vector3(60f, 1f, 60f), companion, new Vector3(40f, 0f, 20f), active: false);
        var zone = Zone("Zone", new Vector3(40f, 1f, 40f), companion, destination);
        zone.clips.Add(TestClips.Make("lead"));
        zone.nextZone = next;
        a.StepSeconds(0.5f);
        Assert.False(zone.HasFired);

        a.MovePlayer(new Vector3(40f, 0f, 40f));
        a.Require(() => zone.HasFired, 60);

        Assert.True(companion.followed);
        Assert.True(companion.orderedMove);
        Assert.Equal(destination, companion.startPosition);
        Assert.Equal(1, a.Played("lead"));
        Assert.True(next.GameObject.ActiveSelf);

        a.Require(() => !zone.GameObject.ActiveSelf, 900);
        Assert.False(companion.followed);
        Assert.True(Vector3.Distance(companion.Transform.Position, destination) < companion.pickNextDestDist);
        Assert.True(companion.turning);
        // The next zone is switched on by now, but the player at (40, 40) is not in its box around
        // (60, 60), so being switched on must not fire it.
        Assert.False(next.HasFired);
    }

    [Fact]
    public void Other_bodies_in_the_zone_give_no_order()
    {
        using var a = new AiArena(new Vector3(70f, 0f, 70f));
        var companion = a.Npc(new Vector3(20f, 0f, 20f), 0f, n => n.factionNum = 1);
        // This zone is laid around the NPC itself, so a body is inside from the start while the
        // player is far away.
        var zone = Zone("Zone", new Vector3(20f, 1f, 20f), companion, new Vector3(30f, 0f, 20f));

        a.StepSeconds(1f);

        Assert.False(zone.HasFired);
        Assert.False(companion.orderedMove);
    }
}
