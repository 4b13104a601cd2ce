using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// Walks its object over the runtime's <see cref="NavWorld"/>: <see cref="SetDestination"/> plans at once
/// (A*, or a shared distance field when several agents head for the same goal), then every update steers
/// along the corners, brakes into the goal, turns the object's yaw toward its motion, keeps a little
/// separation from other agents and never steps onto a blocked cell. Orders to a nearly unchanged
/// destination reuse the path. The grid is baked for one agent radius; <see cref="Radius"/> is only used
/// for separation.
/// </summary>
public sealed partial class NavAgent : Behaviour
{
    private const float ArriveEpsilon = 0.05f;

    private readonly List<Vector3> corners = new();
    private int cornerIndex;
    private bool partial;
    private DistanceField? sharedField;
    private Vector3 fieldWaypoint;
    private bool fieldWaypointIsGoal;
    private float nextWaypointAt = float.NegativeInfinity;
    private Vector3 goalPoint;
    private Vector3 plannedTarget;
    private int plannedVersion = -1;
    private float lastPlanAt = float.NegativeInfinity;
    private bool warnedNoGrid;

    private float speed = 3.5f, acceleration = 8f, angularSpeed = 120f, stoppingDistance, radius = 0.4f;
    private float repathThreshold = 0.5f, separationSpeed = 1.5f;

    /// <summary>Top speed in m/s (0 holds the agent where it is, keeping its path).</summary>
    public float Speed { get => speed; set => speed = NonNegative(value); }

    /// <summary>Change of velocity in m/s².</summary>
    public float Acceleration { get => acceleration; set => acceleration = NonNegative(value); }

    /// <summary>Turn rate of the object's yaw in degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NonNegative(value); }

    /// <summary>The agent has arrived when the walk left is at most this long, in metres.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value); }

    /// <summary>Body radius for separation from other agents, in metres.</summary>
    public float Radius { get => radius; set => radius = NonNegative(value); }

    /// <summary>A new destination within this distance of the planned one keeps the current path, in metres.</summary>
    public float RepathThreshold { get => repathThreshold; set => repathThreshold = NonNegative(value); }

    /// <summary>Fastest sideways drift when pressed against another agent, in m/s.</summary>
    public float SeparationSpeed { get => separationSpeed; set => separationSpeed = NonNegative(value); }

