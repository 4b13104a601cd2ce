using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// Display models of the store's seven weapons, built from boxes and cylinders: barrel along +X, centred on the
/// object, about <see cref="DisplayLength"/> long whatever the weapon's real size, so each fills the stand.
/// </summary>
public static class StoreWeaponModels
{
    public const float DisplayLength = 0.9f;

    private static readonly Material Gunmetal = new(new Color(0.30f, 0.31f, 0.33f), "metal/brushed") { Name = "Gunmetal" };
    private static readonly Material Blued = new(new Color(0.16f, 0.17f, 0.19f), "metal/brushed") { Name = "Blued steel" };
    private static readonly Material Polymer = new(new Color(0.09f, 0.09f, 0.10f)) { Name = "Polymer" };
    private static readonly Material Wood = new(new Color(0.62f, 0.36f, 0.18f), "crate") { Name = "Walnut" };
    private static readonly Material Glass = new(new Color(0.25f, 0.55f, 0.75f)) { Name = "Lens", Emission = new Color(0.05f, 0.12f, 0.18f) };

    /// <summary>The model of store weapon <paramref name="k"/> (1 to 7) as a new object named <paramref name="name"/>.</summary>
    public static GameObject Build(int k, string name)
    {
        var root = new GameObject(name);
        var body = new GameObject("Model");
        body.Transform.SetParent(root.Transform, false);
        var b = body.Transform;
        float length;
        switch (k)
        {
            case 1: length = ScopedRifle(b); break;
            case 2: length = Revolver(b); break;
            case 3: length = Pistol(b); break;
            case 4: length = CompactSmg(b); break;
            case 5: length = Smg(b); break;
            case 6: length = PumpShotgun(b); break;
            default: length = AssaultRifle(b); break;
        }
        body.Transform.LocalScale = new Vector3(DisplayLength / length);
        return root;
    }

    private static float ScopedRifle(Transform t)
    {
        Box(t, new(0.00f, 0.00f, 0), new(0.34f, 0.075f, 0.05f), Gunmetal);
        Tube(t, new(0.42f, 0.012f, 0), 0.028f, 0.52f, Blued);
        Tube(t, new(0.70f, 0.012f, 0), 0.04f, 0.06f, Polymer);
        Box(t, new(-0.33f, -0.015f, 0), new(0.32f, 0.085f, 0.045f), Polymer);
        Box(t, new(-0.47f, -0.03f, 0), new(0.03f, 0.12f, 0.05f), Polymer);
        Box(t, new(-0.10f, -0.085f, 0), new(0.045f, 0.11f, 0.038f), Polymer, -18f);
        Box(t, new(0.06f, -0.075f, 0), new(0.06f, 0.09f, 0.032f), Blued);
        Tube(t, new(0.02f, 0.082f, 0), 0.045f, 0.30f, Polymer);
        Tube(t, new(0.19f, 0.082f, 0), 0.064f, 0.06f, Polymer);
        Tube(t, new(-0.15f, 0.082f, 0), 0.056f, 0.05f, Polymer);
        Tube(t, new(0.222f, 0.082f, 0), 0.05f, 0.004f, Glass);
        Box(t, new(0.02f, 0.05f, 0), new(0.05f, 0.03f, 0.03f), Blued);
        return 1.22f;
    }

    private static float Revolver(Transform t)
    {
        Box(t, new(0.00f, 0.02f, 0), new(0.13f, 0.07f, 0.035f), Gunmetal);
        Tube(t, new(0.00f, 0.02f, 0), 0.07f, 0.075f, Blued);
        Tube(t, new(0.15f, 0.035f, 0), 0.03f, 0.2f, Gunmetal);
        Box(t, new(0.15f, 0.052f, 0), new(0.2f, 0.012f, 0.014f), Gunmetal);
        Box(t, new(-0.10f, -0.05f, 0), new(0.055f, 0.13f, 0.038f), Wood, -22f);
        Box(t, new(-0.045f, -0.035f, 0), new(0.05f, 0.012f, 0.02f), Blued);
        Box(t, new(-0.075f, 0.06f, 0), new(0.03f, 0.02f, 0.012f), Blued, 30f);
        return 0.44f;
    }

    private static float Pistol(Transform t)
    {
        Box(t, new(0.01f, 0.035f, 0), new(0.21f, 0.042f, 0.03f), Gunmetal);
        Box(t, new(0.01f, 0.005f, 0), new(0.17f, 0.03f, 0.028f), Blued);
        Tube(t, new(0.125f, 0.03f, 0), 0.018f, 0.02f, Blued);
        Box(t, new(-0.065f, -0.055f, 0), new(0.05f, 0.11f, 0.032f), Wood, -12f);
        Box(t, new(0.0f, -0.03f, 0), new(0.05f, 0.01f, 0.02f), Blued);
        Box(t, new(-0.09f, 0.06f, 0), new(0.02f, 0.012f, 0.012f), Blued);
        return 0.27f;
    }

