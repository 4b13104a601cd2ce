/*
 * Checks that a frustum built from a view-projection matrix keeps and rejects the right boxes and
 * points, and that a box's bounds stay exact under a transform. The frustum tests take their
 * matrices from RenderMath, as the camera tests do, and the bounds test compares Aabb.Transform
 * with a box built from the eight moved corners.
 */
using System.Numerics;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class CullingTests
{
    /// <summary>A camera at the origin looking along +Z: 90° vertical field, square, 1 to 100 m.</summary>
    private static readonly Frustum View = Frustum.FromMatrix(
        RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(90f, 1f, 1f, 100f));

    /// <summary>
    /// With a 90° field the side edge lies at x = z. A box centred on x = 13, z = 10 with half size
    /// 1 starts at x = 12, while the edge reaches only 11 at its far side, so it is out. Centred on
    /// 10.5 it starts at 9.5 and straddles the edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 1, true)]      // straight ahead
    [InlineData(0, 0, -10, 1, false)]    // behind
    [InlineData(13, 0, 10, 1, false)]    // right of the 45° edge
    [InlineData(-13, 0, 10, 1, false)]   // left
    [InlineData(0, 13, 10, 1, false)]    // above
    [InlineData(0, 0, 102, 1, false)]    // beyond the far plane
    [InlineData(10.5f, 0, 10, 1, true)]  // straddles the right edge
    [InlineData(0, 0, 0.2f, 0.5f, false)] // wholly nearer than the near plane
    [InlineData(0, 0, 0, 5, true)]       // around the viewer, reaching past the near plane
    public void Boxes_outside_a_plane_are_culled_and_straddling_ones_kept(float x, float y, float z, float half, bool visible)
    {
        var box = Aabb.FromCenterSize(new Vector3(x, y, z), new Vector3(half * 2));
        Assert.Equal(visible, View.Intersects(box));
    }

    [Fact]
    public void Frustum_follows_the_camera()
    {
        // From z = 50 and turned to face +X, the three points are 20 ahead, 30 directly to the
        // left and 20 behind.
        var turned = Frustum.FromMatrix(RenderMath.View(new Vector3(0, 0, 50), Angles.Euler(0, 90, 0)) * RenderMath.Perspective(60f, 1f, 0.1f, 100f));
        Assert.True(turned.Contains(new Vector3(20, 0, 50)));
        Assert.False(turned.Contains(new Vector3(0, 0, 80)));
        Assert.False(turned.Contains(new Vector3(-20, 0, 50)));
    }

    [Fact]
    public void Transformed_bounds_hold_every_transformed_corner_tightly()
    {
        var local = new Aabb(new Vector3(-1, -2, -0.5f), new Vector3(2, 1, 0.5f));
        // Scale, then rotation, then translation, in row-vector order. The uneven scale and tilted
        // axes make every corner matter.
        var m = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromQuaternion(Angles.Euler(20, 35, -10)) * Matrix4x4.CreateTranslation(5, -3, 8);
        var world = local.Transform(m);
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose min or max on X, Y and Z. For i = 5 this is Max.X,
            // Min.Y, Max.Z.
            var c = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        var exact = Aabb.FromPoints(corners);
        // Matching both ends shows that the bounds hold the corners and are no larger than needed.
        Assert.True(Vector3.Distance(exact.Min, world.Min) < 1e-4f && Vector3.Distance(exact.Max, world.Max) < 1e-4f, $"{exact} vs {world}");
    }
}
