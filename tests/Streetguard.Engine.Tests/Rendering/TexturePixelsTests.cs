/*
 * Checks how TexturePixels turns the engine's colours into stored bytes and back. Colours go in
 * through the indexer and are read both through it and from the raw Pixels array, so an error that
 * cancels itself out on the way back still shows. Further tests cover rounding, clamping and
 * coordinates outside the picture.
 */
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>Painting a picture in the engine's colours: bytes in, the same bytes out.</summary>
public class TexturePixelsTests
{
    [Fact]
    public void Every_byte_value_written_as_a_colour_reads_back_and_lands_as_that_byte()
    {
        var t = new TexturePixels(256, 1);
        // Each channel follows v in its own way, so swapped channels do not go unnoticed: v = 1
        // stores (1, 254, 0, 91).
        for (int v = 0; v < 256; v++) t[v, 0] = Color.FromBytes((byte)v, (byte)(255 - v), (byte)(v / 2), (byte)(v ^ 0x5A));
        for (int v = 0; v < 256; v++)
        {
            Assert.Equal(Color.FromBytes((byte)v, (byte)(255 - v), (byte)(v / 2), (byte)(v ^ 0x5A)), t[v, 0]);
            var raw = t.Pixels[v];
            Assert.Equal(((byte)v, (byte)(255 - v), (byte)(v / 2), (byte)(v ^ 0x5A)), (raw.R, raw.G, raw.B, raw.A));
        }
    }

    [Theory]
    [InlineData(0.5f / 255f, 1)]   // halfway between two steps rounds up
    [InlineData(0.49f / 255f, 0)]
    [InlineData(-0.3f, 0)]         // out of range clamps
    [InlineData(1.7f, 255)]
    [InlineData(0.2f, 51)]
    public void Colours_between_byte_steps_round_to_the_nearest_and_clamp(float channel, byte stored)
    {
        var t = new TexturePixels(1, 1);
        t[0, 0] = new Color(channel, channel, channel, channel);
        var raw = t.Pixels[0];
        Assert.Equal((stored, stored, stored, stored), (raw.R, raw.G, raw.B, raw.A));
    }

    [Fact]
    public void Coordinates_wrap_like_a_repeating_texture()
    {
        var t = new TexturePixels(4, 3);
        // On a 4 by 3 picture, -1 wraps to the last column and row, (3, 2). (7, 5) lands there
        // too, as 7 mod 4 is 3 and 5 mod 3 is 2.
        t[-1, -1] = Color.White;
        Assert.Equal(Color.White, t[3, 2]);
        Assert.Equal(Color.White, t[7, 5]);
        Assert.Equal(Color.Black, t[0, 0]);
    }
}
