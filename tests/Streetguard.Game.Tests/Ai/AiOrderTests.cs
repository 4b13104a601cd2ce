/*
 * Checks how companions answer orders, how a death is counted and cleaned up, and when footsteps
 * sound. Orders go in through CommandNPC for one companion or through the roster's GroupMoveOrder
 * for the group, and the results are read from the NPC's flags and the clips played. The gap
 * between two orders matters: under half a second they do not toggle again but still add to the
 * joke count, so tests step the clock between calls. Deaths are caused by plain damage and judged
 * by the kill counter, the roster and the components left enabled.
 */
using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Ai;

public sealed class AiOrderTests
{
    private static readonly Vector3 PlayerSpot = new(40f, 0f, 40f);

    /// <summary>
    /// Makes a faction 1 soldier two metres behind the player, facing him. The extra setup runs
    /// last so that a test can override the defaults, as the one that switches followOnUse off
    /// does.
    /// </summary>
    private static AI Companion(AiArena a, Action<AI>? lines = null) =>
        a.Npc(PlayerSpot - new Vector3(0f, 0f, 2f), 0f, n =>
        {
            n.factionNum = 1;
            n.followOnUse = true;
            lines?.Invoke(n);
        }, model: "companion", name: "Companion");

    /// <summary>
    /// The samples are silent; what counts is the length, since a playing joke holds back the
    /// answers. Half a second makes 22050 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(44100 * seconds)], 44100);

    // --- Follow and stay ---

    [Theory]
    [InlineData(0.2f, 1)] // the second use comes too soon
    [InlineData(0.6f, 2)]
    public void Uses_closer_than_half_a_second_toggle_follow_and_stay_once(float gap, int toggles)
    {
        using var a = new AiArena(PlayerSpot);
        var companion = Companion(a);
        a.StepSeconds(1f);
        int changes = 0;
        bool was = companion.followPlayer;

        companion.CommandNPC();
        // The flag is compared after each order and not just at the end, because two toggles bring
        // it back to its first value and would look like none.
        if (companion.followPlayer != was) { changes++; was = companion.followPlayer; }
        a.StepSeconds(gap);
        companion.CommandNPC();
        if (companion.followPlayer != was) changes++;

        Assert.Equal(toggles, changes);
    }

    [Fact]
    public void A_stay_order_makes_the_place_where_the_companion_stands_its_home()
    {
        using var a = new AiArena(PlayerSpot);
        var companion = Companion(a);
        a.StepSeconds(1f);
        companion.CommandNPC();
        Assert.True(companion.followPlayer);

        a.MovePlayer(PlayerSpot + new Vector3(12f, 0f, 0f));
        // The distance includes the player's 0.9 m of height, so 2.5 m here means about 2.3 m
        // along the floor.
        a.Require(() => Vector3.Distance(companion.Transform.Position, a.Player.Transform.Position) < 2.5f, 600);
        var standing = companion.Transform.Position;
        companion.CommandNPC();

        Assert.False(companion.followPlayer);
        // Exact equality works because no frame is stepped between reading the position and giving
        // the order.
        Assert.Equal(standing, companion.startPosition);
        // The player jumps 24 m to the other side; a companion still following would leave the 1 m
        // circle well within four seconds.
        a.MovePlayer(PlayerSpot - new Vector3(12f, 0f, 0f));
        Assert.True(a.Throughout(4f, () => Vector3.Distance(companion.Transform.Position, standing) < 1f));
    }

    [Fact]
    public void A_companion_without_lines_still_obeys_silently()
    {
        using var a = new AiArena(PlayerSpot);
        var companion = Companion(a);
        a.StepSeconds(1f);
        // The total of all clips is compared, so a sound of any name during the two orders would
        // fail the test.
        int played = a.Host.Audio.Played.Count;

        companion.CommandNPC();
        a.StepSeconds(0.6f);
        bool following = companion.followPlayer;
        companion.CommandNPC();

        Assert.True(following);
        Assert.False(companion.followPlayer);
        Assert.Equal(played, a.Host.Audio.Played.Count);
    }

