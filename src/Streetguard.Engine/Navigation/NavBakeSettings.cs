namespace Streetguard.Engine.Navigation;

/// <summary>What a <see cref="NavGrid"/> is baked from: the walkable ground and the agent's size.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Smallest and largest accepted cell edge in metres.</summary>
    public const float MinCellSize = 0.25f, MaxCellSize = 0.5f;

    /// <summary>Cell edge in metres, within [<see cref="MinCellSize"/>, <see cref="MaxCellSize"/>].</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Obstacles are grown by this much so the agent's centre may stand in any walkable cell.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Obstacles whose bottom is at least this high above the ground (awnings, balconies) do not block.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Obstacles no taller than this above the ground (kerbs, steps) are walked onto, not around.</summary>
    public float MaxStepHeight { get; set; } = 0.3f;

    /// <summary>Upper bound on the number of cells; a larger area is baked with coarser cells (and a warning).</summary>
    public int MaxCells { get; set; } = 4 * 1024 * 1024;

    /// <summary>The walkable ground; the grid covers their union.</summary>
    public List<NavGround> Ground { get; } = new();

    /// <summary>Settings for a single flat ground rectangle.</summary>
    public static NavBakeSettings Flat(float minX, float minZ, float maxX, float maxZ, float height = 0f, float cellSize = 0.5f)
    {
        var s = new NavBakeSettings { CellSize = cellSize };
        s.Ground.Add(new NavGround(minX, minZ, maxX, maxZ, height));
        return s;
    }
}
