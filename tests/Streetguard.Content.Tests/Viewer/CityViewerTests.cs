/*
 * Loads the city viewer scenes headless and checks both ways of looking at them: the guided tour
 * with walking soldiers, by day and by night, and the free camera steered by injected keys and
 * mouse. Both tests build their own host and register the scenes before loading. The choice of
 * camera and the presence of soldiers are flags read while the scene is built, so they must be set
 * before Load.
 */
using System.Numerics;
using Streetguard.Content.Scenes;
using Streetguard.Content.Viewer;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Tests.Viewer;

public class CityViewerTests
{
    [Theory]
    [InlineData(CityViewerScene.Day, false)]
    [InlineData(CityViewerScene.Night, true)]
    public void The_viewer_scene_holds_the_lit_city_a_camera_and_soldiers_walking_the_grid(string scene, bool night)
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        host.Load(scene);
        Assert.Equal(0, host.Log.WarningCount + host.Log.ErrorCount);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(Camera.Main!.GetComponent<CityTour>());
        Assert.True(host.Runtime.Navigation.IsBaked);
        int pointLights = host.Runtime.Render.Lights.Count(l => l.Type == LightType.Point);
        // Works in both directions: night needs more than 10 point lights, and day must have 10 or
        // fewer.
        Assert.Equal(night, pointLights > 10);

        var agents = GameObject.FindObjectsOfType<NavAgent>();
        Assert.True(agents.Count >= 6);
        // ToList copies the positions now; a lazy query would read them after the walk and show no
        // movement. The index pairs each start with its agent.
        var start = agents.Select(a => a.Transform.Position).ToList();
        host.StepSeconds(8f);
        var grid = host.Runtime.Navigation.Grid;
        int moved = agents.Where((a, i) => Vector3.Distance(a.Transform.Position, start[i]) > 2f).Count();
        Assert.True(moved >= agents.Count / 2, $"{moved} of {agents.Count} soldiers moved");
        Assert.All(agents, a => Assert.True(grid.TryClosestWalkable(a.Transform.Position, 0.6f, out _), $"{a.Name} off the grid"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_free_camera_flies_with_the_keys_and_looks_with_the_right_button()
    {
        using var host = new HeadlessHost();
        host.Runtime.App.FreeCamera = true;
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        // This flag is static and would carry into later tests, so the finally block restores it
        // even when loading throws.
        CityViewerScene.Soldiers = false;
        try { host.Load(CityViewerScene.Day); }
        finally { CityViewerScene.Soldiers = true; }
        var fly = Camera.Main!.GetComponent<FreeFlyCamera>()!;
        Assert.Null(Camera.Main.GetComponent<CityTour>());
        host.Step();
        var input = host.Runtime.Input.Injected;
        var start = fly.Transform.Position;
        var forward = fly.Transform.Forward;

        input.PressKey(Key.W);
        host.StepSeconds(1f);
        input.ReleaseKey(Key.W);
        host.Step();
        var walked = fly.Transform.Position - start;
        // Projecting the movement onto the starting direction gives the distance flown forward,
        // which after one second should be about Speed.
        Assert.InRange(Vector3.Dot(walked, forward), 0.8f * fly.Speed, 1.2f * fly.Speed);

        input.PressKey(Key.LeftShift);
        input.PressKey(Key.W);
        var before = fly.Transform.Position;
        host.StepSeconds(0.5f);
        input.ReleaseKey(Key.W);
        input.ReleaseKey(Key.LeftShift);
        host.Step();
        // Half a second at the plain rate covers 0.5 times Speed, so passing 1.5 times needs more
        // than three times the normal pace.
        Assert.True(Vector3.Distance(fly.Transform.Position, before) > 1.5f * fly.Speed, "shift does not hurry");

        float yaw = fly.Yaw;
        // Moving the mouse without the right button held must leave the yaw exactly as it was.
        input.MoveMouseBy(new Vector2(100f, 0f));
        host.Step();
        Assert.Equal(yaw, fly.Yaw);
        input.PressMouse(MouseButton.Right);
        host.Step();
        input.MoveMouseBy(new Vector2(100f, 0f));
        host.Step();
        input.ReleaseMouse(MouseButton.Right);
        host.Step();
        // Yaw is kept within one turn, so the expected sum is wrapped as well before comparing.
        Assert.Equal(Engine.Mathx.Angles.Wrap360(yaw + 100f * fly.LookSensitivity), fly.Yaw, 2);
    }
}
