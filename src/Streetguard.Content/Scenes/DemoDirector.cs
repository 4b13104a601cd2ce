using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Drives the demo scene: orbits its camera around the central square, walks the people round it, and keeps
/// some gunfire and a smoke column going so every kind of effect is on screen.
/// </summary>
public sealed class DemoDirector : Behaviour
{
    /// <summary>Degrees per second of the camera's orbit.</summary>
    public float OrbitSpeed { get; set; } = 6f;

    public float OrbitRadius { get; set; } = 70f;
    public float OrbitHeight { get; set; } = 24f;
    public List<Transform> Walkers { get; set; } = new();

    private float nextShot;
    private float nextSmoke;
    private int shot;

    protected override void OnUpdate()
    {
        float now = Time.Now;
        float angle = 200f + now * OrbitSpeed;
        var eye = new Vector3(MathF.Sin(angle * Angles.Deg2Rad), 0, MathF.Cos(angle * Angles.Deg2Rad)) * OrbitRadius + new Vector3(0, OrbitHeight, 0);
        Transform.Position = eye;
        Transform.LookAt(new Vector3(0, 4, 0));

        for (int i = 0; i < Walkers.Count; i++)
        {
            float a = (i * 60f + now * 12f) * Angles.Deg2Rad;
            float r = 11f + (i % 2) * 2.5f;
            var p = new Vector3(MathF.Sin(a) * r, 0.9f, MathF.Cos(a) * r);
            Walkers[i].Position = p;
            Walkers[i].LookAt(p + new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)));
        }

        if (now >= nextSmoke)
        {
            nextSmoke = now + 8f;
            Effects.Smoke(new Vector3(3, 0.2f, -4), 9f);
        }
        if (Walkers.Count > 0 && now >= nextShot)
        {
            nextShot = now + 0.35f;
            var from = Walkers[shot++ % Walkers.Count].Position + new Vector3(0, 0.6f, 0);
            var to = new Vector3(from.X * 2.2f, 1.5f + (shot % 5), from.Z * 2.2f);
            var dir = Vector3.Normalize(to - from);
            Effects.MuzzleFlash(from + dir * 0.6f, dir);
            Effects.Tracer(from + dir * 0.6f, to);
            Effects.Impact(to, -dir, (shot % 3) switch { 0 => SurfaceKind.Metal, 1 => SurfaceKind.Concrete, _ => SurfaceKind.Dirt });
        }
    }
}
