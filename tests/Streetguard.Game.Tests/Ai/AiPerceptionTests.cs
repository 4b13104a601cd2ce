using System.Numerics;

namespace Streetguard.Game.Tests.Ai;

public sealed class AiPerceptionTests
{
    private static readonly Vector3 Post = new(40f, 0f, 30f);

    // --- The first second ---

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_NPC_neither_sees_nor_hears_for_its_first_second(bool playerHidden)
    {
        using var a = new AiArena(new Vector3(41f, 0f, 40f));
        if (playerHidden) a.Wall(30f, 35f, 50f, 36f);
        a.Weapon.shootStartTime = 0f;
        var npc = a.Npc(Post);

        Assert.True(a.Throughout(0.95f, () => !npc.targetVisible && !npc.heardPlayer && npc.timeout == 0f));
        Assert.True(a.Within(0.6f, () => playerHidden ? npc.heardPlayer : npc.targetVisible));
    }

    // --- Losing a target ---

    [Fact]
    public void A_target_whose_object_is_switched_off_is_dropped_at_the_next_look()
    {
        using var a = new AiArena(new Vector3(75f, 0f, 75f));
        var friend = a.Npc(new Vector3(12f, 0f, 18f), 180f, f => f.factionNum = 1, name: "Friend");
        var enemy = a.Npc(new Vector3(12.5f, 0f, 10f), 0f);
        a.Require(() => enemy.TargetAIComponent == friend && enemy.targetVisible, 300);

        enemy.heardTarget = true;
        friend.GameObject.SetActive(false);

        // At the next look, which a shot under way can hold back for up to 1.45 s.
        Assert.True(a.Within(1.8f, () => enemy.target == null && enemy.TargetAIComponent == null && !enemy.heardTarget));
    }

    // --- Hearing ---

    [Theory]
    [InlineData(0f, 10f, false, true)]   // a fresh shot is heard
    [InlineData(2.05f, 10f, false, false)] // more than 2 s after the shot began
    [InlineData(0f, 10f, true, false)]   // silenced weapons are never heard
    [InlineData(0f, 0f, false, false)]   // the player let go of something just now: deaf for 2.5 s, longer than the shot lasts
    [InlineData(0f, 2.6f, false, true)]
    public void Gunfire_is_heard_for_two_seconds_unless_silenced_or_just_after_a_drop(float shotAgo, float dropAgo, bool silent, bool heard)
    {
        using var a = new AiArena(new Vector3(41f, 0f, 40f));
        a.Wall(30f, 35f, 50f, 36f);
        var npc = a.Npc(Post);
        a.StepSeconds(1.2f);

        a.Weapon.silentShots = silent;
        a.Weapon.shootStartTime = a.Now - shotAgo;
        a.Mover.dropTime = a.Now - dropAgo;

        if (heard) Assert.True(a.Within(1.9f, () => npc.heardPlayer));
        else Assert.True(a.Throughout(2.2f, () => !npc.heardPlayer));
        Assert.False(npc.targetVisible);
    }

    [Fact]
    public void The_player_is_heard_only_within_listening_range()
    {
        using var a = new AiArena(new Vector3(41f, 0f, 40f));
        a.Wall(30f, 35f, 50f, 36f);
        var near = a.Npc(Post, setup: n => n.listenRange = 12f, name: "Near");
        var far = a.Npc(Post + new Vector3(-8f, 0f, 0f), setup: n => n.listenRange = 12f, name: "Far");
        a.StepSeconds(1.2f);

        a.Weapon.shootStartTime = a.Now;

        Assert.True(a.Within(1.9f, () => near.heardPlayer));
        Assert.False(far.heardPlayer);
    }

    // --- Behind the NPC ---

