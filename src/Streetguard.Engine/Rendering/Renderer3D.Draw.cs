using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering.Shaders;

namespace Streetguard.Engine.Rendering;

// Geometry: every visible opaque renderer goes into a draw queue keyed by mesh, material, the lamps that reach it
// and whether it is scenery; each batch is one instanced call (scenery always, other objects from two copies up).
// Batches are drawn nearest first, then the ground tiles, the sky, and transparent objects farthest first.
public sealed partial class Renderer3D
{
    private readonly DrawQueue queue = new();
    private readonly DrawQueue groundQueue = new();
    private readonly List<(MeshRenderer Renderer, DrawQueue.Item Item, int Lights)> transparent = new();
    private readonly LightTable lightTable = new();
    private readonly Dictionary<int, LitProgram> programs = new();
    private readonly Dictionary<Terrain, GroundCache> grounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Terrain> goneGrounds = new();
    private Matrix4x4[] instanceMatrices = new Matrix4x4[256];
    private Vector4[] instanceData = new Vector4[768];
    private readonly Vector3[] tintScratch = new Vector3[LitShaderSource.MaxTints];
    private long pendingTriangles;

    /// <summary>
    /// Triangles submitted between flushes. llvmpipe bins on this thread and only rasterises a scene once it is
    /// flushed, so flushing every few thousand triangles lets its threads draw while this one submits the rest
    /// (measured: about a quarter off the frame; much smaller batches cost more in tile reloads than they gain).
    /// </summary>
    private const int FlushTriangles = 6000;

    /// <summary>Opaque objects whose bounds reach less than this many pixels from their centre are not drawn.</summary>
    public const float MinScreenRadius = 1f;
    private int passStamp;

