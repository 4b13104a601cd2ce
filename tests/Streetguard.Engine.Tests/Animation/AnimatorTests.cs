/*
 * Exercises the animator's state machine frame by frame on a headless host: which transition is
 * taken, how long a trigger lasts, and how time, fades and curves advance. Make puts the
 * four-state Table, or a controller passed in, on a new object; a test then sets parameters and
 * steps, and nothing changes state until a step runs. A frame lasts 1/60 s. The step that takes a
 * transition enters the new state at time zero, so frame counts for that state start with the next
 * step.
 */
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Idle ⇄ Move on "State"; "Shot" from either on the trigger, back to Idle when it has played.</summary>
    private static AnimatorController Table()
    {
        var c = new AnimatorController("Test").AddInt("State").AddTrigger("Fire").AddFloat("Rate", 1f);
        var idle = c.AddState("Idle", 1f, loop: true);
        // Move's rate is multiplied by the Rate parameter, which starts at 1; the other states
        // ignore it.
        var move = c.AddState("Move", 0.5f, loop: true).SpeedFrom("Rate");
        var shot = c.AddState("Shot", 0.5f, loop: false);
        var dead = c.AddState("Dead", 1f, loop: false);
        // Reachable from anywhere, but no transition leaves Dead, so a figure stays there whatever
        // is set afterwards.
        c.AddAnyStateTransition(dead).WhenEquals("State", 9);
        // When State is 1 and Fire is set in the same frame, Idle goes to Move first and the
        // trigger stays set for Move's own transition to Shot.
        c.AddTransition(idle, move).WhenEquals("State", 1).WithFade(0.25f);
        c.AddTransition(move, idle).WhenEquals("State", 0);
        c.AddTransition(idle, shot).WhenTriggered("Fire");
        c.AddTransition(move, shot).WhenTriggered("Fire");
        // Exit time is counted in clip lengths, so 1 means one full play, here 0.5 s.
        c.AddTransition(shot, idle).AfterExitTime(1f);
        return c;
    }

    private static Animator Make(AnimatorController? controller = null)
    {
        var a = new GameObject("Figure").AddComponent<Animator>();
        a.Controller = controller ?? Table();
        return a;
    }

    [Fact]
    public void Table_has_no_problems_and_a_broken_one_is_reported()
    {
        Assert.Empty(Table().Validate());
        var bad = new AnimatorController("Bad").AddInt("N");
        var a = bad.AddState("A", 1f, true);
        var b = bad.AddState("B", 1f, true);
        // Three faults, one to a line: a trigger condition on an integer, a condition on an
        // undeclared parameter, and a transition with neither condition nor exit time. They make
        // up the count of 3.
        bad.AddTransition(a, b).WhenTriggered("N");
        bad.AddTransition(a, b).WhenEquals("Missing", 1);
        bad.AddTransition(b, a);
        Assert.Equal(3, bad.Validate().Count);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        using var host = new HeadlessHost();
        var a = Make();
        host.Step();
        a.SetTrigger("Fire");
        Assert.True(a.IsTriggerSet("Fire"));
        host.Step();
        Assert.Equal("Shot", a.CurrentState.Name);
        Assert.False(a.IsTriggerSet("Fire"));
        Assert.True(host.Until(() => a.CurrentState.IsName("Idle"), 60));
        host.Step(90);
        Assert.Equal("Idle", a.CurrentState.Name);
    }

    [Fact]
    public void A_trigger_waits_until_a_state_can_take_it_and_reset_cancels_it()
    {
        using var host = new HeadlessHost();
        var a = Make();
        a.SetInteger("State", 9);
        host.Step();
        Assert.Equal("Dead", a.CurrentState.Name);
        // Dead has no transition that takes Fire, so the trigger is neither used nor dropped,
        // however many frames pass.
        a.SetTrigger("Fire");
        host.Step(5);
        Assert.True(a.IsTriggerSet("Fire"));

        var b = Make();
        b.SetTrigger("Fire");
        // Idle would take the trigger on the next step, so it has to be reset before any step
        // runs.
        b.ResetTrigger("Fire");
        host.Step(5);
        Assert.Equal("Idle", b.CurrentState.Name);
    }

    /// <summary>
    /// The value 5 matches no condition, so the figure stays in its default state, Idle, yet the
    /// parameter still keeps the 5.
    /// </summary>
    [Theory]
    [InlineData(0, "Idle")]
    [InlineData(1, "Move")]
    [InlineData(9, "Dead")]
    [InlineData(5, "Idle")]
    public void Integer_conditions_pick_the_state(int value, string expected)
    {
        using var host = new HeadlessHost();
        var a = Make();
        a.SetInteger("State", value);
        host.Step(3);
        Assert.Equal(expected, a.CurrentState.Name);
        Assert.Equal(value, a.GetInteger("State"));
    }

    [Fact]
    public void Any_state_transitions_win_and_do_not_restart_their_own_state()
    {
        using var host = new HeadlessHost();
        var a = Make();
        a.SetInteger("State", 9);
        // Idle could take this trigger on the same step; the any-state transition is expected to
        // go ahead of it.
        a.SetTrigger("Fire");
        host.Step();
        Assert.Equal("Dead", a.CurrentState.Name);
        host.Step(30);
        Assert.Equal("Dead", a.CurrentState.Name);
        // State is still 9 on all 30 frames, so a transition that re-entered Dead would keep the
        // time near 0 instead of reaching 0.5.
        Assert.Equal(30f / 60f, a.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void An_exit_time_holds_the_state_until_it_has_played()
    {
        using var host = new HeadlessHost();
        var a = Make();
        a.SetTrigger("Fire");
        host.Step();
        host.Step(29); // 29/60 s of a 0.5 s clip
        Assert.Equal("Shot", a.CurrentState.Name);
        Assert.True(a.CurrentState.NormalizedTime < 1f);
        host.Step(2); // the clip ends within a frame of its length; float sums may land either side
        Assert.Equal("Idle", a.CurrentState.Name);
    }

    [Fact]
    public void A_cross_fade_keeps_the_old_state_and_raises_the_new_ones_weight()
    {
        using var host = new HeadlessHost();
        var a = Make();
        a.SetInteger("State", 1);
        host.Step();
        Assert.Equal("Move", a.CurrentState.Name);
        Assert.True(a.IsInTransition);
        Assert.Equal("Idle", a.PreviousState!.Value.Name);
        // The new state is current from the first frame of the fade, while its weight still starts
        // at 0.
        Assert.Equal(0f, a.TransitionWeight);
        host.Step(6); // 0.1 s of 0.25 s
        Assert.Equal(0.4f, a.TransitionWeight, 3);
        // 16 frames make about 0.267 s, past the 0.25 s fade.
        host.Step(10);
        Assert.False(a.IsInTransition);
        Assert.Equal(1f, a.TransitionWeight);
    }

    // Normalised time after a number of frames at 1/60 s: non-looping states stop at 1, looping ones count loops;
    // the animator's speed and a state's speed parameter scale the rate.
    [Theory]
    [InlineData("Idle", 30, 1f, 1f, 0.5f)]
    [InlineData("Idle", 150, 1f, 1f, 2.5f)]
    [InlineData("Shot", 15, 1f, 1f, 0.5f)]
    [InlineData("Shot", 24, 1f, 1f, 0.8f)]
    [InlineData("Dead", 120, 1f, 1f, 1f)]
    [InlineData("Idle", 30, 2f, 1f, 1f)]
    [InlineData("Idle", 30, 0f, 1f, 0f)]
    [InlineData("Move", 15, 1f, 2f, 1f)]
    [InlineData("Move", 15, 1f, 0.5f, 0.25f)]
    public void Normalised_time_runs_by_length_loop_and_rate(string state, int frames, float speed, float rate, float expected)
    {
        using var host = new HeadlessHost();
        var c = Table();
        // Starting in the state under test means no transition uses up a frame, so every step
        // counts towards the time. For Move, 15 frames at rate 2 give 0.25 s × 2 / 0.5 s = 1; for
        // Dead, 120 frames would give 2 but stop at 1.
        c.DefaultState = c.FindState(state);
        var a = Make(c);
        a.Speed = speed;
        a.SetFloat("Rate", rate);
        // State has to agree with the starting state, or the table would lead the figure away:
        // Move, for one, returns to Idle on 0.
        a.SetInteger("State", state == "Move" ? 1 : state == "Dead" ? 9 : 0);
        host.Step(frames);
        Assert.Equal(state, a.CurrentState.Name);
        Assert.Equal(expected, a.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_acts_on_what_was_set_once_enabled()
    {
        using var host = new HeadlessHost();
        var a = Make();
        host.Step(12);
        var before = a.CurrentState;
        a.Enabled = false;
        a.SetInteger("State", 1);
        a.SetTrigger("Fire");
        host.Step(40);
        Assert.Equal(before, a.CurrentState);
        a.Enabled = true;
        host.Step();
        // One transition is taken per frame: the first step uses State to reach Move and leaves
        // Fire set, and the second spends it on Shot.
        Assert.Equal("Move", a.CurrentState.Name);
        Assert.True(a.IsTriggerSet("Fire"));
        host.Step();
        Assert.Equal("Shot", a.CurrentState.Name);
    }

    [Fact]
    public void Unknown_and_mistyped_parameters_are_logged_once_and_ignored()
    {
        using var host = new HeadlessHost();
        var a = Make();
        for (int i = 0; i < 3; i++)
        {
            a.SetInteger("Nope", 1);
            a.SetFloat("State", 2f);
            a.SetTrigger("State");
        }
        Assert.Equal(0, a.GetInteger("Nope"));
        Assert.Equal(0, a.GetInteger("State"));
        // Nine wrong calls give two warnings, one per parameter name. State is misused both as a
        // float and as a trigger but is reported once.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Animator")));
        Assert.False(a.Play("Nowhere"));
        // The second argument is the starting point as a share of the clip, and it applies at
        // once, without a step.
        Assert.True(a.Play("Move", 0.5f));
        Assert.Equal(0.5f, a.CurrentState.NormalizedTime, 3);
    }

    /// <summary>
    /// Keeps the latest value of each property. It sits on the same object as the animator, which
    /// is where the animated values are delivered.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationReceiver
    {
        public readonly Dictionary<string, float> Values = new();
        public void OnAnimatedValue(string property, float value) => Values[property] = value;
    }

    [Fact]
    public void Animated_values_reach_receivers_while_their_state_plays_and_then_stop_changing()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Curves").AddTrigger("Kick");
        var rest = c.AddState("Rest", 0.2f, loop: false);
        // Curve keys run over the clip's share, not seconds: 15 frames are 0.25 s of 0.5 s, so the
        // key at 0.5 gives 4.
        var kick = c.AddState("Kick", 0.5f, loop: false).Animate("Pitch", new AnimationCurve((0f, 0f), (0.5f, 4f), (1f, 2f)));
        c.AddAnyStateTransition(kick).WhenTriggered("Kick");
        c.AddTransition(kick, rest).AfterExitTime(1f);
        var a = Make(c);
        var r = a.AddComponent<Receiver>();
        a.SetTrigger("Kick");
        host.Step();
        host.Step(15); // a quarter second: half-way through the clip
        Assert.Equal(4f, r.Values["Pitch"], 3);
        Assert.True(a.TryGetAnimatedValue("Pitch", out float pulled));
        Assert.Equal(4f, pulled, 3);
        host.Step(30);
        Assert.Equal("Rest", a.CurrentState.Name);
        // Rest animates nothing, so the receiver is left holding the last Pitch it was sent, while
        // asking the animator for Pitch now fails.
        float last = r.Values["Pitch"];
        host.Step(10);
        Assert.Equal(last, r.Values["Pitch"]);
        Assert.False(a.TryGetAnimatedValue("Pitch", out _));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0.75f, 1f)]
    [InlineData(2f, -1f)]
    public void Curves_interpolate_between_keys_and_hold_past_the_ends(float t, float expected)
    {
        // The keys are given out of order, so the curve has to sort them. At 0.25 the value lies
        // half-way between 1 and 3, giving 2; at 0.75 half-way between 3 and -1, giving 1.
        var curve = new AnimationCurve((1f, -1f), (0f, 1f), (0.5f, 3f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }
}
