/*
 * Feeds DisplaySettingsWatcher.Tracker one stored display setting per frame and compares its
 * answers, where null means no switch and a value is the mode and size to switch to. The tracker
 * starts from the command line's display and the setting stored at that time, so no window is
 * needed.
 */
using Streetguard.App;
using Streetguard.Engine.Hosting;

namespace Streetguard.Content.Tests.App;

/// <summary>A window mode or size the command line gave lasts for the run, until the player changes the setting.</summary>
public sealed class DisplaySettingsWatcherTests
{
    private static readonly (WindowMode, int, int) Stored = (WindowMode.Windowed, 1280, 720);

    /// <summary>
    /// In the third run the stored size changes in frame two, which gives one switch to 1600x900;
    /// frame three repeats it and gives null. In the fourth the new setting equals the display
    /// already in use, so nothing switches.
    /// </summary>
    public static TheoryData<string, WindowMode, (WindowMode, int, int)[], (WindowMode, int, int)?[]> Runs() => new()
    {
        { "full screen, settings untouched", WindowMode.Fullscreen, [Stored, Stored, Stored], [null, null, null] },
        { "borderless, settings untouched", WindowMode.Borderless, [Stored, Stored], [null, null] },
        { "full screen, then the player picks a window", WindowMode.Fullscreen, [Stored, (WindowMode.Windowed, 1600, 900), (WindowMode.Windowed, 1600, 900)],
            [null, (WindowMode.Windowed, 1600, 900), null] },
        { "borderless, then the player picks borderless too", WindowMode.Borderless, [Stored, (WindowMode.Borderless, 1280, 720)], [null, null] },
        { "borderless, then full screen", WindowMode.Borderless, [(WindowMode.Fullscreen, 1280, 720)], [(WindowMode.Fullscreen, 1280, 720)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_command_line_display_keeps_until_the_setting_changes(string run, WindowMode commandLine,
        (WindowMode, int, int)[] storedEachFrame, (WindowMode, int, int)?[] switches)
    {
        var tracker = new DisplaySettingsWatcher.Tracker((commandLine, 1280, 720), Stored);

        // The tracker remembers earlier frames, so ToArray runs it exactly once per frame. A lazy
        // query would run it again for the failure message.
        var seen = storedEachFrame.Select(s => tracker.Next(s)).ToArray();

        Assert.True(switches.SequenceEqual(seen), run + ": " + string.Join(", ", seen));
    }
}
