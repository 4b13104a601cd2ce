using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Hosting;

/// <summary>One frame of the engine, the same for every host.</summary>
public static class FrameLoop
{
    /// <summary>
    /// Runs one frame of <paramref name="rt"/>. The phases, in order:
    /// </summary>
    public static void Step(Runtime rt, float unscaledDelta, IFrameRenderer? renderer = null)
    {
        rt.MakeCurrent();

        // 1. Clock: unscaled delta clamped to 1/3 s, scaled by the time scale; "now" and time since load advance.
        rt.Clock.Advance(unscaledDelta);

        // 1b. Background scene loads build their staging areas (nothing in them wakes).
        rt.Scenes.AdvanceAsyncLoads();

        // 2. Input: poll devices; then the UI event system routes pointers (clicks, slider drags, hold controls; the
        //    mouse only while the pointer is not captured), the topmost dialog's keys, and touch pads' virtual axes.
        rt.Input.BeginFrame(rt.Clock.UnscaledDelta);
        rt.EventSystem.Route();

        // 3. Fixed steps: while the scaled-time accumulator holds a fixed step — OnFixedUpdate, physics, triggers.
        //    At time scale 0 no step runs.
        float fixedDt = rt.Clock.FixedDelta;
        int guard = 0;
        while (rt.Clock.FixedAccumulator >= fixedDt && guard++ < 20)
        {
            rt.Clock.FixedAccumulator -= fixedDt;
            rt.Objects.RunHook(BehaviourHooks.FixedUpdate);
            rt.Physics.FixedStep(fixedDt);
        }
        if (guard >= 20) rt.Clock.FixedAccumulator = 0f; // a long stall: drop the backlog rather than spiral

        // 4. Start: OnStart of every component enabled since the last frame, in creation order.
        rt.Objects.RunStarts();

        // 5. Update: OnUpdate of every active, enabled behaviour, over a snapshot.
        rt.Objects.RunHook(BehaviourHooks.Update);

        // 6. Scheduler: due delayed and repeating calls, then due sequences.
        rt.Scheduler.RunDue();

        // 7. Late update.
        rt.Objects.RunHook(BehaviourHooks.LateUpdate);

        // 7b. Audio follows sources and the listener.
        rt.Audio.Tick(rt.Clock.UnscaledDelta);

        // 8. Render (window host only): cameras, their post-render hooks, canvases, the overlay.
        renderer?.Render(rt);

        // 9. End of frame: the destroy queue, then a pending scene change.
        rt.Objects.ProcessDestroyQueue();
        rt.Scenes.ApplyPending();
    }
}