    private static float CompactSmg(Transform t)
    {
        Box(t, new(0.00f, 0.00f, 0), new(0.24f, 0.075f, 0.05f), Polymer);
        Tube(t, new(0.16f, 0.01f, 0), 0.026f, 0.1f, Blued);
        Box(t, new(0.02f, -0.12f, 0), new(0.032f, 0.17f, 0.028f), Blued);
        Box(t, new(-0.07f, -0.07f, 0), new(0.04f, 0.09f, 0.035f), Polymer, -12f);
        Box(t, new(-0.2f, 0.0f, 0), new(0.18f, 0.012f, 0.03f), Gunmetal);
        Box(t, new(-0.2f, -0.05f, 0), new(0.18f, 0.012f, 0.03f), Gunmetal);
        Box(t, new(-0.29f, -0.025f, 0), new(0.015f, 0.07f, 0.04f), Polymer);
        Box(t, new(0.02f, 0.05f, 0), new(0.14f, 0.015f, 0.02f), Gunmetal);
        return 0.56f;
    }

    private static float Smg(Transform t)
    {
        Tube(t, new(0.00f, 0.00f, 0), 0.06f, 0.34f, Gunmetal);
        Box(t, new(0.13f, -0.02f, 0), new(0.14f, 0.06f, 0.052f), Polymer);
        Tube(t, new(0.25f, 0.005f, 0), 0.024f, 0.07f, Blued);
        Box(t, new(0.03f, -0.09f, 0), new(0.035f, 0.09f, 0.026f), Blued, 8f);
        Box(t, new(0.05f, -0.17f, 0), new(0.035f, 0.08f, 0.026f), Blued, 18f);
        Box(t, new(-0.08f, -0.075f, 0), new(0.042f, 0.1f, 0.036f), Polymer, -14f);
        Box(t, new(-0.28f, -0.01f, 0), new(0.2f, 0.07f, 0.045f), Polymer);
        Box(t, new(0.06f, 0.045f, 0), new(0.04f, 0.03f, 0.03f), Blued);
        return 0.72f;
    }

    private static float PumpShotgun(Transform t)
    {
        Box(t, new(-0.02f, 0.00f, 0), new(0.22f, 0.075f, 0.05f), Gunmetal);
        Tube(t, new(0.40f, 0.02f, 0), 0.036f, 0.62f, Blued);
        Tube(t, new(0.34f, -0.022f, 0), 0.03f, 0.5f, Blued);
        Box(t, new(0.26f, -0.024f, 0), new(0.16f, 0.05f, 0.055f), Wood);
        Box(t, new(-0.30f, -0.03f, 0), new(0.36f, 0.08f, 0.045f), Wood, 6f);
        Box(t, new(-0.11f, -0.06f, 0), new(0.05f, 0.02f, 0.02f), Blued);
        return 1.25f;
    }

    private static float AssaultRifle(Transform t)
    {
        Box(t, new(0.00f, 0.00f, 0), new(0.32f, 0.07f, 0.05f), Gunmetal);
        Box(t, new(0.25f, 0.00f, 0), new(0.2f, 0.055f, 0.055f), Wood);
        Tube(t, new(0.30f, 0.045f, 0), 0.022f, 0.22f, Blued);
        Tube(t, new(0.46f, 0.005f, 0), 0.022f, 0.24f, Blued);
        Box(t, new(0.06f, -0.09f, 0), new(0.05f, 0.1f, 0.03f), Blued, 6f);
        Box(t, new(0.09f, -0.18f, 0), new(0.05f, 0.1f, 0.03f), Blued, 22f);
        Box(t, new(0.14f, -0.255f, 0), new(0.05f, 0.08f, 0.03f), Blued, 36f);
        Box(t, new(-0.09f, -0.075f, 0), new(0.042f, 0.1f, 0.036f), Wood, -16f);
        Box(t, new(-0.32f, -0.035f, 0), new(0.32f, 0.075f, 0.045f), Wood, 8f);
        Box(t, new(0.52f, 0.05f, 0), new(0.012f, 0.05f, 0.012f), Blued);
        return 1.05f;
    }

    private static void Box(Transform parent, Vector3 position, Vector3 size, Material material, float rollDegrees = 0f) =>
        Part(parent, Mesh.Box, position, size, material, rollDegrees);

    /// <summary>A cylinder along X.</summary>
    private static void Tube(Transform parent, Vector3 position, float diameter, float length, Material material) =>
        Part(parent, Mesh.Cylinder, position, new Vector3(diameter, length * 0.5f, diameter), material, 90f);

    private static void Part(Transform parent, Mesh mesh, Vector3 position, Vector3 scale, Material material, float rollDegrees)
    {
        var go = new GameObject(material.Name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Angles.Euler(0, 0, rollDegrees);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
