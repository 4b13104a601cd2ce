using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;

namespace Streetguard.Content.Scenes;

public static partial class WeaponStoreScene
{
    /// <summary>Where the weapon turns: left of the detail panel, at eye height of the camera below.</summary>
    public static readonly Vector3 StandPosition = new(-0.42f, 0.76f, 0.5f);

    /// <summary>Degrees a second the stand turns.</summary>
    public const float StandSpeed = 32f;

    /// <summary>
    /// The showroom: a dark room with a round pedestal and an amber ring, a key light, a warm fill and a cool rim,
    /// and over the pedestal the turntable carrying the seven display models (all hidden; the store shows one).
    /// </summary>
    private static GameObject?[] BuildShowroom()
    {
        var settings = Runtime.Current.Render.Settings;
        settings.FogEnabled = false;
        settings.Shadows = true;
        settings.AmbientSky = new Color(0.32f, 0.34f, 0.38f);
        settings.AmbientGround = new Color(0.12f, 0.11f, 0.10f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Far = 60f;
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Color(0.05f, 0.06f, 0.08f);
        cameraObject.Transform.Position = new Vector3(0f, 1.1f, -1.55f);
        cameraObject.Transform.Rotation = Angles.LookRotation(new Vector3(0f, 0.78f, 0.5f) - cameraObject.Transform.Position, Vector3.UnitY);

        var sun = new GameObject("Key Light").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Intensity = 1.1f;
        sun.Transform.Rotation = Angles.LookRotation(new Vector3(0.45f, -0.8f, 0.55f), Vector3.UnitY);
        PointLight("Warm Fill", new Vector3(-1.6f, 1.5f, -0.6f), new Color(1f, 0.68f, 0.3f), 1.4f, 5f);
        PointLight("Cool Rim", new Vector3(0.6f, 1.9f, 1.6f), new Color(0.45f, 0.65f, 1f), 1.6f, 5f);

        var floor = Renderer("Floor", Mesh.Plane, new Vector3(0, 0, 2), new Vector3(2.4f, 1f, 2.4f),
            new Material(new Color(0.22f, 0.23f, 0.25f), "sidewalk") { Name = "Showroom floor", UvMode = UvMode.World, Tiling = new Vector2(0.5f) });
        floor.CastShadows = false;
        var wall = new Material(new Color(0.2f, 0.22f, 0.25f), "metal/brushed") { Name = "Showroom wall", UvMode = UvMode.World, Tiling = new Vector2(0.5f) };
        Renderer("Back Wall", Mesh.Box, new Vector3(0, 3f, 4.5f), new Vector3(16f, 6f, 0.2f), wall).CastShadows = false;

        var stand = new Vector3(StandPosition.X, 0f, StandPosition.Z);
        // A plinth reaching to just below the weapon, ringed in amber at its top edge.
        const float top = 0.45f;
        Renderer("Pedestal", Mesh.Cylinder, stand + new Vector3(0, top * 0.5f, 0), new Vector3(0.84f, top * 0.5f, 0.84f),
            new Material(new Color(0.24f, 0.25f, 0.28f), "metal/brushed") { Name = "Pedestal" });
        Renderer("Pedestal Ring", Mesh.Cylinder, stand + new Vector3(0, top - 0.012f, 0), new Vector3(0.88f, 0.012f, 0.88f),
            new Material(new Color(0.55f, 0.35f, 0.12f)) { Name = "Pedestal ring", Emission = new Color(0.95f, 0.6f, 0.2f), EmissionStrength = 0.3f })
            .CastShadows = false;
        Renderer("Pedestal Top", Mesh.Cylinder, stand + new Vector3(0, top + 0.002f, 0), new Vector3(0.8f, 0.004f, 0.8f),
            new Material(new Color(0.08f, 0.08f, 0.1f)) { Name = "Pedestal top" });

        // The turntable spins about its own forward axis, so it lies with that axis pointing up and the display
        // above it stands the models upright again.
        var pivot = new GameObject("Stand");
        pivot.Transform.Position = StandPosition;
        pivot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var table = new GameObject("Turntable");
        table.Transform.SetParent(pivot.Transform, false);
        var spin = pivot.AddComponent<RotateObjectScript>();
        spin.LoadingCircle = RectTransform.Of(table);
        // Starts three-quarter on, so the weapon comes side-on a couple of seconds after the store opens.
        spin.LoadingCircle.Rotation = 70f;
        spin.LoadingCircleSpeed = StandSpeed;
        spin.useTimeScale = false;
        var display = new GameObject("Display");
        display.Transform.SetParent(table.Transform, false);
        display.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        var models = new GameObject?[Count];
        for (int k = 1; k <= Count; k++)
        {
            var model = StoreWeaponModels.Build(k, "Weapon" + k);
            model.Transform.SetParent(display.Transform, false);
            model.SetActive(false);
            models[k - 1] = model;
        }
        return models;
    }

    private static void PointLight(string name, Vector3 position, Color color, float intensity, float range)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Type = LightType.Point;
        light.Transform.Position = position;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.CastShadows = false;
    }

    private static MeshRenderer Renderer(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material) =>
        MeshPiece.Add(null, name, position, scale, material, mesh, isStatic: true);
}
