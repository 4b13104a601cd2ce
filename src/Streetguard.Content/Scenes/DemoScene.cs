/*
 * Sets up a self-contained showcase of the renderer: sky, ground, a generated city, two markers,
 * walkers, an orbiting camera, ambient sound and a small canvas. Build runs the steps in order and
 * keeps nothing itself. Motion is left to DemoDirector on the camera object, which gets the
 * walkers' transforms and places both them and the camera on each update. The city comes from a
 * seeded generator, so the order of the random draws is part of its layout.
 */
using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Content.City;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game.Sounds;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "Demo": a few blocks of textured buildings on asphalt under a day sky, a slowly orbiting main camera,
/// people walking, gunfire effects, a caption and one button (it toggles sun shadows). It exercises the
/// renderer end to end and is the smoke run's default start. A red marker stands at +X and a blue one at −X
/// of the centre, so a camera at the centre looking along +Z must show red on the right.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        var rt = Runtime.Current;
        // Comes before the settings below, so that the fog and shadow values chosen here are the
        // ones that remain.
        CityBuilder.AddSkyAndSun(null, night: false);
        var settings = rt.Render.Settings;
        settings.FogDensity = 0.006f;
        settings.Shadows = false;

        var ground = new GameObject("Ground").AddComponent<Terrain>();
        // The terrain spans 400 from this corner, which centres it on the origin. The outermost
        // pavements end at 2 × 52 + 19 = 123, well inside it.
        ground.Transform.Position = new Vector3(-200, 0, -200);
        ground.Size = new Vector2(400, 400);
        ground.Layers = [new TerrainLayer(TextureLibrary.Get("asphalt"), new Vector2(8, 8))];

        // The fixed seed gives the same city on each run. One more or one fewer draw inside
        // BuildCity changes all the buildings that follow it.
        BuildCity(new Random(1234));
        BuildMarkers();
        var walkers = BuildWalkers();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 800f;
        // No start position is set for the camera, because the director works out its place on the
        // orbit from the clock.
        var director = cameraObject.AddComponent<DemoDirector>();
        director.Walkers = walkers;

        var ambience = new GameObject("Ambience").AddComponent<AudioSource>();
        ambience.Clip = LevelSounds.Get(ClipNames.AmbientCity);
        ambience.Loop = true;
        ambience.Volume = 0.5f;
        ambience.PlayOnWake = true;

        BuildCanvas();
    }

    /// <summary>
    /// For each facade texture, the wall tints an instance may take and the colour of the roof.
    /// </summary>
    private static readonly (string Texture, Color[] Tints, Color Roof)[] Styles =
    [
        ("facade/brick", [new(1f, 1f, 1f), new(0.9f, 0.82f, 0.78f), new(1f, 0.93f, 0.85f)], new Color(0.32f, 0.30f, 0.29f)),
        ("facade/office", [new(1f, 1f, 1f), new(0.92f, 0.95f, 1f), new(1f, 0.97f, 0.9f)], new Color(0.45f, 0.45f, 0.44f)),
        ("facade/glass", [new(1f, 1f, 1f), new(0.85f, 0.95f, 1f)], new Color(0.25f, 0.27f, 0.3f)),
        ("facade/oldtown", [new(1f, 0.95f, 0.85f), new(0.95f, 1f, 0.9f), new(1f, 0.9f, 0.9f), new(0.9f, 0.93f, 1f)], new Color(0.55f, 0.33f, 0.25f)),
    ];

    /// <summary>A 5 × 5 grid of blocks with 18 m streets; each block holds one or two buildings.</summary>
    private static void BuildCity(Random random)
    {
        // One material per style, shared by its buildings; the variety within a style comes from
        // the instance tints, not from extra materials.
        var materials = Styles.Select(s => new Material(Color.White, s.Texture)
        {
            Name = s.Texture,
            UvMode = UvMode.Facade,
            Tiling = new Vector2(1f / 3.5f), // one storey of the tile per 3.5 m
            InstanceTints = s.Tints,
            RoofColor = s.Roof,
        }).ToArray();
        var pavement = new Material(new Color(0.85f, 0.85f, 0.85f), "sidewalk") { Name = "Pavement", UvMode = UvMode.World, Tiling = new Vector2(0.5f) };

        // Block centres lie 52 apart, at -104, -52, 0, 52 and 104. The pavement reaches 2 beyond
        // the block on each side, so 14 of the 18 between blocks is left as roadway.
        const float block = 34f, street = 18f, pitch = block + street;
        int count = 0;
        for (int bx = -2; bx <= 2; bx++)
        for (int bz = -2; bz <= 2; bz++)
        {
            // Skipped before any random draw, so the open square uses up none of the sequence.
            // That leaves 24 blocks with buildings.
            if (bx == 0 && bz == 0) continue; // the square in the middle stays open
            var centre = new Vector3(bx * pitch, 0, bz * pitch);
            // With half its thickness as height, the slab lies on the ground and its top is at
            // 0.15, the level from which the buildings start.
            Box("Pavement", centre + new Vector3(0, 0.075f, 0), new Vector3(block + 4, 0.15f, block + 4), pavement, castShadows: false);
            bool split = random.NextDouble() < 0.6;
            int parts = split ? 2 : 1;
            for (int p = 0; p < parts; p++)
            {
                // Half a split block gives 17 - 1.5 = 15.5, a whole one 32.
                float width = split ? block / 2 - 1.5f : block - 2f;
                float depth = block - 2f - (float)random.NextDouble() * 6f;
                // Between 2 and 10 steps of 3.5, the height of one storey in the facade tiling,
                // plus up to 1.5: from 7 to just under 36.5.
                float height = 7f * (2 + random.Next(0, 9)) * 0.5f + (float)random.NextDouble() * 1.5f;
                // Holds for the 12 blocks nearest the corners, such as (2, 1) and (2, 2), about
                // half of whose buildings gain 20. The second test draws a number only when the
                // first one holds, so changing the distance also reshuffles the later buildings.
                if (Math.Abs(bx) + Math.Abs(bz) >= 3 && random.NextDouble() < 0.5) height += 20f;
                // The halves sit at ±8.75. At 15.5 wide each runs from 1 to 16.5, which leaves a
                // passage of 2 between them and stays inside the block's half-width of 17.
                float offset = split ? (p == 0 ? -1 : 1) * (block / 4 + 0.25f) : 0f;
                var size = new Vector3(width, height, depth);
                // Boxes are placed by their centre, so half the height plus the pavement's 0.15
                // puts the base on the slab.
                var pos = centre + new Vector3(offset, height / 2 + 0.15f, 0);
                Box($"Building {++count}", pos, size, materials[random.Next(materials.Length)], castShadows: true);
            }
        }
    }

    private static void BuildMarkers()
    {
        // Unlit, so their colours read the same from every side and time of day.
        var red = new Material(new Color(0.85f, 0.1f, 0.08f)) { Name = "Red marker", Unlit = true };
        var blue = new Material(new Color(0.1f, 0.25f, 0.9f)) { Name = "Blue marker", Unlit = true };
        // The markers stand in the open square, whose half-width is 17, and their centre at half
        // of height 3 puts them on the ground. Unlike the buildings they are not marked static.
        Box("Marker +X", new Vector3(6, 1.5f, 12), new Vector3(2, 3, 2), red, castShadows: true, isStatic: false);
        Box("Marker -X", new Vector3(-6, 1.5f, 12), new Vector3(2, 3, 2), blue, castShadows: true, isStatic: false);
    }

    private static List<Transform> BuildWalkers()
    {
        // The number of colours sets the number of walkers. The director spaces them 60 degrees
        // apart, so six fill the circle and a seventh would share the first one's angle.
        Color[] shirts = [new(0.75f, 0.3f, 0.55f), new(0.2f, 0.6f, 0.3f), new(0.9f, 0.75f, 0.2f), new(0.3f, 0.4f, 0.85f), new(0.6f, 0.3f, 0.7f), new(0.95f, 0.5f, 0.15f)];
        var list = new List<Transform>();
        for (int i = 0; i < shirts.Length; i++)
        {
            var go = new GameObject($"Walker {i + 1}");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Capsule;
            r.Material = new Material(shirts[i]) { Name = $"Walker {i + 1}" };
            // The director holds the walkers' centres at height 0.9, so a change of the vertical
            // scale needs a matching change there to keep their feet on the ground.
            go.Transform.LocalScale = new Vector3(0.7f, 0.9f, 0.7f);
            list.Add(go.Transform);
        }
        return list;
    }

    /// <summary>
    /// Adds a piece without a parent, so position is in world space. Pieces are static by default,
    /// and anything meant to move must say otherwise.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, Vector3 size, Material material, bool castShadows, bool isStatic = true) =>
        MeshPiece.Add(null, name, position, size, material, shadows: castShadows, isStatic: isStatic);

    /// <summary>
    /// Builds the caption and the shadow button by hand on a canvas stretched over the screen.
    /// </summary>
    private static void BuildCanvas()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject).Stretch();

        var caption = new GameObject("Caption");
        caption.Transform.SetParent(canvasObject.Transform, false);
        RectTransform.Of(caption).Place(AnchorPreset.TopLeft, new Vector2(24, 20), new Vector2(640, 48));
        var text = caption.AddComponent<Text>();
        text.Value = "Streetguard engine demo";
        text.FontSize = 34;
        text.Bold = true;
        text.Shadow = true;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;

        var buttonObject = new GameObject("ShadowsButton");
        buttonObject.Transform.SetParent(canvasObject.Transform, false);
        RectTransform.Of(buttonObject).Place(AnchorPreset.BottomRight, new Vector2(24, 24), new Vector2(260, 64));
        var image = buttonObject.AddComponent<Image>();
        image.Color = new Color(0.18f, 0.42f, 0.76f, 0.92f);
        image.CornerRadius = 10f;
        var button = buttonObject.AddComponent<Button>();
        // The settings are looked up at each click, not captured when the scene is built. Build
        // starts with shadows off, so the first click turns them on.
        button.OnClick.AddListener(() =>
        {
            var s = Runtime.Current.Render.Settings;
            s.Shadows = !s.Shadows;
            Log.Info($"Demo: shadows {(s.Shadows ? "on" : "off")}.");
        });

        var label = new GameObject("ShadowsButtonText");
        label.Transform.SetParent(buttonObject.Transform, false);
        RectTransform.Of(label).Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Toggle shadows";
        labelText.FontSize = 26;
        labelText.Bold = true;
        labelText.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must not take the pointer; the click is meant
        // for the button beneath.
        labelText.RaycastTarget = false;
    }
}
