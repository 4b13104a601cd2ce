/*
 * Warms the mission up through the host, then hands its runtime to PhasedFrame, which drives the
 * remaining frames itself. Lap adds elapsed ticks to one dictionary keyed by phase or behaviour
 * hook, while NoteWorld sums the physics world's counters after each fixed step. Print turns those
 * totals into averages, so it belongs after the last Step and needs the same frame count that was
 * run.
 */
using System.Diagnostics;
using System.Globalization;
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
        var keepFighting = LevelRig.StartFight(host, 2, 16);
        host.Step(Warmup);

        var phased = new PhasedFrame(host.Runtime, host.FrameStep);
        for (int i = 0; i < frames; i++)
        {
            // These frames go through PhasedFrame rather than host.Step, so the fight is kept up
            // by hand here, outside the timed phases.
            keepFighting.Apply();
            phased.Step();
        }
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mode 2 level 16 ({keepFighting.Describe()}), {frames} frames run phase by phase; ms per frame:"));
        phased.Print(w, frames);
    }

    private sealed class PhasedFrame
    {
        private readonly EngineFrame frame;
        private readonly Runtime rt;
        private readonly float step;
        private readonly Func<World?> jitter;
        private readonly Dictionary<string, long> ticks = new(StringComparer.Ordinal);
        /// <summary>
        /// Summed milliseconds per Jitter2 stage, indexed by the World.Timings value; NoteWorld
        /// ignores entries past the sixteenth.
        /// </summary>
        private readonly double[] stages = new double[16];
        private readonly Dictionary<string, long> activeByName = new(StringComparer.Ordinal);
        /// <summary>
        /// Physics steps each limp rag-doll spent neither frozen nor resting; one that was never
        /// awake while limp has no entry.
        /// </summary>
        private readonly Dictionary<Ragdoll, int> awakeFor = new();
        private readonly Func<List<Ragdoll>> ragdolls;
        private readonly Func<long> now = Stopwatch.GetTimestamp;
        private readonly Action<Behaviour, EngineFrame.Hook, long> hookDone;
        private long limp, frozen, resting;
        /// <summary>
        /// Sums over physics steps, not frames, so Print divides them by steps.
        /// </summary>
        private long steps, active, bodies, kinematic, contacts, proxies, pairSlots, pairs;

        public PhasedFrame(Runtime rt, float step)
        {
            frame = new EngineFrame(rt);
            this.rt = rt;
            this.step = step;
            // Built once and kept, because a lambda written at each RunHook call would allocate a
            // delegate every time.
            hookDone = (b, hook, start) => Lap(SiteOf(b, hook), start);
            // Both fields are found by name, so renaming "world" or "ragdolls" in the physics
            // class breaks this lookup without a compile error. The values are read again on each
            // call, so a replaced world is picked up.
            var worldField = rt.Physics.GetType().GetField("world", EngineFrame.Any)!;
            jitter = () => worldField.GetValue(rt.Physics) as World;
            var ragdollField = rt.Physics.GetType().GetField("ragdolls", EngineFrame.Any)!;
            ragdolls = () => (List<Ragdoll>)ragdollField.GetValue(rt.Physics)!;
        }

        public void Step()
        {
            long t = Stopwatch.GetTimestamp();
            frame.AdvanceClock(step);
            frame.AsyncLoads();
            frame.Input();
            // Lap returns the time it stopped at, which can serve as the start of the next phase
            // without a gap.
            t = Lap("clock, input", t);
            int taken = 0;
            // A frame may take no fixed step or several; taken starts at zero each frame and is
            // carried through the loop by reference.
            while (frame.TakeFixedStep(ref taken))
            {
                frame.RunHook(EngineFrame.Hook.FixedUpdate, now, hookDone);
                // The clock is read afresh after hooks because hookDone has already booked their
                // time under their own names; keeping the older start would count it twice.
                t = Stopwatch.GetTimestamp();
                rt.Physics.FixedStep(rt.Clock.FixedDelta);
                t = Lap("physics step", t);
                // Runs after the lap is closed, so the cost of counting stays out of the physics
                // figure.
                NoteWorld();
            }
            t = Stopwatch.GetTimestamp();
            frame.RunStarts();
            t = Lap("start", t);
            frame.RunHook(EngineFrame.Hook.Update, now, hookDone);
            t = Stopwatch.GetTimestamp();
            frame.RunDue();
            Lap("scheduler", t);
            frame.RunHook(EngineFrame.Hook.LateUpdate, now, hookDone);
            t = Stopwatch.GetTimestamp();
            rt.Audio.Tick(rt.Clock.UnscaledDelta);
            frame.DestroyQueue();
            frame.ApplyPending();
            Lap("audio, destroy, scene", t);
        }

        private void NoteWorld()
        {
            // Without a world the step is not counted, which keeps the per-step averages to steps
            // that were really observed.
            if (jitter() is not { } world) return;
            steps++;
            var timings = world.DebugTimings;
            for (int i = 0; i < timings.Length && i < stages.Length; i++) stages[i] += timings[i];
            var set = world.RigidBodies;
            active += set.ActiveCount;
            bodies += set.Count;
            // Relies on the set keeping its active bodies in the first ActiveCount places.
            for (int i = 0; i < set.ActiveCount; i++)
            {
                if (set[i].MotionType == MotionType.Kinematic) kinematic++;
                string name = set[i].Tag is Component c ? c.GameObject.Name : "(untagged)";
                // Objects sharing a name share one total: four awake bodies under one name add 4
                // per step.
                activeByName[name] = activeByName.GetValueOrDefault(name) + 1;
            }
            contacts += world.RawData.ActiveContacts.Length;
            proxies += world.DynamicTree.Proxies.Count;
            foreach (var r in ragdolls())
            {
                if (!r.IsLimp) continue;
                limp++;
                // The order makes the three states exclusive: a frozen rag-doll is not also
                // counted as resting, and only the remainder counts as awake.
                if (r.IsFrozen) frozen++;
                else if (r.IsResting) resting++;
                else awakeFor[r] = awakeFor.GetValueOrDefault(r) + 1;
            }
            var (slots, count) = world.DynamicTree.HashSetInfo;
            pairSlots += slots;
            pairs += count;
        }

        /// <summary>
        /// Adds the time since t0 to the phase's total, starting from zero for a new name, so
        /// several fixed steps in one frame add up. The local now hides the delegate field of the
        /// same name.
        /// </summary>
        private long Lap(string phase, long t0)
        {
            long now = Stopwatch.GetTimestamp();
            ticks[phase] = ticks.GetValueOrDefault(phase) + (now - t0);
            return now;
        }

        // Site names made once per behaviour type and hook, so the split adds no garbage of its own.
        private readonly Dictionary<(Type, EngineFrame.Hook), string> sites = new();

        private string SiteOf(Behaviour b, EngineFrame.Hook hook)
        {
            var key = (b.GetType(), hook);
            // Hook Update on a type Foo gives "Foo.OnUpdate". The namespace is left out, so types
            // with equal short names share one line.
            if (!sites.TryGetValue(key, out var site)) sites[key] = site = key.Item1.Name + ".On" + hook;
            return site;
        }

        public void Print(TextWriter w, int frames)
        {
            // Total ticks to milliseconds per frame: 30,000,000 ticks at 10,000,000 a second over
            // 3,000 frames give 1.000.
            double ms(long tk) => tk * 1000.0 / Stopwatch.Frequency / frames;
            // Sums every phase, including those beyond the thirty listed below.
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ms(ticks.Values.Sum()),7:0.000}  all phases"));
            foreach (var (site, tk) in ticks.OrderByDescending(p => p.Value).Take(30))
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ms(tk),7:0.000}  {site}"));
            // Everything below is averaged over physics steps, so with none noted the report ends
            // here.
            if (steps == 0) return;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  Jitter2 stages, ms per frame ({steps / (double)frames:0.00} steps a frame):"));
            for (int i = 0; i < stages.Length; i++)
            {
                if (stages[i] <= 0) continue;
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {stages[i] / frames,7:0.000}  {(World.Timings)i}"));
            }
            // Stage totals are milliseconds, hence the factor 1000: 600 ms over 300,000 awake
            // bodies summed across steps is 2.00 us. The lower bound of 1 avoids dividing by zero
            // when nothing was awake.
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  Jitter2 step per awake body: {stages.Sum() * 1000.0 / Math.Max(1, active):0.00} us"));
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  per step: {bodies / (double)steps:0} bodies, {active / (double)steps:0} active ({kinematic / (double)steps:0} kinematic), {contacts / (double)steps:0} contacts, {proxies / (double)steps:0} tree proxies, {pairs / (double)steps:0} potential pairs in {pairSlots / (double)steps:0} slots"));
            // Sorted ascending, so the last entry is the maximum and the middle index gives the
            // upper of two middle values: 10, 20, 30, 40 reports 30.
            var awake = awakeFor.Values.Order().ToArray();
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  rag-dolls per step: {limp / (double)steps:0.0} limp, {frozen / (double)steps:0.0} frozen, {resting / (double)steps:0.0} asleep; steps awake per rag-doll: median {(awake.Length > 0 ? awake[awake.Length / 2] : 0)}, max {(awake.Length > 0 ? awake[^1] : 0)} ({awake.Length} rag-dolls)"));
            w.WriteLine("  awake bodies per step by object: " + string.Join(", ", activeByName.OrderByDescending(p => p.Value).Take(8)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / (double)steps:0.0}"))));
        }
    }
}
