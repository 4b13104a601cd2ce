/*
 * Generates road, pavement and grass textures as repeating tiles from a seed. Each public method
 * fills a canvas pixel by pixel from noise sampled at U and V, stamps randomly placed detail on
 * top, then returns the canvas as pixels. Later passes blend with or replace earlier ones, so
 * their order decides what lies on top. Asphalt uses AsphaltBase for both its first coat and its
 * patches, and Painted as the mask for road paint. Placement comes from a Pcg32 seeded with the
 * salt, so adding or reordering draws changes the layout a given seed produces.
 */
using System.Numerics;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

// Ground tiles: asphalt (optionally painted), sidewalk slabs and grass.
public static partial class ProceduralTextures
{
    /// <summary>
    /// Asphalt with grain, aggregate, sparse cracks and repaired patches. <see cref="AsphaltMarking.Lanes"/> spans one
    /// road across the tile (edge lines near both sides, dashed centre line running along v);
    /// <see cref="AsphaltMarking.Crosswalk"/> paints eight zebra bars along v. Worn paint lets the asphalt show through.
    /// </summary>
    public static TexturePixels Asphalt(int seed, AsphaltMarking marking = AsphaltMarking.None, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 100);
        var c = new TileCanvas(n, Vector3.Zero);
        var rng = new Pcg32(s);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
            c[x, y] = AsphaltBase(x, y, n, s, patch: false);

        // Repaved patches: smoother, darker fill inside a black tar seal.
        int patches = rng.Range(1, 3);
        // A patch may start anywhere in the tile, so its loops can run past n and rely on the
        // canvas and noise accepting such coordinates. Where patches overlap, the later one wins.
        for (int p = 0; p < patches; p++)
        {
            int px = rng.Range(0, n), py = rng.Range(0, n);
            int pw = c.S(rng.Range(40f, 100f)), ph = c.S(rng.Range(30f, 80f));
            for (int y = py; y < py + ph; y++)
            for (int x = px; x < px + pw; x++)
                c[x, y] = AsphaltBase(x, y, n, s + 5, patch: true);
            int seal = Math.Max(2, c.S(2));
            var tar = Rgb(0.13f, 0.13f, 0.14f);
            // The strips straddle the patch border: with seal = 2 the top one covers rows py - 1
            // and py. The two horizontal strips are longer by seal so that they close the corners.
            c.FillRect(px - seal / 2, py - seal / 2, pw + seal, seal, tar, 0.7f);
            c.FillRect(px - seal / 2, py + ph - seal / 2, pw + seal, seal, tar, 0.7f);
            c.FillRect(px - seal / 2, py, seal, ph, tar, 0.7f);
            c.FillRect(px + pw - seal / 2, py, seal, ph, tar, 0.7f);
        }

