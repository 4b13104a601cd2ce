/*
 * Checks how immediate-mode drawing is recorded and handed to a renderer. ImmediateDraw's static
 * calls append commands to the host runtime's buffer; when FrameLoop.Step is given a renderer,
 * post-render hooks run per camera and that camera's frame gets the commands they recorded. Fader
 * supplies such a hook, and RecordingRenderer keeps the last frame for inspection. Other tests
 * fill the buffer directly and take its contents, which closes whatever was left open.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class ImmediateDrawTests
{
    /// <summary>Draws a full-screen quad after its camera renders, the way a screen fade does.</summary>
    private sealed class Fader : Behaviour
    {
        public readonly Material Material = Material.PlainColor(new Color(0, 0, 0, 0.5f));
        public int Calls;
        public bool Throw;

        /// <summary>
        /// Records ten commands: push, ortho, material, begin, four vertices, end, pop. The call is
        /// counted before the throw, and the throw comes before any recording, so a failed hook
        /// leaves no commands.
        /// </summary>
        protected override void OnPostRender()
        {
            Calls++;
            if (Throw) throw new InvalidOperationException("boom");
            ImmediateDraw.PushMatrix();
            ImmediateDraw.LoadOrtho();
            // Must come before Begin, because a material change inside a primitive is dropped. It
            // is recorded as a SetMaterial command.
            Material.SetPass(0);
            ImmediateDraw.Begin(PrimitiveMode.Quads);
            ImmediateDraw.Vertex3(0, 0, 0);
            ImmediateDraw.Vertex3(1, 0, 0);
            ImmediateDraw.Vertex3(1, 1, 0);
            ImmediateDraw.Vertex3(0, 1, 0);
            ImmediateDraw.End();
            ImmediateDraw.PopMatrix();
        }
    }

    /// <summary>
    /// The fader sits on the camera's own object, which is what ties its hook to that camera's
    /// pass.
    /// </summary>
    private static (Camera Camera, Fader Fader) CameraWithFader(string name, float depth = 0)
    {
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        return (cam, go.AddComponent<Fader>());
    }

    [Fact]
    public void Post_render_hooks_record_the_fade_quad_per_camera_in_draw_order()
    {
        using var host = new HeadlessHost();
        var renderer = new RecordingRenderer();
        var (front, frontFader) = CameraWithFader("Front", depth: 2);
        var (back, _) = CameraWithFader("Back", depth: -1);
        // Has the hook but no camera, so it must add no third entry to the frame.
        new GameObject("Not a camera").AddComponent<Fader>();
        host.Step();
        FrameLoop.Step(host.Runtime, 1f / 60f, renderer);

        // Back was created second but has the lower depth, so it draws first and Front is at index
        // 1.
        Assert.Equal(new[] { back, front }, renderer.LastFrame.Select(f => f.Camera));
        var ops = renderer.LastFrame[1].Commands.Select(c => c.Op).ToArray();
        Assert.Equal(new[]
        {
            ImmediateOp.PushMatrix, ImmediateOp.LoadOrtho, ImmediateOp.SetMaterial, ImmediateOp.Begin,
            ImmediateOp.Vertex, ImmediateOp.Vertex, ImmediateOp.Vertex, ImmediateOp.Vertex, ImmediateOp.End, ImmediateOp.PopMatrix,
        }, ops);
        var cmds = renderer.LastFrame[1].Commands;
        Assert.Same(frontFader.Material, cmds[2].Material);
        Assert.Equal(PrimitiveMode.Quads, cmds[3].Mode);
        // Commands 4 to 7 are the vertices, so 6 is the third corner, (1, 1, 0), stored with w =
        // 1.
        Assert.Equal(new System.Numerics.Vector4(1, 1, 0, 1), cmds[6].Value);
        // The host was stepped twice but the hook ran once: the plain host.Step before it had no
        // renderer.
        Assert.Equal(1, frontFader.Calls);
    }

    [Fact]
    public void Plain_colour_material_draws_over_everything_from_both_sides()
    {
        var m = Material.PlainColor(Color.Red);
        // A fade must cover the scene whatever its depth or winding, so it is never depth-rejected
        // or face-culled, and it leaves the depth buffer alone.
        Assert.True(m.Unlit && m.DoubleSided && m.Transparent);
        Assert.False(m.DepthWrite);
        Assert.Equal(DepthTest.Always, m.DepthTest);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var renderer = new RecordingRenderer();
        var (_, bad) = CameraWithFader("Bad", depth: 0);
        var (_, good) = CameraWithFader("Good", depth: 1);
        bad.Throw = true;
        host.Step();
        FrameLoop.Step(host.Runtime, 1f / 60f, renderer);
        Assert.Equal(1, host.Log.ErrorCount);
        // The failed camera keeps its place in the frame with an empty list, and the camera after
        // it still gets its full ten commands.
        Assert.Empty(renderer.LastFrame[0].Commands);
        Assert.Equal(10, renderer.LastFrame[1].Commands.Length);
        Assert.Equal(1, good.Calls);
    }

    [Fact]
    public void Misuse_is_dropped_with_one_warning_each_and_the_record_stays_balanced()
    {
        using var host = new HeadlessHost();
        var buffer = host.Runtime.Render.Immediate;
        ImmediateDraw.Vertex3(0, 0, 0);          // outside Begin
        ImmediateDraw.Vertex3(1, 1, 1);          // same misuse: no second warning
        ImmediateDraw.End();                     // End without Begin
        ImmediateDraw.PopMatrix();               // nothing pushed
        ImmediateDraw.PushMatrix();
        ImmediateDraw.Begin(PrimitiveMode.Lines);
        ImmediateDraw.SetMaterial(Material.PlainColor(Color.Blue)); // inside a primitive
        // Unlike the material, a colour may change inside a primitive, so this one is recorded.
        ImmediateDraw.Color(Color.Green);
        ImmediateDraw.Vertex3(float.NaN, 0, 0);  // not finite
        ImmediateDraw.Vertex3(0, 0, 0);
        // Five kinds of misuse: vertex outside Begin, End without Begin, Pop without Push,
        // material inside a primitive, and a non-finite vertex. The repeated stray vertex adds
        // none.
        Assert.Equal(5, host.Log.WarningCount);

        var taken = buffer.Take(); // closes the open primitive and the pushed matrix
        // The End and PopMatrix were not called in the test; Take added them, the primitive first
        // and then the matrix.
        Assert.Equal(new[] { ImmediateOp.PushMatrix, ImmediateOp.Begin, ImmediateOp.Color, ImmediateOp.Vertex, ImmediateOp.End, ImmediateOp.PopMatrix },
            taken.Select(c => c.Op));
        Assert.Equal(0, buffer.StackDepth);
        Assert.False(buffer.InPrimitive);
        Assert.Empty(buffer.Commands);
    }

    [Fact]
    public void Taking_into_a_kept_list_closes_what_is_open_and_replaces_its_contents()
    {
        using var host = new HeadlessHost();
        var buffer = host.Runtime.Render.Immediate;
        var into = new List<ImmediateCommand> { new(ImmediateOp.LoadIdentity) }; // last frame's, to be replaced
        ImmediateDraw.PushMatrix();
        ImmediateDraw.Begin(PrimitiveMode.Lines);
        ImmediateDraw.Vertex3(0, 0, 0);
        buffer.TakeInto(into);
        Assert.Equal(new[] { ImmediateOp.PushMatrix, ImmediateOp.Begin, ImmediateOp.Vertex, ImmediateOp.End, ImmediateOp.PopMatrix },
            into.Select(c => c.Op));
        Assert.Equal(0, buffer.StackDepth);
        Assert.Empty(buffer.Commands);
        // The buffer is empty by now, so the kept list must be emptied too and not hold the
        // previous commands.
        buffer.TakeInto(into);
        Assert.Empty(into);
    }

    [Fact]
    public void The_matrix_stack_is_bounded()
    {
        using var host = new HeadlessHost();
        // The last three pushes go over the limit: they leave the depth unchanged and share one
        // warning.
        for (int i = 0; i < ImmediateBuffer.MaxStackDepth + 3; i++) ImmediateDraw.PushMatrix();
        Assert.Equal(ImmediateBuffer.MaxStackDepth, host.Runtime.Render.Immediate.StackDepth);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void Commands_recorded_outside_a_camera_pass_are_not_drawn()
    {
        using var host = new HeadlessHost();
        var renderer = new RecordingRenderer();
        CameraWithFader("Cam");
        host.Step();
        // The stray push must be discarded before the camera's pass; if it leaked in, the count
        // below would exceed the fader's ten.
        ImmediateDraw.PushMatrix(); // stray, from an update
        FrameLoop.Step(host.Runtime, 1f / 60f, renderer);
        Assert.Equal(10, renderer.LastFrame[0].Commands.Length);
    }
}
