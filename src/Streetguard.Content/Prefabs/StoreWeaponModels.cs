using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Frontend;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The store's display of a weapon: its first-person view model without the hands, centred on the object, turned
/// side-on (barrel along +X) and scaled so its longest side is <see cref="DisplayLength"/>, but never enlarged more
/// than <see cref="MaxMagnification"/> times, so a pistol still reads smaller than a rifle.
/// </summary>
public static class StoreWeaponModels
{
    public const float DisplayLength = 1.1f;
    public const float MaxMagnification = 2.6f;

    private static readonly string[] HandNodes = { "LeftHand", "RightHand" };

    /// <summary>The display of store weapon <paramref name="k"/> (1 to 7) as a new object named <paramref name="name"/>.</summary>
    public static GameObject Build(int k, string name)
    {
        var root = new GameObject(name);
        var fit = new GameObject("Fit");
        var model = WeaponModels.Build(WeaponManager.NameOf(k), fit.Transform).Root;
        foreach (var child in model.Children)
            if (HandNodes.Contains(child.GameObject.Name)) child.GameObject.SetActive(false);

        // While the fitting node sits at the origin unturned, world bounds are its own. Scenes built in the
        // background are not active yet, so the hidden hands are skipped by their own flag.
        Aabb? bounds = null;
        foreach (var r in fit.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!Shown(r.Transform, fit.Transform)) continue;
            bounds = bounds is { } b ? b.Encapsulate(r.WorldBounds) : r.WorldBounds;
        }
        var box = bounds ?? new Aabb(-Vector3.One * 0.1f, Vector3.One * 0.1f);
        model.LocalPosition -= box.Center;
        float longest = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));
        fit.Transform.LocalScale = new Vector3(longest > 1e-3f ? MathF.Min(DisplayLength / longest, MaxMagnification) : 1f);
        fit.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        fit.Transform.SetParent(root.Transform, false);
        return root;
    }

    private static bool Shown(Transform t, Transform top)
    {
        for (var x = t; x != null && x != top; x = x.Parent)
            if (!x.GameObject.ActiveSelf) return false;
        return true;
    }
}
