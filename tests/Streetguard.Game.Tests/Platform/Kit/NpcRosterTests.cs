/*
 * Checks how the NPC roster picks a target for an NPC that asks, and how it spreads the sight
 * checks of a crowd over the frames. Most tests place idle NPCs far from the level, step so that
 * they start and register, then call FindClosestTarget by hand and read the result from the
 * asker's target fields. The crowd test and the one without a roster use NPCs on the navigation
 * grid, which look for targets by themselves.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Tests.Ai;

namespace Streetguard.Game.Tests.Platform.Kit;

public sealed class NpcRosterTests
{
    // Beyond the navigation grid the NPCs stay idle and never ask the roster themselves.
    private static readonly Vector3 Base = new(200f, 0f, 200f);

    /// <summary>
    /// The extra setup runs after the faction is set, so it could also override it.
    /// </summary>
    private static AI Idle(AiArena a, Vector3 offset, int faction, string name, Action<AI>? setup = null) =>
        a.Npc(Base + offset, 0f, n => { n.factionNum = faction; setup?.Invoke(n); }, name: name);

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 7, true)]
    [InlineData(4, 1, false)]
    [InlineData(0, 2, false)]
    public void Factions_fight_by_the_table(int faction, int other, bool hostile) =>
        Assert.Equal(hostile, AI.IsHostile(faction, other));

    /// <summary>
    /// The friend at 3 m is nearest but shares the asker's faction. First and Second are both
    /// hostile and both 6 m away on opposite sides, so only their order in the roster decides. The
    /// last NPC, at 20 m, lies beyond the 15 m asked for.
    /// </summary>
    [Fact]
    public void The_nearest_hostile_NPC_in_range_is_chosen_and_an_earlier_entry_wins_a_tie()
    {
        using var a = new AiArena(new Vector3(10f, 0f, 10f));
        var asker = Idle(a, Vector3.Zero, 2, "Asker");
        Idle(a, new Vector3(3f, 0f, 0f), 2, "Friend of the asker");
        var first = Idle(a, new Vector3(0f, 0f, 6f), 1, "First");
        Idle(a, new Vector3(0f, 0f, -6f), 3, "Second");
        Idle(a, new Vector3(0f, 0f, 20f), 1, "Out of range");
        a.Step();

        a.Roster!.FindClosestTarget(asker.GameObject, asker, asker.Transform.Position, 15f, asker.factionNum);

        Assert.Same(first, asker.TargetAIComponent);
        Assert.Equal(first.Transform, asker.target);
        Assert.Equal(first.eyeHeight, asker.targetEyeHeight);
        // The remembered position is the target's eye point, not its feet.
        Assert.Equal(first.Transform.Position + new Vector3(0f, first.eyeHeight, 0f), asker.lastVisibleTargetPosition);
    }

    [Fact]
    public void Sight_passes_of_a_crowd_started_in_one_frame_spread_out_to_the_frame_budget()
    {
        using var a = new AiArena(new Vector3(40f, 0f, 40f));
        // Ten columns by six rows, 2.4 m apart, all made in the same frame so that their sight
        // timers start together.
        for (int i = 0; i < 60; i++) a.Npc(new Vector3(4f + (i % 10) * 2.4f, 0f, 4f + (i / 10) * 2.4f), 180f, n => n.factionNum = 2, name: "Guard " + i);
        a.Step();
        int budget = a.Roster!.SightBudget;
        Assert.Equal(5, budget);
        var perFrame = new List<int>();
        // Runs 480 frames, 8 s at 60 frames a second. The first and the last 60 are compared,
        // which gives the passes seven seconds to drift apart.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            a.Step();
            perFrame.Add(a.Roster.SightPassesThisFrame);
        }
        int early = perFrame.Take(60).Max(), late = perFrame.Skip(60 * 7).Max();
        Assert.True(early > budget, $"the crowd starts bunched up (at most {early} passes a frame in the first second; {perFrame.Sum()} in all, {a.Roster.Npcs.Count} NPCs)");
        Assert.True(late <= budget, $"after a few passes no frame should take more than the budget of {budget} (took {late})");
        // Each NPC still passes about every 0.3 s (18 frames): the budget spreads the passes, it does not drop them.
        AboutRate(perFrame.Skip(60 * 7).Sum() / 60.0, 60 / 0.3 / 60.0);
    }

    /// <summary>
    /// Accepts 15 percent either way. For 60 NPCs passing every 0.3 s the expected rate is 200
    /// passes a second, or 3.33 a frame, so about 2.83 to 3.83 will do.
    /// </summary>
    private static void AboutRate(double actual, double expected) =>
        Assert.True(Math.Abs(actual - expected) <= 0.15 * expected, $"expected about {expected:0.00} passes a frame, got {actual:0.00}");

    [Fact]
    public void Entries_whose_object_is_gone_are_passed_over()
    {
        using var a = new AiArena(new Vector3(10f, 0f, 10f));
        var asker = Idle(a, Vector3.Zero, 2, "Asker");
        var near = Idle(a, new Vector3(0f, 0f, 2f), 1, "Near");
        // A spawn chance of 0 makes this NPC remove itself when it starts, yet its entry stays in
        // the roster. Together with Near, destroyed later in play, it covers both ways an entry
        // can go stale; both are closer than Far and would win if they were not skipped.
        var dropped = Idle(a, new Vector3(0f, 0f, 3f), 1, "Dropped at start", n => n.randomSpawnChance = 0f);
        var far = Idle(a, new Vector3(0f, 0f, 9f), 1, "Far");
        a.Step(2);
        Assert.True(dropped.IsDestroyed);
        Assert.Contains(dropped, a.Roster!.Npcs);

        GameObject.Destroy(near.GameObject);
        // The step lets the destruction take effect before the roster is asked.
        a.Step();
        a.Roster.FindClosestTarget(asker.GameObject, asker, asker.Transform.Position, 30f, asker.factionNum);

        Assert.Same(far, asker.TargetAIComponent);
    }

    [Theory]
    [InlineData(10f, false, false, false, true)]
    [InlineData(13f, true, false, false, false)] // crouching: 0.4 of the range (12 m)
    [InlineData(11f, true, false, false, true)]
    [InlineData(10f, false, true, false, false)] // prone: 0.3 of the range (9 m)
    [InlineData(8f, false, true, false, true)]
    [InlineData(13f, true, false, true, true)]   // an NPC that heard the player is not fooled
    public void A_crouching_or_prone_player_is_noticed_only_closer(float distance, bool crouched, bool prone, bool heard, bool chosen)
    {
        using var a = new AiArena(new Vector3(10f, 0f, 10f));
        var asker = Idle(a, Vector3.Zero, 2, "Asker", n => n.heardPlayer = heard);
        // The player is the only one in range, so the asker ends up with the player or, as it
        // never had a target, with null.
        a.MovePlayer(Base + new Vector3(0f, 0f, distance));
        a.Mover.crouched = crouched;
        a.Mover.prone = prone;
        a.Step();

        a.Roster!.FindClosestTarget(asker.GameObject, asker, asker.Transform.Position, 30f, asker.factionNum);

        Assert.Equal(chosen ? a.Player.Transform : null, asker.target);
    }

    [Theory]
    [InlineData(1, false, 6f, false)] // the player's side never chooses the player
    [InlineData(2, false, 6f, false)] // a hostile NPC nearer than the player wins
    [InlineData(2, false, 4f, true)]
    [InlineData(2, true, 6f, true)]   // a hunter always takes the player
    public void The_player_is_chosen_when_nearer_than_any_hostile_NPC(int faction, bool hunter, float playerDistance, bool chosen)
    {
        using var a = new AiArena(new Vector3(10f, 0f, 10f));
        var asker = Idle(a, Vector3.Zero, faction, "Asker", n => n.huntPlayer = hunter);
        // The enemy's faction is picked to be hostile to the asker in every row. It stands 5 m
        // away, so player distances of 4 and 6 m fall on either side of it.
        var enemy = Idle(a, new Vector3(5f, 0f, 0f), faction == 1 ? 2 : 1, "Enemy");
        a.MovePlayer(Base + new Vector3(0f, 0f, playerDistance));
        a.Step();

        a.Roster!.FindClosestTarget(asker.GameObject, asker, asker.Transform.Position, 30f, asker.factionNum);

        if (chosen)
        {
            Assert.Equal(a.Player.Transform, asker.target);
            // Choosing the player has to leave no NPC component behind, or the asker would hold
            // two different targets at once.
            Assert.Null(asker.TargetAIComponent);
            Assert.Equal(0.45f, asker.targetEyeHeight, 3);
        }
        else Assert.Same(enemy, asker.TargetAIComponent);
    }

    [Fact]
    public void Without_a_choice_the_target_stays_as_it_was()
    {
        using var a = new AiArena(new Vector3(10f, 0f, 10f));
        var asker = Idle(a, Vector3.Zero, 2, "Asker");
        // At 40 m this NPC is beyond the 30 m search range and the player is farther still, so the
        // search finds nobody and must not clear the fields.
        var kept = Idle(a, new Vector3(40f, 0f, 0f), 1, "Kept");
        a.Step();
        asker.target = kept.Transform;
        asker.TargetAIComponent = kept;

        a.Roster!.FindClosestTarget(asker.GameObject, asker, asker.Transform.Position, 30f, asker.factionNum);

        Assert.Same(kept, asker.TargetAIComponent);
        Assert.Equal(kept.Transform, asker.target);
    }

    [Fact]
    public void Without_an_NPC_Manager_the_NPC_logs_it_and_finds_the_player_only_by_ear()
    {
        using var a = new AiArena(new Vector3(41f, 0f, 40f), roster: false);
        // The NPC faces +z with the player about 10 m in front of it, so without a roster even a
        // player in plain view is not targeted.
        var npc = a.Npc(new Vector3(40f, 0f, 30f));

        Assert.True(a.Throughout(2f, () => npc.target == null));
        Assert.Contains(a.Host.Log.Entries, e => e.Message.Contains("no \"NPC Manager\""));

        // A shot is faked by stamping its start time with the current time; that is enough for the
        // NPC to hear the player and take them as its target within a second.
        a.Weapon.shootStartTime = a.Now;
        Assert.True(a.Within(1f, () => npc.heardPlayer && npc.target == a.Player.Transform));
    }
}
