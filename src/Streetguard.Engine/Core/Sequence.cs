using System.Collections;

namespace Streetguard.Engine.Core;

/// <summary>
/// A routine owned by a behaviour that runs across frames. It yields <c>null</c> (next frame), a
/// <see cref="Wait"/> instruction, a <see cref="SceneLoad"/> (until done), another <see cref="Sequence"/>
/// or a nested routine (resumes on the frame after it ends). A sequence can instead run a <see cref="SequenceStep"/>,
/// which is started over in the same object each time.
/// </summary>
public sealed class Sequence
{
    // The running routine, and the ones it called (made only when a routine yields a nested one): most
    // sequences never nest, so starting one costs no stack.
    private IEnumerator? top;
    private Stack<IEnumerator>? callers;
    private readonly SequenceStep? step;
    private readonly Scheduler scheduler;

    internal Sequence(Scheduler scheduler, Behaviour owner, string? name, IEnumerator routine)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Name = name;
        top = routine;
    }

    internal Sequence(Scheduler scheduler, Behaviour owner, string name, SequenceStep step)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Name = name;
        this.step = step;
    }

    public Behaviour Owner { get; }
    public string? Name { get; private set; }
    public bool IsFinished { get; private set; }

    /// <summary>Stops the sequence; it will not resume.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        FinishedAtFrame = scheduler.CurrentFrame;
        StopAwaiting();
        scheduler.OnSequenceEnded(this);
    }

    /// <summary>
    /// Counts the runs of a step's sequence; a parked entry or a wait on this sequence made in an earlier run is
    /// stale once it differs.
    /// </summary>
    internal int Run { get; private set; }

    /// <summary>When the run before the current one ended: a sequence waiting on that run resumes on the frame after.</summary>
    private long previousRunEnd = long.MaxValue;

    /// <summary>Starts the step over in this object (the run under way was stopped), under <paramref name="name"/>.</summary>
    internal void Restart(string name)
    {
        previousRunEnd = FinishedAtFrame;
        Run++;
        Name = name;
        IsFinished = false;
        FinishedAtFrame = long.MaxValue;
        Waiting = WaitKind.NextFrame;
        Condition = null;
        Load = null;
        Awaited = null;
    }

    /// <summary>Whether the run of this sequence numbered <paramref name="run"/> ended before <paramref name="frame"/>.</summary>
    private bool RunEndedBefore(int run, long frame) =>
        run == Run ? IsFinished && FinishedAtFrame < frame : previousRunEnd < frame;

    private void StopAwaiting() => Awaited = null;

    internal long FinishedAtFrame { get; private set; } = long.MaxValue;

    // Wait state, read by the scheduler.
    internal WaitKind Waiting;
    internal float DueAt;
    internal long ScheduledFrame;
    internal Func<bool>? Condition;
    internal SceneLoad? Load;
    internal Sequence? Awaited;
    internal int AwaitedRun;

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step()
    {
        if (step != null)
        {
            RunStep(step);
            return;
        }
        while (!IsFinished)
        {
            var routine = top!;
            bool more;
            try { more = routine.MoveNext(); }
            catch (Exception e)
            {
                LogException(e);
                Stop();
                return;
            }
            if (!more)
            {
                if (callers == null || callers.Count == 0)
                {
                    top = null;
                    Stop();
                    return;
                }
                top = callers.Pop();
                continue; // the outer routine goes on in this frame, as if the inner one were inlined
            }
            if (Arm(routine.Current)) return;
        }
    }

    private void RunStep(SequenceStep s)
    {
        if (IsFinished) return;
        int run = Run;
        StepWait next;
        try { next = s.Next(); }
        catch (Exception e)
        {
            LogException(e);
            Stop();
            return;
        }
        // The step may have stopped or started itself over; a new run has already parked.
        if (IsFinished || run != Run) return;
        var clock = scheduler.Runtime.Clock;
        switch (next.Kind)
        {
            case StepWaitKind.NextFrame:
                ParkFor(WaitKind.NextFrame, 0f);
                break;
            case StepWaitKind.Seconds:
                ParkFor(WaitKind.Scaled, clock.Now + next.Length);
                break;
            default:
                Stop();
                break;
        }
    }

    private void ParkFor(WaitKind kind, float dueAt)
    {
        ScheduledFrame = scheduler.Runtime.Clock.FrameCount;
        Condition = null;
        Load = null;
        StopAwaiting();
        Waiting = kind;
        DueAt = dueAt;
        scheduler.Park(this);
    }

    private void LogException(Exception e) =>
        scheduler.Runtime.Log.Write(LogLevel.Error,
            $"Exception in sequence {Name ?? "(unnamed)"} of {Owner.GetType().Name} on '{Owner.GameObject?.Name}': {e}");

    private bool Arm(object? yielded)
    {
        var clock = scheduler.Runtime.Clock;
        ScheduledFrame = clock.FrameCount;
        Condition = null;
        Load = null;
        StopAwaiting();
        switch (yielded)
        {
            case null:
                Waiting = WaitKind.NextFrame;
                break;
            case WaitSeconds w when w.Realtime:
                Waiting = WaitKind.Realtime;
                DueAt = clock.UnscaledNow + w.Seconds;
                break;
            case WaitSeconds w:
                Waiting = WaitKind.Scaled;
                DueAt = clock.Now + w.Seconds;
                break;
            case WaitUntil u:
                Waiting = WaitKind.Condition;
                Condition = u.Condition;
                break;
            case SceneLoad load:
                Waiting = WaitKind.SceneLoad;
                Load = load;
                break;
            case Sequence other:
                Waiting = WaitKind.Sequence;
                Awaited = other;
                AwaitedRun = other.Run;
                break;
            case IEnumerator nested:
                (callers ??= new Stack<IEnumerator>()).Push(top!);
                top = nested;
                return false; // run the nested routine at once, like a call
            default:
                Waiting = WaitKind.NextFrame; // unknown yields wait one frame
                break;
        }
        scheduler.Park(this);
        return true;
    }

    /// <summary>Timed waits sort by their due time; other waits keep their parking order (stable sort).</summary>
    internal float DueSortKey() => Waiting == WaitKind.Scaled ? DueAt : float.NegativeInfinity;

    /// <summary>Whether the current wait is over in the frame being run.</summary>
    internal bool IsDue(Clock clock)
    {
        if (clock.FrameCount <= ScheduledFrame) return false;
        return Waiting switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => clock.Now >= DueAt,
            WaitKind.Realtime => clock.UnscaledNow >= DueAt,
            WaitKind.Condition => SafeCondition(),
            WaitKind.SceneLoad => Load!.IsDone,
            WaitKind.Sequence => Awaited!.RunEndedBefore(AwaitedRun, clock.FrameCount),
            _ => true,
        };
    }

    private bool SafeCondition()
    {
        try { return Condition!(); }
        catch (Exception e)
        {
            scheduler.Runtime.Log.Write(LogLevel.Error, $"Exception in a wait condition of {Owner.GetType().Name}: {e}");
            Stop();
            return false;
        }
    }
}

internal enum WaitKind { NextFrame, Scaled, Realtime, Condition, SceneLoad, Sequence }
