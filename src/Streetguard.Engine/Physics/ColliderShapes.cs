using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Streetguard.Engine.Physics;

// Jitter2 shapes that remember the collider they stand for, so a tree proxy maps back to its
// collider without a lookup. Standalone colliders use the primitive directly (analytic ray tests);
// colliders attached to a rigid body are wrapped with their offset from the body's centre of mass.

/// <summary>A tree proxy owned by a collider.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}
