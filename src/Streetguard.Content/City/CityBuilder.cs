using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects under one "City" root: the ground, streets with lane and
/// crossing markings, raised blocks with kerbs, open lots and alleys, the buildings (static boxes with facade
/// textures, roofs and roof plant), the props with their colliders (all on layer 0), lamp posts, and the sun or moon
/// with the sky, ambient and fog of the time of day. At night lamp posts carry point lights and windows glow. Then
/// the navigation grid of the current runtime is baked from the layout. Everything is static scenery.
/// </summary>
public static partial class CityBuilder
{
    /// <summary>Layer of every city collider.</summary>
    public const int WorldLayer = 0;

    /// <summary>Builds the city in the current runtime (inside the caller's build block, if any).</summary>
    public static CityBuild Build(CityLayout layout, bool night)
    {
        var run = new Run(layout, night);
        run.Execute();
        var report = CityNavigation.Bake(layout, Runtime.Current.Navigation);
        return new CityBuild(run.Root, run.Ground, new CityAreaTable(layout.Name, layout.Areas), layout, report, run.Colliders);
    }

    /// <summary>
    /// Builds the city a part per step (sky and ground, buildings, props), so a caller can spread the work over
    /// frames: each <c>MoveNext</c> adds one part, and the last step's <c>Current</c> is the finished build. A backdrop
    /// that nothing walks on passes <paramref name="navigation"/> false and skips the navigation bake. The city stays
    /// inactive until its last step.
    /// </summary>
    public static IEnumerator<CityBuild?> BuildInSteps(CityLayout layout, bool night, bool navigation)
    {
        var run = new Run(layout, night);
        // Kept switched off until the last part is in: nothing of a half-built city is drawn or uploaded meanwhile.
        run.Root.SetActive(false);
        foreach (var _ in run.Steps()) yield return null;
        run.Root.SetActive(true);
        var report = navigation ? CityNavigation.Bake(layout, Runtime.Current.Navigation) : default;
        yield return new CityBuild(run.Root, run.Ground, new CityAreaTable(layout.Name, layout.Areas), layout, report, run.Colliders);
    }

    /// <summary>Sets the sky, ambient light and fog of the time of day and adds the sun (or moon) under <paramref name="parent"/>.</summary>
    public static Light AddSkyAndSun(Transform? parent, bool night)
    {
        var palette = SkyColors.For(night ? TimeOfDay.Night : TimeOfDay.Day);
        var settings = Runtime.Current.Render.Settings;
        settings.Apply(palette);
        settings.FogEnabled = true;
        settings.FogDensity = night ? 0.011f : 0.0045f;
        if (night)
        {
            // A little more ambient than a true night, so a player can still read the streets between lamps.
            settings.AmbientSky = new Color(0.12f, 0.13f, 0.2f);
            settings.AmbientGround = new Color(0.07f, 0.06f, 0.06f);
            // Moonlight catching the figures' outlines: a soldier 30 m off stays apart from the wall behind him.
            settings.RimLight = new Color(0.35f, 0.4f, 0.55f);
        }
        var go = new GameObject(night ? "Moon" : "Sun");
        if (parent != null) go.Transform.SetParent(parent, false);
        var sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(palette.SunColor.X, palette.SunColor.Y, palette.SunColor.Z);
        sun.Intensity = night ? 1.4f : 1f;
        go.Transform.Rotation = Angles.LookRotation(palette.LightDirection, Vector3.UnitY);
        return sun;
    }

    private sealed partial class Run
    {
        private readonly CityLayout layout;
        private readonly bool night;
        private readonly CityMaterials m;

        public Run(CityLayout layout, bool night)
        {
            this.layout = layout;
            this.night = night;
            m = new CityMaterials(night);
            Root = new GameObject("City");
        }

        public GameObject Root { get; }
        public Terrain Ground { get; private set; } = null!;
        public int Colliders { get; private set; }

        public void Execute()
        {
            foreach (var _ in Steps()) { }
        }

        public IEnumerable<int> Steps()
        {
            AddSkyAndSun(Root.Transform, night);
            BuildGround(Group("Ground"));
            yield return 0;
            BuildBuildings(Group("Buildings"));
            yield return 1;
            BuildProps(Group("Props"));
            yield return 2;
        }

        private Transform Group(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root.Transform, false);
            return go.Transform;
        }

        /// <summary>A static box renderer of <paramref name="size"/> centred at <paramref name="center"/> (local to <paramref name="parent"/>).</summary>
        private GameObject Box(Transform parent, string name, Vector3 center, Vector3 size, Material material,
            bool collider = false, bool shadows = true, Quaternion? rotation = null, Mesh? mesh = null)
        {
            var go = MeshPiece.Add(parent, name, center, size, material, mesh, rotation, shadows, isStatic: true).GameObject;
            if (collider) AddBox(go, Vector3.Zero, Vector3.One);
            return go;
        }

        private BoxCollider AddBox(GameObject go, Vector3 center, Vector3 size)
        {
            go.Layer = WorldLayer;
            var c = go.AddComponent<BoxCollider>();
            c.Center = center;
            c.Size = size;
            Colliders++;
            return c;
        }

        private static Vector3 At(CityRect r, float bottom, float height) => new(r.Center.X, bottom + height * 0.5f, r.Center.Y);

        private static Vector3 SizeOf(CityRect r, float height) => new(r.Width, height, r.Depth);
    }
}
