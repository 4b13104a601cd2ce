/*
 * Turns each grid square into a raised slab with an inner lot, divides that lot by one of five
 * plans, and closes the city with a band of perimeter buildings. LayBlock sets out the alleys and
 * passes the remaining rectangles to FillLot, which cuts them into buildings or open yards;
 * LayCourtyard does the same for a ring of bars around a yard. Quadrants claimed by a landmark are
 * not built on here but queued in claimedCorners for PlaceLandmarks, so the claims must be made
 * before the first block is laid. All random choices draw from the shared rng, so adding, removing
 * or reordering a draw changes everything generated after it.
 */
using System.Numerics;
using Streetguard.Game.Textures;

namespace Streetguard.Content.City;

public static partial class CityGenerator
{
    private enum BlockPlan { Cross, AlleyNorthSouth, AlleyEastWest, Courtyard, Solid }

    /// <summary>A block corner handed to a landmark: its quadrant, which corner it is, and the landmark's area.</summary>
    private readonly record struct ClaimedCorner(CityRect Rect, int Corner, CityAreaDefinition Area, Vector2 Crossing);

    private sealed partial class Run
    {
        /// <summary>
        /// Depth of the building bars around a courtyard. On a 40 m lot, two bars of 12 m leave a
        /// yard 16 m across.
        /// </summary>
        private const float CourtyardDepth = 12f;
        /// <summary>
        /// Filled by LayBlock, then read by PlaceLandmarks and SpotsAround, so every block must be
        /// laid before either of them runs.
        /// </summary>
        private readonly List<ClaimedCorner> claimedCorners = new();
        /// <summary>
        /// Holds courtyard middles and the pieces FillLot leaves open. Landmark lots go only into
        /// Layout.Lots, not in here.
        /// </summary>
        private readonly List<CityRect> yards = new();

        /// <summary>
        /// Lays the block between lines bi, bi + 1 and bj, bj + 1. With a 54 m pitch the slab is 54
        /// - 2 × 4 = 46 m wide, and taking a 3 m sidewalk off each side leaves a 40 m lot.
        /// </summary>
        private void LayBlock(int bi, int bj)
        {
            var slab = new CityRect(X(bi) + RoadHalfWidth, Z(bj) + RoadHalfWidth, X(bi + 1) - RoadHalfWidth, Z(bj + 1) - RoadHalfWidth);
            var lot = slab.Inflate(-SidewalkWidth);
            Layout.Blocks.Add(new CityBlock(bi, bj, slab, lot));
            int index = BlockIndex(bi, bj);
            bool anyClaim = false;
            for (int c = 0; c < 4; c++) anyClaim |= claimed.Contains((index, c));

            // A claimed corner forces Cross, the one plan whose pieces match the four block
            // corners. PickPlan is then not called, so such a block uses no random number for its
            // plan.
            var plan = anyClaim ? BlockPlan.Cross : PickPlan();
            // Side of a quadrant: (40 - 4) / 2 = 18 m. It is taken from the width but used for the
            // depth too, which works because blocks are square.
            float q = (lot.Width - AlleyWidth) * 0.5f;
            float midX = lot.Center.X, midZ = lot.Center.Y, ha = AlleyWidth * 0.5f;
            switch (plan)
            {
                case BlockPlan.Cross:
                    AddAlley(new CityRect(midX - ha, lot.MinZ, midX + ha, lot.MaxZ), alongX: false);
                    // The east-west alley is added as two stubs that stop at the north-south one,
                    // so the alley rectangles do not overlap in the middle.
                    AddAlley(new CityRect(lot.MinX, midZ - ha, midX - ha, midZ + ha), alongX: true);
                    AddAlley(new CityRect(midX + ha, midZ - ha, lot.MaxX, midZ + ha), alongX: true);
                    for (int c = 0; c < 4; c++)
                    {
                        // Bit 0 of the corner number means east and bit 1 means north, so 2 is
                        // north-west. The same bits give the crossing the corner touches: corner 3
                        // of block (0, 0) belongs to crossing (1, 1).
                        bool east = (c & 1) != 0, north = (c & 2) != 0;
                        var r = new CityRect(east ? lot.MaxX - q : lot.MinX, north ? lot.MaxZ - q : lot.MinZ,
                            east ? lot.MaxX : lot.MinX + q, north ? lot.MaxZ : lot.MinZ + q);
                        if (claimed.Contains((index, c)))
                        {
                            int ci = bi + (east ? 1 : 0), cj = bj + (north ? 1 : 0);
                            claimedCorners.Add(new ClaimedCorner(r, c, areaAt[(ci, cj)], new Vector2(X(ci), Z(cj))));
                        }
                        else FillLot(r);
                    }
                    break;
                case BlockPlan.AlleyNorthSouth:
                    AddAlley(new CityRect(midX - ha, lot.MinZ, midX + ha, lot.MaxZ), alongX: false);
                    FillLot(new CityRect(lot.MinX, lot.MinZ, midX - ha, lot.MaxZ));
                    FillLot(new CityRect(midX + ha, lot.MinZ, lot.MaxX, lot.MaxZ));
                    break;
                case BlockPlan.AlleyEastWest:
                    AddAlley(new CityRect(lot.MinX, midZ - ha, lot.MaxX, midZ + ha), alongX: true);
                    FillLot(new CityRect(lot.MinX, lot.MinZ, lot.MaxX, midZ - ha));
                    FillLot(new CityRect(lot.MinX, midZ + ha, lot.MaxX, lot.MaxZ));
                    break;
                case BlockPlan.Courtyard:
                    LayCourtyard(lot);
                    break;
                default:
                    // Solid has no alley: two 20 × 40 m halves stand wall to wall, and FillLot
                    // cuts each along its 40 m side.
                    FillLot(new CityRect(lot.MinX, lot.MinZ, midX, lot.MaxZ));
                    FillLot(new CityRect(midX, lot.MinZ, lot.MaxX, lot.MaxZ));
                    break;
            }
        }

