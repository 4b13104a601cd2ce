using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;

namespace Streetguard.Engine.Tests.Hosting;

/// <summary>
/// A headless run is a function of its seed and its inputs: two hosts of one seed, side by side, stepping the same
/// world end bit for bit in the same state. The world is one where the order contacts are solved in shows: crates
/// tumbling onto each other and rag-dolls falling into the pile, placed and pushed by the seeded generator. (Runs in
/// separate processes are compared by the soak tool's --trace.)
/// </summary>
public sealed class HeadlessDeterminismTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Two_runs_of_one_seed_end_in_the_same_state(int seed)
    {
        using var a = new HeadlessHost(seed);
        var first = Run(a);
        using var b = new HeadlessHost(seed);
        var second = Run(b);

        Assert.Equal(first.Draws, second.Draws);
        for (int i = 0; i < first.Poses.Count; i++)
            Assert.True(first.Poses[i] == second.Poses[i], $"{first.Poses[i].Name} ended at {first.Poses[i].Position} in one run and at {second.Poses[i].Position} in the other");
    }

    [Fact]
    public void Another_seed_gives_another_run()
    {
        // The state compared above depends on the seed at all, or the check would prove nothing.
        using var a = new HeadlessHost(1);
        var one = Run(a).Poses;
        using var b = new HeadlessHost(7);
        Assert.NotEqual(one, Run(b).Poses);
    }

    private readonly record struct Pose(string Name, Vector3 Position, Quaternion Rotation);

    private static (List<Pose> Poses, float Draws) Run(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var parts = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var crate = new GameObject("Crate " + i);
            crate.Transform.Position = new Vector3(Rng.Range(-0.6f, 0.6f), 0.6f + i * 0.9f, Rng.Range(-0.6f, 0.6f));
            crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Rng.Range(0f, 3f), Rng.Range(0f, 0.5f), 0f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            crate.AddComponent<Rigidbody>().Mass = 10f;
            parts.Add(crate.Transform);
        }
        var figures = new List<Ragdoll>();
        for (int i = 0; i < 3; i++) figures.Add(Figure(new Vector3(-1.2f + i * 1.2f, 0f, 1.1f), parts));

        host.StepSeconds(0.3f);
        foreach (var f in figures) Assert.True(f.GoLimp(new Vector3(Rng.Range(-30f, 30f), 0f, Rng.Range(-60f, -20f))));
        host.StepSeconds(2.5f);

        var poses = parts.Select(t => new Pose(t.Name, t.Position, t.Rotation)).ToList();
        // The draws so far, read as one more draw: equal only if both generators were drawn from the same number of times.
        return (poses, Rng.Value);
    }

    /// <summary>A standing figure: a capsule on the root as an enemy has, and the parts at joint heights.</summary>
    private static Ragdoll Figure(Vector3 at, List<Transform> parts)
    {
        var root = new GameObject("Figure");
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        Transform Part(string name, Transform parent, Vector3 offset)
        {
            var go = new GameObject(name) { Layer = 13 };
            go.Transform.SetParent(parent, keepWorld: false);
            go.Transform.Position = at + offset;
            parts.Add(go.Transform);
            return go.Transform;
        }
        var r = root.AddComponent<Ragdoll>();
        r.Torso = Part("Torso", root.Transform, new Vector3(0f, 0.95f, 0f));
        r.Head = Part("Head", r.Torso, new Vector3(0f, 1.55f, 0f));
        r.Head.GameObject.AddComponent<SphereCollider>().Radius = 0.12f;
        r.UpperArmLeft = Part("UpperArmL", r.Torso, new Vector3(-0.22f, 1.45f, 0f));
        r.LowerArmLeft = Part("LowerArmL", r.UpperArmLeft, new Vector3(-0.22f, 1.15f, 0f));
        r.UpperArmRight = Part("UpperArmR", r.Torso, new Vector3(0.22f, 1.45f, 0f));
        r.LowerArmRight = Part("LowerArmR", r.UpperArmRight, new Vector3(0.22f, 1.15f, 0f));
        r.UpperLegLeft = Part("UpperLegL", r.Torso, new Vector3(-0.1f, 0.95f, 0f));
        r.LowerLegLeft = Part("LowerLegL", r.UpperLegLeft, new Vector3(-0.1f, 0.5f, 0f));
        r.UpperLegRight = Part("UpperLegR", r.Torso, new Vector3(0.1f, 0.95f, 0f));
        r.LowerLegRight = Part("LowerLegR", r.UpperLegRight, new Vector3(0.1f, 0.5f, 0f));
        return r;
    }
}
