namespace Streetguard.Engine.Core;

/// <summary>Seeded random numbers of the current runtime, so a run with a fixed seed repeats.</summary>
public static class Rng
{
    /// <summary>A float in [0, 1).</summary>
    public static float Value => Runtime.Current.Random.NextSingle();

    /// <summary>An int in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Runtime.Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Runtime.Current.Random.NextSingle();

    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        var r = Runtime.Current.Random;
        while (true)
        {
            var v = new System.Numerics.Vector3(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
