using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// A simulated body (Jitter2) made of the colliders on its object and on descendants that have no body of their
/// own. After each fixed step its pose is written to the transform; moving the transform yourself teleports it.
/// A kinematic body follows its transform instead and pushes simulated bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool frozen;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    // A Jitter2 body kept for this component while it is switched off (a prepared rag-doll part); its joints hang on it.
    internal RigidBody? Parked;
    internal readonly List<Collider> Colliders = new(2);
    /// <summary>Centre of mass relative to the object, in the object's rotation frame (world units).</summary>
    internal Vector3 CenterOfMass;
    internal int WrittenVersion;
    internal int Depth;
    // The rag-doll or character this body is a part of (see PhysicsWorld.FigureRoot), and the chain top it was found under.
    internal Transform? Figure;
    internal Transform? FigureTop;

    /// <summary>Total mass in kilograms (default 1). Non-positive or non-finite values are refused.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                GameObject?.Runtime.Log.Write(LogLevel.Warning,
                    $"Rigidbody on '{GameObject.Name}': mass {value.ToString(CultureInfo.InvariantCulture)} refused; keeping {mass.ToString(CultureInfo.InvariantCulture)}.");
                return;
            }
            mass = value;
            Body?.SetMassInertia(mass);
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            bool was = IsSimulated;
            isKinematic = value;
            ApplyMotionType(was);
        }
    }

    /// <summary>Whether gravity pulls the body (default true).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? pendingVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { World?.BadInput($"velocity {value} refused"); return; }
            if (Body != null && Body.MotionType != MotionType.Static) Body.Velocity = value.ToJ();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? pendingAngularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { World?.BadInput($"angular velocity {value} refused"); return; }
            if (Body != null && Body.MotionType != MotionType.Static) Body.AngularVelocity = value.ToJ();
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.ToNumerics() ?? Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Whether the body is in the world and asleep (Jitter2 puts resting groups of bodies to sleep).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Frozen bodies were turned static by their rag-doll after resting; they no longer move.</summary>
    public bool IsFrozen => frozen;

    /// <summary>The colliders that make up the body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    internal bool IsSimulated => !isKinematic && !frozen;

    /// <summary>Adds a force (newtons) at the centre of mass for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Check(force, "force")) return;
        var f = force.ToJ();
        Body!.AddForce(in f);
    }

    /// <summary>Adds a force (newtons) at a world point for the next step (also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point)
    {
        if (!Check(force, "force") || !Check(point, "force point")) return;
        var f = force.ToJ();
        var p = point.ToJ();
        Body!.AddForce(in f, in p);
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Check(impulse, "impulse")) return;
        var i = impulse.ToJ();
        Body!.ApplyImpulse(in i);
    }

    /// <summary>An impulse at a world point (also turns the body).</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 point)
    {
        if (!Check(impulse, "impulse") || !Check(point, "impulse point")) return;
        var i = impulse.ToJ();
        var p = point.ToJ();
        Body!.ApplyImpulse(in i, in p);
    }

    /// <summary>Wakes a sleeping body (and its group) on the next step.</summary>
    public void WakeUp()
    {
        if (Body != null && IsSimulated) Body.SetActivationState(true);
    }

    private bool Check(Vector3 v, string what)
    {
        if (!JitterConvert.IsFinite(v))
        {
            World?.BadInput($"{what} {v} on '{GameObject.Name}' refused (not finite)");
            return false;
        }
        return Body != null && IsSimulated;
    }

    private bool enabled = true;

    /// <summary>
    /// A disabled body is out of the world (its colliders go back to following their transforms); a rag-doll keeps its
    /// parts' bodies so, ready, while its character lives.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is null || State is Lifecycle.Created or Lifecycle.Destroyed || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.Runtime.Physics.RegisterBody(this);
            else World?.UnregisterBody(this);
        }
    }

    public override bool IsEnabledSelf => enabled;

    protected internal override void OnEnable() => GameObject.Runtime.Physics.RegisterBody(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Physics.DropParked(this);
    protected internal override void OnDisable() => World?.UnregisterBody(this);

    // --- World side ---

    internal void Create(PhysicsWorld owner, World w)
    {
        World = owner;
        var body = Parked ?? owner.TakeBody(w);
        Parked = null;
        body.Tag = this;
        body.AffectedByGravity = useGravity;
        // Jitter2's default linear damping (0.002 per substep) loses ~18 % of speed a second at our step; keep a trace.
        body.Damping = (0.0002f, 0.005f);
        Body = body;
        CenterOfMass = Vector3.Zero;
        body.MotionType = IsSimulated ? MotionType.Dynamic : frozen ? MotionType.Static : MotionType.Kinematic;
        PlaceBody();
        body.SetMassInertia(mass);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = pendingVelocity.ToJ();
            body.AngularVelocity = pendingAngularVelocity.ToJ();
            // A body given back earlier may have been put to sleep; a new one starts awake.
            body.SetActivationState(true);
        }
        WrittenVersion = Transform.Version;
    }

    internal void Detached()
    {
        Body = null;
        World = null;
        Colliders.Clear();
    }

    private void ApplyMotionType(bool wasSimulated)
    {
        if (Body == null) return;
        Body.MotionType = IsSimulated ? MotionType.Dynamic : frozen ? MotionType.Static : MotionType.Kinematic;
        if (wasSimulated != IsSimulated) World!.OnSimulatedChanged(IsSimulated);
        if (IsSimulated) Body.SetMassInertia(mass);
        WrittenVersion = Transform.Version;
        // Placing re-inserts the shapes into the tree, which then finds the pairs a newly simulated body has with
        // static ones (the tree keeps none between bodies that are not simulated).
        PlaceBody();
    }

    internal void Freeze()
    {
        if (frozen) return;
        bool was = IsSimulated;
        frozen = true;
        ApplyMotionType(was);
    }

    internal void Unfreeze()
    {
        if (!frozen) return;
        bool was = IsSimulated;
        frozen = false;
        ApplyMotionType(was);
    }

    private void PlaceBody()
    {
        var t = Transform;
        var rot = Quaternion.Normalize(t.Rotation);
        var pos = t.Position + Vector3.Transform(CenterOfMass, rot);
        if (!JitterConvert.IsFinite(pos)) return;
        Body!.Position = pos.ToJ();
        Body.Orientation = rot.ToJ();
    }

    /// <summary>Before queries and steps: a moved transform teleports the body (or moves a kinematic one).</summary>
    internal void FollowTransform()
    {
        if (Body == null) return;
        int v = Transform.Version;
        if (v == WrittenVersion) return;
        WrittenVersion = v;
        PlaceBody();
    }

    /// <summary>After a step: the body's pose goes to the transform.</summary>
    internal void WriteBack()
    {
        if (Body == null || Body.MotionType != MotionType.Dynamic) return;
        var t = Transform;
        // Asleep and unmoved: nothing to write. A parent written this step changes the version, so a child is rewritten.
        if (!Body.IsActive && t.Version == WrittenVersion) return;
        var rot = Body.Orientation.ToNumerics();
        var pos = Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rot);
        t.Rotation = rot;
        t.Position = pos;
        WrittenVersion = t.Version;
    }

    internal void Attach(Collider c)
    {
        c.Attached = this;
        RelativePose(c, out c.RelativePosition, out c.RelativeRotation);
        ColliderTransformedShape shape;
        if (c.SpareAttachedShape is { } spare && c.SpareAttachedScale == c.SyncedScale && c.SpareAttachedVersion == c.GeometryVersion)
        {
            spare.OriginalShape.CalculateMassInertia(out _, out _, out c.Volume);
            spare.Translation = (c.RelativePosition - CenterOfMass).ToJ();
            spare.Transformation = JitterConvert.ToMatrix(c.RelativeRotation);
            shape = spare;
        }
        else
        {
            var inner = c.CreatePrimitive(c.SyncedScale, null);
            inner.CalculateMassInertia(out _, out _, out c.Volume);
            shape = new ColliderTransformedShape(c, inner, (c.RelativePosition - CenterOfMass).ToJ(),
                JitterConvert.ToMatrix(c.RelativeRotation));
        }
        c.SpareAttachedShape = null;
        try
        {
            Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch
        {
            c.Attached = null;
            throw;
        }
        c.Shape = shape;
        Colliders.Add(c);
        UpdateMass();
    }

    internal void Detach(Collider c)
    {
        if (Body != null && c.Shape != null)
        {
            Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.KeepAttachedShape();
        }
        Colliders.Remove(c);
        c.Attached = null;
        if (Body != null) UpdateMass();
    }

    internal void RebuildShape(Collider c)
    {
        Detach(c);
        Attach(c);
    }

    /// <summary>A collider moved relative to its body (an animated child): its shape follows.</summary>
    internal void FollowColliderPose(Collider c)
    {
        RelativePose(c, out var p, out var r);
        if (Vector3.DistanceSquared(p, c.RelativePosition) < 1e-10f && MathF.Abs(Quaternion.Dot(r, c.RelativeRotation)) > 1f - 1e-7f) return;
        c.RelativePosition = p;
        c.RelativeRotation = r;
        var shape = (ColliderTransformedShape)c.Shape!;
        shape.Translation = (p - CenterOfMass).ToJ();
        shape.Transformation = JitterConvert.ToMatrix(r);
    }

    private void RelativePose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var inv = Quaternion.Inverse(Quaternion.Normalize(t.Rotation));
        c.GetWorldPose(out var p, out var r);
        position = Vector3.Transform(p - t.Position, inv);
        rotation = Quaternion.Normalize(inv * r);
    }

    /// <summary>Centre of mass from the shapes (volume-weighted); the body origin moves there and mass is reapplied.</summary>
    private void UpdateMass()
    {
        var body = Body!;
        Vector3 com = Vector3.Zero;
        float total = 0f;
        foreach (var c in Colliders)
        {
            com += c.RelativePosition * c.Volume;
            total += c.Volume;
        }
        com = total > 0f ? com / total : Vector3.Zero;
        CenterOfMass = com;
        foreach (var c in Colliders)
            ((ColliderTransformedShape)c.Shape!).Translation = (c.RelativePosition - com).ToJ();
        var velocity = body.MotionType == MotionType.Static ? JVector.Zero : body.Velocity;
        PlaceBody();
        if (body.MotionType != MotionType.Static) body.Velocity = velocity;
        body.SetMassInertia(mass);
    }
}
