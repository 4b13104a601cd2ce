using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Immediate drawing for <c>OnPostRender</c> hooks, in the current runtime: the calls are recorded and the
/// renderer draws them over the camera's picture once the camera's hooks have run. Typical screen fade:
/// <c>PushMatrix(); LoadOrtho(); material.SetPass(0); Begin(Quads); Vertex3 ×4; End(); PopMatrix();</c>.
/// </summary>
public static class ImmediateDraw
{
    private static ImmediateBuffer Buffer => Runtime.Current.Render.Immediate;

    public static void PushMatrix() => Buffer.PushMatrix();
    public static void PopMatrix() => Buffer.PopMatrix();
    public static void LoadOrtho() => Buffer.LoadOrtho();
    public static void LoadIdentity() => Buffer.LoadIdentity();
    public static void SetMaterial(Material material) => Buffer.SetMaterial(material);
    public static void Begin(PrimitiveMode mode) => Buffer.Begin(mode);
    public static void Color(Color color) => Buffer.Color(color);
    public static void Vertex3(float x, float y, float z) => Buffer.Vertex3(x, y, z);
    public static void Vertex(System.Numerics.Vector3 v) => Buffer.Vertex3(v.X, v.Y, v.Z);
    public static void End() => Buffer.End();
}
