using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Animation;

/// <summary>Animators ticking every frame, taking transitions and consuming triggers, allocate nothing.</summary>
public sealed class AnimatorAllocationTests
{
    /// <summary>
    /// Only every fourth figure carries one, so the run covers animators with and without a
    /// listener. Summing floats gives the callback some work without allocating.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationReceiver
    {
        public float Sum;
        public void OnAnimatedValue(string property, float value) => Sum += value;
    }

    /// <summary>Cycles each animator through its states by integer, trigger and exit time, with a cross-fade each time.</summary>
    private sealed class Driver : Behaviour
    {
        public Animator? Target;
        public int Transitions;
        private string last = "";

        protected override void OnUpdate()
        {
            var a = Target!;
            long f = GameObject.Runtime.Clock.FrameCount;
            // The state number changes every 40 frames in the cycle 0, 1, 2: frame 40 gives 1,
            // frame 80 gives 2 and frame 120 gives 0 again.
            if (f % 40 == 0) a.SetInteger("State", (int)(f / 40 % 3));
            if (f % 90 == 0) a.SetTrigger("Fire");
            // Runs from 0.8 to 1.25 over ten frames. It never reaches the 5 that the any-state
            // transition asks for, so that condition is tested but does not fire.
            a.SetFloat("Rate", 0.8f + (f % 10) * 0.05f);
            var name = a.CurrentState.Name;
            // Counts at most one change per frame, by comparing with the name seen in the previous
            // update.
            if (!string.Equals(name, last, StringComparison.Ordinal)) Transitions++;
            last = name;
        }
    }

    [Fact]
    public void Forty_animators_with_fades_triggers_and_curves_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Figure").AddInt("State").AddTrigger("Fire").AddFloat("Rate", 1f);
        var idle = c.AddState("Idle", 1f, loop: true).Animate("Breath", new AnimationCurve((0f, 0f), (0.5f, 1f), (1f, 0f)));
        var walk = c.AddState("Walk", 0.6f, loop: true).SpeedFrom("Rate").Animate("Bob", new AnimationCurve((0f, 0f), (1f, 1f)));
        var run = c.AddState("Run", 0.4f, loop: true).SpeedFrom("Rate");
        var shot = c.AddState("Shot", 0.3f, loop: false).Animate("Kick", new AnimationCurve((0f, 1f), (1f, 0f)));
        var byValue = new[] { (idle, 0), (walk, 1), (run, 2) };
        foreach (var (from, _) in byValue)
        {
            // Each looping state gets a way to Shot and a way to both other looping states. Shot
            // returns to Idle only by exit time, and the integer then leads on from there.
            c.AddTransition(from, shot).WhenTriggered("Fire").WithFade(0.05f);
            foreach (var (to, value) in byValue)
                if (to != from) c.AddTransition(from, to).WhenEquals("State", value).WithFade(0.2f);
        }
        c.AddTransition(shot, idle).AfterExitTime(1f).WithFade(0.1f);
        c.AddAnyStateTransition(idle).When(AnimatorCondition.Greater("Rate", 5f));

        var drivers = new List<Driver>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Figure " + i);
            var a = go.AddComponent<Animator>();
            a.Controller = c;
            if (i % 4 == 0) go.AddComponent<Receiver>();
            var d = go.AddComponent<Driver>();
            d.Target = a;
            drivers.Add(d);
        }
        // The warm-up lets buffers grow and code be compiled before measuring. The 40-frame
        // integer cycle and the 90-frame trigger line up again every 360 frames, so 600 cover the
        // full pattern.
        host.Step(600);
        // Summing with a lambda can allocate, so it is done before the byte count is read.
        int before = drivers.Sum(d => d.Transitions);

        // This counter covers the calling thread only, so it sees the work that Step does on this
        // thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Guards against a hollow pass: idle animators would allocate nothing either. More than
        // 800 changes means over 20 per figure, while the integer alone changes 30 times in 1200
        // frames.
        Assert.True(drivers.Sum(d => d.Transitions) - before > 40 * 20, "the animators hardly changed state");
        Assert.Equal(0, allocated);
    }
}
