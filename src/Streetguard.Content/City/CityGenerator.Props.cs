/*
 * Puts cars, street furniture and clutter on streets, in alleys and in yards. Scatter and the two
 * Place methods propose positions, and TryPlace accepts or refuses each one against the walkable
 * bounds, keepClear and solids. An accepted solid prop joins solids, so whatever is placed earlier
 * wins the space and the order of calls shapes the result. Streets, alleys, yards and buildings
 * must therefore be complete before these passes start. A refusal is normal: callers retry a few
 * times or do without the prop.
 */
using System.Numerics;

namespace Streetguard.Content.City;

public static partial class CityGenerator
{
    /// <summary>
    /// Sizes are width, height and length in X, Y and Z. At yaw 0 the length runs along Z, at yaw
    /// 90 along X.
    /// </summary>
    private static readonly Vector3 CarSize = new(1.8f, 1.45f, 4.3f);
    private static readonly Vector3 BarrierSize = new(0.6f, 0.85f, 2.0f);
    private static readonly Vector3 SandbagSize = new(0.9f, 0.8f, 2.4f);
    private static readonly Vector3 ContainerSize = new(2.44f, 2.6f, 6.06f);
    private static readonly Vector3 LampSize = new(0.3f, 5.5f, 0.3f);
    private static readonly Vector3 TreeSize = new(0.5f, 5.5f, 0.5f);
    private static readonly Vector3 BenchSize = new(0.6f, 0.8f, 1.8f);
    private static readonly Vector3 DumpsterSize = new(1.0f, 1.3f, 1.9f);
    private static readonly Vector3 StallSize = new(2.0f, 2.4f, 3.0f);
    private static readonly Vector3 MonumentSize = new(3.5f, 2.0f, 3.5f);
    private static readonly Vector3 HedgeSize = new(0.9f, 1.0f, 3.0f);
    private static readonly Vector3 BarrelSize = new(0.6f, 0.9f, 0.6f);

    private sealed partial class Run
    {
        /// <summary>Places a prop if its footprint is free (solid props only) and inside the walkable city.</summary>
        private bool TryPlace(CityPropKind kind, Vector2 at, Vector3 size, float yaw, int variant = 0, float lift = 0f)
        {
            var p = new CityProp(kind, new Vector3(at.X, Layout.GroundHeight(at) + lift, at.Y), size, yaw, variant);
            var b = p.Bounds;
            // Applies to non-solid props too; only the tests below are limited to solid ones.
            if (!Layout.WalkBounds.Contains(b)) return false;
            if (p.IsSolid)
            {
                // Both tests must pass before the footprint joins solids, or a refused prop would
                // still block later ones.
                foreach (var k in keepClear) if (k.Overlaps(b)) return false;
                foreach (var s in solids) if (s.Overlaps(b)) return false;
                solids.Add(b);
            }
            Layout.Props.Add(p);
            return true;
        }

        private static Vector3 Crate(Rand r)
        {
            float s = r.Range(0.9f, 1.3f);
            // Three in ten are twice as high on the same footprint, so a 1.2 m crate becomes 2.4 m
            // tall.
            return new Vector3(s, r.Chance(0.3f) ? s * 2f : s, s);
        }

        /// <summary>Scatters a few props over a rectangle, trying each a few times.</summary>
        private void Scatter(CityRect area, int count, Func<(CityPropKind Kind, Vector3 Size)> pick, float inset = 1f)
        {
            // The inset limits where the centre may fall, not the footprint, so a long prop can
            // reach past the edge of the area.
            var r = area.Inflate(-inset);
            if (r.Width <= 0 || r.Depth <= 0) return;
            for (int n = 0; n < count; n++)
            {
                // Kind and size are picked once per prop; the attempts redraw only position, yaw
                // and variant. After eight refusals the prop is dropped, so count is an upper
                // limit.
                var (kind, size) = pick();
                for (int attempt = 0; attempt < 8; attempt++)
                {
                    var at = new Vector2(rng.Range(r.MinX, r.MaxX), rng.Range(r.MinZ, r.MaxZ));
                    if (TryPlace(kind, at, size, rng.Chance(0.5f) ? 0f : 90f, rng.Range(0, 4))) break;
                }
            }
        }

        private (CityPropKind, Vector3) Clutter()
        {
            float r = rng.Value();
            // 45% crates, 30% barrels, 25% dumpsters. A crate spends two more draws, for its size
            // and height.
            return r < 0.45f ? (CityPropKind.Crate, Crate(rng)) : r < 0.75f ? (CityPropKind.Barrel, BarrelSize) : (CityPropKind.Dumpster, DumpsterSize);
        }

