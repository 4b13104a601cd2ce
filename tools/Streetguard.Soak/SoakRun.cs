using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Game.Bot;
using Streetguard.Game.State;

namespace Streetguard.Soak;

/// <summary>
/// The bot plays level after level (mode 1 and mode 2 in turn, the next level after each result, won or failed)
/// for a span of simulated time, in one runtime, as a long session of one player would. Passes with no error in the
/// log and with managed memory after a full collection no higher in the last tenth of the run than in the first
/// (means of samples taken every few simulated seconds, from the moment both level scenes have been built once),
/// within a small allowance for noise and for the later levels' larger casts.
/// </summary>
public static class SoakRun
{
    /// <summary>Growth from the first to the last tenth that still counts as flat: a share and a floor in bytes.</summary>
    public const double AllowedGrowth = 0.10;
    public const long AllowedGrowthFloor = 2L << 20;

    private const float SampleEvery = 10f;

    /// <summary>Seconds the game is left to run on after a result: the end panels, the cash count, the advert.</summary>
    private const float AfterResult = 4f;

    /// <param name="trace">Where to write a fingerprint of the world after every frame (see <see cref="Fingerprint"/>); null = none.</param>
    /// <param name="dumpFrom">First frame after which the trace also lists every live object; 0 = none.</param>
    /// <param name="dumpTo">Last such frame.</param>
    public static int Run(double minutes, int seed, string? dataDirectory, TextWriter output, TextWriter? trace = null, long dumpFrom = 0, long dumpTo = 0)
    {
        string dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "streetguard-soak-" + Guid.NewGuid().ToString("N"));
        float total = (float)(minutes * 60.0);
        var samples = new List<(float At, long Bytes)>();
        int frames = 0;
        int won = 0, failed = 0, unfinished = 0;
        int mission = 0;
        float warmUp = 0f;
        LogWatch watch;
        Census? firstCensus = null, lastCensus = null;

        using (var session = GameSession.Start(dir, seed))
        {
            var rt = session.Runtime;
            watch = session.Watch;
            var fingerprint = trace != null ? Fingerprint.Attach(rt) : null;
            float Elapsed() => frames * GameSession.FrameStep;
            float nextSample = 0f;
            void EveryFrame(Runtime _)
            {
                frames++;
                if (fingerprint != null)
                {
                    trace!.WriteLine(fingerprint.Line(rt, frames));
                    if (frames >= dumpFrom && frames <= dumpTo) foreach (var line in Fingerprint.Objects(rt)) trace.WriteLine(line);
                }
                // Samples start once both cities have been built: what is cached for good by then is no growth.
                if (mission <= 2 || Elapsed() < nextSample) return;
                if (samples.Count == 0) warmUp = Elapsed();
                nextSample = Elapsed() + SampleEvery;
                samples.Add((Elapsed(), GC.GetTotalMemory(forceFullCollection: true)));
                lastCensus = Census.Take(rt);
                firstCensus ??= lastCensus;
            }

            while (Elapsed() < total)
            {
                int mode = mission % 2 + 1;
                int level = mission / 2 % Constant.LevelCount + 1;
                mission++;
                var result = BotPlay.Play(rt, new BotPlayOptions { Mode = mode, Level = level, MaxSeconds = MathF.Max(1f, total - Elapsed()) }, EveryFrame);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Elapsed(),7:0.0} s  {result.Line}"));
                switch (result.Status)
                {
                    case BotPlayStatus.Won: won++; break;
                    case BotPlayStatus.Failed: failed++; break;
                    case BotPlayStatus.CouldNotStart:
                        output.WriteLine("soak: FAILED: a mission could not start: " + result.Problem);
                        return 1;
                    default: unfinished++; break;
                }
                for (int i = 0; i < AfterResult / GameSession.FrameStep && Elapsed() < total; i++)
                {
                    session.Step();
                    EveryFrame(rt);
                }
            }
        }

        var (first, last) = Tenths(samples);
        double growth = first > 0 ? (last - first) / (double)first : 0;
        bool memoryFlat = last <= first + Math.Max(AllowedGrowthFloor, (long)(first * AllowedGrowth));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {total / 60f:0.#} simulated minutes, {frames} frames, {mission} missions ({won} won, {failed} failed, {unfinished} unfinished)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: managed memory after a full GC: first tenth {Mb(first)} MB, last tenth {Mb(last)} MB ({growth * 100:+0.0;-0.0;0.0} %, {samples.Count} samples every {SampleEvery:0} s from {warmUp:0.0} s, once both cities were built)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {watch.Errors} errors ({watch.Exceptions} exceptions), {watch.Warnings} warnings in the log"));
        foreach (var e in watch.FirstErrors) output.WriteLine("  error: " + e);
        foreach (var w in watch.FirstWarnings.Distinct()) output.WriteLine("  warning: " + w);
        if (firstCensus != null && lastCensus != null)
        {
            var rises = Census.Growth(firstCensus, lastCensus, 8).ToList();
            if (rises.Count > 0) output.WriteLine("soak: most grown counts from the first to the last sample: " + string.Join("; ", rises));
        }
        bool ok = watch.Errors == 0 && memoryFlat && samples.Count >= 2;
        if (!memoryFlat) output.WriteLine("soak: managed memory grew beyond the allowance");
        output.WriteLine(ok ? "soak: passed" : "soak: FAILED");
        return ok ? 0 : 1;
    }

    /// <summary>Mean of the samples in the first and in the last tenth of the sampled span.</summary>
    public static (long First, long Last) Tenths(IReadOnlyList<(float At, long Bytes)> samples)
    {
        if (samples.Count == 0) return (0, 0);
        float start = samples[0].At, span = samples[^1].At - start;
        var firstTenth = samples.Where(s => s.At <= start + span * 0.1f).Select(s => s.Bytes);
        var lastTenth = samples.Where(s => s.At >= start + span * 0.9f).Select(s => s.Bytes);
        return ((long)firstTenth.Average(), (long)lastTenth.Average());
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}
