using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game.Sounds;
using Streetguard.Game.State;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// What every menu scene shares: the day city with a camera gliding down its streets behind the UI, the menu's
/// sound service (clicks, tab click, typewriter, the menu music) and a canvas with a light shade over the city.
/// </summary>
public static class MenuScenery
{
    /// <summary>The plain colour a menu shows behind its UI until the city has faded in.</summary>
    public static readonly Color PlainBackdrop = new(0.13f, 0.16f, 0.21f);

    /// <summary>
    /// The city and its camera; <paramref name="firstShot"/> picks the street the camera starts on. The camera comes
    /// now, the city on the frames after the first (see <see cref="MenuBackdropLoader"/>), so the first menu of a run
    /// is on screen at once; a menu reached from another screen has its city built with it.
    /// </summary>
    public static MenuBackdropLoader CityBackdrop(int firstShot)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.Far = 700f;
        // A plain clear until the city is in: no sky to draw (or compile a shader for) on the first frame.
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = PlainBackdrop;
        var drift = cameraObject.AddComponent<MenuCameraDrift>();
        drift.FirstShot = firstShot;

        // Below every menu canvas; it does not catch the pointer.
        var coverCanvas = UiKit.Canvas("BackdropCover", sortOrder: -1000);
        coverCanvas.FollowsUiScale = false;
        RectTransform.Of(coverCanvas.GameObject).Stretch();
        var cover = UiKit.Backdrop(coverCanvas.Transform, "Cover");
        cover.Color = PlainBackdrop;
        cover.RaycastTarget = false;

        var loader = cameraObject.AddComponent<MenuBackdropLoader>();
        loader.Drift = drift;
        loader.Camera = camera;
        loader.Cover = cover;
        loader.FirstShot = firstShot;
        // Only a run's first screen comes before its city; a later menu replaces a screen still on show.
        if (Runtime.Current.Clock.FrameCount > 0) loader.BuildNow();
        return loader;
    }

    /// <summary>Pairs of neighbouring crossings along the east-west and north-south streets.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To)> StreetShots(IReadOnlyList<CityArea> areas)
    {
        var shots = new List<(Vector3, Vector3)>();
        foreach (var a in areas)
        {
            CityArea? east = null, north = null;
            foreach (var b in areas)
            {
                if (ReferenceEquals(a, b)) continue;
                var d = b.Center - a.Center;
                if (MathF.Abs(d.Z) < 1f && d.X > 1f && (east == null || d.X < east.Center.X - a.Center.X)) east = b;
                if (MathF.Abs(d.X) < 1f && d.Z > 1f && (north == null || d.Z < north.Center.Z - a.Center.Z)) north = b;
            }
            if (east != null) shots.Add((a.Center, east.Center));
            if (north != null) shots.Add((north.Center, a.Center));
        }
        return shots;
    }

    /// <summary>
    /// The menu's sound service: effects on source 0, the menu music looping on source 1, the third source
    /// unused; event sounds (the typewriter) on the service's own source.
    /// </summary>
    public static AudioManager SoundService(bool music)
    {
        var am = SoundServiceBuilder.Build("ThirdSource");
        am.textSound = LevelSounds.Get(ClipNames.Typewriter);
        if (music)
        {
            var source = am.adSource[1]!;
            source.Loop = true;
            var starter = am.GameObject.AddComponent<MenuMusicStarter>();
            starter.Source = source;
            starter.Clip = Task.Run(() => LevelSounds.Get(ClipNames.MenuMusic));
        }
        return am;
    }

    /// <summary>A screen canvas with a shade over the 3D backdrop.</summary>
    public static Transform Canvas(string name = "Canvas", float shade = 0.35f, int sortOrder = 0)
    {
        var canvas = UiKit.Canvas(name, sortOrder);
        // A full-screen menu fills the reference canvas with no room to grow: its page keeps its layout under a large UI
        // scale, while its dialogs (on backdrops) follow the scale.
        canvas.FollowsUiScale = false;
        RectTransform.Of(canvas.GameObject).Stretch();
        var dim = UiKit.Backdrop(canvas.Transform, "Shade");
        dim.Color = UiPalette.Backdrop with { A = shade };
        dim.RaycastTarget = false;
        return canvas.Transform;
    }

    /// <summary>A child object with a rectangle, placed.</summary>
    public static GameObject Node(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size) =>
        UiKit.Node(parent, name, anchor, position, size).GameObject;

    /// <summary>A thin amber frame around a rectangle (tab and level highlights); it does not catch the pointer.</summary>
    public static Image Frame(Transform parent, string name, float inset, float radius, float width = 3f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.RectTransform.Stretch(-inset, -inset, -inset, -inset);
        img.Color = Color.Clear;
        img.OutlineColor = UiPalette.Accent;
        img.OutlineWidth = width;
        img.CornerRadius = radius + inset;
        img.RaycastTarget = false;
        return img;
    }
}