    [Theory]
    [InlineData(115f, false, false, false, false, true)]  // dot −0.42: still in view
    [InlineData(118f, false, false, false, false, false)] // dot −0.47: behind
    [InlineData(180f, false, false, false, false, false)]
    [InlineData(180f, true, false, false, false, true)]   // a sprinting player is noticed
    [InlineData(180f, false, true, false, false, true)]   // hurt within the last 6 s
    [InlineData(180f, false, false, true, false, true)]   // a search is still running
    [InlineData(180f, false, false, false, true, true)]   // hunters never run the test
    public void A_player_behind_an_unalerted_NPC_is_not_seen(float bearing, bool sprinting, bool hurt, bool searching, bool hunter, bool seen)
    {
        var post = new Vector3(40f, 0f, 40f);
        using var a = new AiArena(AiArena.At(post, bearing, 8f));
        a.Mover.sprintActive = sprinting;
        var npc = a.Npc(post, 0f, n => n.huntPlayer = hunter);
        if (hurt) npc.attackedTime = a.Now;
        if (searching) npc.timeout = a.Now + 20f;

        if (seen)
        {
            Assert.True(a.Within(1.5f, () => npc.targetVisible && !npc.playerIsBehind));
        }
        else
        {
            Assert.True(a.Throughout(1.5f, () => !npc.targetVisible));
            Assert.True(npc.playerIsBehind);
            Assert.True(npc.SightBlocked);
        }
    }

    // --- The line of sight ---

    [Theory]
    [InlineData(0, -1, true)]   // the ray ends on the player's own capsule
    [InlineData(5, -1, true)]   // a ray with no hits at all is a free line
    [InlineData(5, 5, true)]    // a wall on a layer the sight ignores
    [InlineData(5, 0, false)]   // a world wall blocks
    [InlineData(0, 13, false)]  // so does another body
    public void Only_hits_on_something_else_than_the_target_and_the_NPC_block_the_view(int playerLayer, int wallLayer, bool seen)
    {
        using var a = new AiArena(new Vector3(41f, 0f, 40f));
        a.Player.Layer = playerLayer;
        if (wallLayer >= 0) a.Wall(30f, 35f, 50f, 36f).GameObject.Layer = wallLayer;
        var npc = a.Npc(Post);

        if (seen) Assert.True(a.Within(1.6f, () => npc.targetVisible));
        else Assert.True(a.Throughout(1.6f, () => !npc.targetVisible && npc.timeout == 0f));
    }

    [Theory]
    [InlineData(29f, false, true)]
    [InlineData(31f, false, false)]
    [InlineData(31f, true, true)] // hurt: six times the range for 6 s
    public void Beyond_the_current_range_the_target_is_not_visible(float distance, bool hurt, bool seen)
    {
        using var a = new AiArena(new Vector3(40.5f, 0f, 5f + distance));
        var npc = a.Npc(new Vector3(40.5f, 0f, 5f), 0f, n => n.attackRange = 30f);
        a.StepSeconds(1.1f);
        npc.target = npc.PlayerNode;
        npc.targetEyeHeight = 0.45f;
        if (hurt) npc.attackedTime = a.Now;

        if (seen) Assert.True(a.Within(0.5f, () => npc.targetVisible));
        else
        {
            Assert.True(a.Throughout(0.7f, () => !npc.targetVisible));
            Assert.True(npc.SightBlocked);
        }
    }

    // --- Leaning ---

    [Theory]
    [InlineData(8f, 0.5f, true, true)]
    [InlineData(8f, 0.5f, false, false)]  // an unalerted NPC keeps to the body
    [InlineData(8f, 0.05f, true, false)]  // hardly leaning
    [InlineData(1.5f, 0.5f, true, false)] // within 2 m
    public void An_alerted_NPC_aims_at_the_point_the_player_leans_out_from(float distance, float lean, bool hurt, bool aimsAtLean)
    {
        using var a = new AiArena(new Vector3(40.3f, 0f, 30f + distance));
        a.Mover.leanAmt = lean;
        var npc = a.Npc(Post, 0f, n => n.runSpeed = 0f);
        a.StepSeconds(1.05f);
        if (hurt) npc.attackedTime = a.Now;

        a.StepSeconds(0.7f);

        Assert.Equal(aimsAtLean ? a.Lean.Transform : a.Player.Transform, npc.target);
    }

    [Fact]
    public void When_the_player_stops_leaning_the_NPC_aims_at_the_body_again()
    {
        using var a = new AiArena(new Vector3(40.3f, 0f, 38f));
        a.Mover.leanAmt = -0.6f;
        var npc = a.Npc(Post, 0f, n => n.runSpeed = 0f);
        npc.attackedTime = 0f;
        a.Require(() => npc.target == a.Lean.Transform && npc.pursueTarget, 200);

        a.Mover.leanAmt = 0f;

        Assert.True(a.Within(0.7f, () => npc.target == a.Player.Transform && !npc.pursueTarget));
    }
}
