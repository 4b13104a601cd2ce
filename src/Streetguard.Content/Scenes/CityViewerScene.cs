using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Content.Prefabs;
using Streetguard.Content.Viewer;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "CityDay" and "CityNight": the two level cities on their own, for looking at. With the application's free-camera
/// option the main camera is flown by hand (<see cref="FreeFlyCamera"/>); otherwise it tours the named areas. A few
/// soldiers of every scheme walk the navigation grid unless <see cref="Soldiers"/> is turned off.
/// </summary>
public static class CityViewerScene
{
    public const string Day = "CityDay", Night = "CityNight";

    /// <summary>Whether the viewer scenes put wandering soldiers in the streets.</summary>
    public static bool Soldiers { get; set; } = true;

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Day, () => Build(mode: 1));
        registry.Register(Night, () => Build(mode: 2));
    }

    public static CityBuild Build(int mode)
    {
        bool night = mode == 2;
        var city = CityBuilder.Build(CityLayouts.ForMode(mode), night);
        var first = city.Areas.All[0];

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.Far = 900f;
        cameraObject.Transform.Position = first.Center + new Vector3(0f, 1.7f, -18f);
        if (Runtime.Current.App.FreeCamera) cameraObject.AddComponent<FreeFlyCamera>();
        else cameraObject.AddComponent<CityTour>().Areas = city.Areas.All;

        if (Soldiers) SpawnSoldiers(city);
        return city;
    }

    private static void SpawnSoldiers(CityBuild city)
    {
        var schemes = new[] { SoldierScheme.DesertTan, SoldierScheme.UrbanGrey, SoldierScheme.BlackOps, SoldierScheme.Companion };
        var grid = Runtime.Current.Navigation.Grid;
        int n = 0;
        foreach (var area in city.Areas.All.Take(6))
            for (int k = 0; k < 2; k++, n++)
            {
                var spot = area.Spots[(1 + k * 4) % area.Spots.Count];
                if (!grid.TryClosestWalkable(spot, 2f, out var at)) continue;
                var scheme = schemes[n % schemes.Length];
                var soldier = SoldierPrefab.Build(scheme, $"{scheme.Name} {n + 1}", ragdoll: false);
                soldier.Transform.Position = at;
                soldier.Transform.Rotation = Angles.Euler(0f, n * 67f, 0f);
                var agent = soldier.AddComponent<NavAgent>();
                agent.Acceleration = 20f;
                agent.AngularSpeed = 360f;
                var walker = soldier.AddComponent<WanderingSoldier>();
                walker.Seed = 100 + n;
                walker.Bounds = city.Layout.WalkBounds;
            }
    }
}
