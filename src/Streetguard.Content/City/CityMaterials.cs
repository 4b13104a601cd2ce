/*
 * Builds and holds the materials that a city's renderers share. The constructor makes the fixed
 * ones at once, while building facades are made on first request by Facade and kept in a cache.
 * The night flag is stored because facades come later and must match the lamp heads chosen at
 * construction. World and Plain are the shorthands behind the simpler entries: the first scales
 * its texture in world space, the second sets only colour and texture.
 */
using System.Numerics;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

/// <summary>
/// The materials of one city build, day or night. Each is shared by every renderer of its kind so the static
/// renderers batch into a few instanced draws; tints vary by position within a material.
/// </summary>
internal sealed class CityMaterials
{
    /// <summary>
    /// The int is the variant after clamping, so a style never has more than three entries.
    /// </summary>
    private readonly Dictionary<(FacadeStyle, int), Material> facades = new();
    private readonly bool night;

    public CityMaterials(bool night)
    {
        this.night = night;
        Lanes = new Material(Color.White, "asphalt/lanes#2") { Name = "Lane markings" };
        Crosswalk = new Material(Color.White, "asphalt/crosswalk#2") { Name = "Crosswalk" };
        // Tilings are written as 1 over the length one repeat of the texture covers: 1f / 4f
        // repeats every 4 units, so a 12-unit stretch shows it three times.
        Sidewalk = World("Sidewalk", "sidewalk#1", new Color(0.92f, 0.92f, 0.9f), 1f / 4f);
        Kerb = World("Kerb", "sidewalk#7", new Color(0.78f, 0.78f, 0.8f), 1f / 2f);
        Alley = World("Alley", "asphalt#5", new Color(0.78f, 0.76f, 0.74f), 1f / 6f);
        // Holds an entry for each of the five CitySurface values. A value added to the enum needs
        // one here too, as indexing the dictionary with a missing key throws.
        Surfaces = new Dictionary<CitySurface, Material>
        {
            [CitySurface.Paving] = World("Paving", "sidewalk#3", new Color(0.93f, 0.9f, 0.84f), 1f / 2.5f),
            [CitySurface.Grass] = World("Grass", "grass#1", Color.White, 1f / 4f),
            [CitySurface.Gravel] = World("Gravel", "asphalt#9", new Color(0.86f, 0.78f, 0.64f), 1f / 3f),
            [CitySurface.Concrete] = World("Concrete", "sidewalk#11", new Color(0.8f, 0.8f, 0.78f), 1f / 6f),
            [CitySurface.Asphalt] = World("Car park", "asphalt#4", new Color(0.9f, 0.9f, 0.9f), 1f / 8f),
        };
        Roof = Plain("Roof plant", new Color(0.5f, 0.5f, 0.5f), "metal/brushed#3");
        // Uses facade mapping like the buildings, but one number fills both axes of Tiling, so the
        // pattern repeats every 4 units upwards as well as across, not once per storey.
        Warehouse = new Material(Color.White, "metal/corrugated#4")
        {
            Name = "Warehouse", UvMode = UvMode.Facade, Tiling = new Vector2(1f / 4f),
            InstanceTints = [new(0.75f, 0.78f, 0.8f), new(0.55f, 0.62f, 0.7f), new(0.8f, 0.7f, 0.55f)], RoofColor = new Color(0.4f, 0.41f, 0.42f),
        };
        Poster = new Material(Color.White, "sign/poster#3") { Name = "Poster" };
        CarPaint = new Material(Color.White, "metal/painted#2")
        {
            Name = "Car paint",
            InstanceTints = [new(0.75f, 0.12f, 0.1f), new(0.15f, 0.3f, 0.65f), new(0.85f, 0.85f, 0.82f), new(0.25f, 0.27f, 0.28f)],
        };
        CarGlass = Plain("Car glass", new Color(0.12f, 0.16f, 0.2f));
        Tyre = Plain("Tyre", new Color(0.07f, 0.07f, 0.07f));
        Crate = new Material(Color.White, "crate#2") { Name = "Crate" };
        Concrete = World("Barrier concrete", "sidewalk#5", new Color(0.85f, 0.85f, 0.82f), 1f / 2f);
        Stripe = Plain("Warning paint", new Color(0.85f, 0.2f, 0.12f));
        Sandbag = World("Sandbags", "sandbags#1", Color.White, 1f / 1.6f);
        Container = new Material(Color.White, "metal/corrugated#2")
        {
            Name = "Container", UvMode = UvMode.Facade, Tiling = new Vector2(1f / 2.6f),
            InstanceTints = [new(0.8f, 0.32f, 0.22f), new(0.25f, 0.42f, 0.7f), new(0.3f, 0.55f, 0.35f), new(0.95f, 0.62f, 0.2f)],
        };
        Steel = Plain("Steel", new Color(0.32f, 0.33f, 0.35f), "metal/brushed#1");
        // The only fixed material that depends on night: the lit version gets an emission colour
        // and strength, the day version sets neither.
        LampHead = night
            ? new Material(new Color(1f, 0.95f, 0.85f)) { Name = "Lamp (lit)", Emission = new Color(1f, 0.82f, 0.55f), EmissionStrength = 2.5f }
            : Plain("Lamp", new Color(0.8f, 0.8f, 0.75f));
        Bark = Plain("Bark", new Color(0.32f, 0.22f, 0.14f));
        Leaves = new Material(new Color(0.32f, 0.5f, 0.22f), "grass#4")
        {
            Name = "Leaves", InstanceTints = [new(1f, 1f, 1f), new(0.85f, 1f, 0.8f), new(1.05f, 0.95f, 0.75f)],
        };
        Hedge = World("Hedge", "grass#6", new Color(0.55f, 0.75f, 0.45f), 1f / 2f);
        Wood = Plain("Wood", new Color(0.55f, 0.38f, 0.22f), "crate#5");
        DumpsterPaint = new Material(Color.White, "metal/painted#6")
        {
            Name = "Dumpster", InstanceTints = [new(0.2f, 0.42f, 0.25f), new(0.2f, 0.3f, 0.55f), new(0.45f, 0.45f, 0.45f)],
        };
        Canvas = new Material(new Color(0.95f, 0.95f, 0.95f))
        {
            Name = "Awning", DoubleSided = true,
            InstanceTints = [new(0.8f, 0.2f, 0.15f), new(0.2f, 0.45f, 0.75f), new(0.25f, 0.6f, 0.3f), new(0.95f, 0.8f, 0.3f)],
        };
        Stone = World("Stone", "sidewalk#13", new Color(0.88f, 0.85f, 0.78f), 1f / 2f);
        Bronze = Plain("Bronze", new Color(0.28f, 0.36f, 0.3f), "metal/brushed#2");
        BarrelPaint = new Material(Color.White, "metal/painted#8")
        {
            Name = "Barrel", InstanceTints = [new(0.2f, 0.35f, 0.7f), new(0.7f, 0.2f, 0.15f), new(0.4f, 0.45f, 0.25f), new(0.6f, 0.4f, 0.2f)],
        };
        Ballast = World("Ballast", "asphalt#12", new Color(0.7f, 0.6f, 0.5f), 1f / 2f);
    }

