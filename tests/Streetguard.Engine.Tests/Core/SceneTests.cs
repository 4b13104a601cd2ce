/*
 * Checks scene loading, reloading and prefab spawning against a HeadlessHost with two small
 * registered scenes, "One" and "Two". A load request leaves the current scene in place until a
 * step swaps it, and an asynchronous load can be held back longer. The shared journal shows when
 * the probes of either scene wake or are destroyed.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost HostWithScenes(List<string> journal)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("One", () =>
        {
            var p = new GameObject("OneObj").AddComponent<Probe>();
            // Create and enable still reach this journal, because a scene's components wake after
            // its builder has returned.
            p.Journal = journal; p.Label = "one";
        });
        host.Runtime.Scenes.Registry.Register("Two", () =>
        {
            var p = new GameObject("TwoObj").AddComponent<Probe>();
            p.Journal = journal; p.Label = "two";
        });
        return host;
    }

    [Fact]
    public void Load_swaps_at_end_of_frame_destroying_the_old_scene_and_resetting_level_time()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal).Load("One");
        host.StepSeconds(1f);
        Assert.True(Time.SinceLevelLoad > 0.9f);
        SceneManager.LoadScene("Two");
        // LoadScene has only placed the request; the old scene stays active until the step.
        Assert.Equal("One", SceneManager.ActiveSceneName);
        host.Step();
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("OneObj"));
        Assert.NotNull(GameObject.Find("TwoObj"));
        Assert.Contains("one.destroy", journal);
        // Exactly zero, because the swap ends the frame and no time has passed in the new scene
        // yet.
        Assert.Equal(0f, Time.SinceLevelLoad);
        host.Step();
        Assert.Contains("two.start", journal);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_changes_nothing()
    {
        using var host = HostWithScenes(new List<string>()).Load("One");
        Assert.False(SceneManager.LoadScene("Nowhere"));
        host.Step();
        Assert.Equal("One", SceneManager.ActiveSceneName);
        Assert.Equal(1, host.Log.ErrorCount);
        var load = SceneManager.LoadSceneAsync("Nowhere");
        // A failed load never becomes done in the steps below, so code that waits on IsDone alone
        // would wait on; Failed has to be checked too.
        Assert.True(load.Failed);
        host.Step(3);
        Assert.False(load.IsDone);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_asleep_and_unfindable_until_activation_is_allowed()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal).Load("One");
        var load = SceneManager.LoadSceneAsync("Two");
        // Set before the first step, so the load cannot activate before the hold is in place.
        load.AllowActivation = false;
        host.Step(5);
        // Progress stops at 0.9 while activation is held, and the last tenth comes with the swap.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.DoesNotContain("two.create", journal);
        Assert.Null(GameObject.Find("TwoObj"));
        Assert.Equal("One", SceneManager.ActiveSceneName);

        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.Contains("two.create", journal);
        Assert.NotNull(GameObject.Find("TwoObj"));
        Assert.Null(GameObject.Find("OneObj"));
    }

    [Fact]
    public void Reload_builds_a_fresh_copy()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal).Load("One");
        var first = GameObject.Find("OneObj");
        SceneManager.ReloadCurrentScene();
        host.Step();
        var second = GameObject.Find("OneObj");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The old reference still points to the destroyed object, so it has to be looked up again
        // after a reload.
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void Instantiate_wires_the_prefab_before_anything_wakes()
    {
        using var host = new HeadlessHost();
        var prefab = new Prefab<Wired>("Wired", () =>
        {
            var go = new GameObject("W");
            var w = go.AddComponent<Wired>();
            // Assigned after AddComponent, yet OnCreate must see 42: Spawn holds back the hooks
            // until the builder has returned.
            w.Value = 42;
            return go;
        });
        var spawned = prefab.Spawn(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(42, spawned.SeenOnCreate);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), spawned.Transform.Position);
    }

    private sealed class Wired : Behaviour
    {
        public int Value;
        /// <summary>
        /// The -1 tells "OnCreate never ran" apart from "it ran and saw the default 0".
        /// </summary>
        public int SeenOnCreate = -1;
        protected override void OnCreate() => SeenOnCreate = Value;
    }
}
