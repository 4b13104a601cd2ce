using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The start-up measurement behind the default for shadows: in the first scene that could show them (a camera, a sun
/// that casts shadows, and nobody having chosen), shadows are drawn for a short while and the frame times taken; the
/// verdict goes to <see cref="RenderSettings.ShadowsMeasured"/>: on when nine frames in ten took at most 1/60 s.
/// A player's choice skips it; a scene change or anyone setting shadows meanwhile starts it again or ends it.
/// </summary>
public sealed class ShadowProbe
{
    /// <summary>Frames drawn with shadows before timing starts (shader variants compile, caches fill).</summary>
    public const int WarmUpFrames = 20;

    /// <summary>Frames timed.</summary>
    public const int TimedFrames = 45;

    /// <summary>The frame time that holds 60 frames per second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    private readonly FrameTimeStats times = new(TimedFrames);
    private bool done;
    private bool running;
    private bool before;
    private int writesAtStart;
    private int frames;

    /// <summary>The verdict for these frame times: the 90th percentile within the budget.</summary>
    public static bool Holds60(FrameTimeStats stats) => stats.Count > 0 && stats.Percentile(0.9) <= BudgetMs;

    /// <summary>A new scene's first frames stall on uploads; a measurement under way starts over.</summary>
    internal void SceneChanged()
    {
        if (!running) return;
        frames = 0;
        times.Clear();
    }

    internal void AfterFrame(Runtime rt, Renderer3D renderer, double workMs)
    {
        if (done) return;
        var s = rt.Render.Settings;
        if (s.ShadowsChoice != null || s.ShadowsMeasured != null || !renderer.ShadowsAvailable)
        {
            Stop(s, restore: running);
            done = true;
            return;
        }
        if (!running)
        {
            // Only when nothing set shadows yet (a scene or a benchmark that did wants its own value), in a scene with a sun.
            if (s.ShadowWrites != 0 || rt.Render.Sun() is not { CastShadows: true } || !AnyCamera(rt)) return;
            running = true;
            before = s.Shadows;
            writesAtStart = s.ShadowWrites;
            frames = 0;
            times.Clear();
            s.SetShadowsQuietly(true);
            return;
        }
        if (s.ShadowWrites != writesAtStart)
        {
            // Someone chose meanwhile: theirs stands, and the default stays unmeasured.
            running = false;
            done = true;
            return;
        }
        if (++frames <= WarmUpFrames) return;
        times.Add(workMs);
        if (times.Count < TimedFrames) return;
        bool holds = Holds60(times);
        running = false;
        done = true;
        rt.Log.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Shadows: {times.Median:F1} ms per frame (90 % within {times.Percentile(0.9):F1} ms) with them in '{rt.Scenes.ActiveSceneName}'; on by default: {(holds ? "yes" : "no")}."));
        s.SetShadowsQuietly(before);
        s.ShadowsMeasured = holds;
    }

    private static bool AnyCamera(Runtime rt)
    {
        var cameras = rt.Render.Cameras;
        for (int i = 0; i < cameras.Count; i++) // by index: the interface's enumerator would be boxed every frame
            if (cameras[i].IsActiveAndEnabled) return true;
        return false;
    }

    private void Stop(RenderSettings s, bool restore)
    {
        if (restore && s.ShadowsChoice == null) s.SetShadowsQuietly(before);
        running = false;
    }
}
