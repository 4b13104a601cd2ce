/*
 * Checks the soldiers that SoldierPrefab makes: colliders, layers and tags for each side, hit
 * regions, the optional ragdoll, and the hand-over from the posing rig to physics. Each test
 * creates its own headless host, builds through Spawn and then reads the finished object tree by
 * child index and component. Tests that look at positions or posing step the host before they read
 * them.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Prefabs;

public class SoldierPrefabTests
{
    /// <summary>
    /// The using covers the return expression, so the whole tree is made inside the build scope and
    /// the scope is closed before the caller gets the soldier.
    /// </summary>
    private static GameObject Spawn(HeadlessHost host, SoldierScheme scheme, bool ragdoll = true)
    {
        using (host.Runtime.Objects.BeginBuild()) return SoldierPrefab.Build(scheme, "Soldier", ragdoll);
    }

    [Theory]
    [InlineData("Desert tan")]
    [InlineData("Urban grey")]
    [InlineData("Black ops")]
    public void A_hostile_has_flesh_colliders_on_layer_13_per_body_region_and_a_head_that_counts_most(string schemeName)
    {
        using var host = new HeadlessHost();
        // Single throws unless exactly one hostile scheme has the name, so renaming a scheme
        // breaks this row.
        var soldier = Spawn(host, SoldierScheme.Hostile.Single(s => s.Name == schemeName));
        // The order of the children is checked as well: the model is child 0 and the marker child
        // 1, where the companion test looks for its badge.
        Assert.Equal(SoldierPrefab.HostileModelName, soldier.Transform.GetChild(0).Name);
        Assert.Equal(SoldierPrefab.MarkerName, soldier.Transform.GetChild(1).Name);

        var colliders = soldier.GetComponentsInChildren<Collider>();
        Assert.Equal(10, colliders.Count);
        Assert.All(colliders, c =>
        {
            Assert.Equal(13, c.GameObject.Layer);
            Assert.Equal("Flesh", c.GameObject.Tag);
            Assert.False(c.IsTrigger);
            Assert.NotNull(c.GameObject.GetComponent<HitRegion>());
        });
        var head = Assert.Single(colliders, c => c.GameObject.GetComponent<HitRegion>()!.Region == BodyRegion.Head);
        float headFactor = HitRegion.MultiplierOf(head);
        Assert.True(headFactor > 1f);
        // The comparison is strict, so a torso or limb that merely equals the head's factor fails.
        Assert.All(colliders.Where(c => c != head), c => Assert.True(HitRegion.MultiplierOf(c) < headFactor));
        Assert.Equal(1f, HitRegion.MultiplierOf(null));
        // Both sides are sorted because Distinct keeps the order in which the colliders were
        // found; the match means all four regions occur and no other does.
        Assert.Equal(new[] { BodyRegion.Torso, BodyRegion.Head, BodyRegion.Arm, BodyRegion.Leg }.Order(),
            colliders.Select(c => c.GameObject.GetComponent<HitRegion>()!.Region).Distinct().Order());

        // The head collider sits at head height of a figure standing on the object's origin.
        host.Step();
        var headTop = head.GameObject.Transform.Position.Y;
        // The value tested is the height of the head object's transform, not of the collider's
        // upper edge.
        Assert.InRange(headTop, 1.4f, 1.8f);
    }

    [Fact]
    public void The_companion_is_marked_and_kept_out_of_the_players_aim()
    {
        using var host = new HeadlessHost();
        var friend = Spawn(host, SoldierScheme.Companion);
        Assert.Equal(SoldierPrefab.FriendlyModelName, friend.Transform.GetChild(0).Name);
        var colliders = friend.GetComponentsInChildren<Collider>();
        Assert.Equal(10, colliders.Count);
        Assert.All(colliders, c => Assert.NotEqual(13, c.GameObject.Layer));
        Assert.All(colliders, c => Assert.NotEqual("Flesh", c.GameObject.Tag));
        Assert.NotNull(friend.Transform.GetChild(1).FindDeep("Badge"));
        Assert.Equal(SoldierScheme.Companion, SoldierScheme.ForFaction(1));
        Assert.False(SoldierScheme.ForFaction(2).Friendly);
        Assert.False(SoldierScheme.ForFaction(3).Friendly);
    }

    [Fact]
    public void The_ragdoll_gets_every_body_part_and_can_be_left_out()
    {
        using var host = new HeadlessHost();
        var soldier = Spawn(host, SoldierScheme.DesertTan);
        var doll = soldier.GetComponent<Ragdoll>()!;
        var parts = soldier.GetComponent<SoldierRig>()!.Parts!;
        Assert.Same(parts.Torso, doll.Torso);
        Assert.Same(parts.Head, doll.Head);
        // These eight limb segments, with the torso and head above, make the ten parts that the
        // limp test counts as bodies.
        Assert.All(new[] { doll.UpperArmLeft, doll.LowerArmLeft, doll.UpperArmRight, doll.LowerArmRight,
            doll.UpperLegLeft, doll.LowerLegLeft, doll.UpperLegRight, doll.LowerLegRight }, Assert.NotNull);
        Assert.Null(Spawn(host, SoldierScheme.DesertTan, ragdoll: false).GetComponent<Ragdoll>());
    }

    [Fact]
    public void Going_limp_turns_every_part_into_a_body_and_the_rig_lets_go()
    {
        using var host = new HeadlessHost();
        var soldier = Spawn(host, SoldierScheme.UrbanGrey);
        var rig = soldier.GetComponent<SoldierRig>()!;
        host.Step(3);
        Assert.True(rig.IsPosing);
        // Taken while the rig still poses the figure, so the fall below is measured from the
        // standing height.
        float standing = rig.Parts!.Torso.Position.Y;
        Assert.True(soldier.GetComponent<Ragdoll>()!.GoLimp(new Vector3(0f, 0f, -20f)));
        Assert.Equal(10, soldier.GetComponent<Ragdoll>()!.Bodies.Count);
        host.StepSeconds(0.5f);
        Assert.False(rig.IsPosing);
        // Half a simulated second must lower the torso by more than 0.3 units, which a small
        // settling movement would not reach.
        Assert.True(rig.Parts.Torso.Position.Y < standing - 0.3f, "the body did not fall");
    }
}
