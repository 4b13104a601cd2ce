using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// A walkable grid on the XZ plane, baked from ground rectangles minus obstacles grown by the agent
/// radius (see <see cref="Bake"/>). Cells are square, indexed by <see cref="NavCell"/>; each keeps a
/// walkable flag, a ground height (so kerbs and low plazas stay walkable) and a region number (cells
/// with the same region are connected, so an unreachable goal is known without a search).
/// Memory per cell: one flag byte, a 16-bit height and a 32-bit region.
/// </summary>
public sealed partial class NavGrid
{
    private const byte GroundBit = 1, BlockedBit = 2, WalkableBit = 4;

    private byte[] flags = Array.Empty<byte>();
    private short[] heightsMm = Array.Empty<short>();
    private int[] regions = Array.Empty<int>();

    /// <summary>Number of cells along world X.</summary>
    public int Width { get; private set; }

    /// <summary>Number of cells along world Z.</summary>
    public int Height { get; private set; }

    /// <summary>Cell edge in metres.</summary>
    public float CellSize { get; private set; } = 0.5f;

    /// <summary>World position of the corner of cell (0, 0); its y is the lowest ground height.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>Agent radius the grid was baked for.</summary>
    public float AgentRadius { get; private set; } = 0.4f;

    /// <summary>Step height the grid was baked for.</summary>
    public float MaxStepHeight { get; private set; } = 0.3f;

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCount { get; private set; }

    /// <summary>Number of connected walkable regions.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Bumped by every bake and clear, so path finders and fields know to resize and drop results.</summary>
    public int Version { get; private set; }

    /// <summary>Where warnings about bad input go; when null, the current runtime's log (if any).</summary>
    public LogSink? Log { get; set; }

    public int CellCount => Width * Height;

    /// <summary>True when no cell is walkable (never baked, cleared, or nothing to walk on).</summary>
    public bool IsEmpty => WalkableCount == 0;

    /// <summary>Drops the baked data; every query then answers "not walkable".</summary>
    public void Clear()
    {
        Width = Height = 0;
        WalkableCount = RegionCount = 0;
        flags = Array.Empty<byte>();
        heightsMm = Array.Empty<short>();
        regions = Array.Empty<int>();
        Version++;
    }

    /// <summary>The cell containing <paramref name="p"/> (it may lie outside the grid; see <see cref="InBounds(NavCell)"/>).</summary>
    public NavCell WorldToCell(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return new NavCell(int.MinValue, int.MinValue);
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Z) / CellSize;
        // Clamp before the cast so a point far away cannot wrap into the grid.
        return new NavCell((int)MathF.Floor(Math.Clamp(fx, -1e8f, 1e8f)), (int)MathF.Floor(Math.Clamp(fz, -1e8f, 1e8f)));
    }

    /// <summary>Centre of <paramref name="cell"/> at its ground height.</summary>
    public Vector3 CellCenter(NavCell cell) =>
        new(Origin.X + (cell.X + 0.5f) * CellSize, CellHeight(cell.X, cell.Z), Origin.Z + (cell.Z + 0.5f) * CellSize);

    public bool InBounds(NavCell cell) => InBounds(cell.X, cell.Z);

    public bool IsWalkable(NavCell cell) => IsWalkable(cell.X, cell.Z);

    /// <summary>Whether the cell under <paramref name="p"/> (its x and z) is walkable.</summary>
    public bool IsWalkable(Vector3 p) => IsWalkable(WorldToCell(p));

    /// <summary>Ground height of the cell under <paramref name="p"/>, or <see cref="Origin"/>.y outside the grid.</summary>
    public float GroundHeight(Vector3 p)
    {
        var c = WorldToCell(p);
        return CellHeight(c.X, c.Z);
    }

    /// <summary>Region number of a walkable cell (1..<see cref="RegionCount"/>), 0 for blocked or outside cells.</summary>
    public int RegionOf(NavCell cell) => InBounds(cell.X, cell.Z) ? regions[cell.Z * Width + cell.X] : 0;

    /// <summary>True when both points stand on walkable cells joined by a walkable route.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        int ra = RegionOf(WorldToCell(a));
        return ra != 0 && ra == RegionOf(WorldToCell(b));
    }

    internal bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    internal bool IsWalkable(int x, int z) => InBounds(x, z) && (flags[z * Width + x] & WalkableBit) != 0;

    internal bool IsWalkableIndex(int index) => (flags[index] & WalkableBit) != 0;

    internal int RegionAt(int index) => regions[index];

    internal float CellHeight(int x, int z) => InBounds(x, z) ? Origin.Y + heightsMm[z * Width + x] * 0.001f : Origin.Y;

    internal float HeightAtIndex(int index) => Origin.Y + heightsMm[index] * 0.001f;

    internal Vector3 CenterOfIndex(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, Origin.Y + heightsMm[index] * 0.001f, Origin.Z + (z + 0.5f) * CellSize);
    }

    internal void Warn(string message) =>
        (Log ?? (Runtime.HasCurrent ? Runtime.Current.Log : null))?.Write(LogLevel.Warning, message);
}
