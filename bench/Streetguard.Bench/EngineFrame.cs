using System.Reflection;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Bench;

/// <summary>
/// The engine's frame opened up phase by phase, in the order of <see cref="FrameLoop.Step"/>, so a diagnostic bench
/// can measure each phase and each behaviour's hook on its own. The handles are taken once; running a phase
/// through them allocates nothing.
/// </summary>
internal sealed class EngineFrame
{
    public enum Hook { Update, LateUpdate, FixedUpdate }

    public const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private const int MaxFixedSteps = 20;

    private readonly Runtime rt;
    private readonly Action<Clock, float> advance, setAccumulator;
    private readonly Action<SceneDirector> asyncLoads, applyPending;
    private readonly Action<ObjectRegistry> runStarts, destroyQueue;
    private readonly Action<Scheduler> runDue;
    private readonly List<Behaviour> updates, lateUpdates, fixedUpdates;
    private readonly Func<GameObject, bool> destroyQueued;
    private readonly Action<Behaviour> onUpdate, onLateUpdate, onFixedUpdate;
    private Behaviour[] copy = new Behaviour[256];

    public EngineFrame(Runtime rt)
    {
        this.rt = rt;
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
        onUpdate = OpenHook(nameof(Hook.Update));
        onLateUpdate = OpenHook(nameof(Hook.LateUpdate));
        onFixedUpdate = OpenHook(nameof(Hook.FixedUpdate));
    }

    public Runtime Runtime => rt;

    public void AdvanceClock(float step)
    {
        rt.MakeCurrent();
        advance(rt.Clock, step);
    }

    public void AsyncLoads() => asyncLoads(rt.Scenes);

    public void Input()
    {
        rt.Input.BeginFrame(rt.Clock.UnscaledDelta);
        rt.EventSystem.Route();
    }

    /// <summary>
    /// Takes the next fixed step off the clock's accumulator, as the frame loop does; false when none is due (and,
    /// past the loop's cap, drops what is left, as the loop does).
    /// </summary>
    public bool TakeFixedStep(ref int taken)
    {
        float dt = rt.Clock.FixedDelta;
        if (rt.Clock.FixedAccumulator >= dt && taken++ < MaxFixedSteps)
        {
            setAccumulator(rt.Clock, rt.Clock.FixedAccumulator - dt);
            return true;
        }
        if (taken >= MaxFixedSteps) setAccumulator(rt.Clock, 0f);
        return false;
    }

    public void RunStarts() => runStarts(rt.Objects);
    public void RunDue() => runDue(rt.Scheduler);
    public void DestroyQueue() => destroyQueue(rt.Objects);
    public void ApplyPending() => applyPending(rt.Scenes);

    /// <summary>
    /// Runs one hook on every behaviour that would get it this frame, reading <paramref name="mark"/> before each
    /// call and handing it to <paramref name="done"/> after. The engine's own list is copied: behaviours that can no
    /// longer run are skipped, not dropped.
    /// </summary>
    public void RunHook(Hook hook, Func<long> mark, Action<Behaviour, Hook, long> done)
    {
        var list = hook switch { Hook.Update => updates, Hook.LateUpdate => lateUpdates, _ => fixedUpdates };
        var call = hook switch { Hook.Update => onUpdate, Hook.LateUpdate => onLateUpdate, _ => onFixedUpdate };
        if (copy.Length < list.Count) copy = new Behaviour[list.Count * 2];
        list.CopyTo(copy);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = copy[i];
            if (b.State != Lifecycle.Started || !b.IsActiveAndEnabled || destroyQueued(b.GameObject)) continue;
            long start = mark();
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                rt.Log.Write(LogLevel.Error, $"Exception in {b.GetType().Name}.{hook}: {e}");
            }
            done(b, hook, start);
        }
        Array.Clear(copy, 0, count);
    }

    private static Action<Behaviour> OpenHook(string hook) =>
        typeof(Behaviour).GetMethod("On" + hook, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action<Behaviour>>();
}
