using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// The navigation state of the loaded scene: the baked grid, a path finder over it, and a small cache
/// of shared distance fields keyed by goal. Cleared when a scene is unloaded.
/// </summary>
public sealed class NavWorld
{
    private readonly List<DistanceField> fields = new();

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

    /// <summary>Bakes the grid; cached fields of the previous grid are dropped.</summary>
    public NavBakeReport Bake(NavBakeSettings? settings, IReadOnlyList<NavObstacle>? obstacles)
    {
        fields.Clear();
        return Grid.Bake(settings, obstacles);
    }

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

        if (fields.Count < Math.Max(1, MaxFields)) fields.Add(field = new DistanceField(Grid));
        else
        {
            field = fields[0];
            foreach (var f in fields)
            {
                if (!f.IsValid) { field = f; break; }
                if (f.LastUsed < field.LastUsed) field = f;
            }
        }
        field.LastUsed = now;
        Rebuild(field, goal, now);
        return field.IsValid ? field : null;
    }

    /// <summary>The valid cached field serving <paramref name="goal"/>, without building or refreshing anything.</summary>
    public DistanceField? FindField(Vector3 goal)
    {
        DistanceField? best = null;
        float best2 = FieldShareRadius * FieldShareRadius;
        foreach (var f in fields)
        {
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

    /// <summary>Forgets the grid and every field (scene unload).</summary>
    public void Clear()
    {
        Grid.Clear();
        fields.Clear();
    }
}
