using System.Numerics;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

// Facade tiles: one storey high, a few bays wide, square. The wall is drawn first, then each bay's window from the
// outside in (surround, reveal shadow, frame, glass, bars), so later layers overlap earlier ones the way the parts sit
// in depth. Day and night tiles of the same style and seed share every shape; only the glass differs.
public static partial class ProceduralTextures
{
    /// <summary>Where the glass sits in a tile of the given style (the same for day and night tiles).</summary>
    public static FacadeLayout LayoutOf(FacadeStyle style) => style switch
    {
        FacadeStyle.ConcreteOffice => new FacadeLayout(4, 2f / 64, 28f / 256, 62f / 64, 156f / 256),
        FacadeStyle.GlassCurtain => new FacadeLayout(4, 3f / 64, 3f / 256, 61f / 64, 194f / 256),
        FacadeStyle.OldTown => new FacadeLayout(2, 44f / 128, 68f / 256, 84f / 128, 182f / 256),
        _ => new FacadeLayout(2, 42f / 128, 72f / 256, 90f / 128, 180f / 256),
    };

    /// <summary>A daytime facade tile: one storey of the given style with its windows, tiling both ways.</summary>
    public static TexturePixels Facade(FacadeStyle style, int seed, int size = DefaultSize)
    {
        var f = new FacadeDraw(style, seed, NormalizeSize(size), null);
        f.Draw();
        return f.Wall.ToPixels();
    }

    /// <summary>
    /// The night version of <see cref="Facade"/> for the same style and seed: round(<paramref name="litFraction"/> ×
    /// bays) windows glow warm (at least one when the fraction is above zero), the rest are dark. Returns the albedo
    /// with the light baked in and the matching emission map.
    /// </summary>
    public static NightFacade FacadeAtNight(FacadeStyle style, int seed, float litFraction = 0.4f, int size = DefaultSize)
    {
        litFraction = NormalizeFraction(litFraction, "litFraction", 0.4f);
        var layout = LayoutOf(style);
        var lit = ChooseLit(layout.Bays, litFraction, Salt(seed, 77));
        var f = new FacadeDraw(style, seed, NormalizeSize(size), lit);
        f.Draw();
        return new NightFacade(f.Wall.ToPixels(), f.Emission!.ToPixels(), layout, lit);
    }

    private static bool[] ChooseLit(int bays, float fraction, uint seed)
    {
        int count = (int)MathF.Round(fraction * bays);
        if (fraction > 0 && count == 0) count = 1;
        var order = Enumerable.Range(0, bays).OrderBy(b => TileNoise.Hash(b, seed)).ToArray();
        var lit = new bool[bays];
        for (int i = 0; i < count; i++) lit[order[i]] = true;
        return lit;
    }

    /// <summary>The state of one facade drawing; the glass painter needs the night flags and the emission canvas.</summary>
    private sealed class FacadeDraw
    {
        private readonly FacadeStyle style;
        private readonly uint seed;
        private readonly bool[]? lit;

        public FacadeDraw(FacadeStyle style, int seed, int size, bool[]? lit)
        {
            this.style = style;
            this.seed = (uint)seed;
            this.lit = lit;
            Wall = new TileCanvas(size, Vector3.Zero);
            Emission = lit is null ? null : new TileCanvas(size, Vector3.Zero);
        }

        public TileCanvas Wall { get; }

        public TileCanvas? Emission { get; }

        private int N => Wall.Size;

        private int S(float v) => Wall.S(v);

        public void Draw()
        {
            switch (style)
            {
                case FacadeStyle.ConcreteOffice: Office(); break;
                case FacadeStyle.GlassCurtain: Curtain(); break;
                case FacadeStyle.OldTown: OldTown(); break;
                default: Brick(); break;
            }
        }

        // ---- Brick with sash windows ---------------------------------------------------------------------------

        private void Brick()
        {
            int course = S(8), brick = S(16), mortar = Math.Max(1, S(1.3f));
            int perRow = N / brick;
            var mortarColour = Rgb(0.66f, 0.63f, 0.58f);
            for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                int row = y / course, offset = (row & 1) * brick / 2;
                // The brick straddling the right edge is the first brick of its row, so its index wraps.
                int bx = TileNoise.Wrap((x + offset) / brick, perRow), inX = (x + offset) % brick, inY = y % course;
                float grime = 0.86f + 0.22f * TileNoise.Fbm(U(x, N), U(y, N), 3, 4, seed + 1);
                Vector3 c;
                if (inY >= course - mortar || inX >= brick - mortar)
                {
                    c = mortarColour * (0.9f + 0.15f * TileNoise.Hash01(x, y, seed + 2));
                    if (inY == course - mortar) c *= 0.82f; // the brick above shades the recessed joint
                }
                else
                {
                    float h = TileNoise.Hash01(bx, row, seed + 3);
                    c = Vector3.Lerp(Rgb(0.55f, 0.23f, 0.15f), Rgb(0.67f, 0.34f, 0.22f), TileNoise.Hash01(bx, row, seed + 4));
                    if (h < 0.08f) c = Rgb(0.36f, 0.17f, 0.12f);
                    else if (h > 0.95f) c = Rgb(0.70f, 0.44f, 0.31f);
                    c *= 0.9f + 0.2f * TileNoise.Value(U(x, N), U(y, N), 64, 64, seed + 5);
                    if (inY == 0) c *= 1.08f; // lit top arris
                }
                Wall[x, y] = c * grime;
            }
            Wall.Grain(0.05f, seed + 6);

