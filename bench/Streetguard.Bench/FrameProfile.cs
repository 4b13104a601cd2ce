using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;

namespace Streetguard.Bench;

/// <summary>
/// Where the heaviest mission's frame time goes: the frame bench's mission and warm-up, then frames run phase by
/// phase (in the order of <see cref="FrameLoop.Step"/>) with each phase, each behaviour type's hooks and Jitter2's
/// own step stages timed, and the physics world's size counted. Diagnostic only: no goals; the split itself adds a
/// little to every frame, so the sum is above the frame bench's figure.
/// </summary>
internal static class FrameProfile
{
    private const int Warmup = 600;

    public static void Run(int frames, TextWriter w)
    {
        using var host = LevelRig.NewHost();
        LevelRig.OpenMission(host.Runtime, 2, 16);
        var keepFighting = new KeepFighting(host.Runtime);
        host.BeforeFrame = _ => keepFighting.Apply();
        host.Step(5);
        keepFighting.ReleaseAllWaves(16);
        host.Step(Warmup);

        var phased = new PhasedFrame(host.Runtime, host.FrameStep);
        for (int i = 0; i < frames; i++)
        {
            keepFighting.Apply();
            phased.Step();
        }
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mode 2 level 16 ({keepFighting.Describe()}), {frames} frames run phase by phase; ms per frame:"));
        phased.Print(w, frames);
    }

    private sealed class PhasedFrame
    {
        private readonly Runtime rt;
        private readonly float step;
        private readonly Action<Clock, float> advance, setAccumulator;
        private readonly Action<SceneDirector> asyncLoads, applyPending;
        private readonly Action<ObjectRegistry> runStarts, destroyQueue;
        private readonly Action<Scheduler> runDue;
        private readonly List<Behaviour> updates, lateUpdates, fixedUpdates;
        private readonly Action<Runtime>? inputRouted;
        private readonly Func<GameObject, bool> destroyQueued;
        private readonly Func<World?> jitter;
        private readonly Dictionary<string, long> ticks = new(StringComparer.Ordinal);
        private readonly double[] stages = new double[16];
        private readonly Dictionary<string, long> activeByName = new(StringComparer.Ordinal);
        private readonly Dictionary<Ragdoll, int> awakeFor = new();
        private readonly Func<List<Ragdoll>> ragdolls;
        private long limp, frozen, resting;
        private long steps, active, bodies, kinematic, contacts, proxies, pairSlots, pairs;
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
            inputRouted = typeof(FrameLoop).GetField(nameof(FrameLoop.InputRouted), BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) as Action<Runtime>;
            var worldField = rt.Physics.GetType().GetField("world", Any)!;
            jitter = () => worldField.GetValue(rt.Physics) as World;
            var ragdollField = rt.Physics.GetType().GetField("ragdolls", Any)!;
            ragdolls = () => (List<Ragdoll>)ragdollField.GetValue(rt.Physics)!;
        }

        public void Step()
        {
            rt.MakeCurrent();
            long t = Stopwatch.GetTimestamp();
            advance(rt.Clock, step);
            asyncLoads(rt.Scenes);
            rt.Input.BeginFrame(rt.Clock.UnscaledDelta);
            inputRouted?.Invoke(rt);
            t = Lap("clock, input", t);
            float fixedDt = rt.Clock.FixedDelta;
            int guard = 0;
            while (rt.Clock.FixedAccumulator >= fixedDt && guard++ < 20)
            {
                setAccumulator(rt.Clock, rt.Clock.FixedAccumulator - fixedDt);
                Run(Hook.FixedUpdate);
                t = Stopwatch.GetTimestamp();
                rt.Physics.FixedStep(fixedDt);
                t = Lap("physics step", t);
                NoteWorld();
            }
            if (guard >= 20) setAccumulator(rt.Clock, 0f);
            t = Stopwatch.GetTimestamp();
            runStarts(rt.Objects);
            t = Lap("start", t);
            Run(Hook.Update);
            t = Stopwatch.GetTimestamp();
            runDue(rt.Scheduler);
            Lap("scheduler", t);
            Run(Hook.LateUpdate);
            t = Stopwatch.GetTimestamp();
            rt.Audio.Tick(rt.Clock.UnscaledDelta);
            destroyQueue(rt.Objects);
            applyPending(rt.Scenes);
            Lap("audio, destroy, scene", t);
        }

