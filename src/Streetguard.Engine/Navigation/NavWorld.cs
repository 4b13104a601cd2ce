using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// The navigation state of the loaded scene: the baked grid, a path finder over it, a small cache
/// of shared distance fields keyed by goal, and the enabled agents (for separation and for spotting
/// a goal many agents share). Cleared when a scene is unloaded.
/// </summary>
public sealed class NavWorld
{
    private readonly List<DistanceField> fields = new();
    private readonly List<NavAgent> agents = new();

    public NavWorld()
    {
        Grid = new NavGrid();
        PathFinder = new PathFinder(Grid);
    }

    public NavWorld(LogSink log) : this() => Log = log;

    /// <summary>Where warnings about bad navigation input go.</summary>
    public LogSink? Log
    {
        get => Grid.Log;
        set => Grid.Log = value;
    }

    public NavGrid Grid { get; }

    public PathFinder PathFinder { get; }

    /// <summary>True once a bake produced walkable cells.</summary>
    public bool IsBaked => !Grid.IsEmpty;

    /// <summary>Most distance fields kept at once; the least recently used one is rebuilt for a new goal.</summary>
    public int MaxFields { get; set; } = 4;

    /// <summary>Shortest time between two rebuilds of one field as its goal moves, in seconds.</summary>
    public float FieldRefreshInterval { get; set; } = 0.2f;

    /// <summary>A goal within this many metres of a field's goal is served by that field.</summary>
    public float FieldShareRadius { get; set; } = 3f;

    /// <summary>Number of distance-field rebuilds so far (a cost counter for benchmarks).</summary>
    public int FieldRebuilds { get; private set; }

    /// <summary>Number of A* queries agents have made so far (a cost counter for benchmarks).</summary>
    public int PathQueries { get; private set; }

    /// <summary>
    /// Agents switch to a shared distance field once this many of them (the asking one included) head
    /// for goals within <see cref="FieldShareRadius"/> of each other, or when a field for the goal exists.
    /// </summary>
    public int SharedFieldMinAgents { get; set; } = 3;

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>The agents as the concrete list: steering loops over it every frame without boxing an enumerator.</summary>
    internal List<NavAgent> AgentList => agents;

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>A* for an agent, counted in <see cref="PathQueries"/>.</summary>
    internal PathResult PlanFor(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        PathQueries++;
        return PathFinder.FindPath(from, to, corners);
    }

    /// <summary>
    /// The shared field an agent heading for <paramref name="goal"/> should follow, or null when it should
    /// plan its own path: a field already serves the goal, or enough agents head the same way.
    /// </summary>
    internal DistanceField? SharedFieldFor(NavAgent asking, Vector3 goal, float now)
    {
        if (FindField(goal) == null)
        {
            float r2 = FieldShareRadius * FieldShareRadius;
            int heading = 1;
            foreach (var a in agents)
            {
                if (a == asking || !a.HasPath) continue;
                var d = a.Destination;
                if (new Vector2(d.X - goal.X, d.Z - goal.Z).LengthSquared() <= r2) heading++;
            }
            if (heading < Math.Max(1, SharedFieldMinAgents)) return null;
        }
        return GetField(goal, now, asking);
    }

    /// <summary>How far past the farthest agent it serves a shared field reaches, in metres.</summary>
    public float FieldMargin { get; set; } = 20f;

    private readonly List<Vector3> fieldUsers = new();

    /// <summary>
    /// <see cref="GetField(Vector3, float)"/> for an agent: a field is built only as far as the agents heading for
    /// the goal (and <paramref name="asking"/>), plus <see cref="FieldMargin"/>, instead of over the whole city,
    /// and one that falls short of the asking agent is widened (at most every refresh interval).
    /// </summary>
    internal DistanceField? GetField(Vector3 goal, float now, NavAgent asking)
    {
        var field = FindField(goal);
        if (field != null)
        {
            field.LastUsed = now;
            bool moved = Grid.WorldToCell(goal) != field.RequestedCell;
            bool due = now - field.BuiltAt >= FieldRefreshInterval || now < field.BuiltAt;
            bool fallsShort = field.IsBounded && !field.Reaches(asking.Transform.Position);
            if ((moved || fallsShort) && due) Rebuild(field, goal, now, asking);
            return field.IsValid ? field : null;
        }
        if (Grid.IsEmpty || !float.IsFinite(goal.X) || !float.IsFinite(goal.Z)) return null;
        field = TakeField();
        field.LastUsed = now;
        Rebuild(field, goal, now, asking);
        return field.IsValid ? field : null;
    }

