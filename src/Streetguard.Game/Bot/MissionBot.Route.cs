using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;

namespace Streetguard.Game.Bot;

// Decide where to walk and walk there: an armed bomb's zone, else the nearest living enemy by path, else a shown
// checkpoint.
// The route comes from the navigation grid the NPCs walk; the bot follows its corners with the stick.
public sealed partial class MissionBot
{
    private const float CornerReached = 0.6f;
    private const float GoalMovedReplan = 1.5f;
    private const float UnreachableForget = 6f;
    private const float StuckWindow = 1.5f;
    private const float StuckDistance = 0.5f;
    private const int PathsPerPlan = 4;
    private const float BombZoneReach = 1f;
    private const float BombPatience = 15f;

    private readonly List<Vector3> route = new();
    private readonly List<Vector3> probe = new();
    private readonly Dictionary<GameObject, float> unreachableUntil = new();
    private int routeIndex;
    private Vector3 routeGoal;
    private float nextPlan = float.NegativeInfinity;
    private Vector3 stuckAnchor;
    private float stuckSince;
    private float unstickUntil = float.NegativeInfinity;
    private float unstickSide = 1f;
    private bool wantsToWalk;
    private float inZoneSince = -1f;

    /// <summary>The corners of the current route (start first).</summary>
    public IReadOnlyList<Vector3> Route => route;

    private void ChooseGoal()
    {
        var grid = GameObject.Runtime.Navigation;
        var feet = core!.Transform.Position;

        // Inside a bomb's zone the bot stays until it is defused, shooting from there; a zone that never reacts is
        // given up after a while rather than waited on to the end of the clock.
        if (goalKind == BotGoalKind.Bomb && goalObject != null && Alive(goalObject) && GoalStillValid() &&
            Flat(goalObject.Transform.Position - feet).Length() < BombZoneReach)
        {
            if (inZoneSince < 0f) inZoneSince = Time.Now;
            if (Time.Now - inZoneSince < BombPatience) return;
            unreachableUntil[goalObject] = float.PositiveInfinity;
        }
        inZoneSince = -1f;

        // A visible enemy is the goal in itself: walk on towards it only while it is far.
        if (targetVisible && targetEnemy != null)
        {
            SetGoal(BotGoalKind.Enemy, targetEnemy.GameObject);
            return;
        }
        if (Time.Now < nextPlan && goalObject != null && Alive(goalObject) && GoalStillValid()) return;
        nextPlan = Time.Now + replanInterval;

        // Armed bombs first: the enemies come to the player anyway, and the defusal needs the zone to itself.
        GameObject? nearestBomb = null;
        float bombDistance = float.PositiveInfinity;
        foreach (var b in bombs)
        {
            float d = Vector3.Distance(feet, b.Transform.Position);
            if (d < bombDistance && !IsMarkedUnreachable(b.GameObject)) { bombDistance = d; nearestBomb = b.GameObject; }
        }
        if (nearestBomb != null) { SetGoal(BotGoalKind.Bomb, nearestBomb); return; }

        // Nearest living enemy by path length, the few nearest in a straight line planned; enemies the grid cannot
        // reach are passed over for a while.
        GameObject? best = null;
        float bestLength = float.PositiveInfinity;
        byDistance.Clear();
        foreach (var e in enemies)
            if (!IsMarkedUnreachable(e.GameObject)) byDistance.Add((e, Vector3.Distance(feet, e.Transform.Position)));
        byDistance.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        int planned = 0;
        foreach (var (e, straight) in byDistance)
        {
            if (straight >= bestLength || planned == PathsPerPlan) break;
            planned++;
            var r = grid.PathFinder.FindPath(feet, e.Transform.Position, probe);
            if (!r.HasPath) { MarkUnreachable(e.GameObject); continue; }
            if (r.Length < bestLength) { bestLength = r.Length; best = e.GameObject; }
        }
        if (best != null) { SetGoal(BotGoalKind.Enemy, best); return; }

        // No enemy to walk to: the next checkpoint releases the next wave.
        foreach (var c in checkpoints)
        {
            float d = Vector3.Distance(feet, c.Transform.Position);
            if (d < bestLength && !IsMarkedUnreachable(c.GameObject)) { bestLength = d; best = c.GameObject; }
        }
        if (best != null) { SetGoal(BotGoalKind.Checkpoint, best); return; }

        // Every enemy out of the grid's reach: try the nearest one anyway, it may come into sight on the way.
        foreach (var e in enemies)
        {
            float d = Vector3.Distance(feet, e.Transform.Position);
            if (d < bestLength) { bestLength = d; best = e.GameObject; }
        }
        SetGoal(best != null ? BotGoalKind.Enemy : BotGoalKind.None, best);
    }