            var stone = Rgb(0.80f, 0.76f, 0.68f);
            for (int b = 0; b < 2; b++)
            {
                int x0 = b * N / 2;
                Stone(x0 + S(28), S(52), S(72), S(12), stone);                 // lintel
                Stone(x0 + S(26), S(184), S(76), S(8), stone);                 // sill
                Wall.ShadeRect(x0 + S(28), S(192), S(72), S(4), 0.62f);        // sill shadow
                Wall.FillRect(x0 + S(34), S(64), S(60), S(120), Rgb(0.10f, 0.09f, 0.08f)); // reveal
                var paint = Rgb(0.88f, 0.87f, 0.82f);
                Wall.FillRect(x0 + S(38), S(68), S(56), S(116), paint);        // sash frame
                Glass(b, x0 + S(42), S(72), S(48), S(108));
                Wall.FillRect(x0 + S(38), S(124), S(56), S(4), paint);         // meeting rail
                Wall.FillRect(x0 + S(65), S(72), Math.Max(1, S(2)), S(108), paint); // glazing bars
                Wall.FillRect(x0 + S(42), S(98), S(48), Math.Max(1, S(2)), paint);
                Wall.FillRect(x0 + S(42), S(153), S(48), Math.Max(1, S(2)), paint);
                Wall.ShadeRect(x0 + S(38), S(68), S(56), Math.Max(1, S(2)), 0.7f); // lintel shadow on the frame
            }
        }

        // ---- Concrete office bands --------------------------------------------------------------------------------

        private void Office()
        {
            var concrete = Rgb(0.70f, 0.69f, 0.66f);
            for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = U(x, N), v = U(y, N);
                float tone = 0.9f + 0.18f * TileNoise.Fbm(u, v, 4, 5, seed + 11);
                var c = concrete * tone;
                if (TileNoise.Hash01(x, y, seed + 12) > 0.97f) c *= 0.8f; // aggregate pits
                Wall[x, y] = c;
            }
            Wall.Grain(0.04f, seed + 13);
            for (int y = 0; y < N; y += S(32)) Wall.ShadeRect(0, y, N, 1, 0.93f); // formwork joints
            int joint = Math.Max(1, S(2));
            Wall.ShadeRect(-joint / 2, 0, joint, N, 0.72f);                      // panel joints
            Wall.ShadeRect(N / 2 - joint / 2, 0, joint, N, 0.72f);

