using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;

namespace Streetguard.Bench;

/// <summary>
/// Rendered frame time in a real window at 1280×720 for the heaviest mission, with and without shadows.
/// Under Xvfb the host reads the screen back once after frame 2 (software GL runs slow until it does).
/// </summary>
internal static class RenderBench
{
    public static void Run(ResultTable table, int frames)
    {
        if (WindowHost.DisplayProblem() is string problem)
        {
            table.Add("rendered frame, mode 2 level 16", "skipped: " + problem);
            return;
        }
        using var rt = new Runtime(new RuntimeOptions
        {
            Seed = 7,
            Preferences = PreferenceDatabase.OpenTemporary(),
            AudioDevice = new SilentAudioDevice(),
            EchoLogToConsole = false,
        });
        LevelRig.Prepare(rt);
        using var host = WindowHost.TryOpen(rt, new WindowOptions { Width = 1280, Height = 720, MaxFps = 0, Title = "Streetguard bench" }, out string? why);
        if (host == null)
        {
            table.Add("rendered frame, mode 2 level 16", "skipped: " + why);
            return;
        }
        LevelRig.OpenMission(rt, 2, 16);
        var keep = new KeepFighting(rt);
        for (int i = 0; i < 5; i++) host.RunFrame();
        keep.ReleaseAllWaves(16);
        for (int i = 0; i < 120; i++) { keep.Apply(); host.RunFrame(); }
        table.Add("crowd in the rendered frame, mode 2 level 16", CrowdCount.Of(rt, 1280, 720).ToString());
        foreach (bool shadows in new[] { false, true })
        {
            rt.Render.Settings.Shadows = shadows;
            for (int i = 0; i < 120; i++) { keep.Apply(); host.RunFrame(); }
            host.WorkTimes.Clear();
            for (int i = 0; i < frames; i++) { keep.Apply(); host.RunFrame(); }
            double median = host.WorkTimes.Percentile(0.5), p99 = host.WorkTimes.Percentile(0.99);
            string label = shadows ? "with shadows" : "without shadows";
            table.Add($"rendered frame 1280x720, mode 2 level 16, {label} median ms", Stats.F(median, 2),
                shadows ? "" : "<= 10", shadows ? null : median <= 10);
            table.Add($"rendered frame {label} p99 ms", Stats.F(p99, 2));
            table.Add($"rendered frame {label} draw calls", host.Renderer.LastFrame.DrawCalls.ToString());
            FigureCost.Run(table, rt, host, keep, frames, label);
        }
        FarFigureCheck.Run(table, rt, host, keep);
    }
}
