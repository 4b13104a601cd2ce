/*
 * Furnishes the block quadrants that LayBlock set aside for landmarks and then builds the list of
 * named areas. PlaceLandmarks gathers the corners by area and gives each one a ground surface, any
 * building and its props, and a checkpoint also gets obstacles on the streets around its crossing.
 * NameAreas gives crossings a name, bounds and spots, using SpotsAround to find points in the
 * streets and open corners. Execute runs it last because SpotsAround reads the finished
 * claimedCorners and solids.
 */
using System.Numerics;
using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

public static partial class CityGenerator
{
    private sealed partial class Run
    {
        private void PlaceLandmarks()
        {
            // Corners were queued block by block from the south-west, so the first of a group is
            // the quadrant south-west of the crossing. That one gets the pieces a landmark has
            // only once.
            foreach (var group in claimedCorners.GroupBy(c => c.Area))
            {
                bool first = true;
                foreach (var corner in group)
                {
                    PlaceLandmarkCorner(group.Key.Landmark, corner, first);
                    first = false;
                }
                if (group.Key.Landmark == CityLandmarkKind.Checkpoint) FortifyCrossing(group.First().Crossing);
            }
        }

        /// <summary>
        /// Lays the ground lot first, then buildings and large fixed pieces, then scattered props,
        /// so the small props have to fit around what already stands. A kind without a case, such
        /// as None, adds nothing.
        /// </summary>
        private void PlaceLandmarkCorner(CityLandmarkKind kind, ClaimedCorner c, bool first)
        {
            var q = c.Rect;
            var center = q.Center;
            switch (kind)
            {
                case CityLandmarkKind.Plaza:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Paving));
                    if (first) TryPlace(CityPropKind.Monument, center, MonumentSize, 0f);
                    Scatter(q, 2, () => (CityPropKind.Bench, BenchSize), 2f);
                    Scatter(q, 2, () => (CityPropKind.Hedge, HedgeSize), 2f);
                    Scatter(q, 1, () => (CityPropKind.LampPost, LampSize), 1.5f);
                    break;
                case CityLandmarkKind.Park:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Grass));
                    Scatter(q, rng.Range(3, 6), () => (CityPropKind.Tree, TreeSize), 2f);
                    Scatter(q, 2, () => (CityPropKind.Bench, BenchSize), 2f);
                    Scatter(q, 1, () => (CityPropKind.Hedge, HedgeSize), 2f);
                    Scatter(q, 1, () => (CityPropKind.LampPost, LampSize), 1.5f);
                    break;
                case CityLandmarkKind.Market:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Paving));
                    // Stalls stand on a 2 × 2 grid, 5 and 13 m in from the low edges of an 18 m
                    // quadrant, which leaves 5 m on the far sides as well. Each has an 85% chance,
                    // so a quadrant averages 3.4 attempts.
                    for (int ix = 0; ix < 2; ix++)
                        for (int iz = 0; iz < 2; iz++)
                            if (rng.Chance(0.85f))
                                TryPlace(CityPropKind.Stall, new Vector2(q.MinX + 5f + ix * 8f, q.MinZ + 5f + iz * 8f), StallSize,
                                    rng.Chance(0.5f) ? 0f : 90f, rng.Range(0, 4));
                    Scatter(q, 2, Clutter, 1f);
                    break;
                case CityLandmarkKind.RailYard:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Gravel));
                    // Each rail is as long as the quadrant is wide, and the 90° turn lays that
                    // length along X. The two tracks lie 4 and 13 m from the south edge.
                    for (int k = 0; k < 2; k++)
                        TryPlace(CityPropKind.Rail, new Vector2(center.X, q.MinZ + 4f + k * 9f), new Vector3(1.5f, 0.12f, q.Width), 90f);
                    Scatter(q, rng.Range(2, 4), () => (CityPropKind.Container, ContainerSize), 1f);
                    Scatter(q, 1, Clutter, 1f);
                    break;
                case CityLandmarkKind.Depot:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Concrete));
                    if (first)
                    {
                        // A 13 m shed at the back of an 18 m quadrant leaves a 5 m strip on the
                        // two street sides for containers and clutter.
                        var shed = CornerRect(q, c.Corner, 13f, 13f, towardCrossing: false);
                        AddBuilding(shed, 2, FacadeStyle.ConcreteOffice, warehouse: true);
                    }
                    Scatter(q, rng.Range(1, 3), () => (CityPropKind.Container, ContainerSize), 1f);
                    Scatter(q, 2, Clutter, 1f);
                    break;
                case CityLandmarkKind.Parking:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Asphalt));
                    // Two rows of five bays, 2.8 m apart, with the second row turned to face the
                    // other way. At 45% a bay, about 4 or 5 of the 10 get a car, each up to 3° out
                    // of line.
                    for (int row = 0; row < 2; row++)
                        for (int k = 0; k < 5; k++)
                            if (rng.Chance(0.45f))
                                TryPlace(CityPropKind.Car, new Vector2(q.MinX + 3.5f + k * 2.8f, q.MinZ + 3.5f + row * 11f), CarSize,
                                    (row == 0 ? 0f : 180f) + rng.Range(-3f, 3f), rng.Range(0, 6));
                    break;
                case CityLandmarkKind.Construction:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Gravel));
                    if (first) AddBuilding(CornerRect(q, c.Corner, 10f, 10f, towardCrossing: false), 2, FacadeStyle.ConcreteOffice);
                    Scatter(q, 2, () => (CityPropKind.Sandbags, SandbagSize), 1f);
                    Scatter(q, 2, () => (CityPropKind.Barrier, BarrierSize), 1f);
                    Scatter(q, 2, Clutter, 1f);
                    Scatter(q, 1, () => (CityPropKind.Container, ContainerSize), 1f);
                    break;
                case CityLandmarkKind.Checkpoint:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Concrete));
                    Scatter(q, 2, () => (CityPropKind.Sandbags, SandbagSize), 1.5f);
                    Scatter(q, 1, () => (CityPropKind.Container, ContainerSize), 1f);
                    Scatter(q, 2, Clutter, 1f);
                    break;
                case CityLandmarkKind.Tower:
                    Layout.Lots.Add(new CityLot(q, CitySurface.Paving));
                    // There is no test of first here, so all four quadrants get a tower, each with
                    // its own draw of 14 to 21 floors. At 3.5 m a storey plus 0.8 m, that is 49.8
                    // to 74.3 m.
                    AddBuilding(CornerRect(q, c.Corner, 12f, 12f, towardCrossing: false), rng.Range(14, 22),
                        rng.Chance(0.6f) ? FacadeStyle.GlassCurtain : FacadeStyle.ConcreteOffice);
                    Scatter(q, 2, () => (CityPropKind.Bench, BenchSize), 1.5f);
                    Scatter(q, 1, () => (CityPropKind.LampPost, LampSize), 1.5f);
                    break;
            }
        }

        /// <summary>A w × d rectangle in the corner of quadrant <paramref name="q"/> nearest to (or farthest from) the crossing.</summary>
        private static CityRect CornerRect(CityRect q, int corner, float w, float d, bool towardCrossing)
        {
            bool east = (corner & 1) != 0, north = (corner & 2) != 0;
            // The corner number names the side of the block the crossing is on, so flipping both
            // axes gives the opposite end. For corner 3, north-east, the rectangle then starts at
            // q.MinX, q.MinZ, in the middle of the block. w and d must not exceed the quadrant, or
            // the result sticks out of it.
            if (!towardCrossing) { east = !east; north = !north; }
            float x0 = east ? q.MaxX - w : q.MinX, z0 = north ? q.MaxZ - d : q.MinZ;
            return new CityRect(x0, z0, x0 + w, z0 + d);
        }

        /// <summary>Barriers and sandbag walls in the kerb lanes of the four streets leading into a checkpoint crossing.</summary>
        private void FortifyCrossing(Vector2 crossing)
        {
            var dirs = new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };
            foreach (var d in dirs)
            {
                // d turned by a quarter, pointing to one side of the street. For d = (1, 0) it is
                // (0, 1), which puts the sandbags at (6, 2.75) and the barrier at (10, -2.75) from
                // the crossing.
                var across = new Vector2(-d.Y, d.X);
                float yaw = MathF.Abs(d.X) > 0.5f ? 90f : 0f;
                // 2.75 m is halfway between the clear strip's edge at 1.5 m and the kerb at 4 m.
                // The distances along the street start beyond RoadHalfWidth because the whole
                // crossing square is kept clear.
                TryPlace(CityPropKind.Sandbags, crossing + d * (RoadHalfWidth + 2f) + across * 2.75f, SandbagSize, yaw);
                TryPlace(CityPropKind.Barrier, crossing + d * (RoadHalfWidth + 6f) - across * 2.75f, BarrierSize, yaw);
            }
        }

        private void NameAreas()
        {
            var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var ordered = new List<(int I, int J, CityAreaDefinition? Def)>();
            // Defined areas go first so that a chosen name wins over a generated one that happens
            // to match it.
            foreach (var a in def.Areas) ordered.Add((a.CrossingX, a.CrossingZ, a));
            for (int j = 1; j < Nz; j++)
                for (int i = 1; i < Nx; i++)
                    if (!areaAt.ContainsKey((i, j))) ordered.Add((i, j, null));
            foreach (var (i, j, a) in ordered)
            {
                // The letter counts crossings eastwards and the number northwards, both from 1:
                // crossing (3, 2) becomes "Sector C2".
                string name = a?.Name ?? $"Sector {(char)('A' + i - 1)}{j}";
                // Names are unique regardless of case. A later entry with a used name is dropped,
                // not renamed, so its crossing adds no area.
                if (!used.Add(name)) continue;
                var center = new Vector3(X(i), 0f, Z(j));
                // A square one pitch wide reaches halfway to each neighbouring crossing, so
                // adjacent areas meet without overlapping.
                var bounds = CityRect.FromCenter(new Vector2(center.X, center.Z), new Vector2(Pitch, Pitch));
                Layout.Areas.Add(new CityArea(name, center, bounds, a?.Landmark ?? CityLandmarkKind.None, SpotsAround(center)));
            }
        }

        /// <summary>The crossing, points down the middle of its four streets, and the open middles of landmark corners.</summary>
        private List<Vector3> SpotsAround(Vector3 center)
        {
            var spots = new List<Vector3> { center };
            var c2 = new Vector2(center.X, center.Z);
            // The farthest point, 24 m out, stays inside the area, whose edge is 27 m from the
            // centre. These 12 points and the crossing are added without a test, since they lie on
            // the kept-clear centre lines.
            foreach (var d in new[] { Vector2.UnitX, Vector2.UnitY, -Vector2.UnitX, -Vector2.UnitY })
                foreach (float dist in new[] { 8f, 16f, 24f })
                {
                    var p = c2 + d * dist;
                    spots.Add(new Vector3(p.X, 0f, p.Y));
                }
            foreach (var corner in claimedCorners)
            {
                // Corners are matched by position. Crossings are at least 54 m apart, so the 1 m
                // tolerance absorbs rounding without picking up a neighbour's corners.
                if (Vector2.Distance(corner.Crossing, c2) > 1f) continue;
                var p = corner.Rect.Center;
                var probe = CityRect.FromCenter(p, new Vector2(1.6f, 1.6f));
                // A corner whose middle is built over gives no spot. A 12 m tower in an 18 m
                // quadrant covers the centre at 9 m, so a Tower area keeps just its 13 street
                // spots.
                if (solids.Any(s => s.Overlaps(probe))) continue;
                spots.Add(new Vector3(p.X, Layout.GroundHeight(p), p.Y));
            }
            return spots;
        }
    }
}
