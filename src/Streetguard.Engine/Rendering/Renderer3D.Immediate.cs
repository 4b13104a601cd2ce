/*
 * Walks one camera's recorded commands in order and turns them into raylib batch calls. Push, pop
 * and load commands change only local matrices, and Begin is where those matrices and the
 * material's cull and depth state reach GL. Vertices then stream into the batch until End draws it
 * and puts back the camera pass's state. RenderCamera calls Replay between Begin3D and End3D, so
 * the camera's matrices are loaded again before it returns.
 */
using System.Numerics;
using Raylib_cs;

namespace Streetguard.Engine.Rendering;

// Replays what a camera's post-render hooks recorded. The matrix stack is kept here rather than in raylib's,
// because raylib's model-view push switches it into a per-vertex transform mode.
public sealed partial class Renderer3D
{
    private static readonly Material ImmediateDefault = new(Mathx.Color.White) { Name = "ImmediateDefault", Unlit = true };
    private static readonly Matrix4x4 UnitSquare = RenderMath.Orthographic(0f, 1f, 0f, 1f, -1f, 1f);
    /// <summary>
    /// Kept between calls to reuse its storage; Replay clears it first, so pushes left unmatched by
    /// one camera do not reach the next.
    /// </summary>
    private readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> immediateStack = new();

    private void Replay(ReadOnlySpan<ImmediateCommand> commands, in Matrix4x4 cameraProjection, in Matrix4x4 cameraView)
    {
        // Whatever is still queued was meant for the current matrices and state, so it is drawn
        // before they change.
        Rlgl.DrawRenderBatchActive();
        immediateStack.Clear();
        var projection = cameraProjection;
        var modelView = cameraView;
        var material = ImmediateDefault;
        var colour = Vector4.One;
        int perPrimitive = 3, inPrimitive = 0;
        bool open = false;

        foreach (var c in commands)
        {
            switch (c.Op)
            {
                case ImmediateOp.PushMatrix:
                    immediateStack.Push((projection, modelView));
                    break;
                case ImmediateOp.PopMatrix:
                    // A pop without a matching push leaves both matrices as they are.
                    if (immediateStack.Count > 0) (projection, modelView) = immediateStack.Pop();
                    break;
                case ImmediateOp.LoadOrtho:
                    projection = UnitSquare;
                    modelView = Matrix4x4.Identity;
                    break;
                case ImmediateOp.LoadIdentity:
                    modelView = Matrix4x4.Identity;
                    break;
                case ImmediateOp.SetMaterial:
                    material = c.Material ?? ImmediateDefault;
                    break;
                case ImmediateOp.Begin:
                    LoadMatrices(projection, modelView);
                    // A negative determinant means the combined transform flips winding, so the
                    // culled face must swap too. It is worked out per Begin because LoadOrtho or a
                    // mirroring camera can change the sign.
                    BeginImmediateState(material, (modelView * projection).GetDeterminant() < 0f);
                    perPrimitive = c.Mode switch { PrimitiveMode.Lines => 2, PrimitiveMode.Quads => 4, _ => 3 };
                    inPrimitive = 0;
                    // Each Begin starts from white, so a colour set before it has no effect.
                    colour = Vector4.One;
                    Rlgl.Begin(c.Mode switch { PrimitiveMode.Lines => DrawMode.Lines, PrimitiveMode.Quads => DrawMode.Quads, _ => DrawMode.Triangles });
                    open = true;
                    break;
                case ImmediateOp.Color:
                    colour = c.Value;
                    break;
                case ImmediateOp.Vertex:
                    if (!open) break;
                    // Checked only at a primitive's first vertex, so a flush cannot split one: for
                    // quads, before vertices 0, 4, 8 and so on.
                    if (inPrimitive == 0) Rlgl.CheckRenderBatchLimit(perPrimitive);
                    inPrimitive = (inPrimitive + 1) % perPrimitive;
                    var mc = material.Color;
                    Rlgl.Color4f(colour.X * mc.R, colour.Y * mc.G, colour.Z * mc.B, colour.W * mc.A);
                    Rlgl.Vertex3f(c.Value.X, c.Value.Y, c.Value.Z);
                    break;
                case ImmediateOp.End:
                    if (!open) break;
                    Rlgl.End();
                    // Vertices are only queued until this flush, so it must come before the
                    // material's state is undone.
                    Rlgl.DrawRenderBatchActive();
                    EndImmediateState();
                    open = false;
                    drawCalls++;
                    break;
            }
        }
        // Closes a Begin that was recorded without its End, so the open batch and its state do not
        // leak into later drawing.
        if (open)
        {
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            EndImmediateState();
        }
        LoadMatrices(cameraProjection, cameraView);
    }

    private static void BeginImmediateState(Material m, bool mirrored)
    {
        SetCullForMirror(mirrored);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        if (m.DepthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (m.DepthTest == DepthTest.Always) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        // No texture is bound: of the material's look, only its colour counts, multiplied in at
        // each vertex.
        Rlgl.SetTexture(0);
    }

    private static void EndImmediateState()
    {
        // Matches the state Begin3D sets for the camera pass, where the view is mirrored.
        SetCullForMirror(true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }
}