        private BlockPlan PickPlan()
        {
            // One draw against cumulative limits: 30% Cross, 20% for each single alley, 22%
            // Courtyard and 8% Solid.
            float r = rng.Value();
            return r < 0.3f ? BlockPlan.Cross : r < 0.5f ? BlockPlan.AlleyNorthSouth : r < 0.7f ? BlockPlan.AlleyEastWest :
                r < 0.92f ? BlockPlan.Courtyard : BlockPlan.Solid;
        }

        private void AddAlley(CityRect r, bool alongX)
        {
            Layout.Alleys.Add(r);
            var c = r.Center;
            // Only the middle 1.6 m of the alley is kept clear, which leaves 1.2 m along each wall
            // of a 4 m alley where props may stand.
            keepClear.Add(alongX
                ? new CityRect(r.MinX, c.Y - 0.8f, r.MaxX, c.Y + 0.8f)
                : new CityRect(c.X - 0.8f, r.MinZ, c.X + 0.8f, r.MaxZ));
        }

        /// <summary>Bars of buildings around a yard, entered through one or two gateways from the street.</summary>
        private void LayCourtyard(CityRect lot)
        {
            float d = CourtyardDepth, ha = AlleyWidth * 0.5f;
            var yard = lot.Inflate(-d);
            Layout.Lots.Add(new CityLot(yard, CitySurface.Concrete));
            yards.Add(yard);
            int first = rng.Range(0, 4);
            // Half the time the opposite side gets a gateway too, for example first 3 gives (3 +
            // 2) % 4 = 1. Otherwise -1 matches no side.
            int second = rng.Chance(0.5f) ? (first + 2) % 4 : -1;
            // Sides: 0 south, 1 east, 2 north, 3 west. South and north bars run the full width.
            for (int side = 0; side < 4; side++)
            {
                bool gate = side == first || side == second;
                // The east and west bars stop short by d at both ends, because the south and north
                // bars already cover the corners.
                CityRect bar = side switch
                {
                    0 => new CityRect(lot.MinX, lot.MinZ, lot.MaxX, lot.MinZ + d),
                    2 => new CityRect(lot.MinX, lot.MaxZ - d, lot.MaxX, lot.MaxZ),
                    1 => new CityRect(lot.MaxX - d, lot.MinZ + d, lot.MaxX, lot.MaxZ - d),
                    _ => new CityRect(lot.MinX, lot.MinZ + d, lot.MinX + d, lot.MaxZ - d),
                };
                if (!gate) { FillLot(bar); continue; }
                bool alongX = side is 0 or 2;
                var c = bar.Center;
                if (alongX)
                {
                    // The gateway cuts across the bar, so its alley runs in the other direction
                    // from the bar itself.
                    AddAlley(new CityRect(c.X - ha, bar.MinZ, c.X + ha, bar.MaxZ), alongX: false);
                    FillLot(new CityRect(bar.MinX, bar.MinZ, c.X - ha, bar.MaxZ));
                    FillLot(new CityRect(c.X + ha, bar.MinZ, bar.MaxX, bar.MaxZ));
                }
                else
                {
                    AddAlley(new CityRect(bar.MinX, c.Y - ha, bar.MaxX, c.Y + ha), alongX: true);
                    FillLot(new CityRect(bar.MinX, bar.MinZ, bar.MaxX, c.Y - ha));
                    FillLot(new CityRect(bar.MinX, c.Y + ha, bar.MaxX, bar.MaxZ));
                }
            }
        }

