using System.Numerics;

namespace Streetguard.Engine.Rendering;

// Coarser stand-ins for the built-in round shapes. A circle of n segments strays from the true outline by
// r·(1 − cos(π/n)); each stand-in is used only while that stays under a pixel, so swapping does not show at a
// glance while far spheres, tyres and tree crowns cost a fraction of their triangles (each triangle costs a
// software rasteriser setup time whether it covers one pixel or a thousand).
public sealed partial class Mesh
{
    /// <summary>Largest outline error allowed, in pixels.</summary>
    public const float LodTolerance = 1f;

    private (Mesh Mesh, float MaxRadius)[]? lods;
    private bool roundInY;

    /// <summary>Whether coarser stand-ins exist for this mesh.</summary>
    public bool HasLods => lods != null;

    /// <summary>
    /// The mesh to draw when its curved outline has a radius of <paramref name="radius"/> pixels (or shadow-map
    /// texels): a coarser built-in stand-in when one looks the same at that size, else this mesh.
    /// </summary>
    public Mesh ForScreenRadius(float radius)
    {
        if (lods == null || !(radius >= 0f)) return this;
        foreach (var (mesh, max) in lods)
            if (radius <= max) return mesh;
        return this;
    }

    /// <summary>
    /// The mesh to draw under <paramref name="world"/> at <paramref name="pixelsPerMetre"/>. Only the round cross-section
    /// counts: a lamp pole is judged by its thickness, not its height.
    /// </summary>
    public Mesh ForScale(in Matrix4x4 world, float pixelsPerMetre) =>
        lods == null ? this : ForScreenRadius(RoundRadius(world) * pixelsPerMetre);

    /// <summary>
    /// The world radius of the curved outline under <paramref name="world"/>: the largest scale of the axes the
    /// circles are drawn in (x and z for cylinders and capsules, all three for a sphere), times the unit radius.
    /// </summary>
    public float RoundRadius(in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float s = MathF.Max(x, z);
        if (roundInY) s = MathF.Max(s, new Vector3(world.M21, world.M22, world.M23).LengthSquared());
        return MathF.Sqrt(s) * 0.5f;
    }

    /// <summary>The radius in pixels up to which a circle of <paramref name="segments"/> segments stays within the tolerance.</summary>
    public static float MaxRadiusFor(int segments) => LodTolerance / (1f - MathF.Cos(MathF.PI / segments));

    private static Mesh WithLods(Mesh full, int fullSegments, bool roundInY, Func<int, Mesh> build)
    {
        var list = new List<(Mesh, float)>();
        foreach (int s in new[] { 6, 8, 12, 16 })
            if (s < fullSegments) list.Add((build(s), MaxRadiusFor(s)));
        full.lods = list.ToArray();
        full.roundInY = roundInY;
        return full;
    }
}
