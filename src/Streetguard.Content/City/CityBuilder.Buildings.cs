/*
 * Places one box with a collider for each building of the layout, then dresses it with roof plant
 * and sometimes a poster. Choices come from a hash of the building's running number and the layout
 * seed, with different bits of it deciding different details, so the same layout gives the same
 * city. Reordering the buildings changes their names and dressing.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.City;

public static partial class CityBuilder
{
    private sealed partial class Run
    {
        private void BuildBuildings(Transform parent)
        {
            int n = 0;
            foreach (var b in layout.Buildings)
            {
                n++;
                var f = b.Footprint;
                var material = b.Warehouse ? m.Warehouse : m.Facade(b.Style, b.Variant);
                var go = Box(parent, b.Warehouse ? "Warehouse" : "Building", At(f, 0f, b.Height), SizeOf(f, b.Height), material, collider: true);
                go.Name = $"{go.Name} {n}";
                uint h = Hash(n, layout.Seed);
                RoofPlant(parent, b, h);
                // Compares a remainder of 0 to 99 with 14, so about 14 in 100 eligible buildings
                // try for a poster; Poster may still decline.
                if (!b.Perimeter && !b.Warehouse && (h >> 8) % 100 < 14) Poster(parent, b, h);
            }
        }

        /// <summary>Plant rooms, air handlers and tanks break up the flat roofs of the skyline.</summary>
        private void RoofPlant(Transform parent, CityBuilding b, uint h)
        {
            var f = b.Footprint;
            if (f.Width < 7f || f.Depth < 7f) return;
            float top = b.Height;
            if (h % 100 < 55)
            {
                // The remainders run from 0 to 9, so w lies between 1.6 and 2.68 and d between 1.2
                // and 2.1.
                float w = 1.6f + (h >> 4) % 10 * 0.12f, d = 1.2f + (h >> 9) % 10 * 0.1f;
                // Pushes the unit towards a corner but keeps it on the roof: with width 10 and w
                // 1.6 the centre shifts by 3.4, leaving 0.8 to the edge.
                var c = new Vector3(f.Center.X + (f.Width * 0.5f - w) * Signed(h >> 3), top + 0.6f, f.Center.Y + (f.Depth * 0.5f - d - 0.6f) * Signed(h >> 5));
                Box(parent, "Roof unit", c, new Vector3(w, 1.2f, d), m.Roof);
            }
            if ((h >> 12) % 100 < 30)
                Box(parent, "Stair house", new Vector3(f.Center.X, top + 1.3f, f.Center.Y), new Vector3(3f, 2.6f, 3.2f), m.Facade(b.Style, b.Variant));
            if (b.Height > 20f && (h >> 16) % 100 < 35)
                Box(parent, "Water tank", new Vector3(f.Center.X - f.Width * 0.25f, top + 1.6f, f.Center.Y + f.Depth * 0.25f),
                    new Vector3(2.2f, 1.6f, 2.2f), m.Steel, mesh: Mesh.Cylinder);
        }

        /// <summary>A poster on a street-facing wall, at the height of the first floor.</summary>
        private void Poster(Transform parent, CityBuilding b, uint h)
        {
            var block = layout.Blocks.FirstOrDefault(k => k.Lot.Contains(b.Footprint));
            if (block == null) return;
            var f = b.Footprint;
            var lot = block.Lot;
            var faces = new List<(Vector3 Center, float Yaw)>();
            const float e = 0.01f, off = 0.04f;
            // Only a wall flush with the lot's edge faces a street. The poster is 0.06 thick and
            // centred 0.04 out, so its back stays 0.01 clear of the wall.
            if (MathF.Abs(f.MinZ - lot.MinZ) < e) faces.Add((new Vector3(f.Center.X, 0f, f.MinZ - off), 180f));
            if (MathF.Abs(f.MaxZ - lot.MaxZ) < e) faces.Add((new Vector3(f.Center.X, 0f, f.MaxZ + off), 0f));
            if (MathF.Abs(f.MinX - lot.MinX) < e) faces.Add((new Vector3(f.MinX - off, 0f, f.Center.Y), 270f));
            if (MathF.Abs(f.MaxX - lot.MaxX) < e) faces.Add((new Vector3(f.MaxX + off, 0f, f.Center.Y), 90f));
            if (faces.Count == 0) return;
            var (center, yaw) = faces[(int)((h >> 20) % (uint)faces.Count)];
            // Yaw 0 and 180 leave remainder 0 and face along Z, so the wall runs along the width;
            // 90 and 270 leave 90 and use the depth.
            float width = MathF.Abs(yaw % 180f) < 1f ? f.Width : f.Depth;
            if (width < 4f) return;
            Box(parent, "Poster", center + new Vector3(0f, 3.6f, 0f), new Vector3(2.4f, 3f, 0.06f), m.Poster,
                shadows: false, rotation: Angles.Euler(0f, yaw, 0f));
        }

        /// <summary>
        /// Reads the lowest bit only, so callers shift a different hash bit into place for each
        /// axis.
        /// </summary>
        private static float Signed(uint bits) => (bits & 1) == 0 ? -1f : 1f;

        private static uint Hash(int i, int seed)
        {
            uint x = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
            x ^= x >> 15; x *= 0x2C1B3C6Du; x ^= x >> 12; x *= 0x297A2D39u; x ^= x >> 15;
            return x;
        }
    }
}
