namespace Streetguard.Engine.Audio.Synth;

/// <summary>xorshift32: a tiny generator whose sequence is fixed by its algorithm, unlike System.Random's.</summary>
public struct SynthRandom
{
    private uint state;

    public SynthRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [-1, 1): white noise.</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));

    /// <summary>FNV-1a of a name: a seed that stays the same across runs, unlike string.GetHashCode.</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        return h ^ 0x5EED5EEDu;
    }
}
