using System.Numerics;
using Streetguard.Tests.Shared.Trace;

namespace Streetguard.Game.Tests.Ai;

/// <summary>
/// One fixed fight with every kind of NPC at once (hunters, patrols there and back and once, watchers facing towards
/// and away from the player, a following companion, a third faction), a player who fires, leans, moves and gives
/// orders, traced frame by frame against the golden trace of the behaviour the AI has.
/// </summary>
public sealed class AiTraceTests
{
    [Fact]
    public void A_fixed_fight_of_every_kind_of_NPC_runs_frame_for_frame_as_its_golden_trace()
    {
        var home = new Vector3(40f, 0f, 40f);
        using var a = new AiArena(home);
        a.Wall(30f, 46f, 50f, 47f);
        a.Wall(52f, 30f, 53f, 44f);
        var trace = NpcTrace.Attach(a.Runtime, "arena-fight");

        for (int i = 0; i < 3; i++)
            a.Npc(AiArena.At(home, 30f + i * 110f, 16f + 3f * i), i * 90f, n => n.huntPlayer = true, name: "Hunter " + i);
        var route = a.Route(new Vector3(14f, 0f, 14f), new Vector3(30f, 0f, 16f), new Vector3(24f, 0f, 32f));
        a.Npc(new Vector3(15f, 0f, 15f), 0f, n => n.waypointRoute = route, name: "Patrol back and forth");
        a.Npc(new Vector3(20f, 0f, 14f), 90f, n => { n.waypointRoute = route; n.firstWaypoint = 2; n.patrolOnce = true; n.walkOnPatrol = false; },
            name: "Patrol once");
        a.Npc(home + new Vector3(0f, 0f, -12f), 0f, n => n.standWatch = true, name: "Watcher facing");
        a.Npc(home + new Vector3(-6f, 0f, 10f), 0f, n => n.standWatch = true, name: "Watcher facing away");
        a.Npc(home + new Vector3(26f, 0f, 26f), 225f, n => { n.standWatch = true; n.factionNum = 3; }, name: "Third faction");
        var companion = a.Npc(home + new Vector3(2f, 0f, -2f), 0f, n =>
        {
            n.factionNum = 1;
            n.followPlayer = true;
            n.followOnUse = true;
        }, model: "companion", name: "Companion");

        void Run(float seconds)
        {
            int frames = (int)MathF.Round(seconds * 60f);
            for (int f = 0; f < frames; f++)
            {
                a.Step();
                trace.Frame();
            }
        }

        Run(6f);
        a.Weapon.shootStartTime = a.Now; // a loud shot the watchers hear
        Run(4f);
        a.Mover.leanAmt = 0.8f; // the hunters switch to the point the player leans out from
        Run(3f);
        a.Mover.leanAmt = 0f;
        a.MovePlayer(home + new Vector3(-4f, 0f, -6f));
        companion.CommandNPC(); // stay
        Run(5f);
        companion.CommandNPC(); // follow again
        companion.GoToPosition(home + new Vector3(-10f, 0f, 0f), runToPos: true);
        a.Weapon.shootStartTime = a.Now;
        Run(12f);

        trace.AssertMatchesGolden("arena-fight.trace");
    }
}
