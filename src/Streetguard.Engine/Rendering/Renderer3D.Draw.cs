using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

// Geometry: static scenery grouped by mesh and material into instanced batches (rebuilt only when the set of
// renderers changes), everything else drawn one by one; opaque near to far, transparent far to near.
public sealed partial class Renderer3D
{
    private sealed class Batch
    {
        public required Mesh Mesh;
        public required Material Material;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<(MeshRenderer Renderer, float Distance)> Visible = new();
        public Matrix4x4[] Matrices = new Matrix4x4[16];
    }

    private readonly List<Batch> batches = new();
    private readonly List<(Batch Batch, float Nearest)> batchOrder = new();
    private readonly HashSet<MeshRenderer> batched = new(ReferenceEqualityComparer.Instance);
    private RenderWorld? batchWorld;
    private int batchVersion = -1;

    private void EnsureBatches(Runtime rt)
    {
        if (batchWorld == rt.Render && batchVersion == rt.Render.RendererVersion) return;
        batchWorld = rt.Render;
        batchVersion = rt.Render.RendererVersion;
        batches.Clear();
        batched.Clear();
        if (!instancingUsable) return; // every object draws on its own
        var groups = new Dictionary<(Mesh, Material), Batch>();
        foreach (var r in rt.Render.Renderers)
        {
            if (!r.IsStatic || r.Mesh == null || r.IsDestroyed) continue;
            var m = r.Material ?? DefaultMaterial;
            if (m.Transparent || m.DepthTest != DepthTest.LessEqual || !m.DepthWrite) continue;
            if (!groups.TryGetValue((r.Mesh, m), out var b))
                groups[(r.Mesh, m)] = b = new Batch { Mesh = r.Mesh, Material = m };
            b.Members.Add(r);
        }
        foreach (var b in groups.Values)
        {
            if (b.Members.Count < 2) continue;
            batches.Add(b);
            foreach (var r in b.Members) batched.Add(r);
        }
    }

    /// <summary>
    /// Slots 0–3 hold our meshes' own attributes (position, texture coordinates, normal, colour); instance
    /// matrices must sit above them.
    /// </summary>
    private const int MeshAttributeSlots = 4;

