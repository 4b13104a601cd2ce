using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// A collision shape that follows its object's transform. While enabled on an active object it is in the
/// physics world: queries see it (unless it is a trigger), triggers test against it and rigid bodies collide
/// with it. A collider under a <see cref="Rigidbody"/> (on its object or an ancestor) becomes part of that body.
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private bool enabled = true;
    private bool isTrigger;
    private Vector3 center;
    private bool warnedSize;

    // World bookkeeping; set by PhysicsWorld while the collider is registered.
    internal int Id;
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal RigidBody? OwnBody;
    internal Rigidbody? Attached;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    // Where the collider hung when it chose its body; a change means it may belong to another body now.
    internal Transform? SyncedParent;
    internal Transform? SyncedRoot;
    internal bool ShapeDirty;
    // Waiting in the world's list of colliders whose transform changed since they last followed it.
    internal bool SyncQueued;
    // The figure this collider moves with, found once per top of its chain (see PhysicsWorld.FigureOf).
    internal Transform? Figure;
    internal Transform? FigureTop;
    internal int ListIndex = -1;
    // The living figure whose proxy stands for this collider in the tree (see PhysicsWorld.Figures).
    internal PhysicsWorld.FigureProxy? HeldBy;
    internal bool OutOfTree => HeldBy is { Surfaced: false };
    // Shapes kept from the collider's last place in the world (its own body, or a part of a rigid body), reused when it
    // comes back with the same geometry and scale: a rag-doll's limbs move from one to the other as it dies.
    internal int GeometryVersion;
    internal RigidBodyShape? SpareOwnShape;
    internal ColliderTransformedShape? SpareAttachedShape;
    internal Vector3 SpareOwnScale, SpareAttachedScale;
    internal int SpareOwnVersion, SpareAttachedVersion;
    internal int TriggerIndex = -1;
    /// <summary>Colliders sharing a non-zero group never make contacts with each other (a rag-doll's parts).</summary>
    internal int IgnoreGroup;
    // Pose relative to the attached body's object, and the shape's unit-density mass.
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal float Volume;

    /// <summary>A disabled collider is out of the world: queries miss it and its trigger contacts end (exit is sent).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is null || State is Lifecycle.Created or Lifecycle.Destroyed || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.Runtime.Physics.Register(this);
            else GameObject.Runtime.Physics.Unregister(this, sendExit: true);
        }
    }

    /// <summary>A trigger reports overlaps (enter, stay, exit) instead of blocking; queries never hit it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            if (value && this is CharacterController)
            {
                GameObject?.Runtime.Log.Write(LogLevel.Warning, $"A character controller cannot be a trigger ('{GameObject.Name}'); ignored.");
                return;
            }
            isTrigger = value;
            World?.Reregister(this, keepPairs: false);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                WarnBadValue("centre", value.ToString());
                return;
            }
            center = value;
            MarkShapeDirty();
        }
    }

    public override bool IsEnabledSelf => enabled;

    /// <summary>The object's layer (0–31), read at query time.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider is part of, or null for a collider that only follows its transform.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            World?.SyncTransforms(); // a re-parented collider finds its new body here
            return Attached;
        }
    }

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld => World != null;

    /// <summary>World-space bounding box (follows the transform even while the collider is out of the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (World != null && Shape != null)
            {
                World.SyncTransforms();
                var b = Shape.WorldBoundingBox;
                return new Bounds(b.Min.ToNumerics(), b.Max.ToNumerics());
            }
            return ComputeBounds();
        }
    }

    void ITransformListener.OnTransformChanged()
    {
        if (World == null || SyncQueued) return;
        SyncQueued = true;
        World.QueueSync(this);
    }

    protected internal sealed override void OnEnable() => GameObject.Runtime.Physics.Register(this);
    protected internal sealed override void OnDisable() => GameObject.Runtime.Physics.Unregister(this, sendExit: true);
    protected internal sealed override void OnDestroy() => GameObject.Runtime.Physics.Forget(this);

    // --- What each shape supplies ---

    /// <summary>The Jitter2 primitive at the given absolute scale; tagged with <paramref name="owner"/> when it is the tree proxy itself.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 absScale, Collider? owner);

    /// <summary>Half extents of the unscaled local box around <see cref="Center"/>.</summary>
    internal abstract Vector3 LocalHalfExtents { get; }

    /// <summary>Whether the collider may become part of a rigid body (triggers and controllers never do).</summary>
    internal virtual bool CanAttach => !isTrigger;

    /// <summary>World pose of the shape's centre.</summary>
    internal virtual void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(center);
        rotation = t.Rotation;
    }

    internal virtual Bounds ComputeBounds()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(center, m);
        var e = LocalHalfExtents;
        var w = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - w, c + w);
    }

    /// <summary>
    /// Makes, ahead, the shape this collider will have as part of a rigid body (its object's scale now), so that
    /// joining one later builds nothing: a rag-doll prepares its limbs so while its character is built.
    /// </summary>
    internal void PrepareAttachedShape()
    {
        if (SpareAttachedShape != null) return;
        var scale = JitterConvert.Abs(Transform.LossyScale);
        SpareAttachedShape = new ColliderTransformedShape(this, CreatePrimitive(scale, null), JVector.Zero, JMatrix.Identity);
        SpareAttachedScale = scale;
        SpareAttachedVersion = GeometryVersion;
    }

    /// <summary>Keeps the shape this collider just had as part of a rigid body, while it still matches its geometry.</summary>
    internal void KeepAttachedShape()
    {
        if (Shape is not ColliderTransformedShape spare || ShapeDirty) return;
        SpareAttachedShape = spare;
        SpareAttachedScale = SyncedScale;
        SpareAttachedVersion = GeometryVersion;
    }

    /// <summary>Geometry changed: the shape is rebuilt before the next query or step.</summary>
    private protected void MarkShapeDirty()
    {
        GeometryVersion++;
        ShapeDirty = true;
        World?.MarkDirty();
    }

    /// <summary>A dimension Jitter2 can take: positive and finite. Bad values fall back to a tiny size, once logged.</summary>
    private protected float Dimension(float value, string what)
    {
        const float Smallest = 1e-3f;
        if (float.IsFinite(value) && value >= Smallest) return value;
        if (!warnedSize)
        {
            warnedSize = true;
            GameObject?.Runtime.Log.Write(LogLevel.Warning,
                $"{GetType().Name} on '{GameObject?.Name}': {what} {value} is not a usable size; using {Smallest} m.");
        }
        return Smallest;
    }

    private protected void WarnBadValue(string what, string value) =>
        (GameObject?.Runtime ?? (Runtime.HasCurrent ? Runtime.Current : null))?.Log.Write(LogLevel.Warning,
            $"{GetType().Name} on '{GameObject?.Name}': {what} {value} refused; the previous value is kept.");

    private protected static bool Usable(float value) => float.IsFinite(value) && value >= 0f;
}
