using System.Numerics;
using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

// How a city is laid out. Straight streets run on a square grid of lines one pitch apart; between four lines lies a
// block raised to kerb height, its outer band the sidewalk and its inner lot cut by alleys into quadrants, bars
// around a yard or strips, which are filled with buildings of a few storeys (taller towards the centre). A ring road
// and a band of perimeter buildings close the city. Hand-chosen landmarks claim the four block corners around their
// crossing (a square, a park, a rail yard...); every inner crossing is a named area. Props are then placed with a
// free-space test against buildings, other props and the kept-clear strips down the middle of every street, so the
// roads stay connected and every area's spots stay walkable. One seeded generator drives every choice in a fixed
// order, so the same definition gives the same city on every machine.
public static partial class CityGenerator
{
    /// <summary>Distance between street centre lines (metres).</summary>
    public const float Pitch = 54f;

    /// <summary>Half the roadway width; roadways are 8 m across.</summary>
    public const float RoadHalfWidth = 4f;

    public const float SidewalkWidth = 3f;

    /// <summary>Height of sidewalks and block slabs above the roadway; low enough to step onto.</summary>
    public const float CurbHeight = 0.15f;

    public const float AlleyWidth = 4f;

    /// <summary>Depth of the band of buildings that closes the city.</summary>
    public const float PerimeterDepth = 16f;

    public const float StoreyHeight = 3.5f;

    /// <summary>Half the width of the strip kept free of props down the middle of every roadway and alley.</summary>
    public const float ClearHalfWidth = 1.5f;

    /// <summary>Builds the layout of <paramref name="definition"/>; crossings without an area definition get a generated name.</summary>
    public static CityLayout Generate(CityDefinition definition)
    {
        var run = new Run(definition);
        run.Execute();
        return run.Layout;
    }

    internal static float LineX(CityDefinition d, int i) => (i - d.BlocksX * 0.5f) * Pitch;

    internal static float LineZ(CityDefinition d, int j) => (j - d.BlocksZ * 0.5f) * Pitch;

    /// <summary>SplitMix64: tiny, fast and the same everywhere, unlike the framework's generator.</summary>
    private sealed class Rand
    {
        private ulong state;

        public Rand(int seed) => state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;

        public ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>A float in [0, 1).</summary>
        public float Value() => (Next() >> 40) * (1f / 16777216f);

        public float Range(float min, float max) => min + (max - min) * Value();

        /// <summary>An int in [min, max).</summary>
        public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

        public bool Chance(float p) => Value() < p;

        public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
    }

    private sealed partial class Run
    {
        private readonly CityDefinition def;
        private readonly Rand rng;
        private readonly Dictionary<(int, int), CityAreaDefinition> areaAt = new();
        private readonly HashSet<(int Block, int Corner)> claimed = new();
        private readonly List<CityRect> keepClear = new();
        private readonly List<CityRect> solids = new();

        public Run(CityDefinition definition)
        {
            def = definition;
            rng = new Rand(definition.Seed);
            Layout = new CityLayout(definition);
            foreach (var a in definition.Areas) areaAt.TryAdd((a.CrossingX, a.CrossingZ), a);
        }

        public CityLayout Layout { get; }

        private int Nx => def.BlocksX;
        private int Nz => def.BlocksZ;
        private float X(int i) => LineX(def, i);
        private float Z(int j) => LineZ(def, j);

        public void Execute()
        {
            LayStreets();
            ClaimLandmarkCorners();
            for (int bj = 0; bj < Nz; bj++)
                for (int bi = 0; bi < Nx; bi++)
                    LayBlock(bi, bj);
            LayPerimeter();
            PlaceLandmarks();
            PlaceStreetProps();
            PlaceAlleyProps();
            NameAreas();
        }

