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
        }
        CompareFightVisuals(table, rt, host, keep, frames);
    }

    /// <summary>
    /// The fight read-outs (contact shadows, bullet marks, damage arcs) on and off in alternating blocks of frames, with
    /// real shadows off as on a machine where "Auto" leaves them off: the ratio of the two medians is their cost.
    /// </summary>
    private static void CompareFightVisuals(ResultTable table, Runtime rt, WindowHost host, KeepFighting keep, int frames)
    {
        rt.Render.Settings.Shadows = false;
        rt.MakeCurrent();
        var arcs = GameObject.FindObjectOfType<Streetguard.Game.Platform.Kit.DamageArcs>();
        var on = new List<double>(2 * frames);
        var off = new List<double>(2 * frames);
        var pairRatios = new List<double>(frames);
        var blockTimes = new List<double>(32);
        double lastOnBlock = double.NaN;
        long bytesOn = 0, bytesOff = 0;
        int framesOn = 0, framesOff = 0;
        const int block = 20;
        for (int i = 0; i < 60; i++) { keep.Apply(); host.RunFrame(); }
        for (int b = 0; b < Math.Max(2, 2 * frames / block); b++)
        {
            bool visuals = b % 2 == 0;
            host.Renderer.DecalsEnabled = visuals;
            arcs?.GameObject.SetActive(visuals);
            blockTimes.Clear();
            for (int i = 0; i < block; i++)
            {
                keep.Apply();
                host.WorkTimes.Clear();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (i < 2) continue; // the first frames of a block settle the switch
                (visuals ? on : off).Add(host.WorkTimes.Median);
                blockTimes.Add(host.WorkTimes.Median);
                if (visuals) { bytesOn += bytes; framesOn++; }
                else { bytesOff += bytes; framesOff++; }
            }
            // Each "on" block against the "off" block right after it: a drift in the machine's load cancels out.
            double blockMedian = Stats.Of(blockTimes).Median;
            if (visuals) lastOnBlock = blockMedian;
            else if (!double.IsNaN(lastOnBlock)) pairRatios.Add(lastOnBlock / blockMedian);
        }
        host.Renderer.DecalsEnabled = true;
        arcs?.GameObject.SetActive(true);
        double a = Stats.Of(on).Median, z = Stats.Of(off).Median;
        table.Add("fight visuals (blobs, marks, arcs), no shadows: on / off median ms", $"{Stats.F(a, 2)} / {Stats.F(z, 2)}");
        double paired = Stats.Of(pairRatios).Median;
        table.Add("fight visuals cost, share of the frame (paired blocks)", Stats.F((paired - 1) * 100, 1) + " %", "<= 5 %", paired <= 1.05);
        table.Add("fight visuals cost, share of the frame (all frames)", Stats.F((a / z - 1) * 100, 1) + " %");
        table.Add("fight visuals, rendered frame bytes: on / off per frame",
            $"{Stats.F(bytesOn / (double)Math.Max(1, framesOn), 1)} / {Stats.F(bytesOff / (double)Math.Max(1, framesOff), 1)}");
        table.Add("contact shadows / bullet marks held", $"{rt.Render.ContactShadows.Count} / {rt.Render.Marks.Count}");
    }
}
