using System.Numerics;
using Streetguard.Game.Ai;
using Xunit.Abstractions;

namespace Streetguard.Game.Tests.Ai;

/// <summary>A running fight allocates nothing per frame once its buffers have grown: no garbage, no collections.</summary>
public sealed class AiAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void A_fight_of_hunters_and_patrols_allocates_nothing_in_steady_state()
    {
        using var a = new AiArena(new Vector3(40f, 0f, 40f));
        a.Wall(30f, 46f, 50f, 47f);
        var npcs = new List<AI>();
        for (int i = 0; i < 6; i++)
            npcs.Add(a.Npc(AiArena.At(new Vector3(40f, 0f, 40f), i * 60f, 14f + i), i * 60f, n => n.huntPlayer = true));
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(30f, 0f, 12f), new Vector3(20f, 0f, 30f));
        for (int i = 0; i < 4; i++)
            npcs.Add(a.Npc(new Vector3(12f + 3f * i, 0f, 12f), 0f, n => n.waypointRoute = route));

        // A minute of fighting first: path, field and audio buffers grow to their working size.
        a.StepSeconds(60f);
        int firedBefore = npcs.Sum(n => n.NpcWeaponComponent!.RoundsFired);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.StepSeconds(20f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int fired = npcs.Sum(n => n.NpcWeaponComponent!.RoundsFired) - firedBefore;
        output.WriteLine($"{allocated} bytes over 20 s, {fired} rounds fired");

        Assert.True(fired > 20, $"only {fired} rounds fired: not a fight");
        Assert.Equal(0, allocated);
    }
}