    /// <summary>
    /// raylib leaves the per-instance matrix attributes switched on in the mesh's vertex array after an
    /// instanced draw; switching them off keeps the array as the mesh upload made it.
    /// </summary>
    private static void ResetInstanceAttributes(Raylib_cs.Mesh gpu, int location)
    {
        if (location < MeshAttributeSlots) return;
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)location + i, 0);
            Rlgl.DisableVertexAttribute((uint)location + i);
        }
        Rlgl.DisableVertexArray();
    }

    private static bool Wanted(MeshRenderer r, int mask) => r.IsDrawable && (mask & (1 << (r.GameObject.Layer & 31))) != 0;

    /// <summary>
    /// Opaque objects nearest first — batches by their nearest copy, each batch's copies sorted too — so the
    /// depth test discards hidden fragments before they are shaded; on a software rasteriser fill rate is the cost.
    /// Transparent objects are collected for <see cref="DrawTransparent"/>.
    /// </summary>
    private void DrawOpaque(Runtime rt, in Frustum frustum, int mask, Vector3 eye)
    {
        batchOrder.Clear();
        foreach (var b in batches)
        {
            float nearest = CollectBatch(b, frustum, mask, eye);
            if (b.Visible.Count > 0) batchOrder.Add((b, nearest));
        }
        batchOrder.Sort(static (x, y) => x.Nearest.CompareTo(y.Nearest));
        foreach (var (b, _) in batchOrder) DrawBatch(b);

        opaque.Clear();
        transparent.Clear();
        foreach (var r in rt.Render.Renderers)
        {
            if (batched.Contains(r) || !Wanted(r, mask)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { culled++; continue; }
            var m = r.Material ?? DefaultMaterial;
            float d = Vector3.DistanceSquared(bounds.Center, eye);
            if (m.Transparent) transparent.Add((r, d));
            else opaque.Add((r, d));
        }
        opaque.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        foreach (var (r, _) in opaque) DrawSingle(r.Mesh!, r.Material ?? DefaultMaterial, r.Transform.LocalToWorld);
    }

    /// <summary>Transparent objects farthest first, after everything opaque and the sky.</summary>
    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (x, y) => y.Distance.CompareTo(x.Distance));
        foreach (var (r, _) in transparent) DrawSingle(r.Mesh!, r.Material ?? DefaultMaterial, r.Transform.LocalToWorld);
    }

    /// <summary>Fills the batch's visible copies, nearest first; returns the nearest squared distance.</summary>
    private float CollectBatch(Batch b, in Frustum frustum, int mask, Vector3 eye)
    {
        b.Visible.Clear();
        foreach (var r in b.Members)
        {
            if (!Wanted(r, mask)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { culled++; continue; }
            b.Visible.Add((r, Vector3.DistanceSquared(bounds.Center, eye)));
        }
        if (b.Visible.Count == 0) return float.MaxValue;
        b.Visible.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return b.Visible[0].Distance;
    }

    private unsafe void DrawBatch(Batch b)
    {
        int n = b.Visible.Count;
        if (b.Matrices.Length < n) b.Matrices = new Matrix4x4[Math.Max(n, b.Matrices.Length * 2)];
        for (int i = 0; i < n; i++) b.Matrices[i] = Matrix4x4.Transpose(b.Visible[i].Renderer.Transform.LocalToWorld);
        var gpu = cache.Get(b.Mesh);
        litInstanced.SetMaterial(b.Material, cache);
        ApplyState(b.Material, true);
        fixed (Matrix4x4* m = b.Matrices) Raylib.DrawMeshInstanced(gpu, litInstanced.RaylibMaterial, m, n);
        ResetInstanceAttributes(gpu, litInstanced.InstanceLocation);
        ApplyState(b.Material, false);
        drawCalls++;
        instancedBatches++;
        drawn += n;
    }

    private void DrawSingle(Mesh mesh, Material material, in Matrix4x4 world)
    {
        var gpu = cache.Get(mesh);
        lit.SetMaterial(material, cache);
        ApplyState(material, true);
        Raylib.DrawMesh(gpu, lit.RaylibMaterial, Matrix4x4.Transpose(world));
        ApplyState(material, false);
        drawCalls++;
        drawn++;
    }

    /// <summary>Switches culling, depth writes and depth testing for a material, or back to the defaults.</summary>
    private static void ApplyState(Material m, bool on)
    {
        if (m.DoubleSided)
        {
            if (on) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
        if (!m.DepthWrite || m.Transparent)
        {
            if (on) Rlgl.DisableDepthMask();
            else Rlgl.EnableDepthMask();
        }
        if (m.DepthTest == DepthTest.Always)
        {
            if (on) Rlgl.DisableDepthTest();
            else Rlgl.EnableDepthTest();
        }
    }

    private void DrawTerrains(Runtime rt, in Frustum frustum, int mask)
    {
        if (terrainMaterials.Count > rt.Render.Terrains.Count)
            foreach (var gone in terrainMaterials.Keys.Where(t => t.IsDestroyed).ToArray()) terrainMaterials.Remove(gone);
        foreach (var t in rt.Render.Terrains)
        {
            if (!t.IsActiveAndEnabled || (mask & (1 << (t.GameObject.Layer & 31))) == 0) continue;
            if (!frustum.Intersects(t.WorldBounds)) { culled++; continue; }
            DrawSingle(Mesh.Plane, TerrainMaterial(t), TerrainMatrix(t));
        }
    }

    /// <summary>The built-in plane is 10 m square and centred, so it is scaled to the size and moved to the middle.</summary>
    private static Matrix4x4 TerrainMatrix(Terrain t) =>
        Matrix4x4.CreateScale(t.Size.X / 10f, 1f, t.Size.Y / 10f) *
        Matrix4x4.CreateTranslation(t.Transform.Position + new Vector3(t.Size.X * 0.5f, 0f, t.Size.Y * 0.5f));

    private Material TerrainMaterial(Terrain t)
    {
        if (!terrainMaterials.TryGetValue(t, out var m))
            terrainMaterials[t] = m = new Material { Name = "Terrain", UvMode = UvMode.World };
        var layer = t.BaseLayer;
        var tile = layer == null ? new Vector2(10, 10) : Vector2.Max(layer.TileSize, new Vector2(0.01f));
        m.Texture = layer?.Texture;
        m.Color = t.Tint;
        m.Tiling = new Vector2(1f / tile.X, 1f / tile.Y);
        m.Offset = layer == null ? Vector2.Zero : -layer.TileOffset / tile;
        return m;
    }
}
