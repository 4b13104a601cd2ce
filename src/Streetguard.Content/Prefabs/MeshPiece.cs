using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// One piece of a model or of scenery: an object of its own holding a mesh renderer (a box unless told otherwise),
/// placed in its parent's space, or in the world's without one. The object is placed before its renderer is added, so
/// a renderer that wakes at once starts where it stays.
/// </summary>
public static class MeshPiece
{
    public static MeshRenderer Add(Transform? parent, string name, Vector3 position, Vector3 size, Material material,
        Mesh? mesh = null, Quaternion? rotation = null, bool shadows = true, bool isStatic = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        if (rotation.HasValue) go.Transform.LocalRotation = rotation.Value;
        go.Transform.LocalScale = size;
        return AddRenderer(go, mesh ?? Mesh.Box, material, shadows, isStatic);
    }

    /// <summary>The renderer alone, on an object the caller has placed.</summary>
    public static MeshRenderer AddRenderer(GameObject go, Mesh mesh, Material material, bool shadows = true, bool isStatic = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
        r.IsStatic = isStatic;
        return r;
    }
}
