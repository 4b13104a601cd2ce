using System.Diagnostics.Tracing;
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Bench;

/// <summary>
/// Where the steady-state frames of the frame bench allocate: the same two missions, the same warm-up, then
/// (a) the frame phases re-run one by one with the bytes of each, and of each behaviour type's hooks, counted;
/// (b) the runtime's sampled allocation events (one about every 100 KB) grouped by allocated type, over plain
/// frames. Diagnostic only: no goals, nothing here changes the frame bench's own figures.
/// </summary>
internal static class AllocBench
{
    private const int Warmup = 600;

    public static void Run(int frames, TextWriter w)
    {
        Trace(w, 2, 16, frames);
        Trace(w, 1, 1, frames);
    }

    private static void Trace(TextWriter w, int mode, int level, int frames)
    {
        using var host = LevelRig.NewHost();
        var keepFighting = LevelRig.StartFight(host, mode, level);
        host.Step(Warmup);
        host.Step(frames); // the frame bench's timed frames come before its allocation count

        var phased = new PhasedFrame(host.Runtime, host.FrameStep);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            keepFighting.Apply();
            phased.Step();
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mode {mode} level {level}: {perFrame:0.0} bytes/frame over {frames} frames run phase by phase (the split adds a little of its own)"));
        phased.Print(w, frames);

        using var listener = new AllocationListener();
        host.Step(frames * 4); // enough frames for a few samples at one per ~100 KB
        listener.Print(w);
        w.WriteLine();
    }

    /// <summary>One frame in the order of <see cref="FrameLoop.Step"/>, with the bytes of every phase counted.</summary>
    private sealed class PhasedFrame
    {
        private readonly EngineFrame frame;
        private readonly float step;
        private readonly Func<long> bytes = GC.GetAllocatedBytesForCurrentThread;
        private readonly Action<Behaviour, EngineFrame.Hook, long> hookDone;

        public PhasedFrame(Runtime rt, float step)
        {
            frame = new EngineFrame(rt);
            this.step = step;
            hookDone = (b, hook, start) =>
            {
                long d = GC.GetAllocatedBytesForCurrentThread() - start;
                if (d != 0) Note(b.GetType().Name + ".On" + hook, d);
            };
        }

        public void Step()
        {
            Measure("clock", () => frame.AdvanceClock(step));
            Measure("async loads", frame.AsyncLoads);
            Measure("input", frame.Input);
            int taken = 0;
            while (frame.TakeFixedStep(ref taken))
            {
                frame.RunHook(EngineFrame.Hook.FixedUpdate, bytes, hookDone);
                float dt = frame.Runtime.Clock.FixedDelta;
                Measure("physics step", () => frame.Runtime.Physics.FixedStep(dt));
            }
            Measure("start", frame.RunStarts);
            frame.RunHook(EngineFrame.Hook.Update, bytes, hookDone);
            Measure("scheduler", frame.RunDue);
            frame.RunHook(EngineFrame.Hook.LateUpdate, bytes, hookDone);
            Measure("audio", () => frame.Runtime.Audio.Tick(frame.Runtime.Clock.UnscaledDelta));
            Measure("destroy queue", frame.DestroyQueue);
            Measure("scene change", frame.ApplyPending);
        }

        private void Measure(string phase, Action body)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            body();
            long d = GC.GetAllocatedBytesForCurrentThread() - t0;
            if (d != 0) Note("phase " + phase, d);
        }

        // Per site (a phase, or a behaviour type's hook): the size of every allocating call.
        private readonly Dictionary<string, List<long>> sites = new(StringComparer.Ordinal);

        private void Note(string site, long size)
        {
            if (!sites.TryGetValue(site, out var sizes)) sites[site] = sizes = new List<long>();
            sizes.Add(size);
        }

        public void Print(TextWriter w, int frames)
        {
            w.WriteLine("  B/frame  calls  usual sizes (bytes x calls)  site");
            foreach (var (site, sizes) in sites.OrderByDescending(p => p.Value.Sum()))
            {
                var usual = string.Join(", ", sizes.GroupBy(x => x).OrderByDescending(g => g.Count()).Take(4).Select(g =>
                    string.Create(CultureInfo.InvariantCulture, $"{g.Key} x {g.Count()}")));
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {sizes.Sum() / (double)frames,7:0.0}  {sizes.Count,5}  {usual,-26}  {site}"));
            }
        }
    }

    /// <summary>The runtime's sampled allocation events (GC keyword, verbose), counted by type name.</summary>
    private sealed class AllocationListener : EventListener
    {
        private readonly Dictionary<string, (int Events, long Bytes)> byType = new(StringComparer.Ordinal);
        private readonly object gate = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int nameAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            int sizeAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
            string type = nameAt >= 0 ? e.Payload[nameAt]?.ToString() ?? "?" : "?";
            long amount = sizeAt >= 0 && e.Payload[sizeAt] is ulong u ? (long)u : 0;
            lock (gate)
            {
                var (n, b) = byType.GetValueOrDefault(type);
                byType[type] = (n + 1, b + amount);
            }
        }

        public void Print(TextWriter w)
        {
            lock (gate)
            {
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled allocation events by type ({byType.Values.Sum(v => v.Events)} events, one per ~100 KB):"));
                foreach (var (type, (n, b)) in byType.OrderByDescending(p => p.Value.Events).Take(15))
                    w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,6} x  {b / 1024.0,9:0} KB  {type}"));
            }
        }
    }
}
