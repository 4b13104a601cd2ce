/*
 * Checks which AiMode an NPC holds as it starts, sights the player, loses him and dies, and that
 * the debug shapes show that mode as a colour. The setup flags pick the starting mode, the first
 * step makes it readable, and later steps must keep or change it. Death is the exception: it shows
 * as soon as the damage is applied, without a step.
 */
using System.Numerics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Ai;

/// <summary>The one mode value each NPC's decide step sets, and where a developer sees it.</summary>
public sealed class AiModeTests
{
    private static readonly Vector3 Home = new(40f, 0f, 40f);

    /// <summary>
    /// The strings are keys for the switch in the test below; a name unknown to it falls into the
    /// companion branch.
    /// </summary>
    public static TheoryData<string, AiMode> Setups() => new()
    {
        { "hunter", AiMode.Hunt },
        { "route", AiMode.Patrol },
        { "watch", AiMode.Watch },
        { "companion", AiMode.Follow },
        { "companion on an ordered move", AiMode.Watch },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Each_kind_of_NPC_starts_in_its_own_mode_and_keeps_it_while_nothing_is_in_sight(string setup, AiMode expected)
    {
        // The player far off behind a wall: nobody sees or hears anything.
        using var a = new AiArena(new Vector3(70f, 0f, 70f));
        a.Wall(60f, 50f, 80f, 51f);
        var route = a.Route(new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10f));
        var npc = a.Npc(new Vector3(12f, 0f, 12f), 180f, n =>
        {
            switch (setup)
            {
                case "hunter": n.huntPlayer = true; break;
                case "route": n.waypointRoute = route; break;
                case "watch": n.standWatch = true; break;
                default:
                    n.factionNum = 1;
                    n.followPlayer = true;
                    // Both companion rows land here and differ by the ending "move" alone. With
                    // orderedMove set, the NPC is expected to watch although followPlayer is also
                    // on.
                    n.orderedMove = setup.EndsWith("move", StringComparison.Ordinal);
                    break;
            }
        });

        a.Step();
        Assert.Equal(expected, npc.Mode);
        a.StepSeconds(3f);
        Assert.Equal(expected, npc.Mode);
    }

    [Fact]
    public void A_watcher_attacks_what_it_sees_and_watches_again_once_the_target_is_out_of_range_and_falls_dead_when_killed()
    {
        using var a = new AiArena(Home);
        var npc = a.Npc(Home + new Vector3(0f, 0f, -10f), 0f, n => n.standWatch = true);
        a.Step();
        Assert.Equal(AiMode.Watch, npc.Mode);

        Assert.True(a.Within(3f, () => npc.Mode == AiMode.Attack), $"still {npc.Mode} with the player 10 m ahead");
        Assert.True(npc.targetVisible);

        // The player goes to z = 78, still on the 80 m floor and 48 m from the watcher at z = 30.
        a.MovePlayer(Home + new Vector3(0f, 0f, 38f));
        Assert.True(a.Within(2f, () => npc.Mode == AiMode.Watch), $"still {npc.Mode} with the player 48 m off");

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 1000f });
        // Read before any frame is stepped, so the damage call itself must set the mode; the
        // second check shows that later frames leave it alone.
        Assert.Equal(AiMode.Dead, npc.Mode);
        a.StepSeconds(1f);
        Assert.Equal(AiMode.Dead, npc.Mode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hunter_killed_is_dead_whether_it_falls_limp_or_by_animation(bool ragdoll)
    {
        using var a = new AiArena(Home);
        var npc = a.Npc(Home + new Vector3(12f, 0f, 0f), 0f, n => n.huntPlayer = true, ragdoll: ragdoll);
        a.StepSeconds(1.5f);
        // The mode is still Hunt with the player only 12 m away, so the death below starts from a
        // live hunt.
        Assert.Equal(AiMode.Hunt, npc.Mode);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 1000f });
        a.StepSeconds(1f);

        Assert.Equal(AiMode.Dead, npc.Mode);
    }

    [Fact]
    public void The_debug_shapes_mark_each_NPC_in_the_colour_of_its_mode()
    {
        using var a = new AiArena(Home);
        var hunter = a.Npc(Home + new Vector3(12f, 0f, 0f), 0f, n => n.huntPlayer = true);
        // Placed about 45 m from the player and facing away, so it stays in Watch while the hunter
        // hunts.
        var watcher = a.Npc(new Vector3(8f, 0f, 8f), 180f, n => n.standWatch = true);
        a.Runtime.Render.Debug.Enabled = true;
        hunter.drawDebugShapes = watcher.drawDebugShapes = true;
        // With equal colours the shape check below could not tell one mode from the other.
        Assert.NotEqual(AI.ModeColor(AiMode.Hunt), AI.ModeColor(AiMode.Watch));

        a.Step();

        var shapes = a.Runtime.Render.Debug.Live;
        foreach (var npc in new[] { hunter, watcher })
        {
            // The marker is looked for 0.9 m above the eye, to within a millimetre, so moving it
            // in the drawing code means changing this offset too.
            var ring = npc.EyePoint + new Vector3(0f, 0.9f, 0f);
            Assert.Contains(shapes, s => s.Kind == DebugShapeKind.WireSphere && Vector3.Distance(s.A, ring) < 1e-3f && s.Color == AI.ModeColor(npc.Mode));
        }
        Assert.Equal((AiMode.Hunt, AiMode.Watch), (hunter.Mode, watcher.Mode));
    }
}