    /// <summary>Slow down to arrive at the destination instead of running through it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object's yaw toward the motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While set the agent brakes and holds still; its path is kept for <see cref="Resume"/>.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True while there is a path (or shared field) to follow; false once arrived or unreachable.</summary>
    public bool HasPath { get; private set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination { get; private set; }

    public NavStatus Status { get; private set; } = NavStatus.Idle;

    /// <summary>Actual horizontal velocity over the last update, in m/s.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the object stands on (or within a cell of) a walkable cell of a baked grid.</summary>
    public bool IsOnNavMesh => World.IsBaked && World.Grid.TryClosestWalkable(Transform.Position, World.Grid.CellSize, out _);

    /// <summary>Walk left to the destination in metres: 0 when arrived or idle, +∞ when unreachable.</summary>
    public float RemainingDistance
    {
        get
        {
            if (Status == NavStatus.Unreachable) return float.PositiveInfinity;
            return HasPath ? Remaining(Transform.Position) : 0f;
        }
    }

    /// <summary>The corners of the current A* path (empty while following a shared field).</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>True while the agent follows a shared distance field rather than its own path.</summary>
    public bool UsesSharedField => sharedField != null && HasPath;

    internal bool FollowsField(DistanceField field) => sharedField == field && HasPath;

    private NavWorld World => GameObject.Runtime.Navigation;

    private float ArriveDistance => MathF.Max(stoppingDistance, ArriveEpsilon);

    /// <summary>
    /// Orders the agent to <paramref name="target"/> and plans at once, so <see cref="HasPath"/> is true on
    /// return when the target is reachable and not already reached. Returns false when it is unreachable
    /// (<see cref="Status"/> is then <see cref="NavStatus.Unreachable"/>). Does not clear <see cref="IsStopped"/>.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"NavAgent '{Name}': destination ({target.X}, {target.Y}, {target.Z}) is not a point; order ignored."));
            return false;
        }
        Destination = target;
        var world = World;
        if (HasPath && plannedVersion == world.Grid.Version)
        {
            if (sharedField != null ? TryRetargetField(world, target) : !partial && TryRetargetPath(world, target)) return true;
        }
        return Plan(world, target);
    }

    /// <summary>Sets <see cref="IsStopped"/>: the agent brakes to a halt and keeps its path.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Clears <see cref="IsStopped"/>: the agent walks its path again.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Drops the path without a new order; the agent brakes and becomes <see cref="NavStatus.Idle"/>.</summary>
    public void ResetPath()
    {
        ClearPath();
        Status = NavStatus.Idle;
    }

    /// <summary>
    /// Moves the object to the walkable point nearest <paramref name="position"/> (within 3 m) at once, without
    /// walking; drops the path and velocity. Returns false, placing it at <paramref name="position"/>, when no
    /// walkable cell is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        bool onGrid = World.Grid.TryClosestWalkable(position, 3f, out var snapped);
        Transform.Position = onGrid ? snapped : position;
        ClearPath();
        Velocity = Vector3.Zero;
        Status = NavStatus.Idle;
        return onGrid;
    }

    protected internal override void OnEnable() => World.Register(this);

    protected internal override void OnDisable()
    {
        World.Unregister(this);
        Velocity = Vector3.Zero;
    }

    private bool Plan(NavWorld world, Vector3 target)
    {
        ClearPath();
        var grid = world.Grid;
        var from = Transform.Position;
        plannedTarget = target;
        plannedVersion = grid.Version;
        lastPlanAt = Time.Now;
        if (!world.IsBaked)
        {
            if (!warnedNoGrid) Log.Warn($"NavAgent '{Name}': no navigation grid is baked; it cannot move.");
            warnedNoGrid = true;
            Status = NavStatus.Unreachable;
            return false;
        }

        var shared = world.SharedFieldFor(this, target, Time.Now);
        if (shared != null && AdoptField(world, shared, from, target)) return true;

        var result = world.PlanFor(from, target, corners);
        if (!result.HasPath)
        {
            corners.Clear();
            Status = NavStatus.Unreachable;
            return false;
        }
        partial = result.Status == PathStatus.Partial;
        goalPoint = result.End;
        // From inside an obstacle's band, first walk out to the snapped start, not across the band.
        cornerIndex = result.StartSnapped ? 0 : Math.Min(1, corners.Count - 1);
        HasPath = true;
        Status = NavStatus.Moving;
        if (!partial && result.Length <= ArriveDistance) MarkReached();
        return true;
    }

    /// <summary>Follows <paramref name="shared"/> when it reaches both the agent and the target's walkable point.</summary>
    private bool AdoptField(NavWorld world, DistanceField shared, Vector3 from, Vector3 target)
    {
        var grid = world.Grid;
        if (!shared.Reaches(from)) return false;
        if (!grid.TryClosestWalkable(target, world.PathFinder.GoalSnapRadius, out var point)) return false;
        if (grid.RegionOf(grid.WorldToCell(point)) != grid.RegionOf(shared.GoalCell)) return false;
        corners.Clear();
        sharedField = shared;
        goalPoint = point;
        nextWaypointAt = float.NegativeInfinity;
        HasPath = true;
        Status = NavStatus.Moving;
        if (Remaining(from) <= ArriveDistance) MarkReached();
        return true;
    }

    private bool TryRetargetField(NavWorld world, Vector3 target)
    {
        if (sharedField == null || new Vector2(target.X - sharedField.Goal.X, target.Z - sharedField.Goal.Z).Length() > world.FieldShareRadius) return false;
        var refreshed = world.GetField(target, Time.Now, this);
        if (refreshed == null || !AdoptField(world, refreshed, Transform.Position, target)) return false;
        plannedTarget = target;
        return true;
    }

    /// <summary>Keeps the path for a target that moved a little, when its last leg can simply end at the new point.</summary>
    private bool TryRetargetPath(NavWorld world, Vector3 target)
    {
        if (corners.Count < 2 || PathFinder.HorizontalDistance(target, plannedTarget) > repathThreshold) return false;
        var grid = world.Grid;
        if (!grid.TryClosestWalkable(target, world.PathFinder.GoalSnapRadius, out var point)) return false;
        var legStart = cornerIndex >= corners.Count - 1 ? Transform.Position : corners[^2];
        if (!grid.HasLineOfSight(legStart, point)) return false;
        corners[^1] = point;
        goalPoint = point;
        Status = NavStatus.Moving;
        return true;
    }

    private void ClearPath()
    {
        corners.Clear();
        cornerIndex = 0;
        partial = false;
        sharedField = null;
        HasPath = false;
    }

    private void MarkReached()
    {
        ClearPath();
        Status = NavStatus.Reached;
    }

    private static float NonNegative(float value) => float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
}