    [Fact]
    public void Orders_to_an_enemy_or_a_companion_that_does_not_follow_on_use_are_ignored()
    {
        using var a = new AiArena(PlayerSpot);
        // Each NPC misses one condition: this one has followOnUse but is an enemy, the other is on
        // the player's side but has followOnUse off.
        var enemy = a.Npc(PlayerSpot - new Vector3(0f, 0f, 5f), 0f, n => n.followOnUse = true);
        var deaf = Companion(a, n => n.followOnUse = false);
        a.StepSeconds(1f);

        enemy.CommandNPC();
        deaf.CommandNPC();

        Assert.False(enemy.followPlayer);
        Assert.False(deaf.followPlayer);
    }

    // --- The joke ---

    private static void QuickOrders(AiArena a, AI companion, int count)
    {
        // Orders come 0.1 s apart, well under the half second that would restart the joke count.
        // The step after the last order lets a following call carry on the same run.
        for (int i = 0; i < count; i++)
        {
            companion.CommandNPC();
            a.StepSeconds(0.1f);
        }
    }

    [Fact]
    public void The_joke_plays_on_the_thirty_fourth_quick_order_and_the_count_starts_again()
    {
        using var a = new AiArena(PlayerSpot);
        var companion = Companion(a, n => n.jokeFx = Clip("joke", 0.5f));
        a.StepSeconds(1f);

        QuickOrders(a, companion, 33);
        Assert.Equal(0, a.Played("joke"));
        QuickOrders(a, companion, 1);
        Assert.Equal(1, a.Played("joke"));

        // The second joke again needs 34 orders, so the count must restart from zero and not from
        // one.
        QuickOrders(a, companion, 33);
        Assert.Equal(1, a.Played("joke"));
        QuickOrders(a, companion, 1);
        Assert.Equal(2, a.Played("joke"));
    }

    [Fact]
    public void A_pause_of_half_a_second_starts_the_joke_count_again()
    {
        using var a = new AiArena(PlayerSpot);
        var companion = Companion(a, n => n.jokeFx = Clip("joke", 0.5f));
        a.StepSeconds(1f);

        // Thirty and thirty make 60, well past 34, so a count that outlived the pause would play
        // the joke.
        QuickOrders(a, companion, 30);
        a.StepSeconds(0.6f);
        QuickOrders(a, companion, 30);

        Assert.Equal(0, a.Played("joke"));
    }

    [Fact]
    public void While_the_joke_plays_the_answers_are_silent()
    {
        using var a = new AiArena(PlayerSpot);
        var companion = Companion(a, n =>
        {
            n.jokeFx = Clip("joke", 3f);
            // Both variants share one clip, so the count is the same whichever of them is picked.
            n.stayFx1 = n.stayFx2 = TestClips.Make("stay");
            n.followFx1 = n.followFx2 = TestClips.Make("follow");
        });
        a.StepSeconds(1f);
        QuickOrders(a, companion, 34);
        Assert.Equal(1, a.Played("joke"));
        // Some of the quick orders may have been answered before the joke began, so later counts
        // are taken relative to this one.
        int answers = a.Played("stay") + a.Played("follow");

        // About 0.7 s after the last order this one is no longer too soon, so only the 3 s joke
        // can keep it silent. After three more seconds the joke is over and one order gives one
        // answer.
        a.StepSeconds(0.6f);
        companion.CommandNPC();
        Assert.Equal(answers, a.Played("stay") + a.Played("follow"));

        a.StepSeconds(3f);
        companion.CommandNPC();
        Assert.Equal(answers + 1, a.Played("stay") + a.Played("follow"));
    }

    // --- The group move order ---

