namespace Streetguard.Engine.Rendering.Textures;

/// <summary>
/// Seeded integer hashing and lattice noise that repeats exactly once per tile: every lattice index is wrapped modulo
/// the octave's period, so a texture built from it joins itself at both edges. Coordinates are in tile units [0, 1).
/// Pure integer hashing keeps the output identical across .NET versions and machines.
/// </summary>
public static class TileNoise
{
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = Mix(h);
        h ^= (uint)y * 0xC2B2AE3Du;
        return Mix(h);
    }

    public static uint Hash(int x, uint seed) => Hash(x, 0x5bd1e995, seed);

    /// <summary>A hash mapped to [0, 1).</summary>
    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    public static float Hash01(int x, uint seed) => (Hash(x, seed) >> 8) * (1f / 16777216f);

    /// <summary>Value noise in [0, 1] with periodX × periodY lattice cells per tile.</summary>
    public static float Value(float u, float v, int periodX, int periodY, uint seed)
    {
        float x = u * periodX, y = v * periodY;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Fade(x - ix), fy = Fade(y - iy);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX), y0 = Wrap(iy, periodY), y1 = Wrap(iy + 1, periodY);
        float a = Hash01(x0, y0, seed), b = Hash01(x1, y0, seed), c = Hash01(x0, y1, seed), d = Hash01(x1, y1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> value-noise layers, each twice the frequency; about [0, 1].</summary>
    public static float Fbm(float u, float v, int period, int octaves, uint seed, float gain = 0.5f) =>
        Fbm(u, v, period, period, octaves, seed, gain);

    public static float Fbm(float u, float v, int periodX, int periodY, int octaves, uint seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Value(u, v, periodX, periodY, seed + (uint)o * 7919u);
            norm += amp;
            amp *= gain;
            periodX *= 2;
            periodY *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// Periodic cellular noise with cells × cells jittered feature points: distances (in tile units) to the nearest and
    /// second-nearest point, and a hash of the nearest point's cell. <c>f2 - f1</c> is near zero on cell borders.
    /// </summary>
    public static (float F1, float F2, uint Cell) Worley(float u, float v, int cells, uint seed)
    {
        float x = u * cells, y = v * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        uint cell = 0;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int cx = ix + dx, cy = iy + dy;
            int wx = Wrap(cx, cells), wy = Wrap(cy, cells);
            uint h = Hash(wx, wy, seed);
            float px = cx + (h & 0xFFFF) / 65536f, py = cy + (h >> 16) / 65536f;
            float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
            if (d < f1) { f2 = f1; f1 = d; cell = h; }
            else if (d < f2) f2 = d;
        }
        return (f1 / cells, f2 / cells, cell);
    }

    public static int Wrap(int v, int n) => ((v % n) + n) % n;

    public static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
