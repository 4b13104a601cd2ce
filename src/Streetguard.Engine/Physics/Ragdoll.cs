using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>
/// Turns a character's body parts into jointed rigid bodies when it dies. Set the part transforms (the torso is
/// required; missing limbs are skipped), then call <see cref="GoLimp"/>: every part gets a <see cref="Rigidbody"/>
/// (its own non-trigger colliders become the body; a part without one gets a box spanning to the next part), the
/// parts are joined at the neck, shoulders, elbows, hips and knees with limited ball and hinge joints, and the
/// parts follow their bodies. The parts never collide with each other or with the character's other colliders.
/// Once every part has slept, or lain still (see <see cref="StillDistance"/>), for <see cref="FreezeAfter"/> seconds
/// the bodies turn static and cost nothing.
/// </summary>
public sealed class Ragdoll : Component
{
    private enum Part { Torso, Head, UpperArmLeft, LowerArmLeft, UpperArmRight, LowerArmRight, UpperLegLeft, LowerLegLeft, UpperLegRight, LowerLegRight }

    private enum JointKind { Neck, Shoulder, Elbow, Hip, Knee }

    private const int PartCount = 10;
    private static readonly float[] MassShare = [0.50f, 0.08f, 0.03f, 0.02f, 0.03f, 0.02f, 0.10f, 0.06f, 0.10f, 0.06f];
    private static readonly Part[] ParentPart = [Part.Torso, Part.Torso, Part.Torso, Part.UpperArmLeft, Part.Torso, Part.UpperArmRight, Part.Torso, Part.UpperLegLeft, Part.Torso, Part.UpperLegRight];
    private static readonly JointKind[] JointOf = [JointKind.Neck, JointKind.Neck, JointKind.Shoulder, JointKind.Elbow, JointKind.Shoulder, JointKind.Elbow, JointKind.Hip, JointKind.Knee, JointKind.Hip, JointKind.Knee];
    // Leaves first, so each new body adopts only its own colliders.
    private static readonly Part[] BuildOrder = [Part.LowerLegLeft, Part.LowerLegRight, Part.LowerArmLeft, Part.LowerArmRight, Part.Head, Part.UpperLegLeft, Part.UpperLegRight, Part.UpperArmLeft, Part.UpperArmRight, Part.Torso];

    private readonly Rigidbody?[] bodies = new Rigidbody?[PartCount];
    private readonly List<Rigidbody> bodyList = new();
    private readonly List<Component> added = new();
    private readonly List<Constraint> joints = new();
    private readonly List<Collider> grouped = new();
    private static readonly List<Collider> scratch = new();
    private readonly bool[] boxes = new bool[PartCount];
    // Part bodies made ahead by Prepare: kept, switched off, when the rag-doll is restored.
    private readonly List<Rigidbody> prepared = new();
    private float totalMass = 70f;
    private float restingTime;
    private bool needsJoints;

    public Transform? Head { get; set; }
    public Transform? Torso { get; set; }
    public Transform? UpperArmLeft { get; set; }
    public Transform? LowerArmLeft { get; set; }
    public Transform? UpperArmRight { get; set; }
    public Transform? LowerArmRight { get; set; }
    public Transform? UpperLegLeft { get; set; }
    public Transform? LowerLegLeft { get; set; }
    public Transform? UpperLegRight { get; set; }
    public Transform? LowerLegRight { get; set; }

    /// <summary>Mass of the whole body in kilograms (default 70), shared out over the parts.</summary>
    public float TotalMass
    {
        get => totalMass;
        set
        {
            if (float.IsFinite(value) && value > 0f) totalMass = value;
            else GameObject?.Runtime.Log.Write(LogLevel.Warning,
                $"Ragdoll on '{GameObject.Name}': total mass {value.ToString(CultureInfo.InvariantCulture)} refused.");
        }
    }

    /// <summary>
    /// Seconds every part must sleep or lie still before the bodies freeze (default 1; infinity never freezes). Every
    /// body still awake costs the solver each step, and a crowd's fight leaves a body on the ground every few seconds.
    /// </summary>
    public float FreezeAfter { get; set; } = 1f;

    public bool IsLimp { get; private set; }
    public bool IsFrozen { get; private set; }

    /// <summary>Every part's body asleep or frozen.</summary>
    public bool IsResting
    {
        get
        {
            if (!IsLimp) return false;
            foreach (var rb in bodyList)
                if (rb.Body is { MotionType: MotionType.Dynamic, IsActive: true }) return false;
            return true;
        }
    }

