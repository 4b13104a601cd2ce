using System.Globalization;
using System.Numerics;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// A* over the 8-connected cells of a <see cref="NavGrid"/> (a diagonal step needs both cells beside
/// it free, so paths never cut a blocked corner), with the octile heuristic and a binary heap, then
/// line-of-sight smoothing down to a few corners. Node data is stamped with a query generation, so a
/// query touches only the cells it reaches and allocates nothing once the buffers have grown.
/// Not thread-safe: one finder per thread.
/// </summary>
public sealed class PathFinder
{
    // Step costs in fifths of a cell: 5 straight, 7 diagonal (1.4, close to √2 and exact in integers).
    internal const int StraightCost = 5, DiagonalCost = 7;
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const byte NoParent = 255;

    private readonly NavGrid grid;
    private int gridVersion = -1;
    private int generation;
    private int[] stamp = Array.Empty<int>();
    private int[] g = Array.Empty<int>();
    private int[] f = Array.Empty<int>();
    private int[] heapPos = Array.Empty<int>();
    private byte[] parentDir = Array.Empty<byte>();
    private int[] heap = new int[1024];
    private int heapCount;
    private int[] cellPath = new int[256];
    private readonly List<Vector3> candidates = new(64);

    public PathFinder(NavGrid grid) => this.grid = grid ?? throw new ArgumentNullException(nameof(grid));

    public NavGrid Grid => grid;

    /// <summary>Most cells one query may expand before it settles for a partial path.</summary>
    public int MaxExpandedNodes { get; set; } = 120_000;

    /// <summary>How far a blocked start is moved to the nearest walkable cell, in metres.</summary>
    public float StartSnapRadius { get; set; } = 3f;

    /// <summary>How far a blocked goal is moved to the nearest walkable cell of the start's region, in metres.</summary>
    public float GoalSnapRadius { get; set; } = 1.5f;