            var alu = Rgb(0.60f, 0.62f, 0.65f);
            int bay = N / 4, m = S(2);
            // Rain streaks below the ribbon, strongest under the mullions where water runs off.
            for (int b = 0; b < 4; b++)
            for (int y = S(160); y < S(236); y++)
            for (int dx = -S(5); dx <= S(5); dx++)
            {
                float fall = MathF.Exp(-(y - S(160)) / Wall.Sf(28)) * (1f - MathF.Abs(dx) / Wall.Sf(6));
                float n = TileNoise.Value(U(b * bay + dx, N), U(y, N), 128, 8, seed + 14);
                Wall.Multiply(b * bay + dx, y, 1f - 0.22f * fall * n);
            }
            Wall.ShadeRect(0, S(160), N, S(4), 0.7f);                         // sill shadow
            Wall.FillRect(0, S(24), N, S(4), alu * 0.9f);                     // head
            Wall.FillRect(0, S(156), N, S(4), alu * 1.05f);                   // sill
            for (int b = 0; b < 4; b++)
            {
                int x0 = b * bay;
                Glass(b, x0 + m, S(28), bay - 2 * m, S(128));
                Wall.FillRect(x0 - m, S(24), 2 * m, S(136), alu);             // mullion on the bay boundary
                Wall.FillRect(x0 - m, S(24), 1, S(136), alu * 1.2f);
            }
        }

        // ---- Glass curtain wall -----------------------------------------------------------------------------------

        private void Curtain()
        {
            int bay = N / 4;
            var mullion = Rgb(0.21f, 0.23f, 0.26f);
            for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float t = (float)y / N;
                Wall[x, y] = Vector3.Lerp(Rgb(0.13f, 0.16f, 0.21f), Rgb(0.09f, 0.11f, 0.15f), t) *
                             (0.92f + 0.16f * TileNoise.Fbm(U(x, N), U(y, N), 8, 3, seed + 21)); // spandrel glass
            }
            for (int b = 0; b < 4; b++) Glass(b, b * bay + S(3), S(3), bay - S(6), S(191));
            Wall.FillRect(0, -S(3), N, S(6), mullion);                         // floor transom, centred on the edge
            Wall.FillRect(0, S(194), N, S(4), mullion);                        // spandrel transom
            Wall.FillRect(0, S(198), N, 1, mullion * 1.8f);
            for (int b = 0; b < 4; b++)
            {
                Wall.FillRect(b * bay - S(3), 0, S(6), N, mullion);
                Wall.FillRect(b * bay - S(3), 0, 1, N, mullion * 1.9f);        // lit edge of the cap
            }
        }

        // ---- Plastered old town with shutters ---------------------------------------------------------------------

        private void OldTown()
        {
            Vector3[] plasters =
            [
                Rgb(0.86f, 0.70f, 0.46f), Rgb(0.90f, 0.85f, 0.72f), Rgb(0.87f, 0.62f, 0.52f),
                Rgb(0.92f, 0.82f, 0.55f), Rgb(0.72f, 0.76f, 0.63f),
            ];
            Vector3[] shutters =
            [
                Rgb(0.22f, 0.38f, 0.27f), Rgb(0.30f, 0.42f, 0.53f), Rgb(0.47f, 0.20f, 0.17f), Rgb(0.15f, 0.40f, 0.42f),
            ];
            var plaster = plasters[TileNoise.Hash(1, seed) % plasters.Length];
            var shutter = shutters[TileNoise.Hash(2, seed) % shutters.Length];
            for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = U(x, N), v = U(y, N);
                float mottle = 0.88f + 0.2f * TileNoise.Fbm(u, v, 3, 5, seed + 31);
                float stain = TileNoise.Smoothstep(0.55f, 0.75f, TileNoise.Fbm(u, v, 2, 4, seed + 32));
                Wall[x, y] = plaster * mottle * (1f - 0.12f * stain);
            }
            Wall.Grain(0.035f, seed + 33);

            var stone = Rgb(0.88f, 0.85f, 0.78f);
            Stone(0, S(232), N, S(16), stone);                                  // string course
            Wall.FillRect(0, S(232), N, 1, stone * 1.08f);
            Wall.ShadeRect(0, S(248), N, S(3), 0.68f);
            for (int b = 0; b < 2; b++)
            {
                int x0 = b * N / 2;
                Stone(x0 + S(34), S(58), S(60), S(134), stone);                // surround
                Stone(x0 + S(58), S(54), S(12), S(12), stone * 1.03f);         // keystone
                Stone(x0 + S(30), S(192), S(68), S(6), stone);                 // sill
                Wall.ShadeRect(x0 + S(32), S(198), S(64), S(3), 0.7f);
                Wall.FillRect(x0 + S(40), S(64), S(48), S(122), Rgb(0.12f, 0.10f, 0.08f)); // reveal
                var frame = Rgb(0.90f, 0.88f, 0.82f);
                Wall.FillRect(x0 + S(41), S(65), S(46), S(120), frame);
                Glass(b, x0 + S(44), S(68), S(40), S(114));
                Wall.FillRect(x0 + S(63), S(65), S(3), S(120), frame);         // casement meeting stiles
                Wall.FillRect(x0 + S(44), S(104), S(40), Math.Max(1, S(2)), frame);
                Wall.FillRect(x0 + S(44), S(142), S(40), Math.Max(1, S(2)), frame);
                Wall.ShadeRect(x0 + S(41), S(65), S(46), S(3), 0.65f);
                Shutter(x0 + S(8), S(60), S(24), S(130), shutter);
                Shutter(x0 + S(96), S(60), S(24), S(130), shutter);
            }
        }

        private void Shutter(int x0, int y0, int w, int h, Vector3 colour)
        {
            Wall.ShadeRect(x0 + w, y0 + S(2), S(3), h, 0.72f);                 // cast shadow on the wall
            int border = S(3), pitch = Math.Max(3, S(4));
            for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                bool edge = x < x0 + border || x >= x0 + w - border || y < y0 + border || y >= y0 + h - border;
                float shade = 1f;
                if (!edge)
                {
                    int k = (y - y0) % pitch;
                    shade = k == 0 ? 1.18f : k == pitch - 1 ? 0.62f : 0.95f; // louvre slat: lit lip, shaded underside
                }
                float wear = 0.9f + 0.18f * TileNoise.Value(U(x, N), U(y, N), 32, 128, seed + 34);
                Wall[x, y] = colour * shade * wear * (edge ? 1.05f : 1f);
            }
        }

        // ---- Shared parts -----------------------------------------------------------------------------------------

        private void Stone(int x0, int y0, int w, int h, Vector3 colour)
        {
            for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                Wall[x, y] = colour * (0.9f + 0.14f * TileNoise.Fbm(U(x, N), U(y, N), 16, 3, seed + 41));
        }

        /// <summary>Fills one window's glass for the time of day; lit night glass also goes to the emission map.</summary>
        private void Glass(int bayIndex, int x0, int y0, int w, int h)
        {
            bool night = lit is not null, on = night && lit![bayIndex];
            uint g = seed + 97u * (uint)(bayIndex + 1);
            bool cool = style is FacadeStyle.ConcreteOffice or FacadeStyle.GlassCurtain
                ? TileNoise.Hash01(bayIndex, g) < 0.75f
                : TileNoise.Hash01(bayIndex, g) < 0.15f;
            var lamp = cool ? Rgb(0.86f, 0.92f, 1.00f) : Rgb(1.00f, 0.76f, 0.42f);
            float blind = style == FacadeStyle.ConcreteOffice ? 0.1f + 0.5f * TileNoise.Hash01(bayIndex, g + 1) : 0f;
            for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                float tx = (x - x0 + 0.5f) / w, ty = (y - y0 + 0.5f) / h;
                Vector3 c, e = Vector3.Zero;
                if (!night)
                {
                    c = DayGlass(x, y, tx, ty);
                    if (ty < blind) c = BlindSlat(y, Rgb(0.78f, 0.76f, 0.70f) * 0.8f);
                }
                else if (!on)
                {
                    c = Vector3.Lerp(Rgb(0.09f, 0.10f, 0.14f), Rgb(0.035f, 0.04f, 0.055f), ty);
                }
                else
                {
                    float glow = 0.72f + 0.28f * (1f - ty) - 0.18f * (MathF.Abs(tx - 0.5f) * 2f) * (MathF.Abs(tx - 0.5f) * 2f);
                    if (style == FacadeStyle.GlassCurtain)
                    {
                        // Office interior: ceiling light rows near the top, furniture silhouettes low down.
                        if (ty < 0.06f) glow = 0.55f;
                        else if (ty < 0.1f || (ty > 0.16f && ty < 0.19f)) glow = 1.12f;
                        if (ty > 0.82f) glow *= 0.45f + 0.25f * TileNoise.Value(tx, 0, 6, 1, g);
                    }
                    else if (style != FacadeStyle.ConcreteOffice && (tx < 0.16f || tx > 0.84f))
                    {
                        glow *= 0.58f + 0.1f * MathF.Sin(tx * w * 1.3f); // drawn curtains with folds
                    }
                    if (ty < blind) glow *= (y % Math.Max(2, S(3))) == 0 ? 0.55f : 0.88f;
                    e = lamp * glow * 0.9f;
                    c = e;
                }
                Wall[x, y] = c;
                if (Emission is not null) Emission[x, y] = e;
            }
        }

        private Vector3 DayGlass(int x, int y, float tx, float ty)
        {
            if (style == FacadeStyle.GlassCurtain)
            {
                // Sky and clouds reflected in the pane, with the opposite street's roofline across the lower part.
                float u = U(x, N), v = U(y, N);
                var sky = Vector3.Lerp(Rgb(0.64f, 0.76f, 0.87f), Rgb(0.30f, 0.43f, 0.54f), MathF.Pow(ty, 0.8f));
                sky *= 0.9f + 0.22f * TileNoise.Fbm(u + 0.3f * v, v, 3, 4, seed + 51);
                int block = (int)(u * 11f);                                    // flat roofs of varied height
                float roof = 0.5f + 0.32f * TileNoise.Hash01(block, seed + 52);
                if (ty > roof) sky = Rgb(0.16f, 0.22f, 0.28f) * (0.9f + 0.2f * TileNoise.Value(u, v, 48, 4, seed + 53));
                float panel = 0.94f + 0.12f * TileNoise.Hash01(x * 4 / N, seed + 54);
                return sky * panel;
            }
            var top = Rgb(0.34f, 0.40f, 0.47f);
            var bottom = Rgb(0.07f, 0.08f, 0.10f);
            var c = Vector3.Lerp(top, bottom, MathF.Pow(ty, 0.6f));
            float streak = (tx + ty * 0.6f) % 0.7f;
            if (streak is > 0.42f and < 0.5f) c += Rgb(0.07f, 0.08f, 0.09f);
            return c;
        }

        private Vector3 BlindSlat(int y, Vector3 colour) => colour * ((y % Math.Max(2, S(3))) == 0 ? 0.7f : 1f);
    }
}
