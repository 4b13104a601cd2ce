/*
 * Pins down when behaviour hooks run and when objects stop being visible, updated or alive. Tests
 * attach a Probe or a small local behaviour, change activation, enabling or destruction, step the
 * HeadlessHost and read back the journal or state. Outside a build, create and enable run at once
 * on an active object, while start, update and late update wait for a step. Destruction is
 * completed by a later step.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Nothing_wakes_inside_a_build_and_everything_wakes_in_creation_order_when_it_ends()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Probe a, b;
        using (host.Runtime.Objects.BeginBuild())
        {
            a = new GameObject("A").AddComponent<Probe>();
            // Can be set after AddComponent without losing a hook, because the open build holds
            // back create and enable.
            a.Journal = journal; a.Label = "a";
            b = new GameObject("B").AddComponent<Probe>();
            b.Journal = journal; b.Label = "b";
            Assert.Empty(journal);
            Assert.Equal(Lifecycle.Created, a.State);
        }
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, journal);
        host.Step();
        // The phases run across objects: both starts, then both updates, then both late updates,
        // each in creation order.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_toggling_sends_enable_and_disable()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Hidden");
        // Switched off before the component is added, so AddComponent cannot wake it.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Assert.Empty(p.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, p.Journal);
        go.SetActive(false);
        go.SetActive(true);
        // The second activation sends enable without create, which runs once in a component's
        // life.
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.enable" }, p.Journal);
    }

    [Fact]
    public void Child_follows_parent_activation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag set, which is why the child resumes
        // when the parent returns.
        Assert.True(child.ActiveSelf);
        host.Step(3);
        Assert.Equal(0, p.Updates);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Disabled_behaviour_defers_start_until_enabled_and_skips_updates()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("X").AddComponent<Probe>();
        // Create and enable have already run by now; start is still pending and waits for the next
        // step in which the probe is enabled.
        p.Enabled = false;
        host.Step(2);
        Assert.DoesNotContain("p.start", p.Journal);
        p.Enabled = true;
        host.Step();
        Assert.Contains("p.start", p.Journal);
        // Start and the first update share one frame, so a single step is enough for a count of 1.
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Destroy_stops_updates_at_once_and_frees_at_end_of_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Doomed");
        var p = go.AddComponent<Probe>();
        host.Step();
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        // Lookups drop the object as soon as Destroy is called, although IsDestroyed stays false
        // until the step.
        Assert.Null(GameObject.Find("Doomed"));
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.False(Component.Alive(p));
        // The one update comes from the step before Destroy; the step that frees the object adds
        // none.
        Assert.Equal(1, p.Updates);
        Assert.Equal(new[] { "p.disable", "p.destroy" }, p.Journal.TakeLast(2));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Later");
        GameObject.Destroy(go, 0.5f);
        host.StepSeconds(0.45f);
        Assert.False(go.IsDestroyed);
        // Total time goes from 0.45 to 0.55 and so crosses the 0.5 delay.
        host.StepSeconds(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Find_and_tags_see_only_active_objects()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("Box") { Tag = "Spawner" };
        var b = new GameObject("Box2") { Tag = "Spawner" };
        b.SetActive(false);
        Assert.Same(a, GameObject.Find("Box"));
        Assert.Null(GameObject.Find("Box2"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Spawner"));
        Assert.Same(a, GameObject.FindWithTag("Spawner"));
        a.AddComponent<Probe>();
        Assert.NotNull(GameObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Created before the good probe, so its exception comes first in update order and would
        // cost that probe its update if it escaped.
        new GameObject("Bad").AddComponent<Thrower>();
        var ok = new GameObject("Good").AddComponent<Probe>();
        host.Step(2);
        Assert.Equal(2, ok.Updates);
        // OnUpdate throws in both steps, giving at least two errors.
        Assert.True(host.Log.ErrorCount >= 2);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>Destroys another object from its OnDestroy.</summary>
    private sealed class TakesAlong : Behaviour
    {
        public GameObject? Other;
        public List<string>? Journal;
        protected override void OnDestroy()
        {
            // The name is noted before the other object is destroyed, so the journal shows who
            // went first.
            Journal?.Add(GameObject.Name);
            if (Other != null) GameObject.Destroy(Other);
        }
    }

    [Fact]
    public void A_tree_is_freed_whole_and_what_an_OnDestroy_destroys_goes_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = new GameObject("Root");
        var other = new GameObject("Other");
        other.AddComponent<TakesAlong>().Journal = journal;
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("Child " + i);
            child.Transform.SetParent(root.Transform);
            var grandchild = new GameObject("Grandchild " + i);
            grandchild.Transform.SetParent(child.Transform);
            // Added before the child's own component, so the expected journal fits creation order
            // as well as children before parents.
            grandchild.AddComponent<TakesAlong>().Journal = journal;
            var along = child.AddComponent<TakesAlong>();
            along.Journal = journal;
            // The middle child destroys an object outside the tree while the tree is being freed.
            // "Other" is expected after "Child 2", so that request waits for the rest of the tree
            // yet is served in the same step.
            if (i == 1) along.Other = other;
        }
        host.Step();
        GameObject.Destroy(root);
        host.Step();

        Assert.True(root.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.All(root.Transform.Children, c => Assert.True(c.GameObject.IsDestroyed));
        Assert.Equal(new[] { "Grandchild 0", "Child 0", "Grandchild 1", "Child 1", "Grandchild 2", "Child 2", "Other" }, journal);
        // Freed objects must also have left the runtime's object list.
        Assert.DoesNotContain(host.Runtime.Objects.Objects, o => o.IsDestroyed);
    }
}
