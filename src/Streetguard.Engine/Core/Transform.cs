using System.Numerics;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are cached and
/// recomputed lazily after a change anywhere up the chain (a change marks the subtree dirty).
/// Axes: +X right, +Y up, +Z forward; positive yaw turns right, positive pitch looks down.
/// </summary>
/// <remarks>
/// A dirty transform always has a dirty subtree (reading a world value cleans the chain above it first), so
/// marking stops at a transform that is already dirty: posing a dozen limbs of one figure costs a dozen steps,
/// not a dozen walks of the figure. Listeners (colliders) are told of every change of their chain that finds
/// them clean; one that stays dirty has been told already and has not read its pose since.
/// </remarks>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private static long lastStamp;
    private long stamp;
    private long subtreeStamp;
    private ITransformListener[]? listeners;
    private int listenerCount;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this transform or an ancestor; lets followers (colliders) skip work.</summary>
    /// <remarks>The newest change stamp along the chain to the root, so a change need not visit the subtree.</remarks>
    public int Version
    {
        get
        {
            long v = stamp;
            for (var t = parent; t != null; t = t.parent)
                if (t.stamp > v) v = t.stamp;
            return unchecked((int)v);
        }
    }

    /// <summary>
    /// Changes whenever this transform or anything below it changes (or something is moved out from under it):
    /// lets a follower of a whole figure (the physics world's per-root boxes) tell that nothing in it moved.
    /// </summary>
    internal long SubtreeStamp => subtreeStamp;

    /// <summary>Bumped on every change of any transform; lets the physics world skip its follow pass when nothing moved.</summary>
    internal static int AnyChange { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => Angles.ToEuler(localRotation); set => LocalRotation = Angles.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles { get => Angles.ToEuler(Rotation); set => Rotation = Angles.Euler(value); }

    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    /// <summary>Row-vector matrix (System.Numerics order): <c>Vector3.Transform(local, LocalToWorld)</c>.</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        if (parent != null) parent.StampUpwards(++lastStamp); // the old chain loses this subtree
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Angles.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns the forward axis toward <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = Angles.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the subtree (this transform excluded) by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Tells <paramref name="listener"/> of every later change of this transform or an ancestor.</summary>
    internal void AddListener(ITransformListener listener)
    {
        listeners ??= new ITransformListener[1];
        for (int i = 0; i < listenerCount; i++)
            if (listeners[i] == listener) return;
        if (listenerCount == listeners.Length) Array.Resize(ref listeners, listenerCount * 2);
        listeners[listenerCount++] = listener;
    }

    internal void RemoveListener(ITransformListener listener)
    {
        for (int i = 0; i < listenerCount; i++)
        {
            if (listeners![i] != listener) continue;
            listeners[i] = listeners[--listenerCount];
            listeners[listenerCount] = null!;
            return;
        }
    }

    private void MarkDirty()
    {
        stamp = ++lastStamp;
        AnyChange++;
        StampUpwards(stamp);
        Dirty();
    }

    private void StampUpwards(long value)
    {
        for (var t = this; t != null; t = t.parent) t.subtreeStamp = value;
    }

    private void Dirty()
    {
        for (int i = 0; i < listenerCount; i++) listeners![i].OnTransformChanged();
        if (worldDirty) return; // the subtree is dirty and its listeners were told when it became so
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].Dirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = localScale * parent.LossyScale;
        }
        worldPosition = localToWorld.Translation;
        worldDirty = false;
    }
}
