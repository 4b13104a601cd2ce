using System.Collections;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Core;

/// <summary>
/// A routine restarted often (a shot, a turn) can run again in the sequence object of its last run, but only once
/// that run is over and nothing waits on it; a reused wait takes its new length when yielded.
/// </summary>
public sealed class SequenceReuseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        private WaitInstruction? wait;

        public IEnumerator Pause(string label, float seconds)
        {
            wait = Wait.Seconds(seconds, wait);
            yield return wait;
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

        public IEnumerator Idle()
        {
            while (true) yield return null;
        }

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

    [Fact]
    public void A_finished_sequence_is_run_again_and_a_running_one_is_not()
    {
        var r = new GameObject("R").AddComponent<Runner>();
        var first = r.StartSequence("pause", r.Pause("a", 0.1f));

        var whileRunning = r.StartSequence("pause", r.Pause("b", 0.1f), first);
        Assert.NotSame(first, whileRunning);

        host.StepSeconds(0.2f);
        Assert.True(first.IsFinished);
        var again = r.StartSequence("pause", r.Pause("c", 0.5f), first);
        Assert.Same(first, again);
        Assert.False(again.IsFinished);

        // The reused wait took its new length: "c" ends after 0.5 s, not 0.1 s.
        host.StepSeconds(0.3f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("c@", StringComparison.Ordinal));
        host.StepSeconds(0.3f);
        Assert.Contains(r.Log, l => l.StartsWith("c@", StringComparison.Ordinal));
        Assert.True(again.IsFinished);
    }

    [Fact]
    public void A_finished_sequence_still_awaited_is_not_reused_so_its_waiter_resumes_as_always()
    {
        var r = new GameObject("R").AddComponent<Runner>();
        var inner = r.StartSequence("pause", r.Pause("inner", 0.1f));
        r.StartSequence(r.Await(inner));
        // Step to the frame the inner one ends; its waiter resumes on the next frame.
        Assert.True(host.Until(() => inner.IsFinished, 60));
        long ended = host.Runtime.Clock.FrameCount;

        var next = r.StartSequence("pause", r.Pause("next", 1f), inner);

        Assert.NotSame(inner, next);
        host.Step();
        Assert.Contains("awaited@" + (ended + 1), r.Log);
    }

    [Fact]
    public void A_wait_condition_that_stops_and_restarts_a_waiting_sequence_leaves_every_other_sequence_running()
    {
        var r = new GameObject("R").AddComponent<Runner>();
        // Parked ahead of the condition, and still waiting when the sweep passes it.
        var waiting = r.StartSequence("wait", r.Pause("never", 100f));
        bool armed = false;
        Sequence? started = null;
        r.StartSequence(r.Until(() =>
        {
            if (!armed) return false;
            waiting.Stop();
            started ??= r.StartSequence("late", r.Tick("late"), waiting);
            return true;
        }));
        var ticks = Enumerable.Range(0, 8).Select(i => r.StartSequence(r.Tick("t" + i))).ToArray();
        host.Step();
        armed = true;
        r.Log.Clear();

        host.Step(3);

        long last = host.Runtime.Clock.FrameCount;
        for (int i = 0; i < 8; i++)
            for (long f = last - 2; f <= last; f++)
                Assert.Single(r.Log, "t" + i + "@" + f);
        Assert.NotNull(started);
        Assert.False(started!.IsFinished);
        Assert.Single(r.Log, "late@" + last);
        Assert.All(ticks, t => Assert.False(t.IsFinished));
    }
}
