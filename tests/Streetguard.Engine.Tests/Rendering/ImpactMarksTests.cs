/*
 * Exercises the pool of impact marks through a headless host: reuse when full, fading with game
 * time, refusal of bad input and clearing on a scene change. Each of these tests makes its own
 * host, whose renderer owns the pool, and index 0 is the oldest mark. The last test checks the
 * decal fade formula alone.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

public class ImpactMarksTests
{
    /// <summary>
    /// X carries the mark's number, so a position tells which mark it is.
    /// </summary>
    private static Vector3 At(int i) => new(i, 1f, 5f);

    [Fact]
    public void A_full_pool_reuses_its_oldest_marks_first_and_keeps_the_rest_in_order()
    {
        using var host = new HeadlessHost();
        var marks = host.Runtime.Render.Marks;
        int extra = 37;
        for (int i = 0; i < ImpactMarks.Capacity + extra; i++) Assert.True(marks.Add(At(i), -Vector3.UnitZ, 0.1f));

        Assert.Equal(ImpactMarks.Capacity, marks.Count);
        // The first 37 made room; the oldest kept is mark 37, the newest the last one laid.
        Assert.Equal(At(extra), marks[0].Position);
        Assert.Equal(At(ImpactMarks.Capacity + extra - 1), marks[ImpactMarks.Capacity - 1].Position);
        // Steps of exactly 1 through the whole pool show no jump where reused places meet older
        // ones.
        for (int i = 1; i < marks.Count; i++) Assert.Equal(marks[i - 1].Position.X + 1f, marks[i].Position.X);
    }

    [Fact]
    public void Marks_stay_whole_for_twenty_seconds_then_fade_out_and_a_paused_clock_holds_them()
    {
        using var host = new HeadlessHost();
        var marks = host.Runtime.Render.Marks;
        marks.Add(At(0), Vector3.UnitY, 0.1f);
        host.StepSeconds(5f);
        marks.Add(At(1), Vector3.UnitY, 0.1f);

        host.StepSeconds(ImpactMarks.FadeStart - 5f - 0.1f);
        Assert.Equal(1f, marks.Opacity(marks[0]));
        // The first mark is now halfway through its fade. The second is 5 s younger and still
        // whole, which holds only while half the fade is no longer than 5 s.
        host.StepSeconds(0.1f + ImpactMarks.FadeLength * 0.5f);
        Assert.InRange(marks.Opacity(marks[0]), 0.4f, 0.6f);
        Assert.Equal(1f, marks.Opacity(marks[1]));

        // At scale 0 the 30 s of steps must not age the marks. The scale is static, so it is set
        // back before the fade is finished.
        Time.Scale = 0f;
        host.StepSeconds(30f);
        Assert.Equal(2, marks.LiveCount);
        Time.Scale = 1f;
        host.StepSeconds(ImpactMarks.FadeLength * 0.5f + 0.05f);
        Assert.Equal(0f, marks.Opacity(marks[0]));
        Assert.Equal(1, marks.LiveCount);
    }

    [Fact]
    public void A_mark_lies_in_its_surface_and_bad_input_is_refused_with_one_warning()
    {
        using var host = new HeadlessHost();
        var marks = host.Runtime.Render.Marks;
        var normal = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        // The normal is passed at three times unit length, so the length check below proves that
        // Add normalises it.
        marks.Add(At(0), normal * 3f, 0.1f);
        var m = marks[0];
        Assert.Equal(1f, m.Normal.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(m.Normal, m.Tangent), 4);
        Assert.Equal(1f, m.Tangent.Length(), 4);

        // A position that is not a number, a zero normal and a zero size are each refused, but the
        // three share one warning.
        Assert.False(marks.Add(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, 0.1f));
        Assert.False(marks.Add(At(1), Vector3.Zero, 0.1f));
        Assert.False(marks.Add(At(1), Vector3.UnitY, 0f));
        Assert.Equal(1, marks.Count);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void Loading_another_scene_clears_the_marks()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Empty", () => new GameObject("Thing"));
        var marks = host.Runtime.Render.Marks;
        for (int i = 0; i < 10; i++) marks.Add(At(i), Vector3.UnitY, 0.1f);
        host.Load("Empty");
        host.Step();
        Assert.Equal(0, marks.Count);
        // A mark added after the change must land at index 0, so the order restarts as well as the
        // count.
        marks.Add(At(0), Vector3.UnitY, 0.1f);
        Assert.Equal(At(0), marks[0].Position);
    }

    /// <summary>
    /// At 30 m with density 0.006 the product is 0.18, and exp(−0.18²) is about 0.97.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]       // near, no fog: whole
    [InlineData(30f, 0.006f, 0.97f)] // the day fog takes a little
    [InlineData(69f, 0f, 0.06f)]   // fading out by the far limit
    [InlineData(80f, 0f, 0f)]      // beyond it: gone
    public void Decals_fade_with_fog_and_distance(float distance, float fog, float expected) =>
        Assert.Equal(expected, Renderer3D.DecalFade(distance, fog), 2);
}
