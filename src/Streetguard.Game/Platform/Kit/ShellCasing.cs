using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>A spent case thrown from the ejection port: it tumbles, falls, bounces once or twice and is gone after a while.</summary>
public sealed class ShellCasing : Behaviour
{
    public Vector3 velocity;

    /// <summary>Tumble in degrees per second about x and y.</summary>
    public Vector3 spin;

    public float lifetime = 2.5f;
    public float gravity = DefaultGravity;

    private const float DefaultGravity = 9.81f;
    private float age;

    /// <summary>Where the case goes when its time is up, to be thrown again; without one it is destroyed.</summary>
    internal Stack<ShellCasing>? Pool { get; set; }

    /// <summary>Readies a spent case for another throw: a fresh age and full gravity (a case at rest had none left).</summary>
    internal void Rearm()
    {
        age = 0f;
        gravity = DefaultGravity;
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        age += dt;
        if (age >= lifetime)
        {
            if (Pool != null)
            {
                GameObject.SetActive(false);
                Pool.Push(this);
            }
            else GameObject.Destroy(GameObject);
            return;
        }
        velocity.Y -= gravity * dt;
        var step = velocity * dt;
        var pos = Transform.Position;
        float len = step.Length();
        if (len > 1e-5f && Physics.Raycast(pos, step, out var hit, len + 0.01f, KitLayers.PlayerShotMask) && hit.GameObject.Layer == KitLayers.World)
        {
            // Lose most of the speed and bounce off the surface.
            velocity = Vector3.Reflect(velocity, hit.Normal) * 0.3f;
            spin *= 0.5f;
            Transform.Position = hit.Point + hit.Normal * 0.01f;
            if (velocity.LengthSquared() < 0.05f) { velocity = Vector3.Zero; gravity = 0f; spin = Vector3.Zero; }
            return;
        }
        Transform.Position = pos + step;
        if (spin != Vector3.Zero) Transform.Rotation *= Angles.Euler(spin * dt);
    }
}
