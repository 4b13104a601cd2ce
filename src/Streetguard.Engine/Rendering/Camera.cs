using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// A view into the scene. The renderer draws enabled cameras in ascending <see cref="Depth"/> (ties in
/// creation order); after each one it runs <c>OnPostRender</c> of the behaviours on the camera's object.
/// The view follows the object's transform: it looks along the transform's forward (+Z), with its up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float near = 0.1f;
    private float far = 1000f;

    /// <summary>Vertical field of view in degrees, kept within 1–179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Near clip distance in metres (at least 0.001).</summary>
    public float Near
    {
        get => near;
        set => near = float.IsFinite(value) ? MathF.Max(0.001f, value) : 0.1f;
    }

    /// <summary>Far clip distance in metres (always beyond <see cref="Near"/>).</summary>
    public float Far
    {
        get => MathF.Max(far, near + 0.01f);
        set => far = float.IsFinite(value) ? value : 1000f;
    }

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Draw order: lower first, so a higher camera draws over it.</summary>
    public float Depth { get; set; }

    /// <summary>Orthographic projection of half-height <see cref="OrthographicSize"/> instead of perspective.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Part of the window drawn into, in 0–1 window units from the bottom-left: x, y, width, height.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Width over height of the last frame drawn (the window's, before the first).</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/> (first created wins), or null.</summary>
    public static Camera? Main => Runtime.HasCurrent ? MainOf(Runtime.Current) : null;

    /// <summary>The main camera of <paramref name="runtime"/>.</summary>
    public static Camera? MainOf(Runtime runtime)
    {
        // Indexed: asked many times a frame, and a foreach over the read-only list boxes its enumerator.
        Camera? best = null;
        var cameras = runtime.Render.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && c.Tag == MainCameraTag && (best == null || c.CreationIndex < best.CreationIndex))
                best = c;
        }
        return best;
    }

    /// <summary>World to OpenGL eye space (see <see cref="RenderMath.View"/>).</summary>
    public Matrix4x4 ViewMatrix => RenderMath.View(Transform.Position, Transform.Rotation);

    /// <summary>The projection for a viewport of the given aspect (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 1f;
        if (!Orthographic) return RenderMath.Perspective(FieldOfView, aspect, Near, Far);
        float h = MathF.Max(0.001f, OrthographicSize);
        return RenderMath.Orthographic(-h * aspect, h * aspect, -h, h, Near, Far);
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>
    /// Viewport position of a world point for the current <see cref="Aspect"/>: x and y in 0–1 from the bottom-left,
    /// z the distance in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        var clip = RenderMath.ToClip(world, ViewProjection(Aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>The ray from the camera through a viewport point (0–1 from the bottom-left), for the current aspect.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        Matrix4x4.Invert(ViewProjection(Aspect), out var inverse);
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var a = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var b = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }

    protected internal override void OnCreate() => GameObject.Runtime.Render.Add(this);

    protected internal override void OnDestroy() => GameObject.Runtime.Render.Remove(this);
}
