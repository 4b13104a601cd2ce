using System.Runtime.CompilerServices;
using Raylib_cs;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>
/// The engine names no textures of its own beyond "white" and "missing"; the tests register two the way a game does
/// at start-up: seeded stripes and seeded speckle, both 32 pixels square.
/// </summary>
internal static class SampleTextures
{
    public const string Stripes = "test/stripes";
    public const string Speckle = "test/speckle";
    public const int Version = 1;

    [ModuleInitializer]
    internal static void Register()
    {
        TextureLibrary.Register(Stripes, StripesOf, Version);
        TextureLibrary.Register(Speckle, SpeckleOf, Version);
    }

    /// <summary>Vertical stripes whose colours and width follow the seed.</summary>
    public static TexturePixels StripesOf(int seed)
    {
        var t = new TexturePixels(32, 32);
        int width = 2 + (int)((uint)seed % 5);
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 32; x++)
            t.Pixels[y * 32 + x] = (x / width & 1) == 0 ? new Color(seed * 37, 90, 200, 255) : new Color(20, seed * 11, 40, 255);
        return t;
    }

    /// <summary>A grey speckle hashed from the seed and the pixel.</summary>
    public static TexturePixels SpeckleOf(int seed)
    {
        var t = new TexturePixels(32, 32);
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            uint h = (uint)(i * 2654435761u) ^ (uint)seed * 40503u;
            byte v = (byte)(h >> 24);
            t.Pixels[i] = new Color(v, v, v, (byte)255);
        }
        return t;
    }
}
