/*
 * Checks which camera counts as main, the order cameras draw in, and the view and projection math
 * behind them. Tests that need live cameras open a HeadlessHost, build cameras through MakeCamera
 * and, where lookup or order matters, step the host before reading the result. The pure math tests
 * call RenderMath directly and need no host. View comes before projection in the products because
 * System.Numerics treats vectors as rows, and ToNdc then takes a world point to screen
 * coordinates, or to null.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Call this while a HeadlessHost is open. It does not step the host, so a test that looks
    /// cameras up steps afterwards. The defaults give a camera that qualifies as main, so a test
    /// names only the condition it wants to break.
    /// </summary>
    private static Camera MakeCamera(string name, string tag = Camera.MainCameraTag, bool enabled = true, bool active = true, float depth = 0)
    {
        var go = new GameObject(name) { Tag = tag };
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        c.Enabled = enabled;
        go.SetActive(active);
        return c;
    }

    [Theory]
    [InlineData(Camera.MainCameraTag, true, true, true)]
    [InlineData("Untagged", true, true, false)]
    [InlineData(Camera.MainCameraTag, false, true, false)]
    [InlineData(Camera.MainCameraTag, true, false, false)]
    public void Main_is_an_enabled_active_camera_tagged_MainCamera(string tag, bool enabled, bool active, bool isMain)
    {
        using var host = new HeadlessHost();
        var c = MakeCamera("Cam", tag, enabled, active);
        host.Step();
        // The first data row meets all three conditions; the others break one at a time and expect
        // null.
        Assert.Equal(isMain ? c : null, Camera.Main);
    }

    [Fact]
    public void Main_is_the_first_created_and_falls_to_the_next_when_it_is_disabled()
    {
        using var host = new HeadlessHost();
        // Created first and with the lowest depth, yet untagged: neither age nor depth can make it
        // the main camera.
        MakeCamera("Overlay", tag: "Untagged", depth: -5);
        var first = MakeCamera("First");
        var second = MakeCamera("Second");
        host.Step();
        Assert.Same(first, Camera.Main);
        // There is no step between this and the next check, so the lookup must notice a disabled
        // camera at once.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // First is still disabled, so with second gone no tagged camera qualifies. Removal is
        // checked after a step, unlike disabling.
        GameObject.Destroy(second.GameObject);
        host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_draw_by_depth_then_creation()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera("A", depth: 1);
        var b = MakeCamera("B", depth: -1);
        var c = MakeCamera("C", depth: 1);
        MakeCamera("Off", enabled: false, depth: -9);
        host.Step();
        // B leads with depth -1; A and C tie at 1 and keep their creation order. Off has depth -9
        // and would come first if disabled cameras were listed.
        Assert.Equal(new[] { b, a, c }, host.Runtime.Render.CamerasInDrawOrder());
    }

    /// <summary>(camera yaw in degrees, world point) → which side of the screen (−1 left, 1 right) and above (1) or below (−1).</summary>
    public static TheoryData<float, Vector3, int, int> Sides => new()
    {
        { 0f, new Vector3(3, 0, 10), 1, 0 },
        { 0f, new Vector3(-3, 0, 10), -1, 0 },
        { 0f, new Vector3(0, 3, 10), 0, 1 },
        { 0f, new Vector3(0, -3, 10), 0, -1 },
        // Positive yaw turns right: looking along +X, the right-hand side is −Z.
        { 90f, new Vector3(10, 0, -3), 1, 0 },
        { 90f, new Vector3(10, 0, 3), -1, 0 },
        { 180f, new Vector3(-3, 0, -10), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void View_keeps_the_games_left_handed_axes_on_screen(float yaw, Vector3 point, int side, int above)
    {
        var vp = RenderMath.View(Vector3.Zero, Angles.Euler(0, yaw, 0)) * RenderMath.Perspective(60f, 16f / 9f, 0.1f, 1000f);
        var ndc = RenderMath.ToNdc(point, vp);
        Assert.NotNull(ndc);
        // Rounding to four decimals turns float residue from the rotation into 0, so a centred
        // axis has sign 0. For the first row, x is 3 / (10 * tan 30° * 16/9), about 0.29, which
        // gives side 1.
        Assert.Equal(side, Math.Sign(MathF.Round(ndc.Value.X, 4)));
        Assert.Equal(above, Math.Sign(MathF.Round(ndc.Value.Y, 4)));
        Assert.InRange(ndc.Value.Z, -1f, 1f);
    }

    [Fact]
    public void Points_behind_the_viewer_and_the_clip_planes_map_as_OpenGL_expects()
    {
        var vp = RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(60f, 1f, 0.5f, 100f);
        // A point behind the eye must give null: dividing by its negative w would otherwise mirror
        // it onto the screen as if it were in front.
        Assert.Null(RenderMath.ToNdc(new Vector3(0, 0, -5), vp));
        // Depth runs from -1 on the near plane to 1 on the far plane, not from 0 to 1. The last
        // argument is the number of decimals compared.
        Assert.Equal(-1f, RenderMath.ToNdc(new Vector3(0, 0, 0.5f), vp)!.Value.Z, 3);
        Assert.Equal(1f, RenderMath.ToNdc(new Vector3(0, 0, 100f), vp)!.Value.Z, 3);
    }

    /// <summary>
    /// The Z mirror turns our front faces clockwise on screen, so the renderer must cull OpenGL's front
    /// (counter-clockwise) faces: every box triangle facing the camera projects with negative area.
    /// </summary>
    [Fact]
    public void Front_faces_project_clockwise_which_is_why_the_renderer_culls_the_other_face()
    {
        var eye = new Vector3(1.5f, 2f, -4f);
        // The camera looks from the eye back to the origin, so the direction is the negated eye
        // position.
        var rot = Angles.LookRotation(-eye, Vector3.UnitY);
        var vp = RenderMath.View(eye, rot) * RenderMath.Perspective(60f, 1f, 0.1f, 100f);
        var box = Mesh.Box;
        int front = 0, back = 0;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Positions[box.Indices[t]];
            var b = box.Positions[box.Indices[t + 1]];
            var c = box.Positions[box.Indices[t + 2]];
            // A triangle faces the camera when its normal points towards the eye. The first
            // corner's normal stands for the whole triangle, which holds because box faces are
            // flat.
            bool facing = Vector3.Dot(box.Normals[box.Indices[t]], eye - a) > 0;
            var pa = RenderMath.ToNdc(a, vp)!.Value;
            var pb = RenderMath.ToNdc(b, vp)!.Value;
            var pc = RenderMath.ToNdc(c, vp)!.Value;
            // Twice the signed area on screen, with Y up. Corners (0,0), (1,0), (0,1) give 1 * 1 -
            // 0 * 0 = 1, so counter-clockwise is positive and clockwise negative.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            if (facing) { Assert.True(area < 0, $"front triangle {t / 3} is counter-clockwise"); front++; }
            else { Assert.True(area > 0, $"back triangle {t / 3} is clockwise"); back++; }
        }
        // Three faces of two triangles make 6. The counts also guard against the loop passing
        // without having met both kinds.
        Assert.Equal(6, front); // three faces are visible from a corner view
        Assert.Equal(6, back);
    }

    [Fact]
    public void Viewport_point_and_ray_agree()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.Aspect = 4f / 3f;
        cam.Transform.Position = new Vector3(2, 3, -7);
        cam.Transform.Rotation = Angles.Euler(15, 30, 0);
        var world = new Vector3(4, 1, 9);
        var v = cam.WorldToViewportPoint(world);
        Assert.InRange(v.X, 0f, 1f);
        Assert.InRange(v.Y, 0f, 1f);
        // The viewport Z is the distance along the camera's forward axis in world units, not a
        // depth between 0 and 1.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), v.Z, 3);
        var (origin, dir) = cam.ViewportPointToRay(new Vector2(v.X, v.Y));
        // Projects the world point onto the ray. The formula is right only for a unit-length dir,
        // so the check below also fails if the ray direction is not normalised.
        var closest = origin + dir * Vector3.Dot(world - origin, dir);
        Assert.True(Vector3.Distance(closest, world) < 1e-2f);
    }

    [Theory]
    [InlineData(float.NaN, 0.1f, 1000f)]
    [InlineData(0f, -1f, 0.01f)]
    [InlineData(500f, float.PositiveInfinity, float.NaN)]
    public void Bad_camera_settings_are_kept_usable(float fov, float near, float far)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        // The values are set one after another, and the checks look at the combined outcome. In
        // the second row far is 0.01 and near is -1, and far must still end up above near.
        cam.FieldOfView = fov;
        cam.Near = near;
        cam.Far = far;
        Assert.InRange(cam.FieldOfView, 1f, 179f);
        Assert.True(cam.Near > 0f && float.IsFinite(cam.Near));
        Assert.True(cam.Far > cam.Near && float.IsFinite(cam.Far));
        var p = cam.ProjectionMatrix(16f / 9f);
        // In a row-vector perspective matrix M11 depends on the field of view and aspect, M33 and
        // M43 on near and far. Equal planes would divide by zero, and a NaN setting would spread
        // into these entries.
        Assert.True(float.IsFinite(p.M11) && float.IsFinite(p.M33) && float.IsFinite(p.M43));
    }
}
