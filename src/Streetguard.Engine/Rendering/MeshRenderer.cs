using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Static renderers that share a mesh and a
/// material are drawn together in one instanced call; mark scenery static, never things that move often.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? mesh;
    private Material? material;
    private bool isStatic;
    private int boundsVersion = -1;
    private Mesh? boundsMesh;
    private Aabb worldBounds;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; Changed(); }
    }

    /// <summary>The material; null draws in plain grey.</summary>
    public Material? Material
    {
        get => material;
        set { material = value; Changed(); }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>The figure's level-of-detail switch, if any; without one the renderer is drawn at every distance.</summary>
    public LodSwitch? Lod { get; set; }

    /// <summary>
    /// What this piece becomes while its <see cref="Lod"/> is coarse: null drops it, a matrix reshapes it (applied in
    /// the piece's own space, e.g. stretching a box over the neighbours it stands in for).
    /// </summary>
    public Matrix4x4? LodStandIn { get; set; }

    /// <summary>
    /// The cheaper mesh this piece draws while its <see cref="Lod"/> is coarse (under <see cref="LodStandIn"/>, which must
    /// then be set); null keeps <see cref="Mesh"/>. It should fit inside the same bounds, which culling still uses.
    /// </summary>
    public Mesh? LodMesh { get; set; }

    /// <summary>
    /// What this piece becomes while the <see cref="LodSwitch.Distant"/> level of its <see cref="Lod"/> is coarse too;
    /// null draws it as at the coarse level.
    /// </summary>
    public LodShape? DistantShape { get; set; }

    /// <summary>Hidden renderers are skipped without leaving the scene.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Scenery that does not move: may be batched with others of the same mesh and material.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set { isStatic = value; Changed(); }
    }

    /// <summary>The mesh's bounds in world space (recomputed after the transform or mesh changes).</summary>
    public Aabb WorldBounds
    {
        get
        {
            if (mesh == null) return new Aabb(Transform.Position, Transform.Position);
            if (boundsVersion != Transform.Version || boundsMesh != mesh)
            {
                worldBounds = mesh.Bounds.Transform(Transform.LocalToWorld);
                boundsVersion = Transform.Version;
                boundsMesh = mesh;
            }
            return worldBounds;
        }
    }

    /// <summary>True when this renderer would be drawn (active, visible, with a mesh).</summary>
    public bool IsDrawable => Visible && mesh != null && IsActiveAndEnabled;

    private void Changed()
    {
        if (State is Lifecycle.Awake or Lifecycle.Started) GameObject.Runtime.Render.MarkRenderersChanged();
    }

    protected internal override void OnCreate() => GameObject.Runtime.Render.Add(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Render.Remove(this);
}