    /// <summary>Cells expanded by the last query (for benchmarks and budgets).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> and writes the corners, start and end
    /// included, into <paramref name="corners"/> (cleared first; left empty when unreachable).
    /// Never throws for unreachable or invalid points.
    /// </summary>
    public PathResult FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners, MaxExpandedNodes);

    /// <summary>As <see cref="FindPath(Vector3, Vector3, List{Vector3})"/> with an explicit expansion budget.</summary>
    public PathResult FindPath(Vector3 from, Vector3 to, List<Vector3> corners, int maxExpanded)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        LastExpanded = 0;
        if (grid.IsEmpty) return PathResult.Unreachable();
        if (!IsFinite(from) || !IsFinite(to))
        {
            grid.Warn(string.Create(CultureInfo.InvariantCulture, $"Path query with an invalid point ({from.X}, {from.Z}) -> ({to.X}, {to.Z}); no path."));
            return PathResult.Unreachable();
        }

        bool startSnapped = false, goalSnapped = false;
        if (!grid.TryClosestWalkable(from, 0f, 0, out var start, out int startIndex))
        {
            if (!grid.TryClosestWalkable(from, StartSnapRadius, 0, out start, out startIndex)) return PathResult.Unreachable();
            startSnapped = true;
        }
        int region = grid.RegionAt(startIndex);
        if (!grid.TryClosestWalkable(to, 0f, 0, out var goal, out int goalIndex))
        {
            if (!grid.TryClosestWalkable(to, GoalSnapRadius, region, out goal, out goalIndex)) return PathResult.Unreachable();
            goalSnapped = true;
        }
        if (grid.RegionAt(goalIndex) != region) return PathResult.Unreachable();

        if (startIndex == goalIndex || grid.HasLineOfSight(start, goal))
        {
            corners.Add(start);
            corners.Add(goal);
            float straight = HorizontalDistance(start, goal);
            return new PathResult(PathStatus.Found, start, goal, startSnapped, goalSnapped, straight, straight, 0);
        }

        int reached = Search(startIndex, goalIndex, Math.Max(1, maxExpanded), out int expanded);
        LastExpanded = expanded;
        if (reached < 0) return PathResult.Unreachable(expanded);

        var status = reached == goalIndex ? PathStatus.Found : PathStatus.Partial;
        var end = status == PathStatus.Found ? goal : grid.CenterOfIndex(reached);
        int count = TraceBack(reached);
        float gridLength = g[reached] * grid.CellSize / StraightCost;
        BuildCandidates(start, end, count);
        Smooth(grid, candidates, corners);
        return new PathResult(status, start, end, startSnapped, goalSnapped, PathLength(corners), gridLength, expanded);
    }

    /// <summary>True when a complete path exists; the corners are written as by <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>.</summary>
    public bool TryFindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners).Status == PathStatus.Found;

    /// <summary>Sum of the horizontal lengths of the segments between consecutive corners.</summary>
    public static float PathLength(List<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += HorizontalDistance(corners[i - 1], corners[i]);
        return sum;
    }

    internal static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void EnsureBuffers()
    {
        if (gridVersion == grid.Version && stamp.Length == grid.CellCount) return;
        int n = grid.CellCount;
        stamp = new int[n];
        g = new int[n];
        f = new int[n];
        heapPos = new int[n];
        parentDir = new byte[n];
        generation = 0;
        gridVersion = grid.Version;
    }

    private int Heuristic(int index, int gx, int gz)
    {
        int w = grid.Width;
        int dx = Math.Abs(index % w - gx), dz = Math.Abs(index / w - gz);
        return StraightCost * Math.Max(dx, dz) + (DiagonalCost - StraightCost) * Math.Min(dx, dz);
    }

    /// <summary>Runs A*; returns the goal index, the closest reached cell when the budget ran out, or -1 when exhausted.</summary>
    private int Search(int startIndex, int goalIndex, int maxExpanded, out int expanded)
    {
        EnsureBuffers();
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        int w = grid.Width, h = grid.Height;
        int gx = goalIndex % w, gz = goalIndex / w;
        heapCount = 0;
        expanded = 0;

        stamp[startIndex] = generation;
        g[startIndex] = 0;
        f[startIndex] = Heuristic(startIndex, gx, gz);
        parentDir[startIndex] = NoParent;
        Push(startIndex);

        int best = startIndex, bestH = f[startIndex];
        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == goalIndex) return cur;
            int hc = f[cur] - g[cur];
            if (hc < bestH || (hc == bestH && g[cur] < g[best])) { best = cur; bestH = hc; }
            if (++expanded >= maxExpanded) return best;

            int cx = cur % w, cz = cur / w;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + DirX[d], nz = cz + DirZ[d];
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)h) continue;
                int ni = nz * w + nx;
                if (!grid.IsWalkableIndex(ni)) continue;
                int cost = StraightCost;
                if (d >= 4)
                {
                    // No corner cutting: both orthogonal neighbours must be free.
                    if (!grid.IsWalkableIndex(cz * w + nx) || !grid.IsWalkableIndex(nz * w + cx)) continue;
                    cost = DiagonalCost;
                }
                int ng = g[cur] + cost;
                if (stamp[ni] != generation)
                {
                    stamp[ni] = generation;
                    g[ni] = ng;
                    f[ni] = ng + Heuristic(ni, gx, gz);
                    parentDir[ni] = (byte)d;
                    Push(ni);
                }
                else if (heapPos[ni] >= 0 && ng < g[ni])
                {
                    f[ni] -= g[ni] - ng;
                    g[ni] = ng;
                    parentDir[ni] = (byte)d;
                    SiftUp(heapPos[ni]);
                }
            }
        }
        return -1;
    }

    /// <summary>Fills <see cref="cellPath"/> with the cells from the start to <paramref name="end"/>; returns the count.</summary>
    private int TraceBack(int end)
    {
        int w = grid.Width, count = 0;
        for (int i = end; ; )
        {
            if (count == cellPath.Length) Array.Resize(ref cellPath, cellPath.Length * 2);
            cellPath[count++] = i;
            byte d = parentDir[i];
            if (d == NoParent) break;
            i -= DirZ[d] * w + DirX[d];
        }
        Array.Reverse(cellPath, 0, count);
        return count;
    }

    /// <summary>
    /// The points smoothing may keep: the start, its cell centre, the centres where the cell path turns,
    /// the end cell's centre and the end. Each consecutive pair is mutually visible by construction.
    /// </summary>
    private void BuildCandidates(Vector3 start, Vector3 end, int count)
    {
        candidates.Clear();
        candidates.Add(start);
        candidates.Add(grid.CenterOfIndex(cellPath[0]));
        for (int k = 1; k < count - 1; k++)
        {
            int before = cellPath[k] - cellPath[k - 1], after = cellPath[k + 1] - cellPath[k];
            if (before != after) candidates.Add(grid.CenterOfIndex(cellPath[k]));
        }
        if (count > 1) candidates.Add(grid.CenterOfIndex(cellPath[count - 1]));
        candidates.Add(end);
    }

    /// <summary>
    /// Greedy string pulling: from each kept corner, jump to the farthest following candidate in sight.
    /// </summary>
    internal static void Smooth(NavGrid grid, List<Vector3> points, List<Vector3> output)
    {
        output.Clear();
        if (points.Count == 0) return;
        int anchor = 0, last = points.Count - 1;
        output.Add(points[0]);
        while (anchor < last)
        {
            int next = anchor + 1;
            for (int k = anchor + 2; k <= last; k++)
            {
                if (grid.HasLineOfSight(points[anchor], points[k])) next = k;
                else break;
            }
            output.Add(points[next]);
            anchor = next;
        }

        // Drop corners that repeat the previous one (a start or end lying on its own cell centre);
        // the exact end always survives, and a path keeps at least its two ends.
        int write = 1;
        for (int i = 1; i < output.Count; i++)
        {
            bool isLast = i == output.Count - 1;
            if (HorizontalDistance(output[write - 1], output[i]) <= 1e-4f)
            {
                if (isLast) output[write > 1 ? write - 1 : write++] = output[i];
                continue;
            }
            output[write++] = output[i];
        }
        output.RemoveRange(write, output.Count - write);
    }

    private void Push(int index)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        heap[heapCount] = index;
        heapPos[index] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        int top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    // Lower f first; on a tie the deeper node (larger g, so nearer the goal) first.
    private bool Less(int a, int b) => f[a] < f[b] || (f[a] == f[b] && g[a] > g[b]);

    private void SiftUp(int pos)
    {
        int item = heap[pos];
        while (pos > 0)
        {
            int parent = (pos - 1) >> 1;
            if (!Less(item, heap[parent])) break;
            heap[pos] = heap[parent];
            heapPos[heap[pos]] = pos;
            pos = parent;
        }
        heap[pos] = item;
        heapPos[item] = pos;
    }

    private void SiftDown(int pos)
    {
        int item = heap[pos];
        while (true)
        {
            int child = 2 * pos + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Less(heap[child + 1], heap[child])) child++;
            if (!Less(heap[child], item)) break;
            heap[pos] = heap[child];
            heapPos[heap[pos]] = pos;
            pos = child;
        }
        heap[pos] = item;
        heapPos[item] = pos;
    }
}
