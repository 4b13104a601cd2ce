namespace Streetguard.Engine.Rendering;

// Coarser stand-ins for the built-in round shapes. A circle of n segments strays from the true outline by
// r·(1 − cos(π/n)); each stand-in is used only while that stays under half a pixel, so swapping is invisible
// while far spheres, tyres and tree crowns cost a fraction of their triangles (each triangle costs a software
// rasteriser setup time whether it covers one pixel or a thousand).
public sealed partial class Mesh
{
    /// <summary>Largest outline error allowed, in pixels.</summary>
    private const float LodTolerance = 0.5f;

    private (Mesh Mesh, float MaxRadius)[]? lods;

    /// <summary>
    /// The mesh to draw when its bounding radius covers <paramref name="radius"/> pixels (or shadow-map texels): a
    /// coarser built-in stand-in when one looks the same at that size, else this mesh.
    /// </summary>
    public Mesh ForScreenRadius(float radius)
    {
        if (lods == null || !(radius >= 0f)) return this;
        foreach (var (mesh, max) in lods)
            if (radius <= max) return mesh;
        return this;
    }

    /// <summary>The radius in pixels up to which a circle of <paramref name="segments"/> segments stays within the tolerance.</summary>
    public static float MaxRadiusFor(int segments) => LodTolerance / (1f - MathF.Cos(MathF.PI / segments));

    private static Mesh WithLods(Mesh full, int fullSegments, Func<int, Mesh> build)
    {
        var list = new List<(Mesh, float)>();
        foreach (int s in new[] { 8, 12, 16 })
            if (s < fullSegments) list.Add((build(s), MaxRadiusFor(s)));
        full.lods = list.ToArray();
        return full;
    }
}
