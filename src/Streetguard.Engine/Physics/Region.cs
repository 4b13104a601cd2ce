/*
 * Answers whether a box comes near enough to a query's reach to be worth a closer look. A factory
 * fixes one of three shapes, and Meets picks the matching overlap test: several boxes, one box, or
 * a ray cut against the box axis by axis in Slab. Touching counts as meeting.
 */
using System.Numerics;

namespace Streetguard.Engine.Physics;

/// <summary>Where a query may reach: a box, or a ray (a segment, or unbounded) thickened by a radius.</summary>
internal readonly struct Region
{
    private const float Margin = 0.05f;
    private readonly Vector3 min, max, origin, direction;
    private readonly float length, radius;
    private readonly bool isRay;
    private readonly List<(Vector3 Min, Vector3 Max)>? boxes;

    private Region(List<(Vector3 Min, Vector3 Max)> boxes) : this(default, default, default, default, 0f, 0f, false) => this.boxes = boxes;

    private Region(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, float length, float radius, bool isRay)
    {
        this.min = min;
        this.max = max;
        this.origin = origin;
        this.direction = direction;
        this.length = length;
        this.radius = radius;
        this.isRay = isRay;
    }

    public static Region Box(Vector3 min, Vector3 max) => new(min, max, default, default, 0f, 0f, false);

    /// <summary>Any of several boxes (the list is read, not copied).</summary>
    public static Region Boxes(List<(Vector3 Min, Vector3 Max)> boxes) => new(boxes);

    /// <summary>A ray from <paramref name="origin"/> along the unit <paramref name="direction"/>, <paramref name="radius"/> thick.</summary>
    public static Region Ray(Vector3 origin, Vector3 direction, float length, float radius = 0f) =>
        new(default, default, origin, direction, length, radius, true);

    public bool Meets((Vector3 Min, Vector3 Max) box) => Meets(box.Min, box.Max);

    private bool Meets(Vector3 bMin, Vector3 bMax)
    {
        // Growing the box instead of thickening the ray lets a thin segment be tested. The grown
        // box keeps square corners, so a thick ray can meet it there while passing slightly
        // outside the true radius.
        var pad = new Vector3(radius + Margin);
        bMin -= pad;
        bMax += pad;
        if (boxes != null)
        {
            foreach (var (lo, hi) in boxes)
                if (bMin.X <= hi.X && bMax.X >= lo.X && bMin.Y <= hi.Y && bMax.Y >= lo.Y && bMin.Z <= hi.Z && bMax.Z >= lo.Z) return true;
            // An empty list meets nothing.
            return false;
        }
        if (!isRay) return bMin.X <= max.X && bMax.X >= min.X && bMin.Y <= max.Y && bMax.Y >= min.Y && bMin.Z <= max.Z && bMax.Z >= min.Z;
        // Slab test of the segment [0, length] against the padded box.
        float t0 = 0f, t1 = length;
        // The three calls share t0 and t1, so the box is met only if one stretch of the ray lies
        // within it on all axes.
        return Slab(origin.X, direction.X, bMin.X, bMax.X, ref t0, ref t1)
            && Slab(origin.Y, direction.Y, bMin.Y, bMax.Y, ref t0, ref t1)
            && Slab(origin.Z, direction.Z, bMin.Z, bMax.Z, ref t0, ref t1);
    }

    internal static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to this axis never crosses its planes, so it only has to start between
        // them; this also avoids dividing by zero.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float a = (lo - o) * inv, b = (hi - o) * inv;
        // A negative direction reaches hi first: o = 5, d = -1, lo = 2, hi = 3 gives 3 and 2,
        // swapped to enter at 2 and leave at 3.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
