using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// View and projection matrices from the game's axes to OpenGL clip space. The game's world is left-handed
/// (+X right, +Y up, +Z forward) while OpenGL's eye space looks down −Z, so the view matrix ends with a Z
/// mirror. The mirror flips triangle winding on screen, which is why the renderer culls the other face.
/// All matrices are row-vector (System.Numerics order): clip = v × View × Projection.
/// </summary>
public static class RenderMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a viewer at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        return inverse * MirrorZ;
    }

    /// <summary>OpenGL perspective (depth −1…1) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>OpenGL orthographic projection of the box [left, right] × [bottom, top] × [−near, −far] in eye space.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Clip-space position of a world point; divide by W for normalised device coordinates.</summary>
    public static Vector4 ToClip(Vector3 world, in Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(world, 1f), viewProjection);

    /// <summary>
    /// Normalised device coordinates (x right, y up, both −1…1) of a world point, or null when it lies behind the viewer.
    /// </summary>
    public static Vector3? ToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = ToClip(world, viewProjection);
        if (c.W <= 1e-6f) return null;
        return new Vector3(c.X / c.W, c.Y / c.W, c.Z / c.W);
    }
}
