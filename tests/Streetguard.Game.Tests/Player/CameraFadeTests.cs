/*
 * Checks the static fade operations of CameraFade1, and briefly CameraFade2, against a headless
 * game host. The constructor loads a scene whose one camera carries the fade component and steps a
 * frame, so each test begins with an enabled, clear instance. Tests then call the static members,
 * step the game clock and read the opacity back, either through the statics or from the component
 * itself. Because the opacity moves only as frames are stepped, an assertion placed directly after
 * a call checks what that call did by itself.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Player;
using Streetguard.Game.Tests.Fixtures;
using EngineColor = Streetguard.Engine.Mathx.Color;

namespace Streetguard.Game.Tests.Player;

/// <summary>The full-screen fades: timing, restart, cancelling, and the operations without an enabled instance.</summary>
public sealed class CameraFadeTests : IDisposable
{
    private readonly GameHost game = new();
    private CameraFade1 fade = null!;

    public CameraFadeTests()
    {
        game.Load("Fade", () =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>();
            fade = cam.AddComponent<CameraFade1>();
        });
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>Seconds (stepped at 1/60) until the opacity reaches <paramref name="target"/> exactly.</summary>
    private float SecondsUntil(float target)
    {
        float start = Time.Now;
        // The comparison is exact, so a fade has to land on its target; one that stopped just
        // short would run into the 2000-frame limit and fail here.
        game.Require(() => CameraFade1.Alpha == target, 2000, $"the opacity to reach {target}");
        return Time.Now - start;
    }

    [Theory]
    [InlineData(true, 1f)]    // the fade from half opacity takes the whole duration
    [InlineData(false, 0.5f)] // at the duration's rate, half the way takes half the time
    public void Fading_in_from_half_takes_the_duration_or_half_of_it(bool fixedDuration, float expected)
    {
        CameraFade1.Alpha = 0.5f;
        CameraFade1.In(1f, restart: false, fixedDuration: fixedDuration);
        Assert.InRange(SecondsUntil(0f), expected - 0.04f, expected + 0.04f);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.75f)]
    public void Fading_out_from_a_quarter_takes_the_duration_or_the_rest_of_it(bool fixedDuration, float expected)
    {
        CameraFade1.Alpha = 0.25f;
        CameraFade1.Out(1f, restart: false, fixedDuration: fixedDuration);
        // From 0.25 to 1 leaves 0.75 to cover, which takes 0.75 s at a rate of 1 per second. The
        // 0.04 s margin allows a little over two frames of 1/60 s.
        Assert.InRange(SecondsUntil(1f), expected - 0.04f, expected + 0.04f);
    }

    [Fact]
    public void Out_with_restart_starts_from_clear_even_on_an_opaque_screen()
    {
        CameraFade1.Alpha = 1f;
        CameraFade1.Out(1f, restart: true, fixedDuration: false);
        // No frame has been stepped yet, so the drop from 1 to 0 has to happen inside the call.
        Assert.Equal(0f, CameraFade1.Alpha);
        game.StepSeconds(0.5f);
        Assert.InRange(CameraFade1.Alpha, 0.4f, 0.6f);
        Assert.Equal(CameraFade1.Alpha, CameraFade1.Color.A);
    }

    [Fact]
    public void A_new_fade_cancels_the_running_one_whose_callback_never_runs()
    {
        int first = 0, second = 0;
        CameraFade1.Out(() => first++, 1f, restart: true, fixedDuration: false);
        game.StepSeconds(0.4f);
        // The opacity is near 0.4 here, so at 1 per 0.2 s this fade needs about 0.08 s. The two
        // seconds that follow also cover the 0.6 s the first fade had left, so a surviving
        // callback would show up in the count.
        CameraFade1.In(() => second++, 0.2f, restart: false, fixedDuration: false);
        game.StepSeconds(2f);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(0f, CameraFade1.Alpha);
    }

    [Fact]
    public void Fading_in_with_a_fixed_duration_when_already_clear_ends_at_once()
    {
        int done = 0;
        CameraFade1.In(() => done++, 1f, restart: false, fixedDuration: true);
        // The callback has to run before the call returns, as nothing is stepped in between.
        Assert.Equal(1, done);
        Assert.Equal(0f, CameraFade1.Alpha);
    }

    [Fact]
    public void With_time_stopped_a_fade_does_not_move()
    {
        CameraFade1.Out(1f, restart: true, fixedDuration: false);
        game.StepSeconds(0.3f);
        float a = CameraFade1.Alpha;
        Time.Scale = 0f;
        game.StepSeconds(1f);
        // Exact equality, because even one frame of progress during the stopped second would
        // change the value.
        Assert.Equal(a, CameraFade1.Alpha);
    }

    [Fact]
    public void Without_an_enabled_instance_nothing_happens_and_the_reads_are_clear()
    {
        CameraFade1.Alpha = 0.7f;
        fade.Enabled = false;
        Assert.Null(CameraFade1.Instance);
        Assert.Equal(0f, CameraFade1.Alpha);
        Assert.Equal(new EngineColor(0, 0, 0, 0), CameraFade1.Color);
        int calls = 0;
        // With a duration of 0 a callback could not still be waiting after three frames, so a
        // count of 0 means the calls were dropped.
        CameraFade1.Out(() => calls++, 0f);
        CameraFade1.In(() => calls++, 0f);
        CameraFade1.Color = EngineColor.Red;
        game.Step(3);
        Assert.Equal(0, calls);
        // The component keeps its own opacity while disabled: the static read gives 0, yet 0.7 is
        // back once it is enabled again.
        Assert.Equal(0.7f, fade.alpha);
        fade.Enabled = true;
        Assert.Same(fade, CameraFade1.Instance);
        Assert.Equal(0.7f, CameraFade1.Alpha);
    }

    [Fact]
    public void The_two_fades_have_instances_of_their_own()
    {
        var other = new GameObject("Other camera").AddComponent<CameraFade2>();
        game.Step();
        CameraFade2.Out(0.5f, restart: true, fixedDuration: false);
        game.StepSeconds(1f);
        Assert.Equal(1f, CameraFade2.Alpha);
        Assert.Equal(0f, CameraFade1.Alpha);
        Assert.Same(other, CameraFade2.Instance);
    }

    [Fact]
    public void A_colour_write_keeps_the_opacity_and_reaches_the_material()
    {
        CameraFade1.Alpha = 0.4f;
        CameraFade1.Color = new EngineColor(0.2f, 0.3f, 0.9f, 1f);
        // The written alpha of 1 is discarded and the 0.4 stays; only red, green and blue are
        // taken over.
        Assert.Equal(new EngineColor(0.2f, 0.3f, 0.9f, 0.4f), CameraFade1.Color);
        Assert.Equal(CameraFade1.Color, fade.material!.Color);
        Assert.True(fade.material.DoubleSided && !fade.material.DepthWrite && fade.material.DepthTest == DepthTest.Always);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_is_not_a_time_is_logged_and_the_fade_ends_at_once(float duration)
    {
        CameraFade1.Out(duration, restart: true, fixedDuration: false);
        // The restart sets the opacity to 0 first, so a 1 read without stepping shows that the
        // fade was completed within the call.
        Assert.Equal(1f, CameraFade1.Alpha);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("fade duration"));
    }
}
