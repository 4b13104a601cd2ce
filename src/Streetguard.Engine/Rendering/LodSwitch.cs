using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// One figure's switch between its detailed renderers and a coarse stand-in, shared by all of them so the whole
/// figure changes at once (per-piece choices would leave a gap or a double for a frame). The stand-in is drawn while
/// its largest departure from the detailed shape, <see cref="Error"/> metres, covers less than
/// <see cref="Mesh.LodTolerance"/> pixels (or shadow-map texels) as seen from the eye.
/// </summary>
public sealed class LodSwitch
{
    public LodSwitch(Transform anchor, float error, float reach)
    {
        Anchor = anchor;
        Error = error;
        Reach = reach;
    }

    /// <summary>The figure's origin; distances are measured from it.</summary>
    public Transform Anchor { get; }

    /// <summary>How far, in metres, the coarse shape strays from the detailed one at most; 0 or less never switches.</summary>
    public float Error { get; set; }

    /// <summary>How far the figure reaches from its anchor, taken off the distance so its nearest point is judged.</summary>
    public float Reach { get; set; }

    /// <summary>
    /// A second, coarser level on the same anchor, drawn once it is coarse as well (so its <see cref="Error"/> should be
    /// the larger): the renderers' <see cref="MeshRenderer.DistantShape"/>s. Null: no such level.
    /// </summary>
    public LodSwitch? Distant { get; set; }

    /// <summary>Whether the coarse stand-in is drawn for an eye at <paramref name="eye"/> (ignored for an orthographic view).</summary>
    public bool IsCoarse(Vector3 eye, float pixelsPerUnit, bool perspective)
    {
        if (!(Error > 0f)) return false;
        float perMetre = pixelsPerUnit;
        if (perspective)
        {
            float d = Vector3.Distance(eye, Anchor.Position) - MathF.Max(Reach, 0f);
            if (!(d > 0.01f)) return false;
            perMetre /= d;
        }
        return Error * perMetre < Mesh.LodTolerance;
    }

    /// <summary>
    /// The world matrix to draw <paramref name="r"/> with in this view, or null when it is dropped; renderers without a
    /// switch are drawn as they are.
    /// </summary>
    public static Matrix4x4? WorldFor(MeshRenderer r, Vector3 eye, float pixelsPerUnit, bool perspective) =>
        WorldFor(r, eye, pixelsPerUnit, perspective, out _);

    /// <summary>
    /// As <see cref="WorldFor(MeshRenderer, Vector3, float, bool)"/>, and the mesh to draw: the renderer's
    /// <see cref="MeshRenderer.LodMesh"/> while coarse (its distant shape's mesh at the distant level), if it has one,
    /// else its own mesh.
    /// </summary>
    public static Matrix4x4? WorldFor(MeshRenderer r, Vector3 eye, float pixelsPerUnit, bool perspective, out Mesh mesh)
    {
        mesh = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        if (r.Lod is not { } lod || !lod.IsCoarse(eye, pixelsPerUnit, perspective)) return world;
        if (r.DistantShape is { } shape && lod.Distant is { } distant && distant.IsCoarse(eye, pixelsPerUnit, perspective))
        {
            if (shape.Mesh != null) mesh = shape.Mesh;
            return shape.Transform is { } t ? t * world : null;
        }
        if (r.LodMesh != null) mesh = r.LodMesh;
        return r.LodStandIn is { } standIn ? standIn * world : null;
    }
}
