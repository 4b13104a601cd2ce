using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Navigation;

// Each update: replan if the grid changed, pick the point to head for (the next corner, or the shared
// field's next waypoint), choose a velocity (top speed, braking into the goal, plus separation), change
// the velocity by at most the acceleration, then move, clamped to walkable cells: a blocked step slides
// along the free axis, or stops at the last free point.
public sealed partial class NavAgent
{
    private const float SeparationMargin = 0.2f;
    private const float WaypointRefresh = 0.25f;
    private const float ReplanCooldown = 0.5f;

    protected internal override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        var world = World;
        var grid = world.Grid;
        var p = Transform.Position;

        if (HasPath && plannedVersion != grid.Version) Plan(world, Destination);

        var desired = Vector3.Zero;
        bool final = false;
        Vector3 target = p;
        if (HasPath && !IsStopped && TryPickTarget(world, p, out target, out final))
            desired = DesiredVelocity(p, target, final);
        if (!IsStopped) desired += Separation(world, p);

        var velocity = Smoothing.MoveTowards(new Vector3(Velocity.X, 0, Velocity.Z), desired, acceleration * dt);
        if (velocity.LengthSquared() < 1e-10f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var next = p + velocity * dt;
        // Never run through the final point: land on it.
        if (final && HasPath && PathFinder.HorizontalDistance(p, target) <= velocity.Length() * dt)
            next = new Vector3(target.X, p.Y, target.Z);
        next = ClampToWalkable(grid, p, next);
        if (grid.InBounds(grid.WorldToCell(next))) next.Y = grid.GroundHeight(next);
        Transform.Position = next;
        Velocity = new Vector3(next.X - p.X, 0, next.Z - p.Z) / dt;
        Turn(dt);
    }

    /// <summary>The point to head for now; false (after marking arrival or failure) when there is none.</summary>
    private bool TryPickTarget(NavWorld world, Vector3 p, out Vector3 target, out bool final)
    {
        target = p;
        final = false;
        float remaining = Remaining(p);
        if (!partial && (remaining <= ArriveDistance || GoalTaken(world, remaining)))
        {
            MarkReached();
            return false;
        }
        return sharedField != null ? TryFieldTarget(world, p, out target, out final) : TryCornerTarget(world, p, out target, out final);
    }

    private bool TryCornerTarget(NavWorld world, Vector3 p, out Vector3 target, out bool final)
    {
        var grid = world.Grid;
        float reach = MathF.Max(0.1f, speed * Time.Delta * 1.5f);
        while (cornerIndex < corners.Count - 1 && PathFinder.HorizontalDistance(p, corners[cornerIndex]) <= reach) cornerIndex++;
        // Cut to the corner after next once it is in sight (after a push by a neighbour, say).
        if (cornerIndex < corners.Count - 1 && grid.HasLineOfSight(p, corners[cornerIndex + 1])) cornerIndex++;
        target = corners[cornerIndex];
        final = cornerIndex == corners.Count - 1;

        if (final && partial && PathFinder.HorizontalDistance(p, target) <= reach)
        {
            // End of a partial path: plan on from here; no progress means the goal is out of reach.
            if (Time.Now - lastPlanAt < ReplanCooldown) return false;
            var before = p;
            Plan(world, Destination);
            if (partial && PathFinder.HorizontalDistance(goalPoint, before) <= grid.CellSize)
            {
                ClearPath();
                Status = NavStatus.Unreachable;
            }
            return false;
        }
        if (!grid.HasLineOfSight(p, target) && grid.IsWalkable(p) && Time.Now - lastPlanAt >= ReplanCooldown)
        {
            // Pushed off the path round a corner: plan again from here.
            Plan(world, Destination);
            return false;
        }
        return true;
    }

    private bool TryFieldTarget(NavWorld world, Vector3 p, out Vector3 target, out bool final)
    {
        var grid = world.Grid;
        target = p;
        final = false;
        if (sharedField == null || !sharedField.IsValid ||
            PathFinder.HorizontalDistance(sharedField.Goal, goalPoint) > world.FieldShareRadius * 2f)
        {
            // The field was recycled for another goal or the grid changed: plan on our own.
            Plan(world, Destination);
            return false;
        }
        float now = Time.Now;
        if (now >= nextWaypointAt || PathFinder.HorizontalDistance(p, fieldWaypoint) <= MathF.Max(0.1f, speed * Time.Delta * 1.5f))
        {
            nextWaypointAt = now + WaypointRefresh;
            if (grid.HasLineOfSight(p, goalPoint))
            {
                fieldWaypoint = goalPoint;
                fieldWaypointIsGoal = true;
            }
            else if (sharedField.TryNextWaypoint(p, out var waypoint))
            {
                fieldWaypoint = waypoint;
                fieldWaypointIsGoal = false;
            }
            else
            {
                Plan(world, Destination);
                return false;
            }
        }
        target = fieldWaypoint;
        final = fieldWaypointIsGoal;
        return true;
    }

