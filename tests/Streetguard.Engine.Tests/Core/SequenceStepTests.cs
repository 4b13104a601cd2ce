/*
 * Drives step objects and iterator routines side by side on one headless host and compares when
 * each of them ran. Pulse is the scripted step and Runner the behaviour that owns the sequences;
 * both append label@frame entries to the runner's log. A test starts sequences through
 * MakeRunner's runner, advances the host by frames or seconds, then checks the log, the sequence
 * handles and the scheduler's running count. Starting a sequence runs its first step at once, so
 * tests either count that entry or clear the log before they step.
 */
using System.Collections;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

/// <summary>
/// A step object run as a sequence (a shot, a turn): it keeps its place among the other sequences, waits as the
/// iterator waits do, starts over in the same sequence object without allocating, and stops by name or with its owner.
/// </summary>
public sealed class SequenceStepTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no scheduler, clock or log
    /// carries over between cases.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Counts its steps (and logs label@frame when given a log) and returns the next of its waits; Done once they run out.</summary>
    private sealed class Pulse(string label, List<string>? log, params StepWait[] waits) : SequenceStep
    {
        /// <summary>
        /// Position in waits. Starting the sequence again does not reset it, so a test calls Rewind
        /// first; otherwise a used-up Pulse returns Done on its first step.
        /// </summary>
        private int index;
        /// <summary>
        /// Takes precedence over waits while set and leaves index where it is. Tests change it in
        /// mid-run to make a waiting step behave differently when it next runs.
        /// </summary>
        public Func<StepWait>? Override;
        public int Steps;

        public void Rewind() => index = 0;

        protected override StepWait Next()
        {
            Steps++;
            log?.Add(label + "@" + Time.FrameCount);
            if (Override != null) return Override();
            // N waits make N + 1 steps, since the step after the last wait returns Done: a single
            // 0.5 s wait logs once at the start and once at the end.
            return index < waits.Length ? waits[index++] : StepWait.Done;
        }
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Logs before each wait and once after the last, so times = 3 gives four entries, the same
        /// count as a Pulse with three waits.
        /// </summary>
        public IEnumerator Pause(string label, WaitInstruction? wait, int times)
        {
            for (int i = 0; i < times; i++)
            {
                Log.Add(label + "@" + Time.FrameCount);
                yield return wait;
            }
            Log.Add(label + "@" + Time.FrameCount);
        }

        public IEnumerator Tick(string label)
        {
            while (true)
            {
                Log.Add(label + "@" + Time.FrameCount);
                yield return null;
            }
        }

        /// <summary>
        /// Hands the condition to the scheduler's own polling, which lets a test run code in the
        /// middle of the scheduler's pass over waiting sequences.
        /// </summary>
        public IEnumerator Until(Func<bool> condition)
        {
            yield return Wait.Until(condition);
        }

        public IEnumerator Await(Sequence other)
        {
            yield return other;
            Log.Add("awaited@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// The object's name R matters: the inactive-owner test looks for it in the logged message.
    /// </summary>
    private Runner MakeRunner()
    {
        var r = new GameObject("R").AddComponent<Runner>();
        host.Step();
        return r;
    }

    /// <summary>
    /// Returns the frame numbers logged under one label, as text: "step@12" gives "12" for the
    /// label step. The @ is part of the prefix, so label t1 does not also match t10.
    /// </summary>
    private static string[] Frames(IEnumerable<string> log, string label) =>
        log.Where(l => l.StartsWith(label + "@", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToArray();

    public static TheoryData<float, float, float> Waits => new()
    {
        // seconds, time scale, frame length
        { 0.1f, 1f, 1f / 60f },
        { 0f, 1f, 1f / 60f },
        { 0.35f, 1f, 1f / 60f },
        { 0.35f, 1f, 0.1f },
        { 0.1f, 0.5f, 1f / 60f },
        { 0.1f, 0f, 1f / 60f },
        { 0f, 0f, 1f / 60f },
        { -2f, 1f, 1f / 60f },
        { float.NaN, 1f, 1f / 60f },
        { float.PositiveInfinity, 1f, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_step_waits_the_same_frames_as_the_routine_wait_of_that_length(float seconds, float scale, float frame)
    {
        host.FrameStep = frame;
        var r = MakeRunner();
        Time.Scale = scale;
        r.StartSequence(r.Pause("routine", Wait.Seconds(seconds), 3));
        // Three waits to match the routine's three rounds. At 0.35 s and 0.1 s frames, the 30
        // frames cover 3 s, enough for both to finish; in shorter runs the partial logs must still
        // agree.
        r.StartSequence("step", new Pulse("step", r.Log, StepWait.Seconds(seconds), StepWait.Seconds(seconds), StepWait.Seconds(seconds)));

        host.Step(30);

        var routine = Frames(r.Log, "routine");
        Assert.Equal(routine, Frames(r.Log, "step"));
        // Two empty lists would also compare equal, so this proves that something was logged.
        Assert.NotEmpty(routine);
    }

    [Fact]
    public void A_step_waiting_frames_runs_in_start_order_and_a_restart_takes_the_place_of_a_new_sequence()
    {
        var r = MakeRunner();
        r.StartSequence(r.Tick("a"));
        var pulse = new Pulse("s", r.Log) { Override = () => StepWait.NextFrame };
        r.StartSequence("s", pulse);
        r.StartSequence(r.Tick("b"));
        // Drops the entries made by the first steps at the start; what follows holds scheduled
        // frames only.
        r.Log.Clear();

        host.Step(2);
        long f = Time.FrameCount;
        Assert.Equal(new[] { $"a@{f - 1}", $"s@{f - 1}", $"b@{f - 1}", $"a@{f}", $"s@{f}", $"b@{f}" }, r.Log);

        // Started again: its first step runs at once, then it comes after the sequences already waiting.
        r.Log.Clear();
        r.StartSequence("s", pulse);
        host.Step();
        // The restart's first step belongs to the current frame f. On f + 1 the step has lost its
        // place between a and b and comes last.
        Assert.Equal(new[] { $"s@{f}", $"a@{f + 1}", $"b@{f + 1}", $"s@{f + 1}" }, r.Log);
    }

    [Fact]
    public void A_timed_step_and_timed_routines_resume_in_due_order()
    {
        var r = MakeRunner();
        // Started first but due last, so start order alone would give the wrong result. The two
        // 0.1 s waits tie, and the tie goes to the one started earlier.
        r.StartSequence(r.Pause("late", Wait.Seconds(0.2f), 1));
        r.StartSequence("step", new Pulse("step", r.Log, StepWait.Seconds(0.1f)));
        r.StartSequence(r.Pause("even", Wait.Seconds(0.1f), 1));
        r.Log.Clear();

        host.StepSeconds(0.3f);

        Assert.Equal(new[] { "step", "even", "late" }, r.Log.Select(l => l[..l.IndexOf('@')]));
        Assert.Equal(Frames(r.Log, "step"), Frames(r.Log, "even"));
    }

    [Fact]
    public void A_restart_while_running_ends_the_run_under_way_in_the_same_sequence_object()
    {
        var r = MakeRunner();
        var pulse = new Pulse("p", r.Log, StepWait.Seconds(0.5f));
        var first = r.StartSequence("pulse", pulse);
        host.StepSeconds(0.2f);
        Assert.False(first.IsFinished);
        // Starts waiting during the first run, so the restart below has a waiter to release.
        var awaiting = r.StartSequence(r.Await(first));

        pulse.Rewind();
        long restartedAt = Time.FrameCount;
        var second = r.StartSequence("pulse", pulse);

        // A handle taken before the restart now speaks for the new run, so IsFinished is false
        // again although the first run was ended.
        Assert.Same(first, second);
        Assert.False(second.IsFinished);
        Assert.Equal(2, host.Runtime.Scheduler.RunningSequences); // the pulse once, and its waiter
        // The waiter waited on the run that just ended: it resumes on the next frame, not when the new run ends.
        host.Step();
        Assert.Contains("awaited@" + (restartedAt + 1), r.Log);
        Assert.True(awaiting.IsFinished);
        // The old run's 0.5 s would end now; only the new one's ends, 0.5 s after the restart.
        host.StepSeconds(0.4f);
        // One entry from the first step of each run. About 0.42 s have passed since the restart,
        // so the new 0.5 s wait is still open; the third entry is its Done step.
        Assert.Equal(2, Frames(r.Log, "p").Length);
        host.StepSeconds(0.2f);
        Assert.Equal(3, Frames(r.Log, "p").Length);
        Assert.True(second.IsFinished);
    }

    [Fact]
    public void A_waiter_on_a_finished_run_resumes_as_always_when_the_step_starts_over_in_that_frame()
    {
        var r = MakeRunner();
        var pulse = new Pulse("p", r.Log, StepWait.Seconds(0.1f));
        var run = r.StartSequence("pulse", pulse);
        r.StartSequence(r.Await(run));
        // Stops stepping in the very frame the run ends, before the waiter has resumed, which
        // leaves room to restart in between.
        Assert.True(host.Until(() => run.IsFinished, 60));
        long ended = Time.FrameCount;

        pulse.Rewind();
        // The new run waits a full second, so a waiter that had become tied to it could not resume
        // on the next frame.
        pulse.Override = () => StepWait.Seconds(1f);
        r.StartSequence("pulse", pulse);

        host.Step();
        Assert.Contains("awaited@" + (ended + 1), r.Log);
    }

    [Fact]
    public void Stopping_by_name_ends_only_that_step_and_a_later_start_runs_it_again()
    {
        var r = MakeRunner();
        var pulse = new Pulse("p", r.Log) { Override = () => StepWait.NextFrame };
        var seq = r.StartSequence("RotateTowards", pulse);
        r.StartSequence("other", new Pulse("o", r.Log) { Override = () => StepWait.NextFrame });
        host.Step(2);

        r.StopSequence("other");
        host.Step();
        Assert.False(seq.IsFinished);

        r.StopSequence("RotateTowards");
        // Stopping takes effect at once, with no frame stepped in between.
        Assert.True(seq.IsFinished);
        int steps = Frames(r.Log, "p").Length;
        host.Step(3);
        Assert.Equal(steps, Frames(r.Log, "p").Length);
        Assert.Equal(0, host.Runtime.Scheduler.RunningSequences);

        Assert.Same(seq, r.StartSequence("RotateTowards", pulse));
        host.Step(2);
        // One step at the start and one in each of the two frames make three more.
        Assert.Equal(steps + 3, Frames(r.Log, "p").Length);
        Assert.Equal("RotateTowards", seq.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_step_ends_with_its_owner_and_is_not_started_on_an_inactive_one(bool destroy)
    {
        var r = MakeRunner();
        var pulse = new Pulse("p", r.Log) { Override = () => StepWait.NextFrame };
        var seq = r.StartSequence("pulse", pulse);
        host.Step();

        if (destroy) GameObject.Destroy(r.GameObject, 0f);
        else r.GameObject.SetActive(false);
        // Gives the destruction or deactivation a frame to take effect. Steps are counted only
        // after it, so the test does not depend on whether the step still ran in that frame.
        host.Step();
        int steps = Frames(r.Log, "p").Length;
        host.Step(3);

        Assert.True(seq.IsFinished);
        Assert.Equal(steps, Frames(r.Log, "p").Length);
        // A destroyed owner cannot be started on again; the rest applies to the deactivated one.
        if (destroy) return;
        r.StartSequence("pulse", pulse);
        host.Step();
        // The refused start leaves the old handle finished and runs no first step; the message in
        // the host's log is the only trace.
        Assert.True(seq.IsFinished);
        Assert.Equal(steps, Frames(r.Log, "p").Length);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("pulse on inactive object 'R' was not started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_stopped_and_the_frame_goes_on()
    {
        var r = MakeRunner();
        var pulse = new Pulse("p", r.Log, StepWait.NextFrame);
        var seq = r.StartSequence("pulse", pulse);
        // Set after the start, so the first step succeeds and the exception comes from a resumed
        // step inside the scheduler.
        pulse.Override = () => throw new InvalidOperationException("jammed");
        r.StartSequence(r.Tick("t"));

        host.Step(2);

        Assert.True(seq.IsFinished);
        // One entry at the start and one for each of two frames. The ticker comes after the
        // throwing step, so a frame cut short by the exception would lose an entry.
        Assert.Equal(3, Frames(r.Log, "t").Length);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("Exception in sequence pulse", StringComparison.Ordinal) &&
                                                e.Message.Contains("jammed", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_a_step_again_and_again_allocates_nothing()
    {
        var r = MakeRunner();
        // No log is passed, because building the label@frame strings would itself allocate.
        var shot = new Pulse("shot", null, StepWait.Seconds(0.05f), StepWait.NextFrame);
        var turn = new Pulse("turn", null) { Override = () => StepWait.NextFrame };
        void Round()
        {
            // Without this the shot's waits would stay used up after the first round and it would
            // end in a single step.
            shot.Rewind();
            r.StartSequence("Shoot", shot);
            r.StopSequence("RotateTowards");
            r.StartSequence("RotateTowards", turn);
            // Five frames let the shot finish: 0.05 s is about three frames at 60 a second, and
            // the NextFrame wait adds one more.
            host.Step(5);
            r.StartSequence("RotateTowards", turn); // while running
            host.Step();
        }
        // Warm-up rounds take the one-time allocations, such as buffers growing to size, before
        // the measurement begins.
        for (int i = 0; i < 20; i++) Round();
        // Read after the warm-up, so the totals below cover only the 200 measured rounds: 600 shot
        // steps and 1600 turn steps.
        int shotSteps = shot.Steps, turnSteps = turn.Steps;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Every round ran the whole shot (three steps) and the turn at each start and each frame (2 + 6), and left
        // only the turn running.
        Assert.Equal(shotSteps + 200 * 3, shot.Steps);
        Assert.Equal(turnSteps + 200 * 8, turn.Steps);
        Assert.Equal(1, host.Runtime.Scheduler.RunningSequences);
    }

    [Fact]
    public void A_wait_condition_that_stops_and_restarts_a_waiting_step_leaves_every_other_sequence_running()
    {
        var r = MakeRunner();
        var pulse = new Pulse("late", r.Log, StepWait.Seconds(100f));
        // Parked ahead of the condition, and still waiting when the sweep passes it.
        var waiting = r.StartSequence("wait", pulse);
        // The condition stays false until armed is set, so the disturbance comes only once all the
        // sequences are waiting.
        bool armed = false, restarted = false;
        r.StartSequence(r.Until(() =>
        {
            if (!armed) return false;
            waiting.Stop();
            // Allows one restart only, even if the condition is evaluated again.
            if (!restarted)
            {
                pulse.Override = () => StepWait.NextFrame;
                r.StartSequence("late", pulse);
                restarted = true;
            }
            return true;
        }));
        // Started after the condition, so they lie behind it in the sweep, where a change to the
        // list could make one be skipped or visited twice.
        var ticks = Enumerable.Range(0, 8).Select(i => r.StartSequence(r.Tick("t" + i))).ToArray();
        host.Step();
        armed = true;
        r.Log.Clear();

        host.Step(3);

        long last = Time.FrameCount;
        for (int i = 0; i < 8; i++)
            for (long f = last - 2; f <= last; f++)
                Assert.Single(r.Log, "t" + i + "@" + f);
        Assert.True(restarted);
        Assert.False(waiting.IsFinished);
        // The same sequence object took the name of its latest start in place of "wait".
        Assert.Equal("late", waiting.Name);
        // Started in the sweep of the first armed frame: a step then, and one a frame after.
        Assert.Equal(new[] { (last - 2).ToString(), (last - 1).ToString(), last.ToString() }, Frames(r.Log, "late"));
        Assert.All(ticks, t => Assert.False(t.IsFinished));
    }
}
