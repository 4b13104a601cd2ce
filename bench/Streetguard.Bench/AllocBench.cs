using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;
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
        LevelRig.OpenMission(host.Runtime, mode, level);
        var keepFighting = new KeepFighting(host.Runtime);
        host.BeforeFrame = _ => keepFighting.Apply();
        host.Step(5);
        keepFighting.ReleaseAllWaves(level);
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
        private readonly Runtime rt;
        private readonly float step;
        private readonly Action<Clock, float> advance;
        private readonly Action<SceneDirector> asyncLoads, applyPending;
        private readonly Action<ObjectRegistry> runStarts, destroyQueue;
        private readonly Action<Scheduler> runDue;
        private readonly Action<Clock, float> setAccumulator;
        private readonly List<Behaviour> updates, lateUpdates, fixedUpdates;
        private readonly Action<Runtime>? inputRouted;
        private readonly Func<GameObject, bool> destroyQueued;
        private Behaviour[] copy = new Behaviour[256];

        public PhasedFrame(Runtime rt, float step)
        {
            this.rt = rt;
            this.step = step;
            const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            advance = typeof(Clock).GetMethod("Advance", Any)!.CreateDelegate<Action<Clock, float>>();
            setAccumulator = typeof(Clock).GetProperty(nameof(Clock.FixedAccumulator))!.GetSetMethod(true)!.CreateDelegate<Action<Clock, float>>();
            asyncLoads = typeof(SceneDirector).GetMethod("AdvanceAsyncLoads", Any)!.CreateDelegate<Action<SceneDirector>>();
            applyPending = typeof(SceneDirector).GetMethod("ApplyPending", Any)!.CreateDelegate<Action<SceneDirector>>();
            runStarts = typeof(ObjectRegistry).GetMethod("RunStarts", Any)!.CreateDelegate<Action<ObjectRegistry>>();
            destroyQueue = typeof(ObjectRegistry).GetMethod("ProcessDestroyQueue", Any)!.CreateDelegate<Action<ObjectRegistry>>();
            runDue = typeof(Scheduler).GetMethod("RunDue", Any)!.CreateDelegate<Action<Scheduler>>();
            List<Behaviour> HookList(string name) => (List<Behaviour>)typeof(ObjectRegistry).GetField(name, Any)!.GetValue(rt.Objects)!;
            updates = HookList("updateList");
            lateUpdates = HookList("lateUpdateList");
            fixedUpdates = HookList("fixedUpdateList");
            destroyQueued = typeof(GameObject).GetProperty("DestroyQueued", Any)!.GetGetMethod(true)!.CreateDelegate<Func<GameObject, bool>>();
            var field = typeof(FrameLoop).GetField(nameof(FrameLoop.InputRouted), BindingFlags.Static | BindingFlags.NonPublic);
            inputRouted = field?.GetValue(null) as Action<Runtime>;
        }

        public void Step()
        {
            rt.MakeCurrent();
            Measure("clock", () => advance(rt.Clock, step));
            Measure("async loads", () => asyncLoads(rt.Scenes));
            Measure("input", () =>
            {
                rt.Input.BeginFrame(rt.Clock.UnscaledDelta);
                inputRouted?.Invoke(rt);
            });
            float fixedDt = rt.Clock.FixedDelta;
            int guard = 0;
            while (rt.Clock.FixedAccumulator >= fixedDt && guard++ < 20)
            {
                setAccumulator(rt.Clock, rt.Clock.FixedAccumulator - fixedDt);
                Run(Hook.FixedUpdate);
                Measure("physics step", () => rt.Physics.FixedStep(fixedDt));
            }
            if (guard >= 20) setAccumulator(rt.Clock, 0f);
            Measure("start", () => runStarts(rt.Objects));
            Run(Hook.Update);
            Measure("scheduler", () => runDue(rt.Scheduler));
            Run(Hook.LateUpdate);
            Measure("audio", () => rt.Audio.Tick(rt.Clock.UnscaledDelta));
            Measure("destroy queue", () => destroyQueue(rt.Objects));
            Measure("scene change", () => applyPending(rt.Scenes));
        }

        private void Measure(string phase, Action body)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            body();
            long d = GC.GetAllocatedBytesForCurrentThread() - t0;
            if (d != 0) Note("phase " + phase, d);
        }

        private void Run(Hook hook)
        {
            // The engine's own hook lists, copied: behaviours that can no longer run are skipped, not dropped.
            var list = hook switch { Hook.Update => updates, Hook.LateUpdate => lateUpdates, _ => fixedUpdates };
            if (copy.Length < list.Count) copy = new Behaviour[list.Count * 2];
            list.CopyTo(copy);
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var b = copy[i];
                if (b.State != Lifecycle.Started || !b.IsActiveAndEnabled || destroyQueued(b.GameObject)) continue;
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    Behaviours.Call(b, hook);
                }
                catch (Exception e)
                {
                    rt.Log.Write(LogLevel.Error, $"Exception in {b.GetType().Name}.{hook}: {e}");
                }
                long d = GC.GetAllocatedBytesForCurrentThread() - t0;
                if (d != 0) Note(b.GetType().Name + ".On" + hook, d);
            }
            Array.Clear(copy, 0, count);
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

    private enum Hook { Update, LateUpdate, FixedUpdate }

    /// <summary>Calls a behaviour's protected per-frame hooks from outside the engine.</summary>
    private static class Behaviours
    {
        private static readonly Action<Behaviour> Update = Open(nameof(Update)), LateUpdate = Open(nameof(LateUpdate)), FixedUpdate = Open(nameof(FixedUpdate));

        private static Action<Behaviour> Open(string hook) =>
            typeof(Behaviour).GetMethod("On" + hook, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action<Behaviour>>();

        public static void Call(Behaviour b, Hook hook)
        {
            switch (hook)
            {
                case Hook.Update: Update(b); break;
                case Hook.LateUpdate: LateUpdate(b); break;
                case Hook.FixedUpdate: FixedUpdate(b); break;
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
