/*
 * Turns ground rectangles and box-shaped obstacles into the grid's per-cell arrays, indexed z *
 * Width + x. Bake fixes CellSize, Width, Height and Origin first, since the later passes read
 * them, and those passes then talk to one another only through flags and heightsMm, whose heights
 * are millimetres above Origin.Y. Steps and obstacles share ForEachCell, which finds the cells and
 * hands them to a small struct visitor that applies the height rule. Passes only add ground and
 * blocked bits, so walkability is derived once at the end, and the region labels are flooded from
 * it.
 */
using System.Globalization;
using System.Numerics;

namespace Streetguard.Engine.Navigation;

// Baking, in order: cover the ground rectangles (highest wins), raise cells under low obstacles
// (kerbs, steps; lowest first so stacked steps climb), block cells within the agent radius of
// every obstacle that reaches into the agent's height band, block ledges and the rim along the
// edge of the ground, then label connected regions. Each obstacle touches only the cells of its
// own bounding rectangle.
public sealed partial class NavGrid
{
    // A step must rest on the surface it raises; this much gap below it is tolerated.
    private const float StepRestTolerance = 0.05f;

    /// <summary>
    /// Rebuilds the grid. Invalid ground rectangles and obstacles are skipped with a warning;
    /// out-of-range settings are clamped with a warning. Never throws on bad data.
    /// </summary>
    public NavBakeReport Bake(NavBakeSettings? settings, IReadOnlyList<NavObstacle>? obstacles)
    {
        settings ??= new NavBakeSettings();
        obstacles ??= Array.Empty<NavObstacle>();
        // Raised before the early return below, so even a bake without valid ground makes agents
        // see that plannedVersion is stale and plan again.
        Version++;

        float cs = SanitizeCellSize(settings.CellSize);
        float radius = Sanitize(settings.AgentRadius, 0f, 5f, 0.4f, "agent radius");
        float agentHeight = Sanitize(settings.AgentHeight, 0.1f, 10f, 1.8f, "agent height");
        float step = Sanitize(settings.MaxStepHeight, 0f, 2f, 0.3f, "step height");
        AgentRadius = radius;
        MaxStepHeight = step;

        // Bounds: the union of the valid ground rectangles.
        int groundSkipped = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, minY = float.MaxValue;
        foreach (var g in settings.Ground)
        {
            if (!g.IsValid) { groundSkipped++; Warn($"Navigation bake: skipped an invalid ground rectangle {g}."); continue; }
            minX = MathF.Min(minX, g.MinX); minZ = MathF.Min(minZ, g.MinZ);
            maxX = MathF.Max(maxX, g.MaxX); maxZ = MathF.Max(maxZ, g.MaxZ);
            minY = MathF.Min(minY, g.Height);
        }
        // minY still holds its starting value only when no rectangle was valid.
        if (minY == float.MaxValue)
        {
            Warn("Navigation bake: no valid ground rectangle; nothing is walkable.");
            Clear();
            return new NavBakeReport(0, 0, cs, 0, 0, 0, 0, 0, groundSkipped);
        }

        // The product is taken in long because the cell count of a huge area could overflow an int
        // before it is compared.
        long maxCells = Math.Max(1024, settings.MaxCells);
        // Coarsening may go past MaxCellSize. With 2000 x 2000 m at 0.5 m and the default limit of
        // 4194304, 4000 x 4000 cells are too many; eight rounds of 1.1 give about 1.07 m and 1867
        // x 1867 cells.
        while ((long)MathF.Ceiling((maxX - minX) / cs) * (long)MathF.Ceiling((maxZ - minZ) / cs) > maxCells)
            cs *= 1.1f;
        // Compares with the clamped setting, so this warns only when the loop above grew the
        // cells; the silent variant avoids repeating the clamping warning.
        if (cs > SanitizeCellSizeSilently(settings.CellSize) + 1e-6f)
            Warn(string.Create(CultureInfo.InvariantCulture,
                $"Navigation bake: {maxX - minX:0.#} x {maxZ - minZ:0.#} m exceeds {maxCells} cells; using {cs:0.###} m cells."));

        CellSize = cs;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs));
        Height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
        Origin = new Vector3(minX, minY, minZ);
        int n = Width * Height;
        // The arrays are reused when the cell count is unchanged, even if the shape differs. They
        // must then be zeroed, because the passes below only add bits and would otherwise keep old
        // ground and blocks.
        if (flags.Length != n)
        {
            flags = new byte[n];
            heightsMm = new short[n];
            regions = new int[n];
        }
        else
        {
            Array.Clear(flags);
            Array.Clear(heightsMm);
            Array.Clear(regions);
        }

        // Ground has to be laid before the obstacle passes, whose visitors ignore cells without
        // GroundBit.
        foreach (var g in settings.Ground)
            if (g.IsValid) CoverGround(g);

        // Obstacles, lowest top first so a step placed on another step raises the cell twice.
        int skipped = 0;
        var order = new List<int>(obstacles.Count);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.IsValid) { skipped++; Warn($"Navigation bake: skipped an invalid obstacle #{i} {o}."); continue; }
            order.Add(i);
        }
        // With a 0.3 m step limit, tops at 0.2 and 0.4 m climb 0 to 0.2 to 0.4; in the reverse
        // order the 0.4 m top would be refused as too high above bare ground.
        order.Sort((a, b) => obstacles[a].Top.CompareTo(obstacles[b].Top));

        int asSteps = 0, blocking = 0;
        foreach (int i in order)
            if (RaiseSteps(obstacles[i], step)) asSteps++;
        // A separate loop, so blocking is judged against final heights. An obstacle that raised a
        // cell to its own top is then 0 above it and does not block it.
        foreach (int i in order)
            if (BlockObstacle(obstacles[i], radius, agentHeight, step)) blocking++;

        // Needs the raised heights, and must precede the walkable count because it adds blocked
        // bits.
        BlockLedgesAndRim(radius, step);

        int walkable = 0;
        for (int i = 0; i < n; i++)
        {
            if ((flags[i] & (GroundBit | BlockedBit)) == GroundBit) { flags[i] |= WalkableBit; walkable++; }
        }
        WalkableCount = walkable;
        RegionCount = LabelRegions();

        if (walkable == 0) Warn("Navigation bake: every cell is blocked; nothing is walkable.");
        return new NavBakeReport(Width, Height, cs, walkable, RegionCount, blocking, asSteps, skipped, groundSkipped);
    }

    private float SanitizeCellSize(float cs)
    {
        float clamped = SanitizeCellSizeSilently(cs);
        if (clamped != cs)
            Warn(string.Create(CultureInfo.InvariantCulture, $"Navigation bake: cell size {cs} is outside [{NavBakeSettings.MinCellSize}, {NavBakeSettings.MaxCellSize}] m; using {clamped}."));
        return clamped;
    }

    /// <summary>
    /// Non-finite input is caught first because Math.Clamp would let NaN through; infinity also
    /// becomes 0.5 rather than the nearest limit.
    /// </summary>
    private static float SanitizeCellSizeSilently(float cs) =>
        float.IsFinite(cs) ? Math.Clamp(cs, NavBakeSettings.MinCellSize, NavBakeSettings.MaxCellSize) : 0.5f;

    /// <summary>
    /// Finite values go to the nearest bound, others to the fallback: an agent radius of 7 becomes
    /// 5, while NaN becomes 0.4.
    /// </summary>
    private float Sanitize(float value, float min, float max, float fallback, string what)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        float used = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        Warn(string.Create(CultureInfo.InvariantCulture, $"Navigation bake: {what} {value} is outside [{min}, {max}]; using {used}."));
        return used;
    }

    /// <summary>
    /// Clamps before the cast, so heights saturate at 32.767 m above the origin instead of wrapping
    /// to a negative short.
    /// </summary>
    private static short ToMm(float metresAboveOrigin) =>
        (short)Math.Clamp(MathF.Round(metresAboveOrigin * 1000f), short.MinValue, short.MaxValue);

    private void CoverGround(NavGround g)
    {
        // Cells whose centre lies inside the rectangle.
        int x0 = Math.Max(0, (int)MathF.Ceiling((g.MinX - Origin.X) / CellSize - 0.5f));
        // The half-cell shift turns edges into centre indices. With 0.5 m cells, a rectangle from
        // 1.0 to 2.2 m past the origin gives 1.5 and 3.9, hence cells 2 to 3 with centres at 1.25
        // and 1.75. A sliver between two centres yields x1 below x0 and covers nothing.
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((g.MaxX - Origin.X) / CellSize - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((g.MinZ - Origin.Z) / CellSize - 0.5f));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((g.MaxZ - Origin.Z) / CellSize - 0.5f));
        float above = g.Height - Origin.Y;
        if (above > short.MaxValue / 1000f)
            Warn(string.Create(CultureInfo.InvariantCulture, $"Navigation bake: ground at {g.Height} m is too far above {Origin.Y} m; clamped."));
        short h = ToMm(above);
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++)
            {
                int i = row + x;
                if ((flags[i] & GroundBit) == 0 || heightsMm[i] < h) heightsMm[i] = h;
                flags[i] |= GroundBit;
            }
        }
    }

    /// <summary>Visits the cells whose centre lies within <paramref name="grow"/> of the obstacle's footprint.</summary>
    private void ForEachCell<TVisitor>(in NavObstacle o, float grow, ref TVisitor visitor) where TVisitor : struct, ICellVisitor
    {
        float yaw = o.YawDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float hx = MathF.Abs(o.HalfExtents.X), hz = MathF.Abs(o.HalfExtents.Y);
        // Half-size of the axis-aligned rectangle around the turned box: half extents 2 x 1 at 90
        // degrees become 1 x 2, plus the growth. It only limits the search; the distance test
        // below decides.
        float ex = MathF.Abs(cos) * hx + MathF.Abs(sin) * hz + grow;
        float ez = MathF.Abs(sin) * hx + MathF.Abs(cos) * hz + grow;
        int x0 = Math.Max(0, (int)MathF.Floor((o.Center.X - ex - Origin.X) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((o.Center.X + ex - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((o.Center.Y - ez - Origin.Z) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((o.Center.Y + ez - Origin.Z) / CellSize));
        float grow2 = grow * grow;
        for (int z = z0; z <= z1; z++)
        {
            float dz = Origin.Z + (z + 0.5f) * CellSize - o.Center.Y;
            for (int x = x0; x <= x1; x++)
            {
                float dx = Origin.X + (x + 0.5f) * CellSize - o.Center.X;
                // Into the box's frame: local x = (cos, -sin), local z = (sin, cos) in world XZ.
                float lx = dx * cos - dz * sin, lz = dx * sin + dz * cos;
                // Distance from the cell centre to the box, 0 inside it, so grown corners are
                // round. For half extents 1 x 1 and growth 0.4, local (1.3, 1.2) gives 0.13
                // against 0.16 and is visited; (1.3, 1.3) gives 0.18 and is not.
                float qx = MathF.Max(MathF.Abs(lx) - hx, 0f), qz = MathF.Max(MathF.Abs(lz) - hz, 0f);
                // The comparison includes equality so that a growth of 0 still visits centres
                // inside the footprint.
                if (qx * qx + qz * qz <= grow2) visitor.Visit(z * Width + x);
            }
        }
    }

    /// <summary>
    /// Implementations are structs passed by ref: a copy would lose the Any flag that the callers
    /// read back.
    /// </summary>
    private interface ICellVisitor
    {
        void Visit(int index);
    }

    private struct StepVisitor : ICellVisitor
    {
        public NavGrid Grid;
        public short Top, Bottom, Step, Rest;
        public bool Any;

        public void Visit(int i)
        {
            if ((Grid.flags[i] & GroundBit) == 0) return;
            short h = Grid.heightsMm[i];
            // The top must be above the cell by no more than a step, and the underside must touch
            // the surface within Rest, so a floating slab is not climbed.
            if (Top > h && Top - h <= Step && Bottom <= h + Rest) { Grid.heightsMm[i] = Top; Any = true; }
        }
    }

    private struct BlockVisitor : ICellVisitor
    {
        public NavGrid Grid;
        public int Top, Bottom, Step, AgentHeight;
        public bool Any;

        public void Visit(int i)
        {
            if ((Grid.flags[i] & GroundBit) == 0) return;
            int h = Grid.heightsMm[i];
            // On ground at 0 with a 1.8 m agent and 0.3 m step, an awning from 2.0 m leaves room
            // and a 0.2 m kerb is low enough, but a 1 m crate blocks. Under that awning, a cell
            // raised to 0.3 m has only 1.7 m of headroom and is blocked.
            if (Bottom - h < AgentHeight && Top - h > Step) { Grid.flags[i] |= BlockedBit; Any = true; }
        }
    }

    private bool RaiseSteps(in NavObstacle o, float step)
    {
        var v = new StepVisitor
        {
            Grid = this, Top = ToMm(o.Top - Origin.Y), Bottom = ToMm(o.Bottom - Origin.Y),
            Step = ToMm(step), Rest = ToMm(StepRestTolerance),
        };
        // No growth here: only cells under the footprint itself are lifted.
        ForEachCell(o, 0f, ref v);
        return v.Any;
    }

    private bool BlockObstacle(in NavObstacle o, float radius, float agentHeight, float step)
    {
        // Heights in millimetres as ints: obstacle tops may lie beyond the 16-bit cell range.
        var v = new BlockVisitor
        {
            Grid = this,
            Top = (int)Math.Clamp(MathF.Round((o.Top - Origin.Y) * 1000f), -1e9f, 1e9f),
            Bottom = (int)Math.Clamp(MathF.Round((o.Bottom - Origin.Y) * 1000f), -1e9f, 1e9f),
            Step = ToMm(step), AgentHeight = (int)MathF.Round(agentHeight * 1000f),
        };
        ForEachCell(o, radius, ref v);
        return v.Any;
    }

    /// <summary>
    /// Cells outside the grid count as bare, which makes the grid's border a rim too.
    /// </summary>
    private bool IsGround(int x, int z) => InBounds(x, z) && (flags[z * Width + x] & GroundBit) != 0;

    private void BlockLedgesAndRim(float radius, float step)
    {
        short stepMm = ToMm(step);
        // A height jump larger than a step between neighbours is a ledge: neither side is walkable.
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if ((flags[i] & GroundBit) == 0) continue;
                // Looking only toward +x here and +z below compares each adjacent pair once; both
                // cells are marked, so a drop is closed from above and below.
                if (x + 1 < Width && (flags[i + 1] & GroundBit) != 0 && Math.Abs(heightsMm[i + 1] - heightsMm[i]) > stepMm)
                {
                    flags[i] |= BlockedBit;
                    flags[i + 1] |= BlockedBit;
                }
                if (z + 1 < Height && (flags[i + Width] & GroundBit) != 0 && Math.Abs(heightsMm[i + Width] - heightsMm[i]) > stepMm)
                {
                    flags[i] |= BlockedBit;
                    flags[i + Width] |= BlockedBit;
                }
            }
        }

        // The ground's edge counts as a wall: block cells within the radius of any bare cell
        // (outside the grid included) that borders the ground.
        int reach = (int)MathF.Ceiling(radius / CellSize);
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!IsGround(x, z)) continue;
                // The bare cell may lie at -1 or Width; StampRim bounds-checks the cells it marks,
                // not this centre.
                if (!IsGround(x + 1, z)) StampRim(x + 1, z, reach, radius);
                if (!IsGround(x - 1, z)) StampRim(x - 1, z, reach, radius);
                if (!IsGround(x, z + 1)) StampRim(x, z + 1, reach, radius);
                if (!IsGround(x, z - 1)) StampRim(x, z - 1, reach, radius);
            }
        }
    }

    /// <summary>Blocks ground cells whose centre is within <paramref name="radius"/> of the square of bare cell (bx, bz).</summary>
    private void StampRim(int bx, int bz, int reach, float radius)
    {
        float r2 = radius * radius, half = 0.5f * CellSize;
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                int x = bx + dx, z = bz + dz;
                if (!InBounds(x, z)) continue;
                // Measured from a cell's centre to the bare square's nearest edge. With 0.5 m
                // cells and radius 0.4, the adjacent cell is 0.25 away and blocked, the next is
                // 0.75 away and stays free. Bare cells may be marked too, which changes nothing as
                // they lack GroundBit.
                float qx = MathF.Max(MathF.Abs(dx) * CellSize - half, 0f), qz = MathF.Max(MathF.Abs(dz) * CellSize - half, 0f);
                if (qx * qx + qz * qz < r2) flags[z * Width + x] |= BlockedBit;
            }
        }
    }

    /// <summary>Numbers 4-connected walkable areas; with no corner cutting, diagonal moves join nothing more.</summary>
    private int LabelRegions()
    {
        int n = Width * Height;
        // One buffer of n entries serves all regions, since a region cannot hold more than n cells
        // and no cell is queued twice.
        var queue = new int[n];
        int label = 0;
        for (int start = 0; start < n; start++)
        {
            // Region 0 means not labelled, so labels start at 1 and blocked or bare cells keep 0.
            if ((flags[start] & WalkableBit) == 0 || regions[start] != 0) continue;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            regions[start] = label;
            while (head < tail)
            {
                int i = queue[head++];
                int x = i % Width, z = i / Width;
                // The column checks stop the flat index from wrapping: i - 1 at x = 0 is the last
                // cell of the previous row.
                if (x > 0) Enqueue(i - 1);
                if (x + 1 < Width) Enqueue(i + 1);
                if (z > 0) Enqueue(i - Width);
                if (z + 1 < Height) Enqueue(i + Width);
            }

            void Enqueue(int j)
            {
                if ((flags[j] & WalkableBit) == 0 || regions[j] != 0) return;
                // Labelled when queued, not when taken out; otherwise two neighbours could queue
                // the same cell and overrun the buffer.
                regions[j] = label;
                queue[tail++] = j;
            }
        }
        return label;
    }
}
