/*
 * Runs scene builders through both SceneManager.LoadScene and LoadSceneAsync and expects the same
 * outcome. Each test registers named builders on a HeadlessHost and loads an empty Start scene
 * first, so that there is a scene to stay in or return to. It then requests the second scene and
 * steps the host before checking, because the load is carried out over frames. One test compares
 * what lookups made inside the builder see, the other whether a navigation grid baked there is
 * still in force after the swap.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Navigation;

namespace Streetguard.Engine.Tests.Core;

/// <summary>A scene built by a background load comes out as the same scene built by a synchronous load.</summary>
public class StagedLoadTests
{
    private sealed class Marker : Component;

    private static (int Found, int FoundAll, int FoundHidden) BuildAndLook()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Marker>();
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        // With one active and one hidden Marker under Root this gives (1, 1, 2): the plain lookups
        // skip Hidden, and includeInactive counts it.
        return (root.GetComponentInChildren<Marker>() != null ? 1 : 0,
            root.GetComponentsInChildren<Marker>().Count,
            root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lookups_while_building_see_active_objects_only_whether_the_load_is_synchronous_or_not(bool background)
    {
        using var host = new HeadlessHost();
        (int, int, int)? seen = null;
        host.Runtime.Scenes.Registry.Register("Start", () => { });
        host.Runtime.Scenes.Registry.Register("Built", () => seen = BuildAndLook());
        host.Load("Start");
        // Holding back activation lets the builder run while Start stays active, so its lookups
        // are made in a scene that has not swapped in.
        if (background) SceneManager.LoadSceneAsync("Built").AllowActivation = false;
        else SceneManager.LoadScene("Built");
        host.Step(2);
        Assert.Equal((1, 1, 2), seen);
        Assert.Equal(background ? "Start" : "Built", SceneManager.ActiveSceneName);
        // A staged scene stays out of reach of everyone else until it swaps in.
        Assert.Equal(background, GameObject.Find("Child") == null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grid_baked_by_the_builder_is_in_force_once_the_scene_is_active(bool background)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Start", () => { });
        host.Runtime.Scenes.Registry.Register("Level", () =>
            Runtime.Current.Navigation.Bake(NavBakeSettings.Flat(0, 0, 20, 20), []));
        host.Load("Start");
        if (background) SceneManager.LoadSceneAsync("Level");
        else SceneManager.LoadScene("Level");
        host.Step(2);
        Assert.Equal("Level", SceneManager.ActiveSceneName);
        Assert.True(host.Runtime.Navigation.IsBaked);

        // Leaving it forgets its grid again.
        SceneManager.LoadScene("Start");
        host.Step();
        Assert.False(host.Runtime.Navigation.IsBaked);
    }
}
