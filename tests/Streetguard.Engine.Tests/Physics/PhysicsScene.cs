using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;

namespace Streetguard.Engine.Tests.Physics;

/// <summary>Small builders for physics tests; objects are made in the current runtime and wake at once.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 × 40 m slab whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public static SphereCollider Sphere(string name, Vector3 center, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public static CharacterController Player(Vector3 foot, int layer = 0)
    {
        var go = new GameObject("Player") { Layer = layer };
        go.Transform.Position = foot;
        return go.AddComponent<CharacterController>();
    }
}

/// <summary>Counts the trigger events its object receives.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public int Enters, Stays, Exits;
    public readonly List<string> Log = new();

    protected override void OnTriggerEnter(Collider other) { Enters++; Log.Add("enter " + other.Name); }
    protected override void OnTriggerStay(Collider other) { Stays++; }
    protected override void OnTriggerExit(Collider other) { Exits++; Log.Add("exit " + other.Name); }
}

/// <summary>Throws from every trigger hook.</summary>
internal sealed class ThrowingTriggerHandler : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger boom");
}
