/*
 * Checks the generated textures on their pixels, without comparing them to stored pictures. The
 * Generators table feeds the theories on determinism, opacity and tiling by name, and SeamRatio
 * turns tiling into a number that is itself tested on two pictures that do not repeat. Facade
 * tests use a FacadeLayout to tell glass from wall and compare mean brightness through MeanLuma.
 * The tests on bad input subscribe to the static ProceduralTextures.Warning event and must
 * unsubscribe afterwards.
 */
using Raylib_cs;
using Streetguard.Engine.Rendering.Textures;
using Streetguard.Game.Textures;

namespace Streetguard.Game.Tests.Textures;

public class ProceduralTexturesTests
{
    /// <summary>Every generator, by name, as a function of the seed. Kerb sidewalk is listed apart: it tiles along v only.</summary>
    private static readonly Dictionary<string, Func<int, TexturePixels>> Generators = new()
    {
        ["facade brick"] = s => ProceduralTextures.Facade(FacadeStyle.Brick, s),
        ["facade office"] = s => ProceduralTextures.Facade(FacadeStyle.ConcreteOffice, s),
        ["facade glass"] = s => ProceduralTextures.Facade(FacadeStyle.GlassCurtain, s),
        ["facade old town"] = s => ProceduralTextures.Facade(FacadeStyle.OldTown, s),
        ["night brick"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.Brick, s).Albedo,
        ["night office"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.ConcreteOffice, s).Albedo,
        ["night glass"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.GlassCurtain, s).Albedo,
        ["night old town"] = s => ProceduralTextures.FacadeAtNight(FacadeStyle.OldTown, s).Albedo,
        ["asphalt"] = s => ProceduralTextures.Asphalt(s),
        ["asphalt lanes"] = s => ProceduralTextures.Asphalt(s, AsphaltMarking.Lanes),
        ["asphalt crosswalk"] = s => ProceduralTextures.Asphalt(s, AsphaltMarking.Crosswalk),
        ["sidewalk"] = s => ProceduralTextures.Sidewalk(s),
        ["grass"] = s => ProceduralTextures.Grass(s),
        ["metal brushed"] = s => ProceduralTextures.Metal(s, MetalFinish.Brushed),
        ["metal painted"] = s => ProceduralTextures.Metal(s, MetalFinish.Painted),
        ["metal corrugated"] = s => ProceduralTextures.Metal(s, MetalFinish.Corrugated),
        ["camo woodland"] = s => ProceduralTextures.Camouflage(s, CamoPattern.Woodland),
        ["camo urban"] = s => ProceduralTextures.Camouflage(s, CamoPattern.Urban),
        ["crate"] = s => ProceduralTextures.WoodCrate(s),
        ["sandbags"] = s => ProceduralTextures.Sandbags(s),
        ["street sign"] = s => ProceduralTextures.Sign(SignKind.StreetName, s),
        ["warning sign"] = s => ProceduralTextures.Sign(SignKind.Warning, s),
        ["poster"] = s => ProceduralTextures.Sign(SignKind.Poster, s),
    };

    /// <summary>
    /// Kept out of Generators because the tests fed from that table require a clean seam in both
    /// directions.
    /// </summary>
    private static readonly Func<int, TexturePixels> KerbSidewalk = s => ProceduralTextures.Sidewalk(s, kerb: true);

    /// <summary>
    /// The theories receive names and look the function up themselves, so a new entry in Generators
    /// is covered without further changes and a failure names its texture.
    /// </summary>
    public static TheoryData<string> GeneratorNames() => new(Generators.Keys);

    public static TheoryData<FacadeStyle> Styles() => new(Enum.GetValues<FacadeStyle>());

    // ---- Determinism and validity ----------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(GeneratorNames))]
    public void SameSeedGivesSameBytesAndOtherSeedsDiffer(string name)
    {
        var make = Generators[name];
        // Comparing the full byte arrays means that one differing channel in one pixel breaks the
        // equality.
        byte[] a = make(42).ToRgbaBytes();
        Assert.Equal(a, make(42).ToRgbaBytes());
        Assert.NotEqual(a, make(43).ToRgbaBytes());
    }

    [Theory]
    [MemberData(nameof(GeneratorNames))]
    public void EveryPixelIsOpaqueAndTheTileIsNotFlat(string name)
    {
        var t = Generators[name](5);
        Assert.Equal(ProceduralTextures.DefaultSize, t.Width);
        Assert.Equal(t.Width, t.Height);
        Assert.All(t.Pixels, p => Assert.Equal(255, p.A));
        // More than ten distinct colours are required, so a generator that fills the tile with one
        // colour, or just a few, fails.
        Assert.True(t.Pixels.Distinct().Count() > 10, $"{name} is flat");
    }