        // Paint follows the patches so that markings continue across both fill and tar.
        if (marking != AsphaltMarking.None)
        {
            var paint = Rgb(0.90f, 0.90f, 0.86f);
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                if (!Painted(marking, x, y, c)) continue;
                float u = U(x, n), v = U(y, n);
                // Low noise wears the paint away: below 0.18 nothing is left, above 0.36 it is
                // intact. Even intact paint stops at 0.93 opacity, so some asphalt grain shows
                // through.
                float wear = TileNoise.Smoothstep(0.18f, 0.36f, TileNoise.Fbm(u, v, 12, 3, s + 9));
                float alpha = 0.93f * wear * (0.85f + 0.15f * TileNoise.Hash01(x, y, s + 10));
                c.Blend(x, y, paint * (0.92f + 0.08f * TileNoise.Hash01(x, y, s + 11)), alpha);
            }
        }
        return c.ToPixels();
    }

    private static bool Painted(AsphaltMarking marking, int x, int y, TileCanvas c)
    {
        int n = c.Size;
        // With n = 512 the period is 64 and a bar is 32 wide: x 0-15 is painted, 16-47 bare, 48-79
        // painted. The last bar, 496-511, joins 0-15 of the next tile. A size below 8 would make n
        // / 8 zero and the remainder throw.
        if (marking == AsphaltMarking.Crosswalk) return (x + n / 32) % (n / 8) < n / 16;   // bars clear of the edges
        bool edge = (x >= c.S(12) && x < c.S(17)) || (x >= n - c.S(17) && x < n - c.S(12));
        // One dash per tile: at n = 512 rows 0-191 are painted and 192-511 left bare, so repeating
        // the tile along v makes the dashed line.
        bool centre = x >= n / 2 - c.S(2) && x < n / 2 + c.S(2) && y < n * 3 / 8;
        return edge || centre;
    }

    private static Vector3 AsphaltBase(int x, int y, int n, uint s, bool patch)
    {
        float u = U(x, n), v = U(y, n);
        float tone = patch ? 0.255f + 0.03f * TileNoise.Fbm(u, v, 8, 3, s + 1)
                           : 0.25f + 0.11f * TileNoise.Fbm(u, v, 4, 5, s + 1);
        var col = Rgb(tone, tone, tone * 1.04f);
        float h = TileNoise.Hash01(x, y, s + 2);
        col *= 1f + (h * 2f - 1f) * (patch ? 0.05f : 0.09f);
        // The grain hash is reused, so these outliers are pixels that were already among the
        // lightest or darkest, which strengthens the contrast of single stones.
        if (h > 0.975f) col *= 1.45f;                                     // exposed aggregate
        else if (h < 0.02f) col *= 0.55f;
        if (patch) return col;

        // Cracks follow cell borders of warped cellular noise, masked so only some regions are cracked.
        float wu = u + 0.06f * (TileNoise.Fbm(u, v, 4, 3, s + 3) - 0.5f);
        // Subtracting 0.5 centres the warp, so cracks wander without shifting as a whole.
        float wv = v + 0.06f * (TileNoise.Fbm(u, v, 4, 3, s + 4) - 0.5f);
        var w = TileNoise.Worley(wu, wv, 5, s + 5);
        // F2 - F1 shrinks to zero on a cell border. The edges are given high to low, so the result
        // is 1 at or below 0.0008 and fades to 0 at 0.0035, leaving a thin line.
        float crack = TileNoise.Smoothstep(0.0035f, 0.0008f, w.F2 - w.F1);
        float region = TileNoise.Smoothstep(0.62f, 0.70f, TileNoise.Fbm(u, v, 3, 3, s + 6));
        col *= 1f - 0.55f * crack * region;
        float oil = TileNoise.Smoothstep(0.60f, 0.72f, TileNoise.Fbm(u, v, 5, 4, s + 7));
        return col * (1f - 0.22f * oil);
    }

    /// <summary>
    /// Sidewalk: 4 × 4 concrete slabs with seams, stains and gum spots. With <paramref name="kerb"/>, a granite kerb
    /// runs along v at the left edge (u near 0, where the road is); that tile repeats along v only.
    /// </summary>
    public static TexturePixels Sidewalk(int seed, bool kerb = false, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 200);
        var c = new TileCanvas(n, Vector3.Zero);
        int slab = n / 4, seam = Math.Max(2, c.S(2));
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = U(x, n), v = U(y, n);
            // Adding half a seam puts the slab boundary in the middle of the seam. Wrap turns
            // index 4, reached just before the far edge, back into 0, so the slab tone agrees on
            // both sides of the tile edge.
            int sx = TileNoise.Wrap((x + seam / 2) / slab, 4), sy = TileNoise.Wrap((y + seam / 2) / slab, 4);
            float slabTone = 0.93f + 0.12f * TileNoise.Hash01(sx, sy, s + 1);
            var col = Rgb(0.63f, 0.62f, 0.59f) * slabTone * (0.92f + 0.14f * TileNoise.Fbm(u, v, 16, 3, s + 2));
            float h = TileNoise.Hash01(x, y, s + 3);
            col *= 1f + (h * 2 - 1) * 0.06f;
            if (h > 0.985f) col *= 0.75f;
            col *= 1f - 0.08f * TileNoise.Smoothstep(0.62f, 0.78f, TileNoise.Fbm(u, v, 4, 4, s + 4)); // stains
            // With seam = 2 and slab = 128, x = 127 and 128 form one seam, while 511 and 0 form
            // another across the tile edge.
            bool inSeam = (x + seam / 2) % slab < seam || (y + seam / 2) % slab < seam;
            if (inSeam) col = Rgb(0.34f, 0.33f, 0.31f) * (0.85f + 0.3f * h);
            c[x, y] = col;
        }
        var rng = new Pcg32(s + 5);
        // The count follows the area: n = 512 gives 52 spots.
        for (int i = 0; i < n * n / 5000; i++)
            c.Disc(rng.Range(0f, n), rng.Range(0f, n), c.Sf(rng.Range(1.2f, 2.6f)), Rgb(0.36f, 0.35f, 0.34f), 0.8f);

        // The kerb comes last and overwrites its columns, including seams and gum. It draws
        // nothing from rng, so the slabs beyond it are identical with or without a kerb.
        if (kerb)
        {
            int width = c.S(40);
            for (int y = 0; y < n; y++)
            for (int x = 0; x < width; x++)
            {
                float h = TileNoise.Hash01(x, y, s + 6);
                var granite = Rgb(0.60f, 0.60f, 0.62f) * (0.9f + 0.15f * TileNoise.Value(U(x, n), U(y, n), 32, 32, s + 7));
                granite *= 0.94f + 0.12f * TileNoise.Hash01(x, y, s + 8);
                if (h > 0.96f) granite = Vector3.Lerp(granite, Rgb(0.80f, 0.78f, 0.76f), 0.6f);   // quartz
                else if (h < 0.05f) granite = Vector3.Lerp(granite, Rgb(0.22f, 0.22f, 0.24f), 0.6f); // mica
                if (x < c.S(4)) granite *= 0.45f;                                 // gutter shadow under the kerb face
                else if (x >= width - c.S(4)) granite *= 1.12f;                   // rounded top edge catches light
                c[x, y] = granite;
            }
            // Joints at y = 0 and n / 2 divide the kerb into two equal blocks per tile.
            for (int j = 0; j < 2; j++) c.FillRect(0, j * n / 2, width, Math.Max(1, c.S(1.5f)), Rgb(0.25f, 0.25f, 0.26f));
        }
        return c.ToPixels();
    }

    /// <summary>Grass: patchy green with dry and bare spots under thousands of short blades.</summary>
    public static TexturePixels Grass(int seed, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 300);
        var c = new TileCanvas(n, Vector3.Zero);
        var dark = Rgb(0.15f, 0.28f, 0.08f);
        var mid = Rgb(0.26f, 0.42f, 0.13f);
        var dry = Rgb(0.45f, 0.46f, 0.21f);
        var soil = Rgb(0.30f, 0.24f, 0.15f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = U(x, n), v = U(y, n);
            var col = Vector3.Lerp(dark, mid, TileNoise.Fbm(u, v, 4, 5, s + 1));
            col = Vector3.Lerp(col, dry, 0.7f * TileNoise.Smoothstep(0.55f, 0.72f, TileNoise.Fbm(u, v, 3, 3, s + 2)));
            // Soil is mixed in after the dry tint, so it dominates where both occur; at full
            // strength 20% of the grass colour remains.
            col = Vector3.Lerp(col, soil, 0.8f * TileNoise.Smoothstep(0.64f, 0.74f, TileNoise.Fbm(u, v, 5, 4, s + 3)));
            c[x, y] = col * (0.85f + 0.3f * TileNoise.Hash01(x, y, s + 4));
        }
        var rng = new Pcg32(s + 5);
        int blades = n * n / 5;
        float width = MathF.Max(1f, c.Sf(1f));
        for (int i = 0; i < blades; i++)
        {
            float x = rng.Range(0f, n), y = rng.Range(0f, n);
            float len = c.Sf(rng.Range(3f, 8f)), ang = rng.Range(-0.55f, 0.55f);
            // The root pixel is read from the canvas as it stands, including blades already drawn.
            // Blades therefore keep the local patch colour, and the result depends on drawing
            // order.
            var under = c[(int)x, (int)y];
            var col = under * rng.Range(0.75f, 1.4f) + Rgb(rng.Range(-0.02f, 0.03f), rng.Range(0f, 0.05f), 0f);
            // The tip lies towards smaller y, leaning at most 0.55 radians either way: a blade of
            // length 8 then reaches about 4.2 sideways and 6.8 up. Tips can leave the tile, so
            // Line must accept such coordinates.
            c.Line(x, y, x + MathF.Sin(ang) * len, y - MathF.Cos(ang) * len, width, col, 0.75f);
        }
        return c.ToPixels();
    }
}
