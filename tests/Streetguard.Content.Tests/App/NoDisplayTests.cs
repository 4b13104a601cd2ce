/*
 * Runs the app with DISPLAY and WAYLAND_DISPLAY set to values that offer no usable display. A
 * windowed start has to end with its own exit code and one line of explanation before anything is
 * written, while a headless start has to play on regardless. Both variables belong to the whole
 * process, so they are saved when the test is built and put back in Dispose.
 */
using Streetguard.App;
using Streetguard.Game;

namespace Streetguard.Content.Tests.App;

/// <summary>The App on a machine without a display: a clear line and a non-zero exit, or a headless run as asked.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "streetguard-nodisplay-test-" + Guid.NewGuid().ToString("N"));
    private readonly string? display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

    public NoDisplayTests() => GameRun.Reset();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        GameRun.Reset();
        // The refused starts leave no folder behind, and deleting a missing one throws an
        // IOException that is swallowed here.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The rows with :987 count on no X server answering at that number. When both variables are
    /// set, the reason is about the X display, not the Wayland socket.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("", null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(":987", null, "the X display ':987' cannot be opened")]
    // The window library of this build speaks X11 only: a Wayland socket alone, live or not, is no display for it.
    [InlineData(null, "wayland-987", "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(":987", "wayland-987", "the X display ':987' cannot be opened")]
    public void Without_a_display_the_window_is_not_tried_and_the_reason_is_one_line(string? displayValue, string? waylandValue, string reason)
    {
        Environment.SetEnvironmentVariable("DISPLAY", displayValue);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", waylandValue);
        var error = new StringWriter();

        // Goes through Invoke without --headless, so the window path is taken as from a real
        // command line. Parse errors and run errors share one writer, which makes the single-line
        // check cover both.
        int code = new AppCommandLine().Invoke(["--data-dir", dataDir, "--mute"], o => AppRunner.Run(o, TextWriter.Null, error), error);

        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            Assert.NotEqual(ExitCodes.NoDisplay, code); // only X11 and Wayland desktops name their display in the environment
            return;
        }
        Assert.Equal(ExitCodes.NoDisplay, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("streetguard: No display found: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.False(Directory.Exists(dataDir), "nothing is written before the display is found missing");
    }

    [Fact]
    public void Without_a_display_a_headless_run_still_plays()
    {
        // Both variables are removed, so the run can succeed only if headless mode does without a
        // display.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);

        int code = AppRunner.Run(new AppOptions { Headless = true, Frames = 30, Scene = "Level1", DataDirectory = dataDir }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Ok, code);
        // The exit code alone would not show that anything was played; the log line confirms all
        // 30 frames and the scene asked for.
        Assert.Contains("Headless run ended after 30 frames in 'Level1'", File.ReadAllText(Path.Combine(dataDir, "streetguard.log")));
    }
}
