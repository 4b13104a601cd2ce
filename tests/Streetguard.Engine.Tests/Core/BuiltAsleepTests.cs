/*
 * Checks through a HeadlessHost that a tree switched off inside its own build stays silent until
 * ActivateAsBuilt, then wakes in the same order as a tree whose build has just ended. Tree makes
 * the same hierarchy for both cases and the Probe journals are compared. The last test covers
 * timed destroys that overlap and come due out of order.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

/// <summary>Objects built switched off and switched on later (spawn pools), and delayed destroys whose entries are reused.</summary>
public class BuiltAsleepTests
{
    /// <summary>A root whose own components come after its children's, as the soldier builders make them.</summary>
    private static GameObject Tree(List<string> journal)
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var grandchild = new GameObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform, false);
        // Components are added deepest first, the reverse of the object order, so the expected g,
        // c, r1, r2 shows that waking follows component creation.
        foreach (var (go, label) in new[] { (grandchild, "g"), (child, "c"), (root, "r1"), (root, "r2") })
        {
            var p = go.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
        }
        return root;
    }

    [Fact]
    public void A_tree_built_asleep_and_activated_as_built_wakes_as_at_the_end_of_its_own_build()
    {
        using var host = new HeadlessHost();
        var fresh = new List<string>();
        using (host.Runtime.Objects.BeginBuild()) Tree(fresh);

        var late = new List<string>();
        GameObject root;
        using (host.Runtime.Objects.BeginBuild())
        {
            root = Tree(late);
            // Must come before the build is disposed, or the tree would wake there.
            root.SetActive(false);
        }
        var between = new GameObject("Between").AddComponent<Probe>();
        // Made outside a build, this probe has already written create and enable to its own
        // default list, so late sees it from start onwards.
        between.Journal = late;
        between.Label = "b";
        host.Step(3);
        Assert.All(late, e => Assert.StartsWith("b.", e)); // nothing of the sleeping tree
        late.Clear();

        using (host.Runtime.Objects.BeginBuild())
        {
            host.Runtime.Objects.ActivateAsBuilt(root);
            Assert.Empty(late);
        }
        Assert.Equal(new[] { "g.create", "g.enable", "c.create", "c.enable", "r1.create", "r1.enable", "r2.create", "r2.enable" }, late);
        // The steps have added starts and updates to fresh, so only its first 8 entries count: 4
        // probes with create and enable.
        Assert.Equal(fresh.Take(8), late);
        host.Step();
        Assert.Equal(new[] { "g.start", "c.start", "r1.start", "r2.start" }, late.Skip(8).Take(4));

        // Renewed as the newest: after an object made in between, in lookups and in update order alike.
        Assert.Same(root, host.Runtime.Objects.Objects[^3]);
        // The tree's probes were made before this one, so a higher index proves that activation
        // renewed it.
        Assert.True(root.Components[0].CreationIndex > between.CreationIndex);
        int at = late.Count;
        host.Step();
        Assert.Equal(new[] { "b.update", "g.update", "c.update", "r1.update", "r2.update" }, late.Skip(at).Where(e => e.EndsWith(".update")).Take(5));
    }

    [Fact]
    public void Activating_as_built_needs_an_open_build()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Off");
        go.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Objects.ActivateAsBuilt(go));
    }

    [Fact]
    public void Delayed_destroys_each_take_their_own_object_at_their_own_time_when_entries_are_reused()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First");
        GameObject.Destroy(first, 0.5f);
        host.StepSeconds(0.6f);
        Assert.True(first.IsDestroyed);

        // The spare entry of the first destroy serves one of these.
        var soon = new GameObject("Soon");
        var later = new GameObject("Later");
        var early = new GameObject("Gone before its time");
        // Queued out of due order: the clock moves 0.6 and then to 1.1, so soon (0.5) falls in the
        // first stretch and later (1.0) in the second.
        GameObject.Destroy(later, 1f);
        GameObject.Destroy(soon, 0.5f);
        GameObject.Destroy(early, 0.8f);
        // The immediate destroy overtakes the one due at 0.8. The second stretch passes that time
        // and must leave bystander alone.
        GameObject.Destroy(early);
        host.StepSeconds(0.6f);
        Assert.True(soon.IsDestroyed);
        Assert.False(later.IsDestroyed);
        Assert.True(early.IsDestroyed);
        var bystander = new GameObject("Bystander");
        host.StepSeconds(0.5f);
        Assert.True(later.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
    }
}
