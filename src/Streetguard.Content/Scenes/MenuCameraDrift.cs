using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;

namespace Streetguard.Content.Scenes;

/// <summary>
/// The camera behind the menus: it glides down one city street after another at first-floor height, turning
/// gently, and cuts to the next street at the end of each. Real time drives it, so it keeps moving while a
/// menu or a paused game holds the time scale at 0.
/// </summary>
public sealed class MenuCameraDrift : Behaviour
{
    private float shotStart;
    private int shot;

    /// <summary>Street stretches to glide along, from one crossing to the next.</summary>
    public IReadOnlyList<(Vector3 From, Vector3 To)> Shots { get; set; } = Array.Empty<(Vector3, Vector3)>();

    public float Speed { get; set; } = 1.4f;
    public float Height { get; set; } = 5.5f;

    /// <summary>Turn away from the street's axis, so the facades on one side fill the frame.</summary>
    public float Yaw { get; set; } = 14f;

    /// <summary>Which shot comes first (each menu screen starts on its own street).</summary>
    public int FirstShot { get; set; }

    protected override void OnStart() => Restart();

    /// <summary>Starts again on <see cref="FirstShot"/> (when the shots arrive after the camera, with a city built later).</summary>
    public void Restart()
    {
        shot = Shots.Count == 0 ? 0 : ((FirstShot % Shots.Count) + Shots.Count) % Shots.Count;
        shotStart = Time.UnscaledNow;
        Place();
    }

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (Shots.Count == 0) return;
        var (from, to) = Shots[shot];
        var along = to - from;
        float length = along.Length();
        if (length < 1f) return;
        float t = (Time.UnscaledNow - shotStart) * Speed;
        if (t > length * 0.7f)
        {
            shot = (shot + 1) % Shots.Count;
            shotStart = Time.UnscaledNow;
            t = 0f;
            (from, to) = Shots[shot];
            along = to - from;
            length = along.Length();
        }
        var dir = along / MathF.Max(length, 1e-3f);
        float heading = MathF.Atan2(dir.X, dir.Z) * Angles.Rad2Deg;
        float sway = 6f * MathF.Sin((Time.UnscaledNow - shotStart) * 0.12f);
        Transform.Position = from + dir * (length * 0.1f + t) + new Vector3(0f, Height, 0f);
        Transform.Rotation = Angles.Euler(-4f, heading + Yaw + sway, 0f);
    }
}
