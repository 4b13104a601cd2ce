using System.Collections;

namespace Streetguard.Engine.Core;

/// <summary>
/// A routine owned by a behaviour that runs across frames. It yields <c>null</c> (next frame), a
/// <see cref="Wait"/> instruction, a <see cref="SceneLoad"/> (until done), another <see cref="Sequence"/>
/// or a nested routine (resumes on the frame after it ends).
/// </summary>
public sealed class Sequence
{
    // The running routine, and the ones it called (made only when a routine yields a nested one): most
    // sequences never nest, so starting one costs no stack.
    private IEnumerator? top;
    private Stack<IEnumerator>? callers;
    private readonly Scheduler scheduler;

    internal Sequence(Scheduler scheduler, Behaviour owner, string? name, IEnumerator routine)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Name = name;
        top = routine;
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

    /// <summary>Sequences waiting on this one now; a sequence is reused only when none is.</summary>
    internal int Awaiters;

    /// <summary>Whether the scheduler's list of parked sequences holds this one.</summary>
    internal bool IsParked;

    /// <summary>Whether the scheduler is running this frame's due sequences and has this one still to come.</summary>
    internal bool IsDueNow;

    /// <summary>Whether <see cref="Restart"/> may run a new routine in this object: ended, awaited by none, not about to be run.</summary>
    internal bool IsReusable => IsFinished && Awaiters == 0 && !IsDueNow;

    /// <summary>Makes a finished sequence new again, to run <paramref name="routine"/> under <paramref name="name"/>.</summary>
    internal void Restart(string? name, IEnumerator routine)
    {
        Name = name;
        top = routine;
        callers?.Clear();
        IsFinished = false;
        FinishedAtFrame = long.MaxValue;
        Waiting = WaitKind.NextFrame;
        Condition = null;
        Load = null;
        Awaited = null;
    }

    private void StopAwaiting()
    {
        if (Awaited != null) Awaited.Awaiters--;
        Awaited = null;
    }

    internal long FinishedAtFrame { get; private set; } = long.MaxValue;

    // Wait state, read by the scheduler.
    internal WaitKind Waiting;
    internal float DueAt;
    internal long ScheduledFrame;
    internal Func<bool>? Condition;
    internal SceneLoad? Load;
    internal Sequence? Awaited;

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step()
    {
        while (!IsFinished)
        {
            var routine = top!;
            bool more;
            try { more = routine.MoveNext(); }
            catch (Exception e)
            {
                scheduler.Runtime.Log.Write(LogLevel.Error,
                    $"Exception in sequence {Name ?? "(unnamed)"} of {Owner.GetType().Name} on '{Owner.GameObject?.Name}': {e}");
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
                other.Awaiters++;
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
            WaitKind.Sequence => Awaited!.IsFinished && Awaited.FinishedAtFrame < clock.FrameCount,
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
