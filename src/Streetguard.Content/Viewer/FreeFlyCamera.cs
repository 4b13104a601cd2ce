using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Mathx;

namespace Streetguard.Content.Viewer;

/// <summary>
/// A developer's flying camera: look with the right mouse button held (or with the pointer captured, Tab toggles),
/// W/A/S/D to move, E or Space up, Q or Ctrl down, Shift four times faster, the wheel sets the base speed. It runs
/// on unscaled time so it still flies while the game is paused.
/// </summary>
public sealed class FreeFlyCamera : Behaviour
{
    public float Speed { get; set; } = 8f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float LookSensitivity { get; set; } = 0.15f;

    public float Yaw { get; set; }

    /// <summary>Positive looks down.</summary>
    public float Pitch { get; set; }

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        Yaw = e.Y;
        Pitch = Angles.Wrap180(e.X);
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDelta;
        if (Input.GetKeyDown(Key.Tab)) Input.CursorLocked = !Input.CursorLocked;
        if (Input.GetMouseButton((int)MouseButton.Right) || Input.CursorLocked)
        {
            var d = Input.MouseDelta;
            Yaw = Angles.Wrap360(Yaw + d.X * LookSensitivity);
            Pitch = Math.Clamp(Pitch + d.Y * LookSensitivity, -89f, 89f);
        }
        float wheel = Input.MouseWheel;
        if (wheel != 0f) Speed = Math.Clamp(Speed * MathF.Pow(1.2f, wheel), 0.5f, 200f);

        var rotation = Angles.Euler(Pitch, Yaw, 0f);
        Transform.Rotation = rotation;
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W)) move.Z += 1f;
        if (Input.GetKey(Key.S)) move.Z -= 1f;
        if (Input.GetKey(Key.D)) move.X += 1f;
        if (Input.GetKey(Key.A)) move.X -= 1f;
        if (Input.GetKey(Key.E) || Input.GetKey(Key.Space)) move.Y += 1f;
        if (Input.GetKey(Key.Q) || Input.GetKey(Key.LeftControl)) move.Y -= 1f;
        if (move == Vector3.Zero) return;
        float speed = Speed * (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? 4f : 1f);
        var world = Vector3.Transform(new Vector3(move.X, 0f, move.Z), rotation) + new Vector3(0f, move.Y, 0f);
        Transform.Position += Vector3.Normalize(world) * speed * dt;
    }
}
