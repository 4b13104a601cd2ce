using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.City;

public static partial class CityBuilder
{
    private sealed partial class Run
    {
        private const float MarkingLift = 0.012f, SurfaceThickness = 0.02f, KerbWidth = 0.3f, CrosswalkLength = 3f;

        private void BuildGround(Transform parent)
        {
            // Terrain under everything, reaching past the perimeter so the horizon is never bare; its texture layer is
            // what a level's terrain-texture component swaps. A box below it is the solid ground.
            var b = layout.Bounds.Inflate(250f);
            var go = new GameObject("Ground");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = new Vector3(b.MinX, 0f, b.MinZ);
            Ground = go.AddComponent<Terrain>();
            Ground.Size = new Vector2(b.Width, b.Depth);
            Ground.Layers = [new TerrainLayer(TextureLibrary.Get("asphalt#2"), new Vector2(8f, 8f))];
            AddBox(go, new Vector3(b.Width * 0.5f, -0.5f, b.Depth * 0.5f), new Vector3(b.Width, 1f, b.Depth));

            BuildMarkings(parent);

            float curb = layout.CurbHeight;
            foreach (var block in layout.Blocks)
            {
                var slab = Box(parent, "Block", At(block.Slab, 0f, curb), SizeOf(block.Slab, curb), m.Sidewalk, collider: true, shadows: false);
                slab.Name = $"Block {block.X}-{block.Z}";
                Kerbs(parent, block.Slab, curb);
            }
            foreach (var s in layout.Sidewalks)
            {
                Box(parent, "Sidewalk", At(s, 0f, curb), SizeOf(s, curb), m.Sidewalk, collider: true, shadows: false);
                Kerbs(parent, s, curb, onlyInner: true);
            }
            // The raised slabs hide the ground under them: those tiles cost a draw each and show no pixel.
            if (curb > 0f)
            {
                var origin = new Vector2(b.MinX, b.MinZ);
                Aabb Under(CityRect r) => new(new Vector3(r.MinX - origin.X, 0f, r.MinZ - origin.Y), new Vector3(r.MaxX - origin.X, 0f, r.MaxZ - origin.Y));
                Ground.Covered = [.. layout.Blocks.Select(k => Under(k.Slab)), .. layout.Sidewalks.Select(Under)];
            }
            float top = curb + SurfaceThickness * 0.5f;
            foreach (var lot in layout.Lots)
                Box(parent, lot.Surface.ToString(), new Vector3(lot.Rect.Center.X, top, lot.Rect.Center.Y), SizeOf(lot.Rect, SurfaceThickness),
                    m.Surfaces[lot.Surface], shadows: false);
            foreach (var a in layout.Alleys)
                Box(parent, "Alley", new Vector3(a.Center.X, top, a.Center.Y), SizeOf(a, SurfaceThickness), m.Alley, shadows: false);
        }

        /// <summary>Granite kerb stones along the edges of a raised slab that face a roadway.</summary>
        private void Kerbs(Transform parent, CityRect r, float curb, bool onlyInner = false)
        {
            var w = layout.WalkBounds;
            float h = curb + 0.01f, k = KerbWidth;
            void Edge(CityRect e) => Box(parent, "Kerb", At(e, 0f, h), SizeOf(e, h), m.Kerb, shadows: false);
            if (!onlyInner || r.MinZ > w.MinZ + 0.01f) Edge(new CityRect(r.MinX, r.MinZ, r.MaxX, r.MinZ + k));
            if (!onlyInner || r.MaxZ < w.MaxZ - 0.01f) Edge(new CityRect(r.MinX, r.MaxZ - k, r.MaxX, r.MaxZ));
            if (!onlyInner || r.MinX > w.MinX + 0.01f) Edge(new CityRect(r.MinX, r.MinZ + k, r.MinX + k, r.MaxZ - k));
            if (!onlyInner || r.MaxX < w.MaxX - 0.01f) Edge(new CityRect(r.MaxX - k, r.MinZ + k, r.MaxX, r.MaxZ - k));
        }

        /// <summary>
        /// Lane paint and zebra crossings as two meshes of flat quads, one per texture, each spanning the road across u
        /// and running along v (one texture tile per 8 m of road), so the whole city's paint is two draws.
        /// </summary>
        private void BuildMarkings(Transform parent)
        {
            var lanes = new QuadBatch();
            var zebra = new QuadBatch();
            float roadWidth = CityGenerator.RoadHalfWidth * 2f;
            foreach (var s in layout.Streets)
            {
                if (s.IsCrossing) continue;
                var r = s.Rect;
                float length = s.AlongX ? r.Width : r.Depth;
                if (length <= 2f * CrosswalkLength + 1f) continue;
                Vector3 start = s.AlongX ? new Vector3(r.MinX, MarkingLift, r.Center.Y) : new Vector3(r.Center.X, MarkingLift, r.MinZ);
                Vector3 along = s.AlongX ? Vector3.UnitX : Vector3.UnitZ;
                Vector3 across = s.AlongX ? -Vector3.UnitZ : Vector3.UnitX;
                zebra.Add(start, along, across, 0f, CrosswalkLength, roadWidth, roadWidth);
                lanes.Add(start, along, across, CrosswalkLength, length - CrosswalkLength, roadWidth, roadWidth);
                zebra.Add(start, along, across, length - CrosswalkLength, length, roadWidth, roadWidth);
            }
            Marking(parent, "Lane markings", lanes.Build("Lane markings"), m.Lanes);
            Marking(parent, "Crossings", zebra.Build("Crossings"), m.Crosswalk);
        }

        private static void Marking(Transform parent, string name, Mesh? mesh, Material material)
        {
            // The mesh is laid out in the parent's space already.
            if (mesh != null) MeshPiece.Add(parent, name, Vector3.Zero, Vector3.One, material, mesh, shadows: false, isStatic: true);
        }

        /// <summary>Flat quads facing up, collected into one mesh.</summary>
        private sealed class QuadBatch
        {
            private readonly List<Vector3> positions = new();
            private readonly List<Vector2> uvs = new();
            private readonly List<int> indices = new();

            /// <summary>A quad from <paramref name="from"/> to <paramref name="to"/> metres along the road, <paramref name="width"/> across, v counted in tiles of <paramref name="tile"/> metres.</summary>
            public void Add(Vector3 start, Vector3 along, Vector3 across, float from, float to, float width, float tile)
            {
                int i = positions.Count;
                var a = start + along * from - across * (width * 0.5f);
                var b = start + along * from + across * (width * 0.5f);
                var c = start + along * to + across * (width * 0.5f);
                var d = start + along * to - across * (width * 0.5f);
                positions.AddRange([a, b, c, d]);
                float v0 = from / tile, v1 = to / tile;
                uvs.AddRange([new Vector2(0f, v0), new Vector2(1f, v0), new Vector2(1f, v1), new Vector2(0f, v1)]);
                // Wound so the face looks up whichever way the road runs.
                var n = Vector3.Cross(b - a, d - a);
                if (n.Y > 0) indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
                else indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
            }

            public Mesh? Build(string name)
            {
                if (positions.Count == 0) return null;
                var normals = Enumerable.Repeat(Vector3.UnitY, positions.Count).ToArray();
                return Mesh.FromData(positions.ToArray(), indices.ToArray(), normals, uvs.ToArray(), name);
            }
        }
    }
}