        private void LayStreets()
        {
            for (int j = 0; j <= Nz; j++)
                for (int i = 0; i <= Nx; i++)
                {
                    var c = new CityRect(X(i) - RoadHalfWidth, Z(j) - RoadHalfWidth, X(i) + RoadHalfWidth, Z(j) + RoadHalfWidth);
                    Layout.Streets.Add(new CityStreet(c, true, true));
                    keepClear.Add(c);
                    if (i < Nx)
                    {
                        var s = new CityRect(X(i) + RoadHalfWidth, Z(j) - RoadHalfWidth, X(i + 1) - RoadHalfWidth, Z(j) + RoadHalfWidth);
                        Layout.Streets.Add(new CityStreet(s, true, false));
                        keepClear.Add(new CityRect(s.MinX, Z(j) - ClearHalfWidth, s.MaxX, Z(j) + ClearHalfWidth));
                    }
                    if (j < Nz)
                    {
                        var s = new CityRect(X(i) - RoadHalfWidth, Z(j) + RoadHalfWidth, X(i) + RoadHalfWidth, Z(j + 1) - RoadHalfWidth);
                        Layout.Streets.Add(new CityStreet(s, false, false));
                        keepClear.Add(new CityRect(X(i) - ClearHalfWidth, s.MinZ, X(i) + ClearHalfWidth, s.MaxZ));
                    }
                }
            var inner = new CityRect(X(0) - RoadHalfWidth, Z(0) - RoadHalfWidth, X(Nx) + RoadHalfWidth, Z(Nz) + RoadHalfWidth);
            var walk = inner.Inflate(SidewalkWidth);
            Layout.WalkBounds = walk;
            Layout.Bounds = walk.Inflate(PerimeterDepth);
            // The outer sidewalk ring, as four strips that do not overlap.
            Layout.Sidewalks.Add(new CityRect(walk.MinX, walk.MinZ, walk.MaxX, inner.MinZ));
            Layout.Sidewalks.Add(new CityRect(walk.MinX, inner.MaxZ, walk.MaxX, walk.MaxZ));
            Layout.Sidewalks.Add(new CityRect(walk.MinX, inner.MinZ, inner.MinX, inner.MaxZ));
            Layout.Sidewalks.Add(new CityRect(inner.MaxX, inner.MinZ, walk.MaxX, inner.MaxZ));
        }

        // Corners of a block: 0 south-west, 1 south-east, 2 north-west, 3 north-east.
        private int BlockIndex(int bi, int bj) => bj * Nx + bi;

        private void ClaimLandmarkCorners()
        {
            foreach (var a in def.Areas)
            {
                if (a.Landmark == CityLandmarkKind.None) continue;
                int i = a.CrossingX, j = a.CrossingZ;
                claimed.Add((BlockIndex(i - 1, j - 1), 3));
                claimed.Add((BlockIndex(i, j - 1), 2));
                claimed.Add((BlockIndex(i - 1, j), 1));
                claimed.Add((BlockIndex(i, j), 0));
            }
        }

        /// <summary>The area definition of the crossing nearest to a point, if it has one.</summary>
        private CityAreaDefinition? NearestArea(Vector2 p)
        {
            int i = (int)MathF.Round(p.X / Pitch + Nx * 0.5f);
            int j = (int)MathF.Round(p.Y / Pitch + Nz * 0.5f);
            return areaAt.TryGetValue((Math.Clamp(i, 1, Nx - 1), Math.Clamp(j, 1, Nz - 1)), out var a) ? a : null;
        }

        /// <summary>0 at the edge of the city, 1 at its centre.</summary>
        private float Density(Vector2 p)
        {
            float hx = Nx * Pitch * 0.5f, hz = Nz * Pitch * 0.5f;
            float d = MathF.Max(MathF.Abs(p.X) / hx, MathF.Abs(p.Y) / hz);
            return Math.Clamp(1f - d, 0f, 1f);
        }

        private void AddBuilding(CityRect footprint, int floors, FacadeStyle style, bool perimeter = false, bool warehouse = false)
        {
            var b = new CityBuilding(footprint, floors * StoreyHeight + 0.8f, style, rng.Range(0, 3), perimeter, warehouse);
            Layout.Buildings.Add(b);
            solids.Add(footprint);
        }

        private (int Floors, FacadeStyle Style) ChooseLook(Vector2 at)
        {
            float d = Density(at);
            int floors = 2 + rng.Range(0, 4) + (int)MathF.Round(d * 4f);
            if (rng.Chance(0.05f + 0.15f * d)) floors = rng.Range(11, 18);
            var dominant = NearestArea(at)?.Style;
            FacadeStyle style;
            if (dominant.HasValue && rng.Chance(0.7f)) style = dominant.Value;
            else if (floors >= 8) style = rng.Chance(0.5f) ? FacadeStyle.GlassCurtain : FacadeStyle.ConcreteOffice;
            else style = rng.Chance(0.5f) ? FacadeStyle.Brick : FacadeStyle.OldTown;
            return (floors, style);
        }
    }
}