    public Material Lanes { get; }
    public Material Crosswalk { get; }
    public Material Sidewalk { get; }
    public Material Kerb { get; }
    public Material Alley { get; }
    public Dictionary<CitySurface, Material> Surfaces { get; }
    public Material Roof { get; }
    public Material Warehouse { get; }
    public Material Poster { get; }
    public Material CarPaint { get; }
    public Material CarGlass { get; }
    public Material Tyre { get; }
    public Material Crate { get; }
    public Material Concrete { get; }
    public Material Stripe { get; }
    public Material Sandbag { get; }
    public Material Container { get; }
    public Material Steel { get; }
    public Material LampHead { get; }
    public Material Bark { get; }
    public Material Leaves { get; }
    public Material Hedge { get; }
    public Material Wood { get; }
    public Material DumpsterPaint { get; }
    public Material Canvas { get; }
    public Material Stone { get; }
    public Material Bronze { get; }
    public Material BarrelPaint { get; }
    public Material Ballast { get; }

    /// <summary>The facade of a style in one of three texture variants; at night its lit windows glow.</summary>
    public Material Facade(FacadeStyle style, int variant)
    {
        // Any integer is accepted: -1 becomes 0 and 5 becomes 2. Clamping before the lookup keeps
        // the cache key and the texture seed in step.
        variant = Math.Clamp(variant, 0, 2);
        if (facades.TryGetValue((style, variant), out var m)) return m;
        // Picks the texture key, the width one repeat covers, the window bays in that width, the
        // tints and the roof colour. Width and bays belong together: 9 / 4 makes a bay 2.25 wide,
        // 5.2 / 2 makes it 2.6. The last arm takes any style not named above it, so a new
        // FacadeStyle shows brick until it gets its own arm.
        var (key, tileWidth, bays, tints, roof) = style switch
        {
            FacadeStyle.ConcreteOffice => ("office", 9f, 4,
                new Color[] { new(1f, 1f, 1f), new(0.92f, 0.95f, 1f), new(1f, 0.96f, 0.88f) }, new Color(0.45f, 0.45f, 0.44f)),
            FacadeStyle.GlassCurtain => ("glass", 9f, 4,
                new Color[] { new(1f, 1f, 1f), new(0.85f, 0.95f, 1f), new(0.92f, 1f, 0.95f) }, new Color(0.27f, 0.28f, 0.31f)),
            FacadeStyle.OldTown => ("oldtown", 5.2f, 2,
                new Color[] { new(1f, 0.95f, 0.85f), new(0.95f, 1f, 0.9f), new(1f, 0.88f, 0.88f), new(0.9f, 0.93f, 1f) }, new Color(0.55f, 0.33f, 0.25f)),
            _ => ("brick", 5.2f, 2,
                new Color[] { new(1f, 1f, 1f), new(0.9f, 0.82f, 0.78f), new(1f, 0.93f, 0.85f) }, new Color(0.32f, 0.3f, 0.29f)),
        };
        // Seeds run from 1 to 3. The same seed goes into the wall texture and the night glow map,
        // so both are requested as the same variant.
        int seed = variant + 1;
        m = new Material(Color.White, night ? $"facade/{key}/night#{seed}" : $"facade/{key}#{seed}")
        {
            Name = $"Facade {key} {seed}{(night ? " night" : "")}",
            UvMode = UvMode.Facade,
            Tiling = new Vector2(1f / tileWidth, 1f / CityGenerator.StoreyHeight),
            InstanceTints = tints,
            RoofColor = roof,
        };
        if (night)
        {
            // The glow map holds the warm window light itself; a base emission colour would light the whole wall.
            m.EmissionTexture = TextureLibrary.Get($"facade/{key}/night-glow#{seed}");
            m.Emission = Color.Black;
            m.EmissionStrength = 1.2f;
            // One repeat is as many windows wide as there are bays and one storey high, because
            // Tiling.Y is 1 / StoreyHeight: 4 by 1 cells for an office, 2 by 1 for brick. Changing
            // the tiling or the bays alone would put the cells out of step with the texture.
            m.WindowCells = new Vector2(bays, 1f);
            m.WindowLitChance = 0.35f;
        }
        facades[(style, variant)] = m;
        return m;
    }

    private static Material World(string name, string texture, Color color, float tiling) =>
        new(color, texture) { Name = name, UvMode = UvMode.World, Tiling = new Vector2(tiling) };

    /// <summary>
    /// Leaves UvMode and Tiling at Material's own defaults, so a surface whose pattern must keep
    /// its scale in the world goes through World instead.
    /// </summary>
    private static Material Plain(string name, Color color, string texture = "white") => new(color, texture) { Name = name };
}
