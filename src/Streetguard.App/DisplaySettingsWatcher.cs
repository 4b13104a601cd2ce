using Streetguard.Engine.Hosting;
using Streetguard.Game.State;

namespace Streetguard.App;

/// <summary>
/// Keeps the window in step with the stored desktop settings: after each frame it compares the window mode,
/// size and FPS counter in the settings store with what the window has, and applies a change at once.
/// </summary>
public sealed class DisplaySettingsWatcher
{
    private (WindowMode Mode, int Width, int Height) applied;

    /// <summary>Starts watching; the window was opened with <paramref name="mode"/> at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public DisplaySettingsWatcher(WindowHost host, WindowMode mode, int width, int height)
    {
        applied = (mode, width, height);
        host.AfterPresent += Check;
    }

    /// <summary>The window settings as stored, in range.</summary>
    public static (WindowMode Mode, int Width, int Height) Stored() =>
        ((WindowMode)DesktopSettings.WindowMode.Read(), DesktopSettings.WindowWidth.Read(), DesktopSettings.WindowHeight.Read());

    private void Check(WindowHost host)
    {
        host.Runtime.MakeCurrent();
        // The command line's counter is part of the setting for the run (DesktopSettings.FpsCounterThisRun).
        host.ShowFps = DesktopSettings.FpsCounterOn;
        var wanted = Stored();
        // The size only matters to a window; full screen and borderless take the monitor's.
        bool changed = wanted.Mode != applied.Mode || (wanted.Mode == WindowMode.Windowed && (wanted.Width, wanted.Height) != (applied.Width, applied.Height));
        if (!changed) return;
        applied = wanted;
        host.SetDisplay(wanted.Mode, wanted.Width, wanted.Height);
    }
}
