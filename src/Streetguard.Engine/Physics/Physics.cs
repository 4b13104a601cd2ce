using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// Physics queries on the current runtime's world (<see cref="Runtime.Physics"/>). Queries never hit triggers or
/// disabled colliders, skip colliders that contain the start point, and allocate nothing in steady state
/// (except the array overload of <see cref="RaycastAll(Vector3, Vector3, float, int)"/>).
/// Directions need not be normalised; distances are in metres.
/// </summary>
public static class Physics
{
    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>Gravity for rigid bodies.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask) => World.Raycast(origin, direction, out hit, maxDistance, mask);

    /// <summary>Whether a ray hits anything.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask) => World.Raycast(origin, direction, out _, maxDistance, mask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, List{RayHit}, float, int)"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask) => World.RaycastAll(origin, direction, results, maxDistance, mask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, float, int)"/>
    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = LayerMask.DefaultQueryMask) => World.RaycastAll(origin, direction, maxDistance, mask);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int mask = LayerMask.DefaultQueryMask) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, mask);

    /// <inheritdoc cref="PhysicsWorld.Linecast"/>
    public static bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int mask = LayerMask.DefaultQueryMask) =>
        World.Linecast(from, to, out hit, mask);

    /// <summary>Whether anything lies on the segment.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, int mask = LayerMask.DefaultQueryMask) =>
        World.Linecast(from, to, out _, mask);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, int mask = LayerMask.DefaultQueryMask) =>
        World.CheckSphere(center, radius, mask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask = LayerMask.DefaultQueryMask) =>
        World.OverlapSphere(center, radius, results, mask);

    /// <inheritdoc cref="PhysicsWorld.IgnoreCollision"/>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreCollision"/>
    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();
}
