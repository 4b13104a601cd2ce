using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Streetguard.Engine.Physics;

/// <summary>A sphere: <see cref="Collider.Center"/> and <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units (default 0.5). Negative or non-finite values are refused.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!Usable(value))
            {
                WarnBadValue("radius", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            radius = value;
            MarkShapeDirty();
        }
    }

    internal override Vector3 LocalHalfExtents => new(radius);

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, Collider? owner)
    {
        float r = Dimension(radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), "radius");
        return owner is null ? new SphereShape(r) : new ColliderSphereShape(owner, r);
    }
}
