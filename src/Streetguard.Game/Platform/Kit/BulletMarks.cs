using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Where a round leaves a mark: on walls, the ground and props, never on a body (a soldier's hit boxes, the player,
/// a rag-doll's limbs — they move, and a hole in a coat would hang in the air once the body falls), nor on anything
/// physics moves.
/// </summary>
public static class BulletMarks
{
    /// <summary>Side of one mark, in metres.</summary>
    public const float Size = 0.09f;

    /// <summary>Lays a mark where <paramref name="hit"/> struck, unless it struck a character or a moving body.</summary>
    public static bool Leave(in RayHit hit)
    {
        if (hit.Collider == null || !Marks(hit.GameObject)) return false;
        return Runtime.Current.Render.Marks.Add(hit.Point, hit.Normal, Size);
    }

    /// <summary>Whether a struck object takes marks.</summary>
    public static bool Marks(GameObject? struck)
    {
        if (struck == null || struck.IsDestroyed) return false;
        if (struck.Layer is KitLayers.Player or KitLayers.Friendly or KitLayers.Hostile) return false;
        if (struck.Tag is "Flesh" or "Player") return false;
        if (struck.GetComponent<HitRegion>() != null) return false;
        if (struck.GetComponentInParent<IDamageable>() != null) return false;
        var body = struck.GetComponentInParent<Rigidbody>();
        return body == null || body.IsKinematic;
    }
}
