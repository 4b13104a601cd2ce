using Streetguard.Engine.Hosting;
using Streetguard.Game.State;

namespace Streetguard.App;

/// <summary>
/// Keeps the window in step with the stored desktop settings: after each frame it compares the window mode,
/// size and FPS counter in the settings store with what the window has, and applies a change at once.
/// </summary>
public sealed class DisplaySettingsWatcher
{
    private readonly bool fpsAlways;
    private (WindowMode Mode, int Width, int Height) applied;

    /// <summary>Starts watching; the window was opened with <paramref name="mode"/> at <paramref name="width"/> × <paramref name="height"/>.</summary>
    /// <param name="fpsAlways">The command line asked for the FPS counter: it stays on whatever is stored.</param>
    public DisplaySettingsWatcher(WindowHost host, WindowMode mode, int width, int height, bool fpsAlways)
    {
        this.fpsAlways = fpsAlways;
        applied = (mode, width, height);
        host.AfterPresent += Check;
    }

    /// <summary>The window settings as stored, in range.</summary>
    public static (WindowMode Mode, int Width, int Height) Stored() =>
        ((WindowMode)DesktopSettings.WindowMode.Read(), DesktopSettings.WindowWidth.Read(), DesktopSettings.WindowHeight.Read());

    private void Check(WindowHost host)
    {
        host.Runtime.MakeCurrent();
        host.ShowFps = fpsAlways || DesktopSettings.ShowFps.IsOn;
        var wanted = Stored();
        // The size only matters to a window; full screen and borderless take the monitor's.
        bool changed = wanted.Mode != applied.Mode || (wanted.Mode == WindowMode.Windowed && (wanted.Width, wanted.Height) != (applied.Width, applied.Height));
        if (!changed) return;
        applied = wanted;
        host.SetDisplay(wanted.Mode, wanted.Width, wanted.Height);
    }
}