        /// <summary>Cuts a lot across its long axis into buildings 8–15 m wide; now and then a piece stays a yard.</summary>
        private void FillLot(CityRect lot)
        {
            bool alongX = lot.Width >= lot.Depth;
            float length = alongX ? lot.Width : lot.Depth;
            float start = 0f;
            while (start < length - 0.01f)
            {
                float rest = length - start;
                float w = rest < 16f ? rest : rng.Range(8f, 15f);
                // Avoids slivers under 6 m by giving the remainder to this piece, which can
                // therefore grow past 15 m. With 18 m left, a draw of 13 would leave 5, so one
                // building takes all 18.
                if (rest - w < 6f) w = rest;
                var piece = alongX
                    ? new CityRect(lot.MinX + start, lot.MinZ, lot.MinX + start + w, lot.MaxZ)
                    : new CityRect(lot.MinX, lot.MinZ + start, lot.MaxX, lot.MinZ + start + w);
                start += w;
                // The chance is tested first so that every piece uses one draw whatever its area;
                // swapping the two tests could shift the random sequence.
                if (rng.Chance(0.1f) && piece.Area > 60f)
                {
                    Layout.Lots.Add(new CityLot(piece, CitySurface.Concrete));
                    yards.Add(piece);
                    continue;
                }
                var (floors, style) = ChooseLook(piece.Center);
                AddBuilding(piece, floors, style);
            }
        }

        /// <summary>A continuous band of buildings behind the outer sidewalk, so the city ends in walls, not in the void.</summary>
        private void LayPerimeter()
        {
            var w = Layout.WalkBounds;
            var o = Layout.Bounds;
            // The first two bands run the full width and own the city's corners; the other two fit
            // between them, so no buildings overlap.
            var bands = new[]
            {
                new CityRect(o.MinX, o.MinZ, o.MaxX, w.MinZ),
                new CityRect(o.MinX, w.MaxZ, o.MaxX, o.MaxZ),
                new CityRect(o.MinX, w.MinZ, w.MinX, w.MaxZ),
                new CityRect(w.MaxX, w.MinZ, o.MaxX, w.MaxZ),
            };
            var styles = Enum.GetValues<FacadeStyle>();
            foreach (var band in bands)
            {
                bool alongX = band.Width >= band.Depth;
                float length = alongX ? band.Width : band.Depth;
                float start = 0f;
                while (start < length - 0.01f)
                {
                    float rest = length - start;
                    // A remainder under 34 m becomes one building. From 34 m up, a piece is
                    // shorter than 30 m, so more than 4 m is always left for the next.
                    float len = rest < 34f ? rest : rng.Range(14f, 30f);
                    var piece = alongX
                        ? new CityRect(band.MinX + start, band.MinZ, band.MinX + start + len, band.MaxZ)
                        : new CityRect(band.MinX, band.MinZ + start, band.MaxX, band.MinZ + start + len);
                    start += len;
                    AddBuilding(piece, rng.Range(4, 10), styles[rng.Range(0, styles.Length)], perimeter: true);
                }
            }
        }
    }
}