    private bool GoalStillValid() => goalKind switch
    {
        BotGoalKind.Enemy => goalObject!.GetComponent<AI>() is { } ai && IsLivingEnemy(ai),
        BotGoalKind.Checkpoint => goalObject!.ActiveInHierarchy,
        BotGoalKind.Bomb => bombs.Exists(b => b.GameObject == goalObject),
        _ => false,
    };

    private void SetGoal(BotGoalKind kind, GameObject? target)
    {
        if (kind != goalKind || target != goalObject) route.Clear();
        goalKind = kind;
        goalObject = target;
    }

    private bool IsMarkedUnreachable(GameObject go) => unreachableUntil.TryGetValue(go, out float until) && Time.Now < until;

    private void MarkUnreachable(GameObject go) => unreachableUntil[go] = Time.Now + UnreachableForget;

    /// <summary>Pushes the stick along the route, relative to the way the view faces, as a thumb on the stick would.</summary>
    private void Walk()
    {
        var feet = core!.Transform.Position;
        var wish = Vector3.Zero;
        wantsToWalk = false;

        if (goalObject != null && Alive(goalObject) && WalkTowardsGoal())
        {
            var goal = goalObject.Transform.Position;
            if (route.Count == 0 || Vector3.Distance(goal, routeGoal) > GoalMovedReplan || Time.Now >= nextPlan) Plan(feet, goal);
            while (routeIndex < route.Count && Flat(route[routeIndex] - feet).Length() < CornerReached) routeIndex++;
            var next = routeIndex < route.Count ? route[routeIndex] : goal;
            wish = Flat(next - feet);
            if (wish.LengthSquared() > 1e-4f)
            {
                wish = Vector3.Normalize(wish);
                wantsToWalk = true;
            }
        }

        if (wantsToWalk) wish = Unstick(feet, wish);
        else stuckSince = Time.Now;
        PushStick(wish);
    }

    /// <summary>Whether the goal still needs walking to, or the bot is there (or close enough to shoot from).</summary>
    private bool WalkTowardsGoal()
    {
        var feet = core!.Transform.Position;
        float d = Flat(goalObject!.Transform.Position - feet).Length();
        return goalKind switch
        {
            BotGoalKind.Enemy when targetVisible => d > (HoldsMelee() ? 1.2f : holdDistance),
            BotGoalKind.Enemy => d > 1.2f,
            // The zone reacts only while the player stands inside it: go to its middle and stay.
            BotGoalKind.Bomb => d > 0.4f,
            BotGoalKind.Checkpoint => true,
            _ => false,
        };
    }

    private void Plan(Vector3 feet, Vector3 goal)
    {
        nextPlan = Time.Now + replanInterval;
        routeGoal = goal;
        routeIndex = 1;
        var r = GameObject.Runtime.Navigation.PathFinder.FindPath(feet, goal, route);
        if (!r.HasPath)
        {
            // Straight at it: the grid may be missing or the goal just off it.
            route.Clear();
            route.Add(feet);
            route.Add(goal);
            if (goalObject != null && goalKind != BotGoalKind.Enemy) MarkUnreachable(goalObject);
        }
    }

    /// <summary>
    /// A stick held without getting anywhere means a wall, a prop or a crowd: jump, side-step for a moment and plan
    /// the route again.
    /// </summary>
    private Vector3 Unstick(Vector3 feet, Vector3 wish)
    {
        if (Time.Now < unstickUntil)
        {
            var side = Vector3.Cross(Vector3.UnitY, wish) * unstickSide;
            return Vector3.Normalize(side + wish * 0.3f);
        }
        if (Flat(feet - stuckAnchor).Length() > StuckDistance)
        {
            stuckAnchor = feet;
            stuckSince = Time.Now;
            return wish;
        }
        if (Time.Now - stuckSince < StuckWindow) return wish;

        stuckRecoveries++;
        stuckAnchor = feet;
        stuckSince = Time.Now;
        unstickSide = Rng.Value < 0.5f ? -1f : 1f;
        unstickUntil = Time.Now + 0.7f;
        PressJump();
        route.Clear();
        return wish;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