    private void Rebuild(DistanceField field, Vector3 goal, float now, NavAgent asking)
    {
        // The asking agent, every agent heading near the goal, and every agent following this field.
        fieldUsers.Clear();
        fieldUsers.Add(asking.Transform.Position);
        float r = FieldShareRadius * 2f;
        foreach (var a in agents)
        {
            if (a == asking || !a.HasPath) continue;
            var d = a.Destination;
            if (a.FollowsField(field) || new Vector2(d.X - goal.X, d.Z - goal.Z).LengthSquared() <= r * r)
                fieldUsers.Add(a.Transform.Position);
        }
        field.Rebuild(goal, fieldUsers, FieldMargin);
        field.BuiltAt = now;
        FieldRebuilds++;
    }

    /// <summary>
    /// Bakes the grid. Cached fields of the previous grid stop serving; their storage is kept and sized for the new grid
    /// up to <see cref="MaxFields"/> now, so a field first used mid-scene allocates nothing (a field is a grid-sized array).
    /// </summary>
    public NavBakeReport Bake(NavBakeSettings? settings, IReadOnlyList<NavObstacle>? obstacles)
    {
        fieldsInUse = 0;
        var report = Grid.Bake(settings, obstacles);
        if (!Grid.IsEmpty)
        {
            int want = Math.Max(1, MaxFields);
            while (fields.Count < want) fields.Add(new DistanceField(Grid));
            foreach (var f in fields) f.Reserve();
        }
        return report;
    }

    // Fields handed out since the last bake; the rest of the list is storage waiting for a goal.
    private int fieldsInUse;

    /// <summary>
    /// A distance field towards <paramref name="goal"/> at time <paramref name="now"/>: the cached field whose
    /// goal is nearest within <see cref="FieldShareRadius"/>, rebuilt when the goal has moved to another cell and
    /// <see cref="FieldRefreshInterval"/> has passed since its last rebuild; otherwise a new (or the least
    /// recently used) field built at once. Null when the goal has no walkable cell nearby.
    /// </summary>
    public DistanceField? GetField(Vector3 goal, float now)
    {
        var field = FindField(goal);
        if (field != null)
        {
            field.LastUsed = now;
            bool moved = Grid.WorldToCell(goal) != field.RequestedCell;
            bool due = now - field.BuiltAt >= FieldRefreshInterval || now < field.BuiltAt;
            if (moved && due) Rebuild(field, goal, now);
            return field.IsValid ? field : null;
        }
        if (Grid.IsEmpty || !float.IsFinite(goal.X) || !float.IsFinite(goal.Z)) return null;

        field = TakeField();
        field.LastUsed = now;
        Rebuild(field, goal, now);
        return field.IsValid ? field : null;
    }

    /// <summary>An unused field while there is room, else an invalid one, else the least recently used.</summary>
    private DistanceField TakeField()
    {
        int room = Math.Max(1, MaxFields);
        if (fieldsInUse < room && fieldsInUse < fields.Count) return fields[fieldsInUse++];
        if (fieldsInUse < room)
        {
            var made = new DistanceField(Grid);
            fields.Add(made);
            fieldsInUse++;
            return made;
        }
        var field = fields[0];
        for (int i = 0; i < fieldsInUse; i++)
        {
            var f = fields[i];
            if (!f.IsValid) return f;
            if (f.LastUsed < field.LastUsed) field = f;
        }
        return field;
    }

    /// <summary>The valid cached field serving <paramref name="goal"/>, without building or refreshing anything.</summary>
    public DistanceField? FindField(Vector3 goal)
    {
        DistanceField? best = null;
        float best2 = FieldShareRadius * FieldShareRadius;
        for (int i = 0; i < fieldsInUse; i++)
        {
            var f = fields[i];
            if (!f.IsValid) continue;
            float d2 = new Vector2(f.Goal.X - goal.X, f.Goal.Z - goal.Z).LengthSquared();
            if (d2 <= best2) { best2 = d2; best = f; }
        }
        return best;
    }

    private void Rebuild(DistanceField field, Vector3 goal, float now)
    {
        field.Rebuild(goal);
        field.BuiltAt = now;
        FieldRebuilds++;
    }

    /// <summary>
    /// Forgets the grid and every field (scene unload); the fields' storage is kept for the next bake, which reuses it
    /// as it is when the grid has the same size. Agents stay registered until they are disabled,
    /// so an agent on an object kept across loads keeps its separation; their paths go stale with the grid.
    /// </summary>
    public void Clear()
    {
        Grid.Clear();
        fieldsInUse = 0;
    }
}
