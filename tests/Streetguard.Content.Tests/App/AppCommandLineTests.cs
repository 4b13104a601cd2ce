/*
 * Checks how AppCommandLine turns arguments into AppOptions or a list of errors, and how Invoke
 * turns the outcome into an exit code. The parsing tests build a new AppCommandLine for each line
 * through Parse and read Options or Errors of the result. The Invoke tests hand in a callback
 * where the game would start, so no game runs. The number tests parse inside InCulture, which
 * changes the thread's culture for that one call.
 */
using System.Globalization;
using Streetguard.App;
using Streetguard.Engine.Hosting;

namespace Streetguard.Content.Tests.App;

public class AppCommandLineTests
{
    private static AppCommandLine.Result Parse(params string[] args) => new AppCommandLine().Parse(args);

    [Fact]
    public void No_arguments_give_a_1280x720_window_with_sound_and_the_default_scene()
    {
        var o = Parse().Options!;
        Assert.Equal((WindowMode.Windowed, 1280, 720), (o.WindowMode, o.Width, o.Height));
        Assert.Equal((false, false, null, null, 1, 144), (o.Mute, o.Headless, o.Scene, o.SmokeDirectory, o.Seed, o.MaxFps));
    }

    [Fact]
    public void Every_option_reaches_the_options()
    {
        // Zero is a valid --max-fps here, while -5 is refused among the bad command lines below.
        var o = Parse("--borderless", "--size", "1600x900", "--data-dir", "d", "--scene", "Level1", "--mute", "--seed", "42",
            "--smoke", "shots", "--free-camera", "--max-fps", "0", "--show-fps").Options!;
        Assert.Equal(WindowMode.Borderless, o.WindowMode);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(("d", "Level1", "shots"), (o.DataDirectory, o.Scene, o.SmokeDirectory));
        Assert.True(o.Mute && o.FreeCamera && o.ShowFps);
        Assert.Equal((42, 0), (o.Seed, o.MaxFps));

        // These options need a second line: --headless is refused together with --smoke,
        // --fullscreen together with --borderless, and --frames without --headless.
        var h = Parse("--headless", "--frames", "120", "--fullscreen").Options!;
        Assert.Equal((true, 120, WindowMode.Fullscreen), (h.Headless, h.Frames, h.WindowMode));
    }

    /// <summary>
    /// A row holds either one unreadable or out-of-range value, or options that do not go together.
    /// "--frames 10" fails only because --headless is missing.
    /// </summary>
    [Theory]
    [InlineData("--size", "1280")]
    [InlineData("--size", "wide")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "20000x720")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--fullscreen", "--borderless")]
    [InlineData("--smoke", "out", "--headless")]
    [InlineData("--frames", "10")]
    [InlineData("--headless", "--frames", "-1")]
    [InlineData("--max-fps", "-5")]
    [InlineData("--seed", "many")]
    [InlineData("--scene", "")]
    [InlineData("--no-such-option")]
    public void Bad_command_lines_give_readable_errors(params string[] args)
    {
        var r = Parse(args);
        Assert.False(r.Ok);
        Assert.NotEmpty(r.Errors);
        // Assert.All passes on an empty list, so the NotEmpty check before it is what makes sure
        // there is a message at all.
        Assert.All(r.Errors, e => Assert.False(string.IsNullOrWhiteSpace(e)));
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData(" 800 x 600 ", 800, 600)]
    [InlineData("320x200", 320, 200)]
    public void Sizes_are_read_in_the_usual_spellings(string text, int width, int height)
    {
        // The x may be a capital and spaces may stand around the numbers, so " 800 x 600 " gives
        // 800 and 600.
        Assert.True(AppCommandLine.TryParseSize(text, out int w, out int h, out _));
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Invoke_prints_errors_with_the_usage_code_and_does_not_run()
    {
        var error = new StringWriter();
        bool ran = false;
        // The callback does nothing but set the flag, so a run started in spite of the bad size
        // shows up in ran.
        int code = new AppCommandLine().Invoke(["--size", "big"], _ => { ran = true; return 0; }, error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran);
        Assert.Contains("--size must look like 1280x720", error.ToString());
    }

    [Fact]
    public void Invoke_runs_with_the_parsed_options()
    {
        AppOptions? seen = null;
        // The callback returns 5 to show that Invoke passes its exit code on unchanged.
        int code = new AppCommandLine().Invoke(["--mute", "--seed", "7"], o => { seen = o; return 5; }, TextWriter.Null);
        Assert.Equal(5, code);
        Assert.Equal((true, 7), (seen!.Mute, seen.Seed));
    }

    [Theory]
    [InlineData("de-DE", "0.5", 0.5)]
    [InlineData("de-DE", "1.234", 1.234)]
    [InlineData("fr-FR", "90", 90.0)]
    [InlineData("tr-TR", "2.5", 2.5)]
    [InlineData("en-US", "0.5", 0.5)]
    public void Numbers_mean_the_same_under_every_culture(string culture, string text, double seconds)
    {
        // --max-seconds belongs to a bot run, hence the full line around it. In de-DE the point
        // groups thousands, so parsing by the current culture could read "1.234" as 1234 instead
        // of 1.234.
        var o = InCulture(culture, () => Parse("--headless", "--play", "1:1", "--bot", "--max-seconds", text, "--seed", "-3", "--max-fps", "60"));
        Assert.True(o.Ok, string.Join(" ", o.Errors));
        // The cast matters: 1.234 as a double does not equal the float nearest to it.
        Assert.Equal((float)seconds, o.Options!.MaxSeconds);
        Assert.Equal((-3, 60), (o.Options.Seed, o.Options.MaxFps));
    }

    [Theory]
    [InlineData("de-DE", "--max-seconds", "0,5", "--max-seconds needs a number with a point for its decimals (0.5), not '0,5'.")]
    [InlineData("en-US", "--max-seconds", "1,234", "--max-seconds needs a number with a point for its decimals (0.5), not '1,234'.")]
    [InlineData("en-US", "--max-seconds", "soon", "--max-seconds needs a number, not 'soon'.")]
    [InlineData("de-DE", "--seed", "many", "--seed needs a whole number, not 'many'.")]
    [InlineData("en-US", "--seed", "1.5", "--seed needs a whole number, not '1.5'.")]
    [InlineData("de-DE", "--max-fps", "1.000", "--max-fps needs a whole number, not '1.000'.")]
    [InlineData("en-US", "--frames", "99999999999", "--frames needs a whole number, not '99999999999'.")]
    public void A_number_that_cannot_be_read_is_named_in_plain_words(string culture, string option, string text, string message)
    {
        // The rest of the line is valid for the option under test: --max-seconds gets a whole bot
        // run, the others only --headless, which --frames requires.
        var args = option == "--max-seconds" ? new[] { "--headless", "--play", "1:1", "--bot", option, text } : ["--headless", option, text];
        var r = InCulture(culture, () => Parse(args));
        Assert.False(r.Ok);
        Assert.Contains(message, r.Errors);
        // The player must not see .NET type names. 99999999999 is above the int limit of
        // 2147483647, and that overflow has to read like any other bad number.
        Assert.DoesNotContain(r.Errors, e => e.Contains("System.") || e.Contains("Int32") || e.Contains("Double"));
    }

    private static T InCulture<T>(string name, Func<T> action)
    {
        var previous = CultureInfo.CurrentCulture;
        // The finally below puts the old culture back even when the action throws, so later tests
        // on this thread are not affected.
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try { return action(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
