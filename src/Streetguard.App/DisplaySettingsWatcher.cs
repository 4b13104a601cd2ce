using Streetguard.Engine.Hosting;
using Streetguard.Game.State;

namespace Streetguard.App;

/// <summary>
/// Keeps the window in step with the stored desktop settings: after each frame it compares the window mode and
/// size in the settings store with what it last saw there, and applies a change at once; the FPS counter follows the
/// setting. A window the command line shaped keeps its shape until the player changes the setting.
/// </summary>
public sealed class DisplaySettingsWatcher
{
    private (WindowMode Mode, int Width, int Height) applied;
    private (WindowMode Mode, int Width, int Height) seen;

    /// <summary>
    /// Starts watching; the window was opened with <paramref name="mode"/> at <paramref name="width"/> × <paramref name="height"/>.
    /// <paramref name="commandLine"/>: the command line chose that, so only a later change of the setting moves it.
    /// </summary>
    public DisplaySettingsWatcher(WindowHost host, WindowMode mode, int width, int height, bool commandLine)
    {
        applied = (mode, width, height);
        seen = commandLine ? Stored() : applied;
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
        if (wanted == seen) return;
        seen = wanted;
        // The size only matters to a window; full screen and borderless take the monitor's.
        bool changed = wanted.Mode != applied.Mode || (wanted.Mode == WindowMode.Windowed && (wanted.Width, wanted.Height) != (applied.Width, applied.Height));
        if (!changed) return;
        applied = wanted;
        host.SetDisplay(wanted.Mode, wanted.Width, wanted.Height);
    }
}
