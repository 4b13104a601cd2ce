using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// A soft dark blob on the ground under an object, drawn only while real (shadow-map) shadows are off, so a figure or
/// a prop still sits on the street rather than floating over it. The blob lies under <see cref="Follow"/> (a rag-doll's
/// torso, say) on the ground found by a short ray down, fades and grows as the object rises above that ground, and shows
/// only while <see cref="ShownWith"/> is drawn (a body hidden in first person hides its blob too).
/// </summary>
public sealed class ContactShadow : Component
{
    private Vector2 size = new(0.9f, 0.9f);
    private float darkness = 0.5f;

    /// <summary>Where the blob lies (its ground point is found below it); this object when unset.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The blob is drawn only while this renderer is drawn; always when unset.</summary>
    public MeshRenderer? ShownWith { get; set; }

    /// <summary>Footprint in metres: across the object's right axis and along its forward axis.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Max(value, new Vector2(0.05f)) : size;
    }

    /// <summary>Opacity at the blob's centre, 0–1.</summary>
    public float Darkness
    {
        get => darkness;
        set => darkness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : darkness;
    }

    /// <summary>Layers the ground ray stops on (the world by default, never the figures' own hit boxes).</summary>
    public int GroundMask { get; set; } = Physics.LayerMask.Of(0);

    /// <summary>When false the ground is taken as the object's own height (props that stand where they were built).</summary>
    public bool ProbeGround { get; set; } = true;

    /// <summary>Height above the ground at which the blob has faded out, in metres.</summary>
    public float FadeHeight { get; set; } = 2.5f;

    // The last ground probe: a still figure keeps its answer instead of casting a ray every frame.
    internal Vector3 ProbedFrom;
    internal float GroundY;
    internal bool HasGround;
    internal bool Probed;

    protected internal override void OnCreate() => GameObject.Runtime.Render.Add(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Render.Remove(this);

    /// <summary>Whether it should be drawn this frame (the object is active and what it shows with is drawn).</summary>
    public bool IsShown => IsActiveAndEnabled && (ShownWith == null || (!ShownWith.IsDestroyed && ShownWith.Visible && ShownWith.IsActiveAndEnabled));
}