    /// <summary>A unit quad in x and z (0..1) facing up: one ground tile, stretched by its matrix.</summary>
    private static readonly Mesh GroundQuad = Mesh.FromData(
        [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)], [0, 3, 2, 0, 2, 1],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], "Ground tile");

    private sealed class GroundCache
    {
        public readonly List<Aabb> Tiles = new();
        public readonly Material Material = new() { Name = "Terrain", UvMode = UvMode.World };
        public int Version = -1, CoverVersion = -1;
        public Vector2 Size;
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

    /// <summary>The point lights whose reach is in view, nearest the eye first.</summary>
    private void CollectLights(Runtime rt, in Frustum frustum, Vector3 eye)
    {
        lightTable.Clear();
        var lamps = rt.Render.Lights;
        for (int k = 0; k < lamps.Count; k++) // by index: the interface's enumerator would be boxed every frame
        {
            var l = lamps[k];
            if (l.Type != LightType.Point || !l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            lightTable.Offer(l.Transform.Position, Rgb(l.Color) * l.Intensity, l.Range, frustum, eye);
        }
        lightTable.Finish();
    }

    /// <summary>
    /// Fills the queues for one camera: opaque renderers, ground tiles and (kept aside) transparent renderers.
    /// <paramref name="pixelsPerUnit"/> turns a radius at one metre (perspective) or at any distance (orthographic)
    /// into pixels, to pick round meshes' stand-ins.
    /// </summary>
    private void Collect(Runtime rt, in Frustum frustum, int mask, Vector3 eye, float pixelsPerUnit, bool perspective)
    {
        queue.Begin();
        groundQueue.Begin();
        transparent.Clear();
        var renderers = rt.Render.Renderers;
        for (int k = 0; k < renderers.Count; k++) // by index: the interface's enumerator would be boxed every frame
        {
            var r = renderers[k];
            if (!Wanted(r, mask)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { culled++; continue; }
            var m = r.Material ?? DefaultMaterial;
            float d = LightTable.DistanceSquared(bounds, eye);
            float perMetre = perspective ? (d > 1e-4f ? pixelsPerUnit / MathF.Sqrt(d) : float.MaxValue) : pixelsPerUnit;
            if (!m.Transparent)
            {
                var e = bounds.Extents;
                float radius = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) * perMetre;
                // About two pixels across or less, it would only flicker in and out as pixel centres hit or miss it.
                if (radius < MinScreenRadius) { culled++; continue; }
            }
            if (LodSwitch.WorldFor(r, eye, pixelsPerUnit, perspective, out var shape) is not { } world) { culled++; continue; }
            Vector4 a = default, b = default;
            int lights = m.Unlit ? 0 : lightTable.Select(bounds, out a, out b);
            var item = new DrawQueue.Item(world, d, a, b);
            if (m.Transparent)
            {
                transparent.Add((r, item, lights));
                continue;
            }
            bool oneByOne = m.DepthTest != DepthTest.LessEqual || !m.DepthWrite;
            var mesh = shape.ForScale(item.World, perMetre);
            queue.Add(new DrawQueue.Key(mesh, m, LitShaderSource.PointLightSlots(lights), r.IsStatic, oneByOne), item);
        }
        queue.Sort();
        CollectGround(rt, frustum, mask, eye);
        groundQueue.Sort();
    }

    private void CollectGround(Runtime rt, in Frustum frustum, int mask, Vector3 eye)
    {
        if (grounds.Count > rt.Render.Terrains.Count)
        {
            goneGrounds.Clear();
            foreach (var t in grounds.Keys)
                if (t.IsDestroyed) goneGrounds.Add(t);
            foreach (var t in goneGrounds) grounds.Remove(t);
        }
        var terrains = rt.Render.Terrains;
        for (int k = 0; k < terrains.Count; k++) // by index: the interface's enumerator would be boxed every frame
        {
            var t = terrains[k];
            if (!t.IsActiveAndEnabled || (mask & (1 << (t.GameObject.Layer & 31))) == 0) continue;
            if (!frustum.Intersects(t.WorldBounds)) { culled++; continue; }
            var g = Ground(t);
            foreach (var tile in g.Tiles)
            {
                if (!frustum.Intersects(tile)) continue;
                Vector4 a = default, b = default;
                int lights = lightTable.Select(tile, out a, out b);
                var item = new DrawQueue.Item(GroundTiles.Matrix(tile), LightTable.DistanceSquared(tile, eye), a, b);
                groundQueue.Add(new DrawQueue.Key(GroundQuad, g.Material, LitShaderSource.PointLightSlots(lights), false, false), item);
            }
        }
    }

    /// <summary>The terrain's tiles (re-cut when it moves or changes size) and its material (following its layer and tint).</summary>
    private GroundCache Ground(Terrain t)
    {
        if (!grounds.TryGetValue(t, out var g)) grounds[t] = g = new GroundCache();
        if (g.Version != t.Transform.Version || g.Size != t.Size || g.CoverVersion != t.CoverVersion)
        {
            g.Version = t.Transform.Version;
            g.Size = t.Size;
            g.CoverVersion = t.CoverVersion;
            GroundTiles.Split(t.Transform.Position, t.Size, t.CoveredAreas, g.Tiles);
        }
        var layer = t.BaseLayer;
        var tile = layer == null ? new Vector2(10, 10) : Vector2.Max(layer.TileSize, new Vector2(0.01f));
        var m = g.Material;
        m.Texture = layer?.Texture;
        m.Color = t.Tint;
        m.Tiling = new Vector2(1f / tile.X, 1f / tile.Y);
        m.Offset = layer == null ? Vector2.Zero : -layer.TileOffset / tile;
        return g;
    }

    /// <summary>Draws a queue's batches in order; opaque surfaces replace what is behind them, so blending is off.</summary>
    private void DrawBatches(DrawQueue q, in FrameLighting frame)
    {
        var active = q.Active;
        if (active.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int k = 0; k < active.Count; k++)
        {
            var b = active[k];
            // Hand finished work to the rasteriser threads while this thread prepares the rest.
            if (pendingTriangles >= FlushTriangles)
            {
                pendingTriangles = 0;
                GlNative.Flush();
            }
            pendingTriangles += b.Key.Mesh.TriangleCount * b.Items.Count;
            DrawBatch(b, frame);
        }
        Rlgl.EnableColorBlend();
    }

    private unsafe void DrawBatch(DrawQueue.Batch b, in FrameLighting frame)
    {
        var key = b.Key;
        var m = key.Material;
        int n = b.Items.Count;
        // Scenery is always instanced, so its per-copy tint never depends on how many copies share the call.
        bool instanced = instancingUsable && !key.OneByOne && (key.Variation || n > 1);
        var program = Program(m, instanced, frame.Shadows, key.LightSlots);
        if (instanced && !program.Valid)
        {
            instanced = false;
            program = Program(m, false, frame.Shadows, key.LightSlots);
        }
        var gpu = cache.Get(key.Mesh);
        program.BeginPass(passStamp, frame, lightTable);
        program.SetMaterial(m, cache);
        ApplyState(m, true);
        if (instanced)
        {
            if (instanceMatrices.Length < n) instanceMatrices = new Matrix4x4[Math.Max(n, instanceMatrices.Length * 2)];
            for (int i = 0; i < n; i++) instanceMatrices[i] = Matrix4x4.Transpose(b.Items[i].World);
            uint dataBuffer = BindInstanceData(gpu, b.Items, m, key.Variation, program.PointLightSlots > 0);
            fixed (Matrix4x4* p = instanceMatrices) Raylib.DrawMeshInstanced(gpu, program.RaylibMaterial, p, n);
            ResetInstanceAttributes(gpu, program.InstanceLocation);
            if (dataBuffer != 0) UnbindInstanceData(gpu, dataBuffer);
            drawCalls++;
            instancedBatches++;
        }
        else
        {
            foreach (var item in b.Items)
            {
                program.SetDrawLights(item.LightsA, item.LightsB);
                Raylib.DrawMesh(gpu, program.RaylibMaterial, Matrix4x4.Transpose(item.World));
            }
            drawCalls += n;
        }
        ApplyState(m, false);
        drawn += n;
    }

    /// <summary>
    /// Puts each copy's tint and window seed (<see cref="InstanceTint"/>) and, when lit, its light slots into the mesh's
    /// vertex array as per-instance attributes, which the following <c>DrawMeshInstanced</c> picks up (it only sets up
    /// the matrix attribute itself).
    /// </summary>
    private unsafe uint BindInstanceData(Raylib_cs.Mesh gpu, List<DrawQueue.Item> items, Material m, bool variation, bool lit)
    {
        int n = items.Count, stride = lit ? 3 : 1;
        if (instanceData.Length < stride * n) instanceData = new Vector4[Math.Max(stride * n, instanceData.Length * 2)];
        var tints = m.InstanceTints;
        int tintCount = variation && tints != null ? Math.Min(tints.Length, LitShaderSource.MaxTints) : 0;
        for (int i = 0; i < tintCount; i++) tintScratch[i] = Rgb(tints![i]);
        var palette = new ReadOnlySpan<Vector3>(tintScratch, 0, tintCount);
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            instanceData[stride * i] = InstanceTint.For(item.World, palette, variation);
            if (!lit) continue;
            instanceData[stride * i + 1] = item.LightsA;
            instanceData[stride * i + 2] = item.LightsB;
        }
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return 0;
        uint buffer;
        fixed (Vector4* p = instanceData) buffer = Rlgl.LoadVertexBuffer(p, stride * n * sizeof(Vector4), false);
        const int Float = 0x1406;
        for (int k = 0; k < stride; k++)
        {
            uint location = InstanceAttributeLocation(k);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, Float, false, stride * sizeof(Vector4), k * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexArray();
        return buffer;
    }

    /// <summary>Location of the k-th vec4 of a copy's data: its tint, then its two vec4 of light slots.</summary>
    private static uint InstanceAttributeLocation(int k) =>
        (uint)(k == 0 ? LitShaderSource.InstanceDataLocation : LitShaderSource.PointLightSlotsLocation + k - 1);

    private static void UnbindInstanceData(Raylib_cs.Mesh gpu, uint buffer)
    {
        if (Rlgl.EnableVertexArray(gpu.VaoId))
        {
            for (int k = 0; k < 3; k++)
            {
                uint location = InstanceAttributeLocation(k);
                Rlgl.SetVertexAttributeDivisor(location, 0);
                Rlgl.DisableVertexAttribute(location);
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.UnloadVertexBuffer(buffer);
    }

    /// <summary>Transparent objects farthest first, after everything opaque and the sky.</summary>
    private void DrawTransparent(in FrameLighting frame)
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (x, y) => y.Item.Distance.CompareTo(x.Item.Distance));
        foreach (var (r, item, lights) in transparent)
        {
            var m = r.Material ?? DefaultMaterial;
            var program = Program(m, false, frame.Shadows, LitShaderSource.PointLightSlots(lights));
            program.BeginPass(passStamp, frame, lightTable);
            program.SetMaterial(m, cache);
            program.SetDrawLights(item.LightsA, item.LightsB);
            ApplyState(m, true);
            Raylib.DrawMesh(cache.Get(r.Mesh!), program.RaylibMaterial, Matrix4x4.Transpose(item.World));
            ApplyState(m, false);
            drawCalls++;
            drawn++;
        }
    }

    /// <summary>The shader variant for a material drawn this way with <paramref name="lightSlots"/> lights, compiled on first use.</summary>
    private LitProgram Program(Material m, bool instanced, bool shadows, int lightSlots)
    {
        var features = FeaturesOf(m);
        if (instanced) features |= LitFeatures.Instanced;
        if (shadows && !m.Unlit) features |= LitFeatures.Shadows;
        int slots = m.Unlit ? 0 : LitShaderSource.PointLightSlots(lightSlots);
        int id = (int)features | (slots << 16);
        if (!programs.TryGetValue(id, out var p)) programs[id] = p = new LitProgram(features, slots, log);
        return p;
    }

    internal static LitFeatures FeaturesOf(Material m)
    {
        var f = LitFeatures.None;
        if (m.Unlit) f |= LitFeatures.Unlit;
        if (m.UvMode == UvMode.World) f |= LitFeatures.WorldUv;
        else if (m.UvMode == UvMode.Facade)
        {
            f |= LitFeatures.FacadeUv;
            var roof = m.RoofColor;
            if (roof.R > 0f || roof.G > 0f || roof.B > 0f) f |= LitFeatures.Roof;
        }
        if (!m.Unlit && m.Rim > 0f) f |= LitFeatures.Rim;
        if (m.EmissionTexture != null)
        {
            f |= LitFeatures.EmissionMap;
            if (m.WindowCells.X > 0f) f |= LitFeatures.Windows;
        }
        return f;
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
}
