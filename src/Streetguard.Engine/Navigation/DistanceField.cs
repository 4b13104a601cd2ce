using System.Globalization;
using System.Numerics;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// Walking distance from every cell to one goal cell, so many agents chasing the same point share one
/// search. Built by Dijkstra with a bucket queue (step costs 5 and 7 fifths of a cell, as the
/// <see cref="PathFinder"/> uses, so both agree on lengths): linear in the reachable cells. An agent
/// follows the falling distance and jumps to the farthest cell ahead in sight.
/// </summary>
public sealed class DistanceField
{
    private const ushort Unreached = ushort.MaxValue;
    private const int Buckets = 8; // more than the largest step cost, so a ring of buckets suffices

    private readonly NavGrid grid;
    private int gridVersion = -1;
    private ushort[] distance = Array.Empty<ushort>();
    private readonly int[][] bucket = new int[Buckets][];
    private readonly int[] bucketCount = new int[Buckets];
    private int[] chain = new int[64];
    private readonly List<int> targets = new();

    public DistanceField(NavGrid grid)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        for (int i = 0; i < Buckets; i++) bucket[i] = new int[256];
    }

    public NavGrid Grid => grid;

    /// <summary>True after a successful <see cref="Rebuild(Vector3)"/> on the grid as it is now.</summary>
    public bool IsValid => GoalIndex >= 0 && gridVersion == grid.Version;

    /// <summary>The goal point (moved onto a walkable cell when it was asked for on a blocked one).</summary>
    public Vector3 Goal { get; private set; }

    /// <summary>The goal's cell.</summary>
    public NavCell GoalCell => GoalIndex >= 0 && grid.Width > 0 ? new NavCell(GoalIndex % grid.Width, GoalIndex / grid.Width) : new NavCell(-1, -1);

    /// <summary>Cells the last rebuild reached.</summary>
    public int ReachedCells { get; private set; }

    /// <summary>How far a blocked goal is moved to the nearest walkable cell, in metres.</summary>
    public float GoalSnapRadius { get; set; } = 1.5f;

    /// <summary>How many cells along the falling distance <see cref="TryNextWaypoint"/> looks ahead.</summary>
    public int LookaheadCells { get; set; } = 48;

    internal int GoalIndex { get; private set; } = -1;

    /// <summary>Time of the last rebuild, as given by its caller (the <see cref="NavWorld"/> cache uses it).</summary>
    public float BuiltAt { get; internal set; } = float.NegativeInfinity;

    internal float LastUsed { get; set; }

    /// <summary>The cell the goal was asked for in (before any snap), so a cache can tell that the goal moved.</summary>
    internal NavCell RequestedCell { get; private set; } = new(-1, -1);

    /// <summary>Sizes the storage for the grid as it is now, without building anything (the field stays invalid).</summary>
    internal void Reserve()
    {
        int n = grid.CellCount;
        if (distance.Length != n) distance = new ushort[n];
    }

    /// <summary>
    /// Recomputes the distances to <paramref name="goal"/>. Returns false, leaving the field invalid,
    /// when there is no walkable cell near the goal.
    /// </summary>
    public bool Rebuild(Vector3 goal) => Rebuild(goal, null, 0f);

    /// <summary>True when the last rebuild stopped short of the whole region (see <see cref="Rebuild(Vector3, List{Vector3}, float)"/>).</summary>
    internal bool IsBounded { get; private set; }

    /// <summary>
    /// Recomputes the distances to <paramref name="goal"/>, but only as far as the walk to the farthest of
    /// <paramref name="mustReach"/> (points of the goal's region) plus a quarter and <paramref name="marginMetres"/>:
    /// a shared field serves the agents chasing the goal, and most of a city lies beyond them. Cells past the
    /// bound stay unreached, so every distance given is exact. With no points the whole region is covered.
    /// </summary>
    internal bool Rebuild(Vector3 goal, List<Vector3>? mustReach, float marginMetres)
    {
        GoalIndex = -1;
        IsBounded = false;
        ReachedCells = 0;
        RequestedCell = grid.WorldToCell(goal);
        int n = grid.CellCount;
        if (distance.Length != n) distance = new ushort[n];
        gridVersion = grid.Version;
        Array.Fill(distance, Unreached);
        if (!grid.TryClosestWalkable(goal, GoalSnapRadius, 0, out var snapped, out int goalIndex)) return false;
        Goal = snapped;
        GoalIndex = goalIndex;

        int w = grid.Width, h = grid.Height;
        int pending = 0, reached = 0;
        bool saturated = false;
        Array.Clear(bucketCount);
        distance[goalIndex] = 0;
        Add(0, goalIndex);
        pending++;

        targets.Clear();
        if (mustReach != null)
        {
            int region = grid.RegionAt(goalIndex);
            foreach (var p in mustReach)
                if (grid.TryClosestWalkable(p, grid.CellSize * 2f, 0, out _, out int ti) && grid.RegionAt(ti) == region) targets.Add(ti);
        }
        bool bounded = targets.Count > 0;
        int stopAfter = int.MaxValue;
        int margin = (int)MathF.Ceiling(MathF.Max(0f, marginMetres) / grid.CellSize * PathFinder.StraightCost);
        int last = 0;
        for (int d = 0; pending > 0; d++)
        {
            if (d > stopAfter)
            {
                IsBounded = true;
                break;
            }
            last = d;
            int b = d & (Buckets - 1);
            int[] items = bucket[b];
            // Steps cost at least 5, so nothing lands in this bucket while it is being emptied.
            for (int k = 0; k < bucketCount[b]; k++)
            {
                int cur = items[k];
                pending--;
                if (distance[cur] != d) continue; // superseded by a shorter way in
                reached++;
                int cx = cur % w, cz = cur / w;
                for (int dir = 0; dir < 8; dir++)
                {
                    int nx = cx + PathFinder.DirX[dir], nz = cz + PathFinder.DirZ[dir];
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)h) continue;
                    int ni = nz * w + nx;
                    if (!grid.IsWalkableIndex(ni)) continue;
                    int nd = d + PathFinder.StraightCost;
                    if (dir >= 4)
                    {
                        if (!grid.IsWalkableIndex(cz * w + nx) || !grid.IsWalkableIndex(nz * w + cx)) continue;
                        nd = d + PathFinder.DiagonalCost;
                    }
                    if (nd >= Unreached) { saturated = true; continue; }
                    if (nd >= distance[ni]) continue;
                    distance[ni] = (ushort)nd;
                    Add(nd & (Buckets - 1), ni);
                    pending++;
                }
            }
            bucketCount[b] = 0;
            if (bounded && stopAfter == int.MaxValue)
            {
                // Every cell at distance d or less is final now; drop the targets reached.
                for (int t = targets.Count - 1; t >= 0; t--)
                    if (distance[targets[t]] <= d) targets.RemoveAt(t);
                if (targets.Count == 0) stopAfter = Math.Min(Unreached - 1, d + d / 4 + margin);
            }
        }
        if (IsBounded)
        {
            // Cells waiting in the queue hold upper bounds, not distances: they count as unreached.
            for (int b = 0; b < Buckets; b++)
            {
                var items = bucket[b];
                for (int k = 0; k < bucketCount[b]; k++)
                    if (distance[items[k]] > last) distance[items[k]] = Unreached;
                bucketCount[b] = 0;
            }
        }
        ReachedCells = reached;
        if (saturated)
            grid.Warn(string.Create(CultureInfo.InvariantCulture,
                $"Distance field: walks longer than {Unreached / PathFinder.StraightCost * grid.CellSize:0} m are left unreached."));
        return true;
    }

    private void Add(int b, int index)
    {
        if (bucketCount[b] == bucket[b].Length) Array.Resize(ref bucket[b], bucket[b].Length * 2);
        bucket[b][bucketCount[b]++] = index;
    }

    /// <summary>Walking distance in metres from <paramref name="from"/>'s cell to the goal; +∞ when it is not reachable.</summary>
    public float Distance(Vector3 from)
    {
        int i = CellOf(from, out _);
        return i < 0 || distance[i] == Unreached ? float.PositiveInfinity : distance[i] * grid.CellSize / PathFinder.StraightCost;
    }

    /// <summary>Walking distance in metres from <paramref name="cell"/> to the goal; +∞ when it is not reachable.</summary>
    public float DistanceAt(NavCell cell)
    {
        if (!IsValid || !grid.InBounds(cell)) return float.PositiveInfinity;
        ushort d = distance[cell.Z * grid.Width + cell.X];
        return d == Unreached ? float.PositiveInfinity : d * grid.CellSize / PathFinder.StraightCost;
    }

    /// <summary>True when the goal can be walked to from <paramref name="from"/>.</summary>
    public bool Reaches(Vector3 from) => float.IsFinite(Distance(from));

    /// <summary>
    /// The next point to walk straight to from <paramref name="from"/>: the goal itself when in sight,
    /// otherwise the farthest cell in sight along the falling distance within <see cref="LookaheadCells"/>.
    /// False when the goal cannot be reached from there.
    /// </summary>
    public bool TryNextWaypoint(Vector3 from, out Vector3 waypoint)
    {
        waypoint = from;
        int cur = CellOf(from, out from);
        if (cur < 0 || distance[cur] == Unreached) return false;
        if (cur == GoalIndex || grid.HasLineOfSight(from, Goal))
        {
            waypoint = Goal;
            return true;
        }

        int w = grid.Width, h = grid.Height, count = 0;
        if (chain.Length < LookaheadCells) chain = new int[Math.Max(1, LookaheadCells)];
        int limit = Math.Clamp(LookaheadCells, 1, chain.Length);
        while (count < limit && cur != GoalIndex)
        {
            int cx = cur % w, cz = cur / w, next = -1;
            ushort best = distance[cur];
            for (int dir = 0; dir < 8; dir++)
            {
                int nx = cx + PathFinder.DirX[dir], nz = cz + PathFinder.DirZ[dir];
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)h) continue;
                int ni = nz * w + nx;
                if (distance[ni] >= best) continue;
                if (dir >= 4 && (!grid.IsWalkableIndex(cz * w + nx) || !grid.IsWalkableIndex(nz * w + cx))) continue;
                best = distance[ni];
                next = ni;
            }
            if (next < 0) break;
            chain[count++] = next;
            cur = next;
        }
        if (count == 0) return false;

        // Farthest chain cell in sight; the first one always is (a neighbour reached without cutting a corner).
        int pick = 0;
        for (int k = 1; k < count; k++)
        {
            if (grid.HasLineOfSight(from, grid.CenterOfIndex(chain[k]))) pick = k;
            else break;
        }
        waypoint = chain[pick] == GoalIndex ? Goal : grid.CenterOfIndex(chain[pick]);
        return true;
    }

    private int CellOf(Vector3 p, out Vector3 onGrid)
    {
        onGrid = p;
        if (!IsValid) return -1;
        // A point pressed against a wall sits on a blocked cell; use the walkable point next to it.
        return grid.TryClosestWalkable(p, grid.CellSize * 2f, 0, out onGrid, out int index) ? index : -1;
    }
}