        private void PlaceStreetProps()
        {
            int n = 0;
            foreach (var s in Layout.Streets)
            {
                if (s.IsCrossing) continue;
                // Counts only the stretches between crossings, so that lamp sides alternate along
                // that sequence.
                n++;
                var r = s.Rect;
                float length = s.AlongX ? r.Width : r.Depth;
                Vector2 origin = s.AlongX ? new Vector2(r.MinX, r.Center.Y) : new Vector2(r.Center.X, r.MinZ);
                Vector2 along = s.AlongX ? Vector2.UnitX : Vector2.UnitY;
                Vector2 across = s.AlongX ? Vector2.UnitY : Vector2.UnitX;
                float yawAlong = s.AlongX ? 90f : 0f;
                // Street coordinates: t metres from the west or south end, lat metres sideways
                // from the centre line. A stretch is 54 - 8 = 46 m long.
                Vector2 At(float t, float lat) => origin + along * t + across * lat;

                // Lamp posts on the sidewalk, alternating sides, the arm over the road.
                int lampSide = n % 2 == 0 ? 1 : -1;
                float lat = lampSide * (RoadHalfWidth + 0.6f);
                float lampYaw = s.AlongX ? (lampSide > 0 ? 180f : 0f) : (lampSide > 0 ? 270f : 90f);
                if (rng.Chance(0.7f)) TryPlace(CityPropKind.LampPost, At(length * 0.5f + rng.Range(-4f, 4f), lat), LampSize, lampYaw);

                // Parked cars in both kerb lanes; a few knocked askew.
                foreach (int side in new[] { -1, 1 })
                {
                    // Per side, about 26% get one car and 9% two: 0.35 × 0.75 and 0.35 × 0.25.
                    int cars = rng.Chance(0.35f) ? (rng.Chance(0.25f) ? 2 : 1) : 0;
                    for (int c = 0; c < cars; c++)
                    {
                        float yaw = yawAlong + (rng.Chance(0.5f) ? 180f : 0f) + (rng.Chance(0.15f) ? rng.Range(-8f, 8f) : rng.Range(-2f, 2f));
                        // At 2.75 m a straight car spans 1.85 to 3.65 m from the centre line, and
                        // one turned by 8 degrees about 1.56 to 3.94 m. Both stay on the roadway
                        // and off the middle 1.5 m.
                        for (int attempt = 0; attempt < 4; attempt++)
                            if (TryPlace(CityPropKind.Car, At(rng.Range(3f, length - 3f), side * 2.75f), CarSize, yaw, rng.Range(0, 6))) break;
                    }
                }

                // Now and then a row of barriers closing one lane.
                if (rng.Chance(0.12f))
                {
                    int side = rng.Chance(0.5f) ? 1 : -1;
                    float t0 = rng.Range(4f, length - 10f);
                    int count = rng.Range(2, 4);
                    for (int b = 0; b < count; b++)
                        TryPlace(CityPropKind.Barrier, At(t0 + b * 2.2f, side * 2.75f), BarrierSize, yawAlong, rng.Range(0, 2));
                }

                // Clutter against the building fronts.
                if (rng.Chance(0.2f))
                {
                    int side = rng.Chance(0.5f) ? 1 : -1;
                    var (kind, size) = Clutter();
                    // The sidewalk ends 7 m from the centre line. 0.65 is half the widest crate,
                    // 1.3 m, so even that one reaches just to the building front.
                    TryPlace(kind, At(rng.Range(3f, length - 3f), side * (RoadHalfWidth + SidewalkWidth - 0.65f)), size, yawAlong, rng.Range(0, 4));
                }
            }
        }

        private void PlaceAlleyProps()
        {
            foreach (var a in Layout.Alleys)
            {
                if (!rng.Chance(0.35f)) continue;
                // Alleys are longer than their 4 m width, so the longer side gives the direction.
                bool alongX = a.Width >= a.Depth;
                float length = alongX ? a.Width : a.Depth;
                int count = rng.Chance(0.3f) ? 2 : 1;
                for (int i = 0; i < count; i++)
                {
                    int side = rng.Chance(0.5f) ? 1 : -1;
                    var (kind, size) = Clutter();
                    // Sets the prop 5 cm from the wall. A dumpster 1 m wide then spans 0.95 to
                    // 1.95 m from the middle and clears the 0.8 m strip; a 1.3 m crate would start
                    // at 0.65 m and is refused, with no second try.
                    float off = side * (AlleyWidth * 0.5f - size.X * 0.5f - 0.05f);
                    float t = rng.Range(1.5f, length - 1.5f);
                    var at = alongX ? new Vector2(a.MinX + t, a.Center.Y + off) : new Vector2(a.Center.X + off, a.MinZ + t);
                    TryPlace(kind, at, size, alongX ? 90f : 0f, rng.Range(0, 4));
                }
            }
            // Each yard gets one to three props, and the lambda decides anew for each whether it
            // is a car (one in five) or clutter.
            foreach (var y in yards)
                Scatter(y, rng.Range(1, 4), () => rng.Chance(0.2f) ? (CityPropKind.Car, CarSize) : Clutter());
        }
    }
}
