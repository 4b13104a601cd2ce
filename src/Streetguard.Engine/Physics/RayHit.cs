using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// One hit of a ray, sphere cast or line cast. <see cref="Normal"/> is the surface normal facing the
/// caster; <see cref="Distance"/> is in metres along the (normalised) direction.
/// </summary>
public readonly record struct RayHit(
    Collider Collider,
    GameObject GameObject,
    string Name,
    string Tag,
    int Layer,
    Vector3 Point,
    Vector3 Normal,
    float Distance)
{
    /// <summary>The hit object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    internal static RayHit Of(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        var go = c.GameObject;
        return new RayHit(c, go, go.Name, go.Tag, go.Layer, point, normal, distance);
    }
}