    private Vector3 DesiredVelocity(Vector3 p, Vector3 target, bool final)
    {
        var to = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        float dist = to.Length();
        if (dist < 1e-5f) return Vector3.Zero;
        float s = speed;
        if (AutoBraking)
        {
            // Slow enough to stop at the end: v² = 2·a·d over the walk that is left.
            float left = MathF.Max(0f, Remaining(p) - stoppingDistance);
            s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * left) + (final ? 0f : 0.5f));
        }
        return to / dist * s;
    }

    /// <summary>
    /// True when another agent already stands on the goal and this one is within a body's width of it plus
    /// its braking distance: pressing on would only shove the first one off, so this one counts as arrived
    /// and comes to rest beside it.
    /// </summary>
    private bool GoalTaken(NavWorld world, float remaining)
    {
        float braking = Velocity.LengthSquared() / (2f * MathF.Max(acceleration, 0.01f));
        if (remaining > 2f * radius + SeparationMargin + braking) return false;
        foreach (var other in world.AgentList)
        {
            if (other == this || !other.IsActiveAndEnabled) continue;
            float d = PathFinder.HorizontalDistance(other.Transform.Position, goalPoint);
            if (d < remaining && d <= radius + other.radius) return true;
        }
        return false;
    }

    /// <summary>A push away from overlapping agents, strongest when centres meet.</summary>
    private Vector3 Separation(NavWorld world, Vector3 p)
    {
        if (separationSpeed <= 0f) return Vector3.Zero;
        var push = Vector3.Zero;
        foreach (var other in world.AgentList)
        {
            if (other == this || !other.IsActiveAndEnabled) continue;
            var q = other.Transform.Position;
            float range = radius + other.radius + SeparationMargin;
            float dx = p.X - q.X, dz = p.Z - q.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 >= range * range) continue;
            float d = MathF.Sqrt(d2);
            Vector3 away;
            if (d > 1e-4f) away = new Vector3(dx / d, 0, dz / d);
            else
            {
                // Same spot: split by creation order so the two pick opposite sides.
                float angle = (CreationIndex % 8) * (MathF.PI / 4f) + (CreationIndex > other.CreationIndex ? MathF.PI : 0f);
                away = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            }
            push += away * ((range - d) / range);
        }
        float len = push.Length();
        if (len < 1e-5f) return Vector3.Zero;
        return push / MathF.Max(1f, len) * separationSpeed;
    }

    /// <summary>The step from <paramref name="p"/> toward <paramref name="next"/> that stays on walkable cells.</summary>
    private static Vector3 ClampToWalkable(NavGrid grid, Vector3 p, Vector3 next)
    {
        // Off the grid (no bake, or spawned inside an obstacle) the path itself leads out; do not trap it.
        if (grid.IsEmpty || !grid.IsWalkable(p)) return next;
        if (grid.HasLineOfSight(p, next)) return next;
        var slideX = new Vector3(next.X, next.Y, p.Z);
        var slideZ = new Vector3(p.X, next.Y, next.Z);
        bool okX = MathF.Abs(next.X - p.X) > 1e-6f && grid.HasLineOfSight(p, slideX);
        bool okZ = MathF.Abs(next.Z - p.Z) > 1e-6f && grid.HasLineOfSight(p, slideZ);
        if (okX && okZ) return MathF.Abs(next.X - p.X) >= MathF.Abs(next.Z - p.Z) ? slideX : slideZ;
        if (okX) return slideX;
        if (okZ) return slideZ;
        grid.Raycast(p, next, out var lastFree);
        return grid.IsWalkable(lastFree) ? lastFree : p;
    }

    private void Turn(float dt)
    {
        if (!UpdateRotation || Velocity.LengthSquared() < 0.0025f) return;
        var euler = Transform.EulerAngles;
        float goal = MathF.Atan2(Velocity.X, Velocity.Z) * Angles.Rad2Deg;
        float yaw = Smoothing.MoveTowardsAngle(euler.Y, goal, angularSpeed * dt);
        Transform.Rotation = Angles.Euler(euler.X, yaw, euler.Z);
    }

    /// <summary>Walk left from <paramref name="p"/> along the path or field to the goal.</summary>
    private float Remaining(Vector3 p)
    {
        if (sharedField != null)
        {
            if (!sharedField.IsValid) return float.PositiveInfinity;
            var grid = sharedField.Grid;
            if (grid.HasLineOfSight(p, goalPoint)) return PathFinder.HorizontalDistance(p, goalPoint);
            return sharedField.Distance(p) + PathFinder.HorizontalDistance(sharedField.Goal, goalPoint);
        }
        if (corners.Count == 0) return 0f;
        int i = Math.Clamp(cornerIndex, 0, corners.Count - 1);
        float sum = PathFinder.HorizontalDistance(p, corners[i]);
        for (int k = i + 1; k < corners.Count; k++) sum += PathFinder.HorizontalDistance(corners[k - 1], corners[k]);
        return sum;
    }
}