    /// <summary>
    /// How far in metres every part may stray from where it was when the rest clock started, and still count as lying
    /// still. A body on the ground can hum in its joint limits for half a minute, fast enough to keep Jitter2 from
    /// putting it to sleep while no part goes anywhere; such a body freezes as a sleeping one would.
    /// </summary>
    public const float StillDistance = 0.1f;

    private readonly List<Vector3> anchors = new(PartCount);

    /// <summary>Whether every awake part is still within <see cref="StillDistance"/> of its anchor.</summary>
    private bool LiesStill()
    {
        if (anchors.Count != bodyList.Count) return false;
        for (int i = 0; i < bodyList.Count; i++)
        {
            if (bodyList[i].Body is not { MotionType: MotionType.Dynamic } body) continue;
            if (Vector3.DistanceSquared(body.Position.ToNumerics(), anchors[i]) > StillDistance * StillDistance) return false;
        }
        return true;
    }

    private void Anchor()
    {
        anchors.Clear();
        foreach (var rb in bodyList) anchors.Add(rb.Body?.Position.ToNumerics() ?? Vector3.Zero);
    }

    /// <summary>The part bodies created by <see cref="GoLimp"/>, torso last.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodyList;

    /// <summary>
    /// Makes the part bodies now, switched off, so that going limp later only switches them on: a death in a fight
    /// then builds nothing. Call it once the parts are set, while the character is built; parts without a collider of
    /// their own are left to <see cref="GoLimp"/>, which gives them a box.
    /// </summary>
    public void Prepare()
    {
        if (prepared.Count > 0 || IsLimp) return;
        for (int i = 0; i < PartCount; i++)
        {
            var t = Get((Part)i);
            if (t == null || t.GameObject.IsDestroyed || !HasOwnCollider(t) || t.GameObject.GetComponent<Rigidbody>() != null) continue;
            var rb = new Rigidbody { Enabled = false, Mass = totalMass * MassShare[i] };
            t.GameObject.AddComponent(rb);
            prepared.Add(rb);
            var components = t.GameObject.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is Collider { IsTrigger: false } col && col is not CharacterController) col.PrepareAttachedShape();
        }
        // Room for what going limp lists, so it grows nothing then.
        grouped.Capacity = Math.Max(grouped.Capacity, 16);
        bodyList.Capacity = Math.Max(bodyList.Capacity, PartCount);
        joints.Capacity = Math.Max(joints.Capacity, 40);
        // Prepared on a character already awake (not while it is built): its joints are made now.
        if (State is not Lifecycle.Created && IsActiveAndEnabled) PrepareJoints();
    }

    /// <summary>
    /// Makes the prepared parts' bodies and joints now, for a character that waits unwoken to be switched on later
    /// (a spawn point's), so that switching it on builds none of them. Whoever calls it destroys a character that never
    /// woke only after <see cref="ReleasePrepared"/>, which gives them back.
    /// </summary>
    public void PrepareBodies() => PrepareJoints();

    /// <summary>Gives back the bodies and joints <see cref="PrepareBodies"/> made (their owners never woke to do it).</summary>
    public void ReleasePrepared()
    {
        if (IsLimp) return;
        var world = GameObject.Runtime.Physics;
        foreach (var rb in prepared) world.DropParked(rb);
        Array.Clear(kit);
    }

    /// <summary>
    /// When a character with every part prepared first wakes, the parts' Jitter2 bodies are made too (kept static and
    /// shapeless by their rigid bodies until they are switched on) and joined, the joints switched off: going limp sets
    /// them up anew from the pose of the fall and switches them on. Not while it is built: a character that never wakes
    /// (one of another scene, or one that is never activated) never has its bodies destroyed with it.
    /// </summary>
    private void PrepareJoints()
    {
        if (prepared.Count != PartCount || kit[1] != null) return;
        var world = GameObject.Runtime.Physics;
        var w = world.Jitter;
        for (int i = 0; i < PartCount; i++)
        {
            var t = Get((Part)i)!;
            var rb = t.GameObject.GetComponent<Rigidbody>()!;
            world.Park(rb, t.Position, t.Rotation);
            bodies[i] = rb;
        }
        try
        {
            for (int i = 1; i < PartCount; i++)
            {
                var parent = bodies[(int)ParentPart[i]]!;
                var child = bodies[i]!;
                var joint = Join(w, new Joint { Kind = JointOf[i] }, parent.Parked!, child.Parked!, child);
                joint.Enable(false);
                kit[i] = joint;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Going limp makes its own joints instead.
            GameObject.Runtime.Log.Write(LogLevel.Warning, $"Ragdoll on '{Name}': prepared joints refused ({e.Message}).");
            Array.Clear(kit);
        }
        Array.Clear(bodies);
    }

    /// <summary>
    /// Makes the character limp and pushes its torso with <paramref name="impulse"/> (newton-seconds).
    /// Returns false (and logs why) when there is no usable torso or the character is inactive.
    /// </summary>
    public bool GoLimp(Vector3 impulse)
    {
        if (IsLimp) return true;
        var log = GameObject.Runtime.Log;
        if (!IsActiveAndEnabled)
        {
            log.Write(LogLevel.Warning, $"Ragdoll on '{Name}': cannot go limp while inactive.");
            return false;
        }
        if (Torso is null || Torso.GameObject.IsDestroyed || !Torso.GameObject.ActiveInHierarchy)
        {
            log.Write(LogLevel.Warning, $"Ragdoll on '{Name}': no active torso set; staying as it is.");
            return false;
        }
        if (!JitterConvert.IsFinite(impulse))
        {
            log.Write(LogLevel.Warning, $"Ragdoll on '{Name}': impulse {impulse} refused; going limp without it.");
            impulse = Vector3.Zero;
        }
        var world = GameObject.Runtime.Physics;
        world.SyncTransforms();

        // Boxes first (they need the parts' rest poses), then one group for every collider of the character.
        Array.Clear(boxes);
        for (int i = 0; i < PartCount; i++)
        {
            var t = Get((Part)i);
            if (t == null || !IsUsable(t) || HasOwnCollider(t)) continue;
            var box = t.GameObject.AddComponent<BoxCollider>();
            EstimateBox((Part)i, t, out var center, out var size);
            box.Center = center;
            box.Size = size;
            added.Add(box);
            boxes[i] = true;
        }
        int group = world.NewIgnoreGroup();
        scratch.Clear();
        PhysicsWorld.CollidersUnder(Transform, scratch);
        foreach (var c in scratch)
        {
            if (c.IgnoreGroup == 0) grouped.Add(c);
            c.IgnoreGroup = group;
        }
        scratch.Clear();

        foreach (var part in BuildOrder)
        {
            var t = Get(part);
            if (t == null || !IsUsable(t)) continue;
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb == null)
            {
                rb = new Rigidbody { Mass = totalMass * MassShare[(int)part] };
                t.GameObject.AddComponent(rb);
                added.Add(rb);
            }
            else rb.Mass = totalMass * MassShare[(int)part];
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Enabled = true;
            bodies[(int)part] = rb;
            bodyList.Add(rb);
        }
        world.SyncTransforms();
        try
        {
            BuildJoints();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Degenerate poses (parts on top of each other) can make Jitter2 refuse a joint: the parts fall loose.
            log.Write(LogLevel.Warning, $"Ragdoll on '{Name}': a joint was refused ({e.Message}); some parts are loose.");
        }
        bodies[(int)Part.Torso]?.AddImpulse(impulse);
        IsLimp = true;
        restingTime = 0f;
        world.ReleaseFigure(Transform);
        world.RegisterRagdoll(this);
        return true;
    }

    /// <summary>
    /// Ends the rag-doll: joints go, the bodies and boxes it added are destroyed at the end of the frame (kinematic
    /// until then), and the character's colliders collide with each other again.
    /// </summary>
    public void Restore()
    {
        if (!IsLimp) return;
        RemoveJoints();
        foreach (var rb in bodyList)
        {
            rb.Unfreeze();
            rb.IsKinematic = true;
            if (prepared.Contains(rb)) rb.Enabled = false;
        }
        foreach (var c in added) GameObject.Destroy(c);
        foreach (var c in grouped) c.IgnoreGroup = 0;
        grouped.Clear();
        added.Clear();
        bodyList.Clear();
        anchors.Clear();
        Array.Clear(bodies);
        IsLimp = false;
        IsFrozen = false;
        needsJoints = false;
        var world = GameObject.Runtime.Physics;
        world.UnregisterRagdoll(this);
        // Alive again: limbs already back on their own bodies (prepared parts switch off at once) join the figure's proxy.
        world.AdoptFigure(Transform);
    }

    protected internal override void OnEnable()
    {
        if (!IsLimp)
        {
            PrepareJoints();
            GameObject.Runtime.Physics.AdoptFigure(Transform);
            return;
        }
        // The bodies come back with their objects; the joints are rebuilt once they all have.
        needsJoints = !IsFrozen;
        GameObject.Runtime.Physics.RegisterRagdoll(this);
    }

    protected internal override void OnDisable()
    {
        RemoveJoints();
        GameObject.Runtime.Physics.UnregisterRagdoll(this);
    }

    internal void Tick(float dt)
    {
        if (!IsLimp || IsFrozen) return;
        if (needsJoints)
        {
            foreach (var rb in bodyList)
                if (rb.Body == null) return;
            needsJoints = false;
            try { BuildJoints(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                GameObject.Runtime.Log.Write(LogLevel.Warning, $"Ragdoll on '{Name}': a joint was refused ({e.Message}); some parts are loose.");
            }
        }
        if (!IsResting && !LiesStill())
        {
            // Moving: the rest clock starts again from where the parts are now.
            Anchor();
            restingTime = 0f;
            return;
        }
        restingTime += dt;
        if (restingTime < FreezeAfter) return;
        FreezeNow();
    }

    /// <summary>Turns the bodies static where they are (rested, or pushed out by the world's cap on moving rag-dolls).</summary>
    internal void FreezeNow()
    {
        if (!IsLimp || IsFrozen) return;
        RemoveJoints();
        foreach (var rb in bodyList) rb.Freeze();
        IsFrozen = true;
    }

    /// <summary>The world was cleared: the bodies and joints are gone.</summary>
    internal void Detached()
    {
        joints.Clear();
        kitInUse = false;
        needsJoints = IsLimp && !IsFrozen;
    }

    private Transform? Get(Part p) => p switch
    {
        Part.Torso => Torso,
        Part.Head => Head,
        Part.UpperArmLeft => UpperArmLeft,
        Part.LowerArmLeft => LowerArmLeft,
        Part.UpperArmRight => UpperArmRight,
        Part.LowerArmRight => LowerArmRight,
        Part.UpperLegLeft => UpperLegLeft,
        Part.LowerLegLeft => LowerLegLeft,
        Part.UpperLegRight => UpperLegRight,
        _ => LowerLegRight,
    };

    private static Part? ChildPart(Part p) => p switch
    {
        Part.Torso => Part.Head,
        Part.UpperArmLeft => Part.LowerArmLeft,
        Part.UpperArmRight => Part.LowerArmRight,
        Part.UpperLegLeft => Part.LowerLegLeft,
        Part.UpperLegRight => Part.LowerLegRight,
        _ => null,
    };

    private static bool IsUsable(Transform t) => !t.GameObject.IsDestroyed && t.GameObject.ActiveInHierarchy;

    private static bool HasOwnCollider(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsTrigger: false, Enabled: true } c && c is not CharacterController && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>A local box from the part's origin (its joint) to the next part, or a guess for the ends.</summary>
    private void EstimateBox(Part part, Transform t, out Vector3 center, out Vector3 size)
    {
        var up = Transform.Up;
        Vector3 worldEnd;
        float thickness;
        var child = ChildPart(part) is { } cp ? Get(cp) : null;
        if (child != null && IsUsable(child) && Vector3.DistanceSquared(child.Position, t.Position) > 1e-6f)
            worldEnd = child.Position;
        else if (part == Part.Head)
        {
            float neck = Torso != null ? Vector3.Distance(t.Position, Torso.Position) : 0.6f;
            worldEnd = t.Position + up * Math.Clamp(neck * 0.4f, 0.15f, 0.3f);
        }
        else if (part == Part.Torso) worldEnd = t.Position + up * 0.5f;
        else
        {
            var parent = Get(ParentPart[(int)part]);
            var along = parent != null && parent != t ? t.Position - parent.Position : -up * 0.4f;
            if (along.LengthSquared() < 1e-6f) along = -up * 0.4f;
            worldEnd = t.Position + along * 0.9f;
        }
        thickness = part switch { Part.Torso => 0.6f, Part.Head => 0.9f, _ => 0.35f };
        var localEnd = t.InverseTransformPoint(worldEnd);
        float len = localEnd.Length();
        float thick = MathF.Max(len * thickness, 1e-2f);
        center = localEnd * 0.5f;
        size = JitterConvert.Abs(localEnd) + new Vector3(thick);
    }

    /// <summary>The joints of one part to its parent, made once and switched on and off when prepared.</summary>
    private sealed class Joint
    {
        public JointKind Kind;
        public BallSocket? Ball;
        public ConeLimit? Cone;
        public TwistAngle? Twist;
        public HingeJoint? Hinge;

        public bool Joins(RigidBody parent, RigidBody child) =>
            (Hinge != null ? Hinge.BallSocket.IsValid && Hinge.HingeAngle.IsValid && Hinge.Body1 == parent && Hinge.Body2 == child
                : Ball!.IsValid && Cone!.IsValid && Twist!.IsValid && Ball.Body1 == parent && Ball.Body2 == child);

        public void Enable(bool on)
        {
            if (Hinge != null)
            {
                if (Hinge.HingeAngle.IsValid) Hinge.HingeAngle.IsEnabled = on;
                if (Hinge.BallSocket.IsValid) Hinge.BallSocket.IsEnabled = on;
                return;
            }
            if (Ball!.IsValid) Ball.IsEnabled = on;
            if (Cone!.IsValid) Cone.IsEnabled = on;
            if (Twist!.IsValid) Twist.IsEnabled = on;
        }
    }

    // The prepared joints, per child part, made with the prepared bodies and switched off until the character dies.
    private readonly Joint?[] kit = new Joint?[PartCount];
    private bool kitInUse;

    private void BuildJoints()
    {
        var w = GameObject.Runtime.Physics.Jitter;
        var torso = bodies[(int)Part.Torso];
        for (int i = 1; i < PartCount; i++)
        {
            var child = bodies[i];
            if (child?.Body == null) continue;
            var designed = bodies[(int)ParentPart[i]];
            var parent = designed?.Body != null ? designed : torso;
            if (parent?.Body == null || parent == child) continue;
            var kind = parent == designed ? JointOf[i] : JointKind.Shoulder;
            if (kit[i] is { } k && k.Kind == kind && k.Joins(parent.Body, child.Body))
            {
                Join(w, k, parent.Body, child.Body, child);
                k.Enable(true);
                kitInUse = true;
                continue;
            }
            var made = Join(w, new Joint { Kind = kind }, parent.Body, child.Body, child);
            if (made.Hinge != null) foreach (var c in made.Hinge.Constraints) joints.Add(c);
            else
            {
                joints.Add(made.Ball!);
                joints.Add(made.Cone!);
                joints.Add(made.Twist!);
            }
        }
    }

    /// <summary>
    /// Sets <paramref name="joint"/> up between the two bodies as the part stands now (its anchor at the part's
    /// origin, its bone towards its centre of mass), making its constraints when it has none yet.
    /// </summary>
    private Joint Join(World w, Joint joint, RigidBody parent, RigidBody child, Rigidbody part)
    {
        var forward = Transform.Forward;
        var anchor = part.Transform.Position;
        var bone = part.WorldCenterOfMass - anchor;
        bone = bone.LengthSquared() > 1e-8f ? Vector3.Normalize(bone) : -Transform.Up;
        if (joint.Kind is JointKind.Elbow or JointKind.Knee)
        {
            var axis = Vector3.Cross(forward, bone);
            axis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Transform.Right;
            // With the lower part as second body, a positive angle swings it backwards about this axis.
            var limit = joint.Kind == JointKind.Knee ? AngularLimit.FromDegree(-5f, 140f) : AngularLimit.FromDegree(-140f, 5f);
            if (joint.Hinge == null) joint.Hinge = new HingeJoint(w, parent, child, anchor.ToJ(), axis.ToJ(), limit, JointDrive.None);
            else
            {
                joint.Hinge.HingeAngle.Initialize(axis.ToJ(), limit);
                joint.Hinge.BallSocket.Initialize(anchor.ToJ());
            }
            return joint;
        }
        var (cone, twist) = joint.Kind switch
        {
            JointKind.Neck => (40f, 40f),
            JointKind.Hip => (80f, 30f),
            _ => (100f, 70f),
        };
        joint.Ball ??= w.CreateConstraint<BallSocket>(parent, child);
        joint.Ball.Initialize(anchor.ToJ());
        joint.Cone ??= w.CreateConstraint<ConeLimit>(parent, child);
        joint.Cone.Initialize(bone.ToJ(), AngularLimit.FromDegree(0f, cone));
        joint.Twist ??= w.CreateConstraint<TwistAngle>(parent, child);
        joint.Twist.Initialize(bone.ToJ(), bone.ToJ(), AngularLimit.FromDegree(-twist, twist));
        return joint;
    }

    private void RemoveJoints()
    {
        if (kitInUse)
        {
            foreach (var k in kit) k?.Enable(false);
            kitInUse = false;
        }
        if (joints.Count == 0) return;
        var w = GameObject.Runtime.Physics.Jitter;
        foreach (var j in joints)
            if (j.IsValid) w.Remove(j);
        joints.Clear();
    }
}
