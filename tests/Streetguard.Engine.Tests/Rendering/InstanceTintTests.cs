/*
 * Checks the tint and seed computed for an instanced copy from its world matrix. X, Y and Z of the
 * result are a colour multiplier and W a seed between 0 and 1, both fixed by the copy's position,
 * so a copy looks the same from frame to frame. The tests sweep a street of 200 positions with
 * variation off, with a palette and without one, then test the hash itself.
 */
using System.Numerics;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class InstanceTintTests
{
    /// <summary>
    /// One entry is strongest in red and the other in green, so a test can tell from X and Y which
    /// was picked. Keep that difference if the colours change.
    /// </summary>
    private static readonly Vector3[] Palette = [new(1f, 0.5f, 0.5f), new(0.5f, 1f, 0.5f)];

    /// <summary>
    /// Scaling comes first, so the matrix's translation stays exactly (x, y, z).
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateScale(2f, 5f, 3f) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// X runs from -600 in steps of 7.3 and Z cycles through 13 rows from 0 to -133.2, so negative
    /// coordinates are covered too.
    /// </summary>
    private static IEnumerable<Matrix4x4> Street() =>
        Enumerable.Range(0, 200).Select(i => At(i * 7.3f - 600f, 0f, (i % 13) * -11.1f));

    [Fact]
    public void Without_variation_a_copy_is_untinted_and_keeps_the_single_draw_window_seed()
    {
        foreach (var world in Street())
        {
            var data = InstanceTint.For(world, Palette, variation: false);
            Assert.Equal(Vector3.One, new Vector3(data.X, data.Y, data.Z));
            // The single-draw shader seeds windows from hash13(translation * 3 + 0.5).
            Assert.Equal(InstanceTint.Hash13(world.Translation * 3f + new Vector3(0.5f)), data.W);
        }
    }

    [Fact]
    public void Scenery_copies_pick_palette_tints_with_a_brightness_spread()
    {
        var seen = new HashSet<int>();
        var brightness = new List<float>();
        foreach (var world in Street())
        {
            var data = InstanceTint.For(world, Palette, variation: true);
            var tint = new Vector3(data.X, data.Y, data.Z);
            int pick = tint.X > tint.Y ? 0 : 1;
            seen.Add(pick);
            // A tint is a palette colour times a brightness, so the ratio of lengths recovers the
            // brightness: (0.9, 0.45, 0.45) against (1, 0.5, 0.5) gives 0.9. The next check
            // confirms that the hue is unchanged.
            float f = tint.Length() / Palette[pick].Length();
            Assert.Equal(Vector3.Normalize(Palette[pick]).X, Vector3.Normalize(tint).X, 4);
            Assert.InRange(f, 0.88f, 1.12f);
            Assert.InRange(data.W, 0f, 1f);
            brightness.Add(f);
        }
        Assert.Equal(2, seen.Count);
        Assert.True(brightness.Max() - brightness.Min() > 0.15f, "copies should differ in brightness");
        // The same place always gets the same look, frame after frame.
        Assert.Equal(InstanceTint.For(At(5, 0, 9), Palette, true), InstanceTint.For(At(5, 0, 9), Palette, true));
    }

    [Fact]
    public void Without_a_palette_scenery_only_varies_in_brightness()
    {
        foreach (var world in Street())
        {
            var data = InstanceTint.For(world, ReadOnlySpan<Vector3>.Empty, variation: true);
            // Equal channels mean a neutral grey: brightness varies but no colour creeps in.
            Assert.Equal(data.X, data.Y);
            Assert.Equal(data.Y, data.Z);
            Assert.InRange(data.X, 0.88f, 1.12f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-3.5f, 1e4f, -7f)]
    [InlineData(123456f, -0.25f, 9.99f)]
    public void The_hash_is_a_fraction_that_depends_only_on_the_integer_cell(float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        float h = InstanceTint.Hash13(p);
        Assert.InRange(h, 0f, 1f);
        // The offsets stay within the same cell. For x = -3.5 the floor is -4, so -3.25 is tried
        // and must hash the same.
        Assert.Equal(h, InstanceTint.Hash13(new Vector3(MathF.Floor(x) + 0.75f, MathF.Floor(y) + 0.01f, MathF.Floor(z) + 0.5f)));
    }
}