    [Fact]
    public void KerbSidewalkIsOpaqueAndDeterministic()
    {
        Assert.All(KerbSidewalk(1).Pixels, p => Assert.Equal(255, p.A));
        Assert.Equal(KerbSidewalk(1).ToRgbaBytes(), KerbSidewalk(1).ToRgbaBytes());
    }

    // ---- Tiling ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// How the mean colour step across the wrap seam compares with the steps between interior neighbour columns
    /// (horizontal tiling) or rows (vertical tiling): the seam step divided by the larger of 2.5 × the mean interior step
    /// and the 97th percentile of interior steps. The percentile admits seams that fall on one of the pattern's own
    /// edges (a mortar joint, a zebra bar), which occur inside the tile too. At most 1 for a tile that repeats cleanly.
    /// </summary>
    private static double SeamRatio(TexturePixels t, bool horizontal)
    {
        // n counts the lines that run parallel to the seam and m the pixels along each. At swaps
        // the coordinates, so the code below serves columns and rows alike.
        int n = horizontal ? t.Width : t.Height, m = horizontal ? t.Height : t.Width;
        Color At(int i, int j) => horizontal ? Px(t, i, j) : Px(t, j, i);
        double Step(int i) => Enumerable.Range(0, m).Average(j => Diff(At(i, j), At((i + 1) % n, j)));
        double seam = Step(n - 1);
        // Sorting is what makes the index below a percentile. With n = 256 there are 255 interior
        // steps, and 255 × 0.97 cut to an integer picks index 247.
        var interior = Enumerable.Range(0, n - 1).Select(Step).Order().ToArray();
        double allowed = Math.Max(2.5 * interior.Average(), interior[(int)(interior.Length * 0.97)]);
        // The floor of 0.5 avoids dividing by zero on a flat picture and keeps a seam of less than
        // half a colour level from counting as visible.
        return seam / Math.Max(allowed, 0.5);
    }

