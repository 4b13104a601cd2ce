/*
 * Covers the two ways a behaviour puts work off: calls by method name with Invoke or
 * InvokeRepeating, and sequences, which are iterators that yield waits. Both are advanced by
 * stepping the HeadlessHost, and the tests compare counts, logs and frame numbers after each
 * stretch of time. Scaled waits depend on Time.Scale; zero-delay calls and realtime waits do not.
 * Deactivating the object ends both kinds of work, while disabling the behaviour does not.
 */
using System.Collections;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

public class SchedulerTests
{
    /// <summary>
    /// Returns a probe that has already started, so later steps show scheduler effects alone.
    /// Ownership of the host passes to the caller.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Make()
    {
        var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        host.Step(); // started
        return (host, p);
    }

    [Fact]
    public void Zero_delay_runs_on_the_next_frame_even_at_time_scale_zero()
    {
        var (host, p) = Make();
        // The tuple itself cannot be declared with using, so this second variable disposes the
        // host.
        using var _ = host;
        Time.Scale = 0f;
        long frame = Time.FrameCount;
        p.Invoke(nameof(Probe.Tick), 0f);
        Assert.Equal(0, p.Calls);
        host.Step();
        Assert.Equal(1, p.Calls);
        Assert.Equal(frame + 1, p.CallFrames[0]);
    }

    [Fact]
    public void Positive_delay_stands_still_at_time_scale_zero_and_resumes_with_time()
    {
        var (host, p) = Make();
        using var _ = host;
        p.Invoke(nameof(Probe.Tick), 0.5f);
        Time.Scale = 0f;
        host.Step(120);
        Assert.Equal(0, p.Calls);
        Assert.True(p.IsInvoking(nameof(Probe.Tick)));
        Time.Scale = 1f;
        // The frozen frames added nothing to the delay: 0.45 is still short of 0.5, and the next
        // 0.1 crosses it.
        host.StepSeconds(0.45f);
        Assert.Equal(0, p.Calls);
        host.StepSeconds(0.1f);
        Assert.Equal(1, p.Calls);
        Assert.False(p.IsInvoking(nameof(Probe.Tick)));
    }

    [Fact]
    public void Delay_is_due_once_now_reaches_it()
    {
        var (host, p) = Make();
        using var _ = host;
        host.FrameStep = 0.1f;
        p.Invoke(nameof(Probe.Tick), 0.3f);
        host.Step(2);
        Assert.Equal(0, p.Calls);
        host.Step(2); // now reaches +0.3 on the third frame (floating point allows the fourth)
        Assert.Equal(1, p.Calls);
    }

    [Fact]
    public void Repeating_call_keeps_its_rhythm_until_cancelled_by_name()
    {
        var (host, p) = Make();
        using var _ = host;
        host.FrameStep = 0.05f;
        p.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.2f);
        host.StepSeconds(1.0f); // due at 0.1, 0.3, 0.5, 0.7, 0.9
        // The sixth call would be due at 1.1, just outside the second that was stepped.
        Assert.Equal(5, p.Calls);
        p.CancelInvoke(nameof(Probe.Tick));
        host.StepSeconds(1.0f);
        Assert.Equal(5, p.Calls);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void Calls_survive_disabling_but_stop_on_deactivation_and_destruction()
    {
        var (host, p) = Make();
        using var _ = host;
        p.Invoke(nameof(Probe.Tick), 0.1f);
        p.Enabled = false;
        host.StepSeconds(0.2f);
        Assert.Equal(1, p.Calls);

        // The probe is still disabled here, which does not matter to the call; the deactivation
        // below is what cancels it.
        p.Invoke(nameof(Probe.Tick), 0.1f);
        p.GameObject.SetActive(false);
        // Switching the object back on does not bring the cancelled call back.
        p.GameObject.SetActive(true);
        host.StepSeconds(0.2f);
        Assert.Equal(1, p.Calls);

        p.Invoke(nameof(Probe.Tick), 0.1f);
        GameObject.Destroy(p.GameObject);
        host.StepSeconds(0.2f);
        Assert.Equal(1, p.Calls);
    }

    [Fact]
    public void Unknown_method_name_is_logged_not_thrown()
    {
        var (host, p) = Make();
        using var _ = host;
        p.Invoke("NoSuchMethod", 0f);
        host.Step();
        Assert.Equal(1, host.Log.ErrorCount);
    }