    [Fact]
    public void The_group_move_order_sends_the_followers_of_the_players_side_and_the_first_with_a_line_answers_aloud()
    {
        using var a = new AiArena(PlayerSpot);
        // Follows the player but also leads him, which must keep him out of the group order.
        var leader = Companion(a, n => { n.followPlayer = true; n.leadPlayer = true; });
        var first = Companion(a, n => n.followPlayer = true);
        var second = Companion(a, n =>
        {
            n.followPlayer = true;
            n.moveToFx1 = n.moveToFx2 = TestClips.Make("moveTo");
        });
        // Not following, yet already on an ordered move, so the new order must redirect him. He
        // has a line as well, which shows that a single voice answers.
        var third = Companion(a, n =>
        {
            n.orderedMove = true;
            n.moveToFx1 = n.moveToFx2 = TestClips.Make("moveTo");
        });
        var idle = Companion(a);
        // Following alone is not enough: this NPC has the arena's default faction 2 and must stay
        // where it is.
        var enemy = a.Npc(new Vector3(70f, 0f, 70f), 0f, n => n.followPlayer = true);
        a.Step();
        var point = new Vector3(20f, 0f, 60f);

        a.Roster!.GroupMoveOrder(point);

        foreach (var sent in new[] { first, second, third })
        {
            Assert.Equal(point, sent.startPosition);
            Assert.True(sent.orderedMove);
            Assert.False(sent.followPlayer);
        }
        foreach (var kept in new[] { leader, idle, enemy }) Assert.NotEqual(point, kept.startPosition);
        Assert.Equal(1, a.Played("moveTo"));
        // A spatial blend of 0 plays the answer without position, so distance from the listener
        // does not weaken it.
        Assert.Equal(0f, second.vocalFx!.SpatialBlend);
        Assert.True(a.Within(2f, () => second.speedAmt == second.runSpeed));
    }

    // --- Death and the kill counter ---

