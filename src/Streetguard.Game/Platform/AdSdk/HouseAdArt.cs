using System.Collections.Concurrent;
using System.Numerics;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// Generated artwork of the house adverts: a 16:9 poster (a sky in one of three moods over two layers of city
/// skyline with lit windows and a diagonal accent band) and the small advert-choices logo. Pictures are made
/// once per seed and shared; nothing here needs a window.
/// </summary>
public static class HouseAdArt
{
    public const int PosterWidth = 480;
    public const int PosterHeight = 270;

    /// <summary>
    /// Two threads asking for a new seed at once may both paint it, but GetOrAdd gives both the one
    /// stored texture.
    /// </summary>
    private static readonly ConcurrentDictionary<int, UiTexture> posters = new();
    private static readonly Lazy<UiTexture> adChoices = new(() => new UiTexture(MakeAdChoices(), "house-ad/adchoices"));

    private static readonly (Vector3 Top, Vector3 Horizon, Vector3 Disc, Vector3 Accent, float Night)[] Moods =
    [
        (new(0.20f, 0.12f, 0.32f), new(0.96f, 0.52f, 0.26f), new(1.00f, 0.86f, 0.55f), new(0.95f, 0.64f, 0.23f), 0.5f), // dusk
        (new(0.03f, 0.05f, 0.12f), new(0.10f, 0.24f, 0.36f), new(0.90f, 0.93f, 1.00f), new(0.30f, 0.78f, 0.80f), 1.0f), // night
        (new(0.28f, 0.52f, 0.82f), new(0.92f, 0.82f, 0.62f), new(1.00f, 0.98f, 0.88f), new(0.88f, 0.35f, 0.22f), 0.0f), // desert day
    ];

    /// <summary>The poster of an advert (shared per seed).</summary>
    public static UiTexture Poster(int seed) => posters.GetOrAdd(seed, static s => new UiTexture(MakePoster(s), "house-ad/" + s));

    /// <summary>The advert-choices logo every advert carries.</summary>
    public static UiTexture AdChoicesLogo => adChoices.Value;

    private static TexturePixels MakePoster(int seed)
    {
        int w = PosterWidth, h = PosterHeight;
        var rng = new Random(seed * 7331 + 17);
        // Seeds 101 to 103 (the sibling games in order) come out night, dusk and day.
        var mood = Moods[(int)(((long)seed * 2 % Moods.Length + Moods.Length) % Moods.Length)];
        var px = new Vector3[w * h];
        float horizon = h * 0.62f;

        for (int y = 0; y < h; y++)
        {
            float t = Math.Clamp(y / horizon, 0f, 1f);
            var sky = Vector3.Lerp(mood.Top, mood.Horizon, t * t);
            for (int x = 0; x < w; x++) px[y * w + x] = sky;
        }

        // Sun or moon, with a soft halo.
        float cx = w * (0.62f + (float)rng.NextDouble() * 0.2f), cy = horizon * 0.45f, r = h * 0.11f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            float halo = MathF.Max(0f, 1f - d / (r * 3.2f));
            ref var p = ref px[y * w + x];
            p = Vector3.Lerp(p, mood.Disc, halo * halo * 0.35f);
            if (d < r) p = Vector3.Lerp(p, mood.Disc, Math.Clamp(r - d, 0f, 1f));
        }

        // A searchlight beam behind the skyline, the mark every house advert shares.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = x - (h - y) * 0.6f;
            if (u > w * 0.05f && u < w * 0.05f + 22f) px[y * w + x] = Vector3.Lerp(px[y * w + x], mood.Accent, 0.35f);
        }

        Skyline(px, w, h, horizon + 8f, rng, Vector3.Lerp(mood.Top, mood.Horizon, 0.45f) * 0.55f, 0.35f * mood.Night, 26, 70, mood.Disc);
        Skyline(px, w, h, horizon + 40f, rng, mood.Top * 0.25f, 0.55f * mood.Night + 0.05f, 34, 120, new Vector3(1f, 0.85f, 0.5f));

        // The street in front.
        for (int y = (int)(horizon + 40f); y < h; y++)
        for (int x = 0; x < w; x++) px[y * w + x] = Vector3.Lerp(px[y * w + x], new Vector3(0.05f, 0.05f, 0.06f), 0.75f);

        // Vignette.
        var pixels = new TexturePixels(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float vx = x / (float)w - 0.5f, vy = y / (float)h - 0.5f;
            float v = 1f - 0.55f * (vx * vx + vy * vy) * 2f;
            pixels[x, y] = Rgba(px[y * w + x] * v, 1f);
        }
        return pixels;
    }

    private static void Skyline(Vector3[] px, int w, int h, float baseY, Random rng, Vector3 color, float litChance, int minWidth, int maxHeight,
        Vector3 windowColor)
    {
        // Starting up to one minWidth left of the picture lets the first building be cut off by
        // the edge.
        int x = -(int)(rng.NextDouble() * minWidth);
        while (x < w)
        {
            int bw = minWidth + rng.Next(minWidth);
            int bh = 20 + rng.Next(maxHeight);
            int top = (int)baseY - bh;
            // The Max and Min bounds here and in the next loop keep the index inside px when a
            // building overhangs the picture. Stopping two columns short of bw leaves a gap that
            // shows what lies behind.
            for (int y = Math.Max(0, top); y < Math.Min(h, (int)baseY + 60); y++)
            for (int xx = Math.Max(0, x); xx < Math.Min(w, x + bw - 2); xx++)
            {
                var c = color;
                int lx = xx - x, ly = y - top;
                bool window = lx % 7 is >= 2 and <= 4 && ly % 9 is >= 3 and <= 6 && ly > 4 && lx > 2 && lx < bw - 5;
                // The hash gives the same answer for a cell each time, so this per-pixel test
                // takes no draws from rng.
                if (window && Hash(xx / 7, y / 9, x) < litChance) c = windowColor * 0.9f;
                px[y * w + xx] = c;
            }
            x += bw;
        }
    }

    private static TexturePixels MakeAdChoices()
    {
        const int s = 32;
        var pixels = new TexturePixels(s, s);
        var blue = new Vector3(0.0f, 0.62f, 0.86f);
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            // A right-pointing triangle with an "i" cut out of it.
            float fy = Math.Abs(y - s / 2f + 0.5f);
            bool inTriangle = x >= 4 && x <= 28 && fy <= (28 - x) * 0.55f + 0.5f;
            bool dot = x is >= 10 and <= 12 && y is >= 9 and <= 11;
            bool stem = x is >= 10 and <= 12 && y is >= 14 and <= 22;
            pixels[x, y] = inTriangle && !dot && !stem ? Rgba(blue, 1f) : Color.FromBytes(255, 255, 255, inTriangle ? (byte)255 : (byte)0);
        }
        return pixels;
    }

    private static float Hash(int a, int b, int c)
    {
        unchecked
        {
            uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            // Keeping 24 bits and dividing by 2^24 gives a value from 0 up to but not including 1,
            // so a litChance of 0 lights nothing.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>The picture stores each channel to the nearest byte, clamped.</summary>
    private static Color Rgba(Vector3 c, float a) => new(c.X, c.Y, c.Z, a);
}
