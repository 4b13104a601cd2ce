using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide-and-slide: it slides along walls, walks up slopes
/// up to <see cref="SlopeLimit"/>, climbs steps up to <see cref="StepOffset"/> and is pushed out of anything it
/// starts inside. It is also a collider on its object's layer, so rays and triggers see it; its own sweeps skip it
/// and whatever it ignores (<see cref="Physics.IgnoreCollision"/>). It never becomes part of a rigid body.
/// The capsule keeps <see cref="SkinWidth"/> of air to what it touches, so it rests that far above the ground.
/// </summary>
public sealed partial class CharacterController : Collider
{
    private float radius = 0.4f;
    private float height = 1.8f;
    private float stepOffset = 0.35f;
    private float slopeLimit = 45f;
    private float skinWidth = 0.02f;
    private bool warnedInactive;

    public CharacterController() => Center = new Vector3(0f, 0.9f, 0f);

    /// <summary>Capsule radius (default 0.4), scaled by the larger of the X and Z scale.</summary>
    public float Radius
    {
        get => radius;
        set { if (Check(value, "radius")) { radius = value; MarkShapeDirty(); } }
    }

    /// <summary>Total capsule height, caps included (default 1.8); stance changes set it at run time.</summary>
    public float Height
    {
        get => height;
        set { if (Check(value, "height")) { height = value; MarkShapeDirty(); } }
    }

    /// <summary>Highest step climbed without jumping (default 0.35 m).</summary>
    public float StepOffset
    {
        get => stepOffset;
        set { if (Check(value, "step offset")) stepOffset = value; }
    }

    /// <summary>Steepest walkable slope in degrees (default 45); steeper surfaces act as walls.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set { if (Check(value, "slope limit")) slopeLimit = Math.Clamp(value, 0f, 90f); }
    }

    /// <summary>Air kept between the capsule and what it touches (default 0.02 m, at least 0.001).</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set { if (Check(value, "skin width")) skinWidth = MathF.Max(value, 0.001f); }
    }

    /// <summary>Whether the last <see cref="Move"/> ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Displacement of the last <see cref="Move"/> divided by that frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool CanAttach => false;

    internal override Vector3 LocalHalfExtents => new(radius, MathF.Max(height * 0.5f, radius), radius);

    private bool Check(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        WarnBadValue(what, value.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>World radius, half the cylinder length and the offset from the object's origin to the capsule centre.</summary>
    private void Dimensions(out float r, out float halfLength, out Vector3 centerOffset)
    {
        var t = Transform;
        var s = JitterConvert.Abs(t.LossyScale);
        r = Dimension(radius * MathF.Max(s.X, s.Z), "radius");
        halfLength = MathF.Max(0f, height * s.Y - 2f * r) * 0.5f;
        centerOffset = Vector3.Transform(Center * s, t.Rotation);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, Collider? owner)
    {
        float r = Dimension(radius * MathF.Max(absScale.X, absScale.Z), "radius");
        float length = MathF.Max(0f, height * absScale.Y - 2f * r);
        return owner is null ? new CapsuleShape(r, length) : new ColliderCapsuleShape(owner, r, length);
    }

    internal override void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Dimensions(out _, out _, out var offset);
        position = Transform.Position + offset;
        rotation = Quaternion.Identity; // always upright
    }

    internal override Bounds ComputeBounds()
    {
        Dimensions(out float r, out float half, out var offset);
        var c = Transform.Position + offset;
        var e = new Vector3(r, half + r, r);
        return new Bounds(c - e, c + e);
    }

    private void WarnInactive()
    {
        if (warnedInactive) return;
        warnedInactive = true;
        GameObject.Runtime.Log.Write(LogLevel.Warning, $"CharacterController.Move on '{Name}' while it is disabled or inactive; not moved.");
    }
}
