using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The six planes of a view volume, taken from a row-vector view-projection matrix (clip = v × M, OpenGL
/// clip space). Each plane's normal points inward, so a point is inside when every plane's distance is ≥ 0.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    private Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f)
    {
        left = l; right = r; bottom = b; top = t; near = n; far = f;
    }

    /// <summary>Extracts the planes (Gribb and Hartmann) from the columns of <paramref name="viewProjection"/>.</summary>
    public static Frustum FromMatrix(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c4 + c3), Make(c4 - c3));
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane (conservative: may keep a box just outside a corner).</summary>
    public bool Intersects(in Aabb box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e) && Inside(top, c, e) &&
               Inside(near, c, e) && Inside(far, c, e);
    }

    public bool Contains(Vector3 point) =>
        Dist(left, point) >= 0 && Dist(right, point) >= 0 && Dist(bottom, point) >= 0 && Dist(top, point) >= 0 &&
        Dist(near, point) >= 0 && Dist(far, point) >= 0;

    private static float Dist(in Plane p, Vector3 x) => Vector3.Dot(p.Normal, x) + p.D;

    private static bool Inside(in Plane p, Vector3 c, Vector3 e)
    {
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        return Dist(p, c) >= -r;
    }
}
