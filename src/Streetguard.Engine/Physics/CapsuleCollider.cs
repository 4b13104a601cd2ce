using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Streetguard.Engine.Physics;

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Radius"/> and total <see cref="Height"/> (caps included).
/// The radius scales with the larger of the X and Z scale, the height with Y. A height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    /// <summary>Radius in local units (default 0.5). Negative or non-finite values are refused.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!Usable(value)) { WarnBadValue("radius", value.ToString(CultureInfo.InvariantCulture)); return; }
            radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Total height in local units, caps included (default 2). Negative or non-finite values are refused.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!Usable(value)) { WarnBadValue("height", value.ToString(CultureInfo.InvariantCulture)); return; }
            height = value;
            MarkShapeDirty();
        }
    }

    internal override Vector3 LocalHalfExtents => new(radius, MathF.Max(height * 0.5f, radius), radius);

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, Collider? owner)
    {
        float r = Dimension(radius * MathF.Max(absScale.X, absScale.Z), "radius");
        float length = MathF.Max(0f, height * absScale.Y - 2f * r);
        return owner is null ? new CapsuleShape(r, length) : new ColliderCapsuleShape(owner, r, length);
    }
}
