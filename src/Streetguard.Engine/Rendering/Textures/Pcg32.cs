namespace Streetguard.Engine.Rendering.Textures;

/// <summary>PCG-XSH-RR: a tiny seeded generator whose sequence is fixed by its algorithm, unlike System.Random's.</summary>
public struct Pcg32
{
    private ulong state;
    private readonly ulong increment;

    public Pcg32(uint seed, uint stream = 54)
    {
        increment = ((ulong)stream << 1) | 1UL;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * 6364136223846793005UL + increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}