    [Fact]
    public void Calls_run_in_due_order()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var r = new GameObject("R").AddComponent<Recorder>();
        r.Order = order;
        host.Step();
        // Queued before First although it is due later, so queue order would give the wrong
        // result.
        r.Invoke(nameof(Recorder.Second), 0.2f);
        r.Invoke(nameof(Recorder.First), 0.1f);
        // One long frame makes both calls due together, which leaves their due times to decide the
        // order.
        host.FrameStep = 0.5f;
        host.Step();
        Assert.Equal(new[] { "first", "second" }, order);
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Order = new();
        public void First() => Order.Add("first");
        public void Second() => Order.Add("second");
    }
}

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Log = new();
        public bool Flag;

        public IEnumerator Steps()
        {
            Log.Add("begin");
            yield return null;
            Log.Add("after-frame");
            yield return Wait.Seconds(1f);
            Log.Add("after-1s");
            yield return Wait.Until(() => Flag);
            Log.Add("after-flag");
        }

        public IEnumerator Short()
        {
            yield return Wait.Seconds(0.5f);
            Log.Add("short-done");
        }

        public IEnumerator Outer()
        {
            // Short runs to its own wait inside this call, before Outer yields.
            var inner = StartSequence(Short());
            yield return inner;
            // The frame number lets the test measure the gap between the inner end and this
            // resumption.
            Log.Add("outer-resumed@" + Time.FrameCount);
        }

        public IEnumerator RealtimeWait()
        {
            yield return Wait.Realtime(0.5f);
            Log.Add("real");
        }

        public IEnumerator Forever()
        {
            // Has no end of its own, so a tick that fails to appear proves the sequence was
            // stopped from outside.
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Sequence_runs_to_its_first_wait_at_once_then_resumes_per_wait()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        r.StartSequence(r.Steps());
        // No step has run yet: StartSequence itself carries the routine to its first yield.
        Assert.Equal(new[] { "begin" }, r.Log);
        host.Step();
        Assert.Equal("after-frame", r.Log[^1]);
        host.StepSeconds(0.9f);
        Assert.Equal("after-frame", r.Log[^1]);
        // Brings the wait to 1.05 seconds, past the 1 second asked for.
        host.StepSeconds(0.15f);
        Assert.Equal("after-1s", r.Log[^1]);
        host.Step(5);
        Assert.Equal("after-1s", r.Log[^1]);
        // The condition is looked at during a step, so setting the flag resumes nothing until the
        // next one.
        r.Flag = true;
        host.Step();
        Assert.Equal("after-flag", r.Log[^1]);
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_but_realtime_wait_does_not()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        Time.Scale = 0f;
        r.StartSequence(r.Short());
        r.StartSequence(r.RealtimeWait());
        host.StepSeconds(1f);
        // Real time moves on by a second while scaled time stands still, so the 0.5 second scaled
        // wait never ends here.
        Assert.Equal(new[] { "real" }, r.Log);
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_the_frame_after_it_ends()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        r.StartSequence(r.Outer());
        Assert.True(host.Until(() => r.Log.Contains("short-done"), 100));
        // Taken in the frame in which Short finished; Outer must resume exactly one frame later.
        long doneFrame = Time.FrameCount;
        host.Step();
        Assert.Equal("outer-resumed@" + (doneFrame + 1), r.Log[^1]);
    }

    [Fact]
    public void Stop_by_name_and_stop_all_and_deactivation_end_sequences()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        r.StartSequence("loop", r.Forever());
        host.Step(2);
        r.StopSequence("loop");
        int n = r.Log.Count;
        host.Step(3);
        Assert.Equal(n, r.Log.Count);

        r.StartSequence(r.Forever());
        r.StopAllSequences();
        // Read again because starting the routine logged one tick before it was stopped.
        n = r.Log.Count;
        host.Step(3);
        Assert.Equal(n, r.Log.Count);

        r.StartSequence(r.Forever());
        r.Enabled = false; // disabling does not stop it
        host.Step(2);
        // One tick from the start itself and one from each of the two steps.
        Assert.Equal(n + 3, r.Log.Count);
        r.GameObject.SetActive(false);
        host.Step(2);
        // Deactivation ended the sequence, so two more steps leave the count unchanged.
        Assert.Equal(n + 3, r.Log.Count);
    }
}
