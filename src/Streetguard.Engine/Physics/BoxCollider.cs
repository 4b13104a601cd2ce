using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Streetguard.Engine.Physics;

/// <summary>An oriented box: <see cref="Collider.Center"/> and full <see cref="Size"/> in local space, scaled by the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in local space (default 1 m cube). Negative or non-finite sizes are refused.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!Usable(value.X) || !Usable(value.Y) || !Usable(value.Z))
            {
                WarnBadValue("size", value.ToString());
                return;
            }
            size = value;
            MarkShapeDirty();
        }
    }

    internal override Vector3 LocalHalfExtents => size * 0.5f;

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, Collider? owner)
    {
        var s = new Jitter2.LinearMath.JVector(
            Dimension(size.X * absScale.X, "width"),
            Dimension(size.Y * absScale.Y, "height"),
            Dimension(size.Z * absScale.Z, "depth"));
        return owner is null ? new BoxShape(s) : new ColliderBoxShape(owner, s);
    }
}