    [Theory]
    [InlineData(false, "enemy", 2, 1)]
    [InlineData(false, "enemy", 3, 1)]
    [InlineData(false, "companion", 1, 0)] // the player's own side never counts
    [InlineData(true, "enemy", 2, 1)]
    [InlineData(true, "soldier", 2, 0)]    // a rag-doll counts only when its figure is named "enemy"
    [InlineData(true, "companion", 1, 0)]
    [InlineData(true, "enemy", 1, 0)]
    public void A_death_raises_the_kill_counter_once_by_the_rule_of_its_branch(bool ragdoll, string model, int faction, int kills)
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = a.Npc(new Vector3(20f, 0f, 20f), 0f, n => n.factionNum = faction, ragdoll: ragdoll, model: model);
        a.StepSeconds(0.5f);
        Assert.Contains(npc, a.Roster!.Npcs);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f, Direction = Vector3.UnitX });
        // The second hit lands on an NPC that is already dead and must not count as another kill.
        npc.HealthComponent.ApplyDamage(new DamageInfo { Amount = 500f, Direction = Vector3.UnitX });
        a.StepSeconds(0.5f);

        // The counter is shared by the whole run and compared as an absolute number, so each case
        // relies on the arena resetting the run when it is built.
        Assert.Equal(kills, Constant.killEnemy);
        Assert.DoesNotContain(npc, a.Roster.Npcs);
        Assert.False(npc.Enabled);
        Assert.False(npc.NpcWeaponComponent!.Enabled);
        // This counts sequences across the runtime; with one NPC in the arena, zero means that its
        // death left none of its own running.
        Assert.Equal(0, a.Runtime.Scheduler.RunningSequences);
    }

    [Fact]
    public void A_death_without_a_rag_doll_plays_the_fall_and_hides_the_map_marker()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var npc = a.Npc(new Vector3(20f, 0f, 20f));
        var marker = npc.GameObject.AddComponent<MinimapMarker>();
        a.StepSeconds(0.5f);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f });
        a.Step(3);

        Assert.False(marker.isActive);
        Assert.Equal(4, npc.StateMachineComponent!.GetInteger("AnimState"));
        Assert.True(npc.StateMachineComponent.CurrentState.IsName("Dead"));
        // The log texts are matched letter for letter, odd spelling included, so rewording them in
        // the AI breaks this test.
        Assert.Contains(a.Host.Log.Entries, e => e.Message == "Enemy Are Died....");
        Assert.Contains(a.Host.Log.Entries, e => e.Message == "Hide Mape Image....");
    }

    [Fact]
    public void A_rag_doll_enemy_goes_limp_hides_its_marker_child_and_stops_walking()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var route = a.Route(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f));
        var npc = a.Npc(new Vector3(20f, 0f, 20f), 0f, n => { n.waypointRoute = route; n.walkSpeed = 3f; }, ragdoll: true);
        var marker = npc.GameObject.AddComponent<MinimapMarker>();
        a.StepSeconds(1f);

        npc.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f, Direction = Vector3.UnitZ });
        a.StepSeconds(0.5f);

        Assert.True(npc.GetComponent<Engine.Physics.Ragdoll>()!.IsLimp);
        Assert.False(marker.isActive);
        // Child 1 is the "Marker" object because the arena adds it right after the figure;
        // changing that order would test the wrong child.
        Assert.False(npc.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(npc.agent!.Enabled);
        Assert.False(npc.StateMachineComponent!.Enabled);
        Assert.Contains(a.Host.Log.Entries, e => e.Message == "Died calling......");
    }

    [Fact]
    public void Enemies_fighting_an_NPC_that_fell_without_a_rag_doll_let_go_of_it()
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var friend = a.Npc(new Vector3(12f, 0f, 18f), 180f, f => f.factionNum = 1, model: "companion", name: "Friend");
        var enemy = a.Npc(new Vector3(12.5f, 0f, 10f), 0f, n => n.runSpeed = 0f);
        // The fight must be under way first, or letting go below would hold without anything
        // having happened.
        a.Require(() => enemy.TargetAIComponent == friend && enemy.targetVisible, 300);

        friend.HealthComponent!.ApplyDamage(new DamageInfo { Amount = 500f });

        Assert.True(a.Within(1.8f, () => enemy.TargetAIComponent == null && !enemy.targetVisible));
        // Counted only after the target was dropped; three seconds without a further round show
        // that the enemy does not go on firing at the body.
        int rounds = enemy.NpcWeaponComponent!.RoundsFired;
        a.StepSeconds(3f);
        Assert.Equal(rounds, enemy.NpcWeaponComponent.RoundsFired);
    }

    // --- Footsteps ---

    [Theory]
    [InlineData(true, true, 5, 7)]
    [InlineData(false, true, 0, 0)] // standing: no steps
    [InlineData(true, false, 0, 0)] // an empty list plays nothing
    public void Footsteps_follow_the_walking_rate_and_stop_while_standing(bool walking, bool clips, int min, int max)
    {
        using var a = new AiArena(new Vector3(78f, 0f, 78f));
        var route = walking ? a.Route(new Vector3(10f, 0f, 20f), new Vector3(40f, 0f, 20f)) : null;
        // The NPC starts on the first waypoint with 30 m to walk. At 2 m/s that takes 15 s, so it
        // does not reach the far end during the 3.5 s of the test.
        a.Npc(new Vector3(10f, 0f, 20f), 0f, n =>
        {
            n.waypointRoute = route;
            n.walkSpeed = 2f;
            n.walkStepTime = 0.5f;
            if (clips) n.footSteps.Add(TestClips.Make("step"));
        });
        a.StepSeconds(0.5f);
        int before = a.Played("step");

        a.StepSeconds(3f);

        // Three seconds at one step per 0.5 s make six; the bounds allow one either way, depending
        // on where in the stride the count began.
        Assert.InRange(a.Played("step") - before, min, max);
    }
}
