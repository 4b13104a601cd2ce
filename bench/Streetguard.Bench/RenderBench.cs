using Raylib_cs;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Image = Raylib_cs.Image;

namespace Streetguard.Bench;

/// <summary>
/// Rendered frame time in a real window at 1280×720 for the heaviest mission, with and without shadows, the ratio of
/// the two, how often the HUD's cached layers were redrawn, and a check that the cached HUD looks as the HUD drawn
/// straight onto the screen does. Under Xvfb the host reads the screen back once after frame 2 (software GL runs slow
/// until it does). Compare two builds with <c>bench/render-ab.sh</c> (interleaved runs of both).
/// </summary>
internal static class RenderBench
{
    /// <summary>Frames per block of the interleaved measurement, and frames of each block not counted.</summary>
    private const int Block = 20, Settle = 3;

    /// <summary>With shadows at most this many times the frame without.</summary>
    private const double ShadowRatioGoal = 1.15;

    /// <summary>Pixels of the cached HUD allowed to differ from the direct one by more than <see cref="PixelTolerance"/>.</summary>
    private const double DifferingShareGoal = 0.001;

    /// <summary>8-bit levels a channel may differ by (premultiplied colour in the layer's texture rounds once more).</summary>
    private const int PixelTolerance = 2;

    /// <summary>The game's own choice of HUD layers, put back after each comparison.</summary>
    private static readonly bool ShippedLayers = UiRenderer.CacheLayers;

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
        // Frames alternate in blocks between the caches on and off (the frame as drawn before them), so both see the
        // same load on a shared machine; the first frames of a block are not counted (a layer or map may redraw).
        double without = double.NaN, withoutOff = double.NaN;
        foreach (bool shadows in new[] { false, true })
        {
            rt.Render.Settings.Shadows = shadows;
            for (int i = 0; i < 120; i++) { keep.Apply(); host.RunFrame(); }
            var on = new List<double>();
            var off = new List<double>();
            var clock = new System.Diagnostics.Stopwatch();
            long redraws = 0;
            for (int block = 0; block < Math.Max(2, frames / Block); block++)
            {
                bool cached = block % 2 == 0;
                UiRenderer.CacheLayers = cached;
                host.Renderer.CacheStaticShadows = cached;
                for (int i = 0; i < Settle; i++) { keep.Apply(); host.RunFrame(); }
                long before = UiRenderer.LayerRedraws;
                for (int i = 0; i < Block; i++)
                {
                    keep.Apply();
                    clock.Restart();
                    host.RunFrame();
                    (cached ? on : off).Add(clock.Elapsed.TotalMilliseconds);
                }
                if (cached) redraws += UiRenderer.LayerRedraws - before;
            }
            UiRenderer.CacheLayers = ShippedLayers;
            host.Renderer.CacheStaticShadows = true;
            var onStats = Stats.Of(on);
            double median = onStats.Median, p99 = onStats.P99, medianOff = Stats.Of(off).Median;
            string label = shadows ? "with shadows" : "without shadows";
            table.Add($"rendered frame 1280x720, mode 2 level 16, {label} median ms", Stats.F(median, 2),
                shadows ? "" : "<= 10", shadows ? null : median <= 10);
            table.Add($"rendered frame {label} p99 ms", Stats.F(p99, 2));
            table.Add($"  the same drawn without the HUD and shadow caches (interleaved), median ms", Stats.F(medianOff, 2));
            table.Add($"  with / without the caches, {label}", Stats.F(median / medianOff, 2),
                shadows ? "" : "<= 0.70", shadows ? null : median / medianOff <= 0.70);
            table.Add($"HUD layers redrawn per 100 frames, {label}", Stats.F(100.0 * redraws / Math.Max(1, on.Count), 1));
            table.Add($"rendered frame {label} draw calls", host.Renderer.LastFrame.DrawCalls.ToString());
            FigureCost.Run(table, rt, host, keep, frames, label);
            if (!shadows)
            {
                without = median;
                withoutOff = medianOff;
            }
            else
            {
                double ratio = median / without;
                table.Add("rendered frame with / without shadows", Stats.F(ratio, 2), $"<= {ShadowRatioGoal:F2}", ratio <= ShadowRatioGoal);
                table.Add("  the same without the caches", Stats.F(medianOff / withoutOff, 2));
            }
        }
        CompareHud(rt, host, keep, table);
        CompareShadows(rt, host, keep, table, "mode 2 level 16");
        CompareFightVisuals(table, rt, host, keep, frames);
        FarFigureCheck.Run(table, rt, host, keep);
        // By day the shadows are strong and long: the city's part of them must still be where it was.
        LevelRig.OpenMission(rt, 1, 1);
        var day = new KeepFighting(rt);
        for (int i = 0; i < 30; i++) { day.Apply(); host.RunFrame(); }
        CompareShadows(rt, host, day, table, "mode 1 level 1");
    }

    /// <summary>
    /// The whole frame (clock stopped) with the static shadow map and with every caster drawn each frame: the two
    /// screenshots must match; a third, again from the static map, shows the scene really stood still.
    /// </summary>
    private static void CompareShadows(Runtime rt, WindowHost host, KeepFighting keep, ResultTable table, string mission)
    {
        rt.MakeCurrent();
        float scale = rt.Clock.Scale;
        rt.Clock.Scale = 0f;
        rt.Render.Settings.Shadows = true;
        var shots = new List<Image>();
        void Capture(WindowHost h) => shots.Add(WindowHost.CaptureScreen());
        try
        {
            for (int i = 0; i < 3; i++) { keep.Apply(); host.RunFrame(); }
            host.BeforePresent += Capture;
            foreach (bool cached in new[] { true, false, true })
            {
                host.Renderer.CacheStaticShadows = cached;
                keep.Apply();
                host.RunFrame();
            }
            host.BeforePresent -= Capture;
            if (Environment.GetEnvironmentVariable("STREETGUARD_BENCH_SHOTS") is { Length: > 0 } dir)
                for (int i = 0; i < shots.Count; i++) Raylib.ExportImage(shots[i], Path.Combine(dir, $"shadows-{mission.Replace(' ', '-')}-{i}-{(i == 1 ? "every-caster" : "static-map")}.png"));
            var (still, stillMax) = Differ(shots[0], shots[2]);
            var (share, max) = Differ(shots[0], shots[1]);
            table.Add($"{mission}: frame with static shadow map vs every caster drawn, pixels off by > {PixelTolerance} levels (largest)",
                $"{share * 100:F3} % ({max})", $"<= {DifferingShareGoal * 100:F1} % + at rest", share <= still + DifferingShareGoal);
            // What still moves with the clock stopped (effects on real time) differs between any two frames.
            table.Add("  the same frame twice from the static map (at rest)", $"{still * 100:F3} % ({stillMax})");
            table.Add($"{mission}: static shadow map drawn (times, whole run so far)", host.Renderer.StaticShadowBuilds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            host.BeforePresent -= Capture;
            host.Renderer.CacheStaticShadows = true;
            rt.Clock.Scale = scale;
            foreach (var shot in shots) Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// The HUD alone (cameras off, clock stopped) drawn from its cached layers, then straight onto the screen:
    /// the two screenshots must match within a rounding step.
    /// </summary>
    private static void CompareHud(Runtime rt, WindowHost host, KeepFighting keep, ResultTable table)
    {
        rt.MakeCurrent();
        var cameras = rt.Render.Cameras.Where(c => c.Enabled).ToList();
        foreach (var c in cameras) c.Enabled = false;
        float scale = rt.Clock.Scale;
        rt.Clock.Scale = 0f;
        Image? cachedShot = null, directShot = null;
        void Capture(WindowHost h)
        {
            var shot = WindowHost.CaptureScreen();
            if (UiRenderer.CacheLayers) cachedShot = shot;
            else directShot = shot;
        }
        try
        {
            UiRenderer.CacheLayers = true;
            for (int i = 0; i < 3; i++) { keep.Apply(); host.RunFrame(); } // the last frames reuse the layers
            long before = UiRenderer.LayerRedraws;
            host.BeforePresent += Capture;
            keep.Apply();
            host.RunFrame();
            bool reused = UiRenderer.LayerRedraws == before;
            UiRenderer.CacheLayers = false;
            keep.Apply();
            host.RunFrame();
            host.BeforePresent -= Capture;
            if (cachedShot is not { } a || directShot is not { } b)
            {
                table.Add("HUD cached vs direct", "no screenshots", "", false);
                return;
            }
            var (share, max) = Differ(a, b);
            table.Add($"HUD cached vs direct, pixels off by > {PixelTolerance} levels (largest difference)",
                $"{share * 100:F3} % ({max})", $"<= {DifferingShareGoal * 100:F1} %", share <= DifferingShareGoal && reused);
            if (!reused) table.Add("HUD check frame reused its cached layers", "no", "yes", false);
        }
        finally
        {
            host.BeforePresent -= Capture;
            UiRenderer.CacheLayers = ShippedLayers;
            rt.Clock.Scale = scale;
            foreach (var c in cameras) c.Enabled = true;
            if (cachedShot is { } a) Raylib.UnloadImage(a);
            if (directShot is { } b) Raylib.UnloadImage(b);
        }
    }

    private static unsafe (double Share, int Max) Differ(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (1.0, 255);
        var pa = Raylib.LoadImageColors(a);
        var pb = Raylib.LoadImageColors(b);
        try
        {
            long n = (long)a.Width * a.Height, off = 0;
            int max = 0;
            for (long i = 0; i < n; i++)
            {
                var x = pa[i];
                var y = pb[i];
                int d = Math.Max(Math.Max(Math.Abs(x.R - y.R), Math.Abs(x.G - y.G)), Math.Abs(x.B - y.B));
                if (d > max) max = d;
                if (d > PixelTolerance) off++;
            }
            return (off / (double)n, max);
        }
        finally
        {
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
        }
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
