/*
 * Generates surface textures for props: sheet metal, printed cloth, crate wood and stacked
 * sandbags. Each public method derives a salt from the seed, computes a colour for each pixel from
 * noise and simple geometry, and returns the finished canvas. Metal and WoodCrate also stamp
 * details such as scratches or nails after the pixel loop, because that loop overwrites whatever
 * the canvas holds. Rib and Grain return brightness factors that Metal and WoodCrate multiply into
 * their colours. Patterns are laid out in fractions of the tile so that they can meet at its
 * edges.
 */
using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

// Prop materials: metal sheet, camouflage cloth, crate wood, sandbags.
public static partial class ProceduralTextures
{
    /// <summary>
    /// Metal sheet. <paramref name="paint"/> colours the painted and corrugated finishes (default: red car paint,
    /// blue container paint) and is ignored for brushed steel.
    /// </summary>
    public static TexturePixels Metal(int seed, MetalFinish finish = MetalFinish.Brushed, Color? paint = null, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 400);
        var c = new TileCanvas(n, Vector3.Zero);
        var rng = new Pcg32(s);
        var bare = Rgb(0.60f, 0.61f, 0.63f);
        // Colour bytes are scaled to 0-1, and the alpha of the given paint is not used. Without a
        // paint, the default depends on the finish.
        var p = paint is { } pc
            ? new Vector3(pc.R, pc.G, pc.B) / 255f
            : finish == MetalFinish.Corrugated ? Rgb(0.13f, 0.33f, 0.55f) : Rgb(0.62f, 0.09f, 0.08f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = U(x, n), v = U(y, n);
            Vector3 col;
            if (finish == MetalFinish.Brushed)
            {
                // Streaks: smooth along x, fine across rows.
                float streak = 0.5f * TileNoise.Value(u, v, 2, 256, s + 1) + 0.3f * TileNoise.Value(u, v, 4, 128, s + 2)
                             + 0.2f * TileNoise.Hash01(y, s + 3);
                // The streak weights add up to 1, so a streak between 0 and 1 scales the steel
                // from 0.82 to 1.12.
                col = bare * (0.82f + 0.3f * streak) * (0.95f + 0.1f * TileNoise.Fbm(u, v, 2, 3, s + 4));
            }
            else
            {
                col = p * (0.93f + 0.1f * TileNoise.Fbm(u, v, 32, 2, s + 5));
                col *= 0.88f + 0.14f * TileNoise.Fbm(u, v, 3, 4, s + 6);                     // dirt
                // Eight ribs fit the tile exactly. A fractional count would break the profile at
                // the u edge.
                if (finish == MetalFinish.Corrugated) col *= Rib(u * 8f);
                float rust = TileNoise.Smoothstep(0.66f, 0.74f, TileNoise.Fbm(u, v, 6, 5, s + 7));
                if (finish == MetalFinish.Corrugated)
                {
                    // Rust runs down from the top seam in streaks.
                    float column = TileNoise.Value(u, 0.5f, 24, 1, s + 8);
                    // The column strength is sampled at a fixed v, so it depends on u alone and
                    // picks whole columns; the second noise varies it along v. Max keeps the
                    // stronger of patch and streak instead of adding them.
                    rust = MathF.Max(rust, TileNoise.Smoothstep(0.7f, 0.9f, column) * TileNoise.Value(u, v, 24, 2, s + 9));
                }
                var rustColour = Rgb(0.42f, 0.22f, 0.10f) * (0.7f + 0.5f * TileNoise.Hash01(x, y, s + 10));
                // Even full rust leaves a tenth of the shaded paint, so the ribs stay faintly
                // visible.
                col = Vector3.Lerp(col, rustColour, rust * 0.9f);
            }
            c[x, y] = col * (1f + (TileNoise.Hash01(x, y, s + 11) * 2 - 1) * 0.025f);
        }
        int scratches = finish == MetalFinish.Brushed ? 40 : 16;
        for (int i = 0; i < scratches; i++)
        {
            // Half a turn covers every direction, since a line looks the same from either end. The
            // draws run in the order x, y, length, angle, and the chips below continue the same
            // sequence.
            float x = rng.Range(0f, n), y = rng.Range(0f, n), len = c.Sf(rng.Range(6f, 50f)), a = rng.Range(0f, MathF.PI);
            var col = finish == MetalFinish.Brushed ? bare * 1.3f : bare;
            float alpha = finish == MetalFinish.Brushed ? 0.22f : 0.5f;
            c.Line(x, y, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, MathF.Max(1f, c.Sf(0.8f)), col, alpha);
        }
        if (finish != MetalFinish.Brushed)
            for (int i = 0; i < 12; i++)
                c.Disc(rng.Range(0f, n), rng.Range(0f, n), c.Sf(rng.Range(1f, 3f)), Rgb(0.45f, 0.45f, 0.46f), 0.9f); // chips
        return c.ToPixels();
    }

    /// <summary>Shading across one rib of corrugated sheet: lit flank, flat crest, shaded flank, valley.</summary>
    private static float Rib(float t)
    {
        // Only the fraction counts, so each whole unit of t is one rib. The pieces meet at 0.90,
        // 1.18, 1.06, 0.66 and again 0.90; changing one level means changing its neighbour too, or
        // a hard line appears.
        t -= MathF.Floor(t);
        if (t < 0.15f) return 0.9f + t / 0.15f * 0.28f;
        if (t < 0.45f) return 1.18f - (t - 0.15f) * 0.4f;
        if (t < 0.6f) return 1.06f - (t - 0.45f) / 0.15f * 0.4f;
        return 0.66f + (t - 0.6f) / 0.4f * 0.24f;
    }

    /// <summary>Printed camouflage cloth with a twill weave.</summary>
    public static TexturePixels Camouflage(int seed, CamoPattern pattern = CamoPattern.Woodland, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 500);
        var c = new TileCanvas(n, Vector3.Zero);
        // Inks are listed in printing order, with the first as the cloth's ground colour. Any
        // pattern other than Urban gets the second palette.
        Vector3[] ink = pattern == CamoPattern.Urban
            ? [Rgb(0.70f, 0.70f, 0.68f), Rgb(0.50f, 0.51f, 0.52f), Rgb(0.29f, 0.30f, 0.33f), Rgb(0.10f, 0.10f, 0.11f)]
            : [Rgb(0.46f, 0.45f, 0.30f), Rgb(0.40f, 0.28f, 0.17f), Rgb(0.20f, 0.29f, 0.15f), Rgb(0.08f, 0.08f, 0.07f)];
        int thread = Math.Max(1, c.S(1));
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = U(x, n), v = U(y, n);
            // All inks share this warped position, so their blotches are distorted together.
            float wu = u + 0.09f * (TileNoise.Fbm(u, v, 3, 3, s + 1) - 0.5f);
            float wv = v + 0.09f * (TileNoise.Fbm(u, v, 3, 3, s + 2) - 0.5f);
            var col = ink[0];
            // Each ink covers those before it. The ramp is only 0.015 wide, which gives a nearly
            // hard printed edge without jagged pixels, and the rising thresholds hold back the
            // later inks.
            col = Vector3.Lerp(col, ink[1], TileNoise.Smoothstep(0.50f, 0.515f, TileNoise.Fbm(wu, wv, 3, 4, s + 3)));
            col = Vector3.Lerp(col, ink[2], TileNoise.Smoothstep(0.55f, 0.565f, TileNoise.Fbm(wu, wv, 4, 4, s + 4)));
            col = Vector3.Lerp(col, ink[3], TileNoise.Smoothstep(0.62f, 0.635f, TileNoise.Fbm(wu, wv, 5, 3, s + 5)));
            // The sum shifts the pattern by one thread per row, forming diagonals. With thread =
            // 1, row 0 runs light, light, dark, dark and row 1 light, dark, dark, light. It
            // continues across the tile edge when n is a multiple of 4 * thread.
            float twill = ((x / thread + y / thread) & 3) < 2 ? 1.05f : 0.94f;
            float threads = 0.97f + 0.03f * TileNoise.Hash01(y / thread, s + 6) + 0.03f * TileNoise.Hash01(x / thread, s + 7);
            c[x, y] = col * twill * threads * (0.94f + 0.08f * TileNoise.Fbm(u, v, 4, 3, s + 8));
        }
        return c.ToPixels();
    }

    /// <summary>
    /// A crate face: horizontal planks, a diagonal brace and a frame on every edge, nailed. The frame and the brace
    /// straddle the tile edges and corners, so on a unit-UV box face the crate reads whole and repeats cleanly.
    /// </summary>
    public static TexturePixels WoodCrate(int seed, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 600);
        var c = new TileCanvas(n, Vector3.Zero);
        int frame = c.S(26), brace = c.S(24), plank = n / 4, gap = Math.Max(1, c.S(2));
        var light = Rgb(0.66f, 0.50f, 0.31f);
        var darkWood = Rgb(0.52f, 0.37f, 0.21f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = U(x, n), v = U(y, n);
            int fromVEdge = Math.Min(x, n - 1 - x), fromHEdge = Math.Min(y, n - 1 - y);
            // Wrapping lets the brace of the diagonal neighbour count as well: with n = 512, x =
            // 511 and y = 0 give -1 rather than 511.
            int diag = TileNoise.Wrap(x - y + n / 2, n) - n / 2;              // signed distance-ish from the x = y line
            Vector3 col;
            float grain;
            // The branches run from the topmost board to the lowest, so the frame hides the brace
            // and the brace hides the planks. Comparing the two distances cuts the corners at 45
            // degrees, with ties going to the vertical board. Only half the frame width is drawn
            // here, as the neighbouring tile supplies the other half.
            if (fromVEdge < frame / 2 && fromVEdge <= fromHEdge)
            {
                grain = Grain(v, u, s + 1);                                    // vertical board: grain runs along v
                col = Vector3.Lerp(darkWood, light, 0.55f) * grain;
                // The innermost pixel of the board is darkened to separate it from what lies
                // beneath.
                if (fromVEdge == frame / 2 - 1) col *= 0.55f;
            }
            else if (fromHEdge < frame / 2)
            {
                grain = Grain(u, v, s + 2);
                col = Vector3.Lerp(darkWood, light, 0.6f) * grain;
                if (fromHEdge == frame / 2 - 1) col *= 0.55f;
            }
            else if (Math.Abs(diag) < brace / 2)
            {
                // The coordinates are turned by 45 degrees so that the grain follows the brace;
                // adding 0.5 keeps the across value within 0 to 1.
                grain = Grain((u + v) * 0.5f, (u - v) * 0.5f + 0.5f, s + 3);
                col = Vector3.Lerp(darkWood, light, 0.7f) * grain;
                if (Math.Abs(diag) >= brace / 2 - 1) col *= 0.5f;
            }
            else
            {
                int k = y / plank;
                // The plank index sets the tone and shifts the ring pattern, so neighbouring
                // planks do not look like one continuous board.
                col = Vector3.Lerp(darkWood, light, TileNoise.Hash01(k, s + 4)) * Grain(u, v + k * 0.37f, s + 5);
                if (y % plank < gap) col = Rgb(0.13f, 0.09f, 0.05f);
                else if (Math.Abs(diag) < brace / 2 + c.S(3)) col *= 0.72f;   // the brace shades the planks beside it
            }
            c[x, y] = col * (1f + (TileNoise.Hash01(x, y, s + 6) * 2 - 1) * 0.04f);
        }
        var nail = Rgb(0.16f, 0.15f, 0.14f);
        float r = c.Sf(2.2f);
        for (int k = 0; k < 4; k++)
        {
            // Nails sit at plank centres, 64, 192, 320 and 448 for n = 512. The same value serves
            // as y on the side boards and as x on the top and bottom ones.
            float py = k * plank + plank / 2f;
            c.Disc(frame / 4f, py, r, nail, 1f);
            c.Disc(n - frame / 4f, py, r, nail, 1f);
            c.Disc(py, frame / 4f, r, nail, 1f);
            c.Disc(py, n - frame / 4f, r, nail, 1f);
        }
        return c.ToPixels();
    }

    /// <summary>Wood grain brightness: growth rings across <paramref name="across"/>, warped along the board.</summary>
    private static float Grain(float along, float across, uint s)
    {
        float warp = 5f * TileNoise.Fbm(along, across, 2, 6, 3, s);
        // Eighteen full cycles fit an across range of 1, so the rings match at both ends. The warp
        // is multiplied by Tau and thus counts in whole rings, bending them by up to five.
        float ring = 0.5f + 0.5f * MathF.Sin(across * MathF.Tau * 18f + warp * MathF.Tau);
        float fibre = TileNoise.Value(along, across, 8, 256, s + 1);
        // Squaring narrows the bright bands. With ring and fibre between 0 and 1, the factor stays
        // between 0.8 and 1.06.
        return 0.8f + 0.16f * ring * ring + 0.1f * fibre;
    }

    /// <summary>Stacked burlap sandbags in a running bond, four courses of two bags per tile.</summary>
    public static TexturePixels Sandbags(int seed, int size = DefaultSize)
    {
        int n = NormalizeSize(size);
        uint s = Salt(seed, 700);
        var c = new TileCanvas(n, Vector3.Zero);
        int pitch = Math.Max(2, c.S(3)), h = n / 4, l = n / 2;
        var cloth = Rgb(0.62f, 0.54f, 0.38f);
        var crevice = Rgb(0.16f, 0.14f, 0.10f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = U(x, n), v = U(y, n);
            // Odd rows move by half a bag, 128 pixels at n = 512. An even number of courses lets
            // the bond continue across the v edge.
            int row = y / h, shift = (row & 1) * l / 2;
            // A bag cut by the tile edge must have one tone: in row 1, x = 500 gives index 2,
            // which wraps to 0, the same as x = 0.
            int bag = TileNoise.Wrap((x + shift) / l, n / l);
            float lx = ((x + shift) % l + 0.5f) / l * 2f - 1f, ly = (y % h + 0.5f) / h * 2f - 1f;
            // The higher power on lx makes the ends squarer, while the lower one on ly rounds the
            // top and bottom.
            float shape = MathF.Pow(MathF.Abs(lx), 5f) + MathF.Pow(MathF.Abs(ly), 2.4f);   // pillow outline < 1
            int tx = x / pitch, ty = y / pitch;
            // A checkerboard decides which thread is on top. That thread supplies both the rounded
            // shading and the tone, so a tone follows its thread along the whole tile.
            bool warpOver = ((tx + ty) & 1) == 0;
            float fx = (x % pitch + 0.5f) / pitch, fy = (y % pitch + 0.5f) / pitch;
            float weave = 0.78f + 0.22f * MathF.Sin(MathF.PI * (warpOver ? fx : fy));
            weave *= 0.92f + 0.16f * TileNoise.Hash01(warpOver ? tx : ty, s + (warpOver ? 1u : 2u));
            float dirt = 0.84f + 0.2f * TileNoise.Fbm(u, v, 4, 4, s + 3);
            float tone = 0.92f + 0.16f * TileNoise.Hash01(bag, row, s + 4);
            // Max is needed because shape exceeds 1 in the corners, where the square root would
            // give NaN.
            float bulge = MathF.Sqrt(MathF.Max(0f, 1f - shape));
            // ly is -1 at the top of a bag, so the factor runs from about 1.22 there to 0.78 at
            // the bottom.
            float light = (0.45f + 0.65f * bulge) * (1f - 0.22f * ly);      // lit from above
            var col = cloth * weave * dirt * tone * light;
            // The bag colour is complete up to shape 0.9 and gives way to the crevice by 1.02,
            // which softens the outline.
            c[x, y] = Vector3.Lerp(crevice, col, TileNoise.Smoothstep(1.02f, 0.9f, shape));
        }
        return c.ToPixels();
    }
}
