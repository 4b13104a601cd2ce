using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The per-copy colour and window seed of instanced draws, worked out once per copy on the CPU and sent as one
/// per-instance attribute: in the vertex shader the same three hashes ran for every vertex of every copy, on the
/// thread that also submits the frame under a software rasteriser. It matches what a single draw's shader
/// computes for the seed, so an object looks the same drawn either way.
/// </summary>
public static class InstanceTint
{
    /// <summary>Brightness spread of scenery copies: each is 0.88–1.12 times its tint.</summary>
    public const float Spread = 0.24f;

    /// <summary>
    /// (tint.rgb, window seed) for a copy with world matrix <paramref name="world"/> (row-vector, translation in the
    /// fourth row). With <paramref name="variation"/> the tint is a palette entry picked by the copy's position
    /// times a brightness spread; without it the copy is untinted.
    /// </summary>
    public static Vector4 For(in Matrix4x4 world, ReadOnlySpan<Vector3> palette, bool variation)
    {
        var key = new Vector3(world.M41, world.M42, world.M43) * 3f + new Vector3(0.5f);
        if (!variation) return new Vector4(1f, 1f, 1f, Hash13(key));
        var tint = Vector3.One;
        int count = Math.Min(palette.Length, Shaders.LitShaderSource.MaxTints);
        if (count > 0) tint = palette[Math.Clamp((int)(Hash13(key) * count), 0, count - 1)];
        tint *= 1f - Spread * 0.5f + Spread * Hash13(key + new Vector3(17f));
        return new Vector4(tint, Hash13(key + new Vector3(41f)));
    }

    /// <summary>The shaders' <c>hash13</c>: a number in [0, 1) from the integer cell of <paramref name="p"/>.</summary>
    public static float Hash13(Vector3 p)
    {
        unchecked
        {
            uint x = (uint)(int)MathF.Floor(p.X) * 1597334673u;
            uint y = (uint)(int)MathF.Floor(p.Y) * 3812015801u;
            uint z = (uint)(int)MathF.Floor(p.Z) * 2798796415u;
            uint n = (x ^ y ^ z) * 1597334673u;
            n ^= n >> 16;
            n *= 2246822519u;
            n ^= n >> 13;
            return (float)n * (1f / 4294967296f);
        }
    }
}
