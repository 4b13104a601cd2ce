/*
 * Checks two things the renderer takes from the texture code: the raylib image made from generated
 * pixels, and the sky colours for each time of day. The image test compares chosen pixels in
 * raylib's own reading with the source buffer. The sky tests sample the gradient by height and
 * compare the brightness of day, dusk and night.
 */
using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>A pixel in raylib's bytes, straight from the buffer the generators write.</summary>
    private static Color Px(TexturePixels t, int x, int y) => t.Pixels[y * t.Width + x];

    // ---- Hand-off to raylib and the sky ----------------------------------------------------------------------------

    [Fact]
    public void RaylibImageHoldsTheSamePixels()
    {
        var t = SampleTextures.StripesOf(4);
        // The image holds native memory that the garbage collector does not free, so it is
        // unloaded in the finally block even when an assertion fails.
        Image image = t.ToRaylibImage();
        try
        {
            Assert.Equal(t.Width, image.Width);
            Assert.Equal(t.Height, image.Height);
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            // Seed 4 gives stripes 6 pixels wide. At (17, 20), x = 17 lies in stripe 2 and 20
            // would lie in stripe 3, so swapped coordinates give another colour.
            foreach (var (x, y) in new[] { (0, 0), (31, 0), (17, 20), (16, 16), (31, 31) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                Assert.Equal(Px(t, x, y), c);
                Assert.Equal(Engine.Mathx.Color.FromBytes(c.R, c.G, c.B, c.A), t[x, y]);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows come from the enum itself, so a new time of day is tested without a change here.
    /// </summary>
    public static TheoryData<TimeOfDay> Times() => new(Enum.GetValues<TimeOfDay>());

    [Theory]
    [MemberData(nameof(Times))]
    public void SkyGradientRunsFromGroundThroughHorizonToZenith(TimeOfDay time)
    {
        var sky = SkyColors.For(time);
        Assert.Equal(sky.Zenith, sky.Sample(1f));
        Assert.Equal(sky.Horizon, sky.Sample(0f));
        Assert.Equal(sky.Ground, sky.Sample(-1f));
        // Heights above 1 clamp to the zenith, and NaN falls back to the horizon and does not
        // spread into the colour.
        Assert.Equal(sky.Zenith, sky.Sample(5f));
        Assert.Equal(sky.Horizon, sky.Sample(float.NaN));
        var halfway = sky.Sample(0.25f);
        // Min and Max are needed because the zenith may be brighter or darker than the horizon in
        // this channel.
        Assert.InRange(halfway.X, MathF.Min(sky.Horizon.X, sky.Zenith.X), MathF.Max(sky.Horizon.X, sky.Zenith.X));
        Assert.True(sky.LightDirection.Y < 0, "the sun or moon must be above the horizon, shining down");
        Assert.Equal(1f, sky.LightDirection.Length(), 3);
    }

    [Fact]
    public void NightIsDarkerThanDuskWhichIsDarkerThanDay()
    {
        // Weighs red, green and blue by how bright they look to the eye; the weights add up to 1.
        // Sun and ambient light are added first, so the order holds for their sum and not for each
        // alone.
        static float Brightness(SkyColors s) => Vector3.Dot(s.SunColor + s.AmbientSky, new Vector3(0.2126f, 0.7152f, 0.0722f));
        var day = SkyColors.For(TimeOfDay.Day);
        var dusk = SkyColors.For(TimeOfDay.Dusk);
        var night = SkyColors.For(TimeOfDay.Night);
        Assert.True(Brightness(day) > Brightness(dusk));
        Assert.True(Brightness(dusk) > Brightness(night));
    }
}