    /// <summary>
    /// Sums the three channel differences, so the result runs from 0 to 765. Alpha is ignored; the
    /// opacity tests cover it.
    /// </summary>
    private static double Diff(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private const double MaxSeamRatio = 1.0;

    [Theory]
    [MemberData(nameof(GeneratorNames))]
    public void TilesJoinWithoutAVisibleSeam(string name)
    {
        var t = Generators[name](9);
        Assert.InRange(SeamRatio(t, horizontal: true), 0, MaxSeamRatio);
        Assert.InRange(SeamRatio(t, horizontal: false), 0, MaxSeamRatio);
    }

    [Fact]
    public void KerbSidewalkJoinsAlongTheKerb()
    {
        // Passing false compares rows, which is the v direction, the one in which this tile
        // repeats.
        Assert.InRange(SeamRatio(KerbSidewalk(9), horizontal: false), 0, MaxSeamRatio);
    }

    [Fact]
    public void SeamCheckFlagsAPictureThatDoesNotRepeat()
    {
        // A ramp from black to white across the tile: smooth inside, a full jump where it wraps.
        var ramp = new TexturePixels(256, 256);
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++)
            ramp.Pixels[y * 256 + x] = new Color(x, x, x, 255);
        // Worked through: each interior step is 3, one level in three channels, so 7.5 is allowed.
        // The wrap from 255 to 0 is 765, which gives a ratio of 102.
        Assert.True(SeamRatio(ramp, horizontal: true) > MaxSeamRatio * 10);
        // And a grey picture whose smooth blobs do not wrap: each edge differs from the other by a noise step.
        var blobs = new TexturePixels(256, 256);
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++)
        {
            // The sine is about 0.84 at x = 0 and -0.85 at x = 255, so the left and right edges
            // clearly differ although neighbouring columns change very little. The values stay
            // between 68 and 188, so no byte overflows.
            int v = (int)(128 + 60 * Math.Sin(x * 0.037 + 1.0) * (0.6 + 0.4 * Math.Cos(y * 0.043)));
            blobs.Pixels[y * 256 + x] = new Color(v, v, v, 255);
        }
        Assert.True(SeamRatio(blobs, horizontal: true) > MaxSeamRatio * 3);
    }

    // ---- Facades -----------------------------------------------------------------------------------------------------

    /// <summary>A pixel in raylib's bytes, straight from the buffer the generators write.</summary>
    private static Color Px(TexturePixels t, int x, int y) => t.Pixels[y * t.Width + x];

    /// <summary>
    /// The weights add up to 1, so the result lies between 0 for black and 1 for white. They are
    /// applied to the stored bytes as they are, with no gamma decoding.
    /// </summary>
    private static double Luma(Color c) => (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B) / 255.0;

    /// <summary>
    /// Averages brightness separately over glass and wall. The optional bay filter narrows the
    /// glass only; the wall mean covers the whole tile whatever the filter.
    /// </summary>
    private static (double Glass, double Wall) MeanLuma(TexturePixels t, FacadeLayout layout, Func<int, bool>? bay = null)
    {
        double glass = 0, wall = 0;
        int glassCount = 0, wallCount = 0;
        for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++)
        {
            if (layout.IsGlass(x, y, t.Width))
            {
                // Glass in a rejected bay is skipped altogether. Letting it fall through to the
                // other branch would mix window pixels into the wall mean.
                if (bay is not null && !bay(layout.BayOf(x, t.Width))) continue;
                glass += Luma(Px(t, x, y));
                glassCount++;
            }
            else
            {
                wall += Luma(Px(t, x, y));
                wallCount++;
            }
        }
        // With no matching pixel the sum is 0 and the divisor 1, so the mean is 0 instead of NaN.
        // Callers that compare two glass means should make sure that both kinds of bay exist.
        return (glass / Math.Max(1, glassCount), wall / Math.Max(1, wallCount));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void DayFacadeWindowsStandOutFromTheWall(FacadeStyle style)
    {
        var layout = ProceduralTextures.LayoutOf(style);
        var (glass, wall) = MeanLuma(ProceduralTextures.Facade(style, 3), layout);
        // The absolute difference is used because a style's glass may be darker or brighter than
        // its wall.
        Assert.True(Math.Abs(glass - wall) > 0.08, $"{style}: glass {glass:F2} vs wall {wall:F2}");
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void NightFacadeLitWindowsGlowAndOnlyThemEmit(FacadeStyle style)
    {
        var night = ProceduralTextures.FacadeAtNight(style, 3, litFraction: 0.5f);
        var layout = night.Layout;
        // Both kinds of bay must be present, or one of the two glass means below would be an empty
        // 0 and the comparison would prove little.
        Assert.Contains(true, night.LitBays);
        Assert.Contains(false, night.LitBays);

        var (litGlass, _) = MeanLuma(night.Albedo, layout, b => night.LitBays[b]);
        var (darkGlass, _) = MeanLuma(night.Albedo, layout, b => !night.LitBays[b]);
        Assert.True(litGlass > darkGlass + 0.25, $"{style}: lit {litGlass:F2}, dark {darkGlass:F2}");

        for (int y = 0; y < night.Emission.Height; y++)
        for (int x = 0; x < night.Emission.Width; x++)
        {
            var e = night.Emission[x, y];
            // Emission is allowed only where a pixel is glass and its bay is lit. Everywhere else
            // it must be exactly zero, while a dark pixel inside lit glass is accepted here.
            bool shouldGlow = layout.IsGlass(x, y, night.Emission.Width) && night.LitBays[layout.BayOf(x, night.Emission.Width)];
            if (!shouldGlow) Assert.True(e.R + e.G + e.B == 0, $"{style}: emission outside lit glass at ({x},{y})");
        }
        // The loop above would also pass with no emission at all, so the mean over the lit glass
        // has to show that there is some.
        var (emitted, _) = MeanLuma(night.Emission, layout, b => night.LitBays[b]);
        Assert.True(emitted > 0.3, $"{style}: lit glass emits only {emitted:F2}");
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void DayAndNightTilesShareEverythingButTheGlass(FacadeStyle style)
    {
        // The renderer swaps one for the other at dusk; the walls must not jump.
        var day = ProceduralTextures.Facade(style, 8);
        // The seed must be the same as for the day tile, since another seed would give other
        // walls.
        var night = ProceduralTextures.FacadeAtNight(style, 8).Albedo;
        var layout = ProceduralTextures.LayoutOf(style);
        int differing = 0, wall = 0;
        for (int y = 0; y < day.Height; y++)
        for (int x = 0; x < day.Width; x++)
        {
            if (layout.IsGlass(x, y, day.Width)) continue;
            wall++;
            // Wall pixels have to be equal exactly, with no tolerance. They are counted instead of
            // asserted one by one, so the message can tell a stray pixel from a wholly different
            // wall.
            if (!day[x, y].Equals(night[x, y])) differing++;
        }
        Assert.True(differing == 0, $"{style}: {differing} of {wall} wall pixels differ");
    }

    /// <summary>
    /// An expected count of -1 stands for all bays, as that number depends on the style. The 0.01
    /// row requires one lit bay even where plain rounding would give none: with 10 bays, 0.1 rounds
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, -1)]
    [InlineData(0.01f, 1)]
    public void LitFractionSetsHowManyBaysGlow(float fraction, int expected)
    {
        foreach (var style in Enum.GetValues<FacadeStyle>())
        {
            var night = ProceduralTextures.FacadeAtNight(style, 1, fraction);
            int want = expected < 0 ? night.Layout.Bays : expected;
            Assert.Equal(want, night.LitBays.Count(b => b));
            // With no bay lit the emission map must be black all over, glass included.
            if (want == 0) Assert.All(night.Emission.Pixels, p => Assert.Equal(0, p.R + p.G + p.B));
        }
    }

    // ---- Bad input and sizes ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(256, 256, false)]
    [InlineData(512, 512, false)]
    [InlineData(0, 128, true)]
    [InlineData(-4, 128, true)]
    [InlineData(300, 256, true)]
    [InlineData(700, 512, true)]
    [InlineData(100000, 1024, true)]
    public void SizesFallBackToASupportedPowerOfTwoWithAWarning(int requested, int expected, bool warns)
    {
        var warnings = new List<string>();
        void Collect(string m) => warnings.Add(m);
        // The event is static and outlives the test, so the handler is removed in the finally
        // block. Left in place after a failed assertion, it would go on collecting the warnings of
        // later tests.
        ProceduralTextures.Warning += Collect;
        try
        {
            var t = ProceduralTextures.Sandbags(1, requested);
            Assert.Equal(expected, t.Width);
            Assert.Equal(expected, t.Height);
            Assert.Equal(warns, warnings.Count > 0);
            // The warning has to quote the size that was asked for, not just the one used instead.
            if (warns) Assert.Contains(requested.ToString(System.Globalization.CultureInfo.InvariantCulture), warnings[0]);
        }
        finally
        {
            ProceduralTextures.Warning -= Collect;
        }
    }

    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, -1)]
    [InlineData(float.NaN, -2)]
    public void OutOfRangeLitFractionIsClampedWithAWarning(float fraction, int expectedLit)
    {
        var warnings = new List<string>();
        void Collect(string m) => warnings.Add(m);
        ProceduralTextures.Warning += Collect;
        try
        {
            var night = ProceduralTextures.FacadeAtNight(FacadeStyle.ConcreteOffice, 1, fraction);
            int bays = night.Layout.Bays;
            // -1 again means every bay, and -2 marks the NaN case, where a fraction of 0.4 is
            // used. With 6 bays that is 2.4, rounded to 2 lit bays.
            int want = expectedLit switch { -1 => bays, -2 => (int)MathF.Round(0.4f * bays), _ => expectedLit };
            Assert.Equal(want, night.LitBays.Count(b => b));
            // Exactly one warning is expected per call, so a fraction reported twice, or once per
            // bay, fails too.
            Assert.Single(warnings);
        }
        finally
        {
            ProceduralTextures.Warning -= Collect;
        }
    }

    [Fact]
    public void OverlongSignTextIsCutWithAWarning()
    {
        var warnings = new List<string>();
        void Collect(string m) => warnings.Add(m);
        ProceduralTextures.Warning += Collect;
        try
        {
            var t = ProceduralTextures.Sign(SignKind.Poster, 1, "A VERY LONG HEADLINE INDEED");
            // Text that is too long must still yield a tile of the usual size, together with the
            // single warning.
            Assert.Equal(ProceduralTextures.DefaultSize, t.Width);
            Assert.Single(warnings);
        }
        finally
        {
            ProceduralTextures.Warning -= Collect;
        }
    }

    [Fact]
    public void LargerTilesShowTheSamePicture()
    {
        // A 512 tile is the 256 design in finer detail: halving it should land close to the 256 tile.
        var small = ProceduralTextures.Facade(FacadeStyle.OldTown, 2, 256);
        var large = ProceduralTextures.Facade(FacadeStyle.OldTown, 2, 512);
        // Each small pixel is compared with the upper left pixel of its 2 × 2 block in the large
        // tile, with no averaging. Fine detail may therefore differ, and only the mean over all
        // 65,536 pairs is held below 0.08.
        double diff = 0;
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++)
            diff += Math.Abs(Luma(Px(small, x, y)) - Luma(Px(large, 2 * x, 2 * y)));
        Assert.True(diff / (256 * 256) < 0.08, $"mean luminance difference {diff / (256 * 256):F3}");
    }
}