        private void NoteWorld()
        {
            if (jitter() is not { } world) return;
            steps++;
            var timings = world.DebugTimings;
            for (int i = 0; i < timings.Length && i < stages.Length; i++) stages[i] += timings[i];
            var set = world.RigidBodies;
            active += set.ActiveCount;
            bodies += set.Count;
            for (int i = 0; i < set.ActiveCount; i++)
            {
                if (set[i].MotionType == MotionType.Kinematic) kinematic++;
                string name = set[i].Tag is Component c ? c.GameObject.Name : "(untagged)";
                activeByName[name] = activeByName.GetValueOrDefault(name) + 1;
            }
            contacts += world.RawData.ActiveContacts.Length;
            proxies += world.DynamicTree.Proxies.Count;
            foreach (var r in ragdolls())
            {
                if (!r.IsLimp) continue;
                limp++;
                if (r.IsFrozen) frozen++;
                else if (r.IsResting) resting++;
                else awakeFor[r] = awakeFor.GetValueOrDefault(r) + 1;
            }
            var (slots, count) = world.DynamicTree.HashSetInfo;
            pairSlots += slots;
            pairs += count;
        }

        private long Lap(string phase, long t0)
        {
            long now = Stopwatch.GetTimestamp();
            ticks[phase] = ticks.GetValueOrDefault(phase) + (now - t0);
            return now;
        }

        // Site names made once per behaviour type and hook, so the split adds no garbage of its own.
        private readonly Dictionary<(Type, Hook), string> sites = new();

        private string SiteOf(Behaviour b, Hook hook)
        {
            var key = (b.GetType(), hook);
            if (!sites.TryGetValue(key, out var site)) sites[key] = site = key.Item1.Name + ".On" + hook;
            return site;
        }

        private void Run(Hook hook)
        {
            var list = hook switch { Hook.Update => updates, Hook.LateUpdate => lateUpdates, _ => fixedUpdates };
            if (copy.Length < list.Count) copy = new Behaviour[list.Count * 2];
            list.CopyTo(copy);
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var b = copy[i];
                if (b.State != Lifecycle.Started || !b.IsActiveAndEnabled || destroyQueued(b.GameObject)) continue;
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    Behaviours.Call(b, hook);
                }
                catch (Exception e)
                {
                    rt.Log.Write(LogLevel.Error, $"Exception in {b.GetType().Name}.{hook}: {e}");
                }
                Lap(SiteOf(b, hook), t0);
            }
            Array.Clear(copy, 0, count);
        }

        public void Print(TextWriter w, int frames)
        {
            double ms(long tk) => tk * 1000.0 / Stopwatch.Frequency / frames;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ms(ticks.Values.Sum()),7:0.000}  all phases"));
            foreach (var (site, tk) in ticks.OrderByDescending(p => p.Value).Take(30))
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ms(tk),7:0.000}  {site}"));
            if (steps == 0) return;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  Jitter2 stages, ms per frame ({steps / (double)frames:0.00} steps a frame):"));
            for (int i = 0; i < stages.Length; i++)
            {
                if (stages[i] <= 0) continue;
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {stages[i] / frames,7:0.000}  {(World.Timings)i}"));
            }
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  Jitter2 step per awake body: {stages.Sum() * 1000.0 / Math.Max(1, active):0.00} us"));
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  per step: {bodies / (double)steps:0} bodies, {active / (double)steps:0} active ({kinematic / (double)steps:0} kinematic), {contacts / (double)steps:0} contacts, {proxies / (double)steps:0} tree proxies, {pairs / (double)steps:0} potential pairs in {pairSlots / (double)steps:0} slots"));
            var awake = awakeFor.Values.Order().ToArray();
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  rag-dolls per step: {limp / (double)steps:0.0} limp, {frozen / (double)steps:0.0} frozen, {resting / (double)steps:0.0} asleep; steps awake per rag-doll: median {(awake.Length > 0 ? awake[awake.Length / 2] : 0)}, max {(awake.Length > 0 ? awake[^1] : 0)} ({awake.Length} rag-dolls)"));
            w.WriteLine("  awake bodies per step by object: " + string.Join(", ", activeByName.OrderByDescending(p => p.Value).Take(8)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / (double)steps:0.0}"))));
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
}
