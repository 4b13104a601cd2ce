using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Floating origin for very large maps: once the player is more than <see cref="shiftDistance"/> metres from the
/// world origin (horizontally), every root object is moved back by the player's offset, so positions stay small and
/// precise. The camera controller snaps its follow for a moment after <see cref="lastShiftTime"/>. Off (0) by
/// default: the levels are a few hundred metres across, and a navigation grid baked in world coordinates does not
/// move with the objects, so only scenes without one may turn it on.
/// </summary>
public sealed class OriginShifter : Behaviour
{
    public float shiftDistance;

    /// <summary>When the world was last recentred.</summary>
    public float lastShiftTime = -10f;

    public Vector3 totalShift;

    protected override void OnLateUpdate()
    {
        if (shiftDistance <= 0f) return;
        var p = Transform.Position;
        var flat = new Vector3(p.X, 0f, p.Z);
        if (flat.Length() > shiftDistance) Shift(-flat);
    }

    /// <summary>Moves every root object of the runtime by <paramref name="offset"/>.</summary>
    public void Shift(Vector3 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || !float.IsFinite(offset.Z) || offset == Vector3.Zero) return;
        foreach (var go in GameObject.Runtime.Objects.Objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent == null) go.Transform.Position += offset;
        Physics.SyncTransforms();
        totalShift += offset;
        lastShiftTime = Time.Now;
    }
}
