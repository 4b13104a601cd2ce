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
    private readonly Tracker tracker;

    /// <summary>
    /// Starts watching; the window was opened with <paramref name="mode"/> at <paramref name="width"/> × <paramref name="height"/>.
    /// <paramref name="commandLine"/>: the command line chose that, so only a later change of the setting moves it.
    /// </summary>
    public DisplaySettingsWatcher(WindowHost host, WindowMode mode, int width, int height, bool commandLine)
    {
        tracker = new Tracker((mode, width, height), commandLine ? Stored() : (mode, width, height));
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
        if (tracker.Next(Stored()) is { } wanted) host.SetDisplay(wanted.Mode, wanted.Width, wanted.Height);
    }

    /// <summary>
    /// The decision, apart from the window: given the settings as stored each frame, the display to switch to, or
    /// null. Only a change of the stored settings since they were last seen counts, so a shape the command line gave
    /// lasts until the player changes the setting.
    /// </summary>
    public sealed class Tracker((WindowMode Mode, int Width, int Height) applied, (WindowMode Mode, int Width, int Height) seen)
    {
        private (WindowMode Mode, int Width, int Height) applied = applied;
        private (WindowMode Mode, int Width, int Height) seen = seen;

        public (WindowMode Mode, int Width, int Height)? Next((WindowMode Mode, int Width, int Height) wanted)
        {
            if (wanted == seen) return null;
            seen = wanted;
            // The size only matters to a window; full screen and borderless take the monitor's.
            bool changed = wanted.Mode != applied.Mode || (wanted.Mode == WindowMode.Windowed && (wanted.Width, wanted.Height) != (applied.Width, applied.Height));
            if (!changed) return null;
            applied = wanted;
            return wanted;
        }
    }
}
