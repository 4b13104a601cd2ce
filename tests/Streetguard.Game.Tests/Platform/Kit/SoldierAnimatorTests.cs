/*
 * Runs the soldier and camera animator controllers in a headless host and checks which state each
 * parameter write leads to. A test that plays a controller opens its HeadlessHost first, builds an
 * Animator through Make, writes integers or triggers, steps the host and only then reads
 * CurrentState, since a write takes effect during a step. The camera test also hangs a probe on
 * the same object to catch the angle values that the clips drive.
 */
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Platform.Kit;

public class SoldierAnimatorTests
{
    private static Animator Make(AnimatorController controller)
    {
        var a = new GameObject("Npc").AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    [Fact]
    public void Both_tables_are_sound()
    {
        // Validate returns its findings, so an empty result is the pass; a finding in either table
        // shows up in the failure message.
        Assert.Empty(SoldierAnimator.CreateController().Validate());
        Assert.Empty(CameraAnimator.CreateController().Validate());
    }

    // The values the AI writes to "AnimState" and the state each one settles in.
    [Theory]
    [InlineData(0, SoldierAnimator.Idle)]
    [InlineData(1, SoldierAnimator.Walk)]
    [InlineData(2, SoldierAnimator.Run)]
    [InlineData(3, SoldierAnimator.Aim)]
    [InlineData(4, SoldierAnimator.Dead)]
    public void Each_anim_state_value_has_its_state_from_every_other(int value, string expected)
    {
        using var host = new HeadlessHost();
        // The value 4 is left out as a start because nothing leaves the dead state. Four starts
        // against five targets give 20 pairs, including those where the value does not change and
        // the state must simply hold.
        foreach (int from in new[] { 0, 1, 2, 3 })
        {
            // A fresh animator for each start keeps a death reached in one pass from carrying into
            // the next.
            var a = Make(SoldierAnimator.Controller);
            a.SetInteger(SoldierAnimator.AnimState, from);
            host.Step(30);
            a.SetInteger(SoldierAnimator.AnimState, value);
            host.Step(30);
            Assert.Equal(expected, a.CurrentState.Name);
        }
    }

    [Fact]
    public void A_shot_raises_the_rifle_then_holds_the_aim_until_the_ai_stands_down()
    {
        using var host = new HeadlessHost();
        var a = Make(SoldierAnimator.Controller);
        a.SetInteger(SoldierAnimator.AnimState, 1);
        host.Step(10);
        // Shoot: AnimState 3 and the trigger, as the AI's shot sequence does.
        a.SetInteger(SoldierAnimator.AnimState, 3);
        a.SetTrigger(SoldierAnimator.AttackTrigger);
        // One step is enough for the trigger to be taken. It must also be used up, or the attack
        // could start again once the clip ends.
        host.Step();
        Assert.Equal(SoldierAnimator.Attack, a.CurrentState.Name);
        Assert.False(a.IsTriggerSet(SoldierAnimator.AttackTrigger));
        // The extra 0.05 s carries the clock past the end of the clip. AnimState is still 3, so
        // the attack gives way to the aim and not to the walk it began from.
        host.StepSeconds(SoldierAnimator.AttackLength + 0.05f);
        Assert.Equal(SoldierAnimator.Aim, a.CurrentState.Name);
        host.StepSeconds(1f);
        Assert.Equal(SoldierAnimator.Aim, a.CurrentState.Name);
        a.SetInteger(SoldierAnimator.AnimState, 0);
        host.Step();
        Assert.Equal(SoldierAnimator.Idle, a.CurrentState.Name);
    }

    [Fact]
    public void Death_plays_once_from_any_state_and_nothing_leaves_it()
    {
        using var host = new HeadlessHost();
        var a = Make(SoldierAnimator.Controller);
        a.SetInteger(SoldierAnimator.AnimState, 3);
        a.SetTrigger(SoldierAnimator.AttackTrigger);
        host.Step(2);
        a.SetInteger(SoldierAnimator.AnimState, 4);
        a.SetTrigger(SoldierAnimator.DeathTrigger);
        host.Step();
        Assert.Equal(SoldierAnimator.Dead, a.CurrentState.Name);
        host.StepSeconds(SoldierAnimator.DeathLength + 0.2f);
        // A normalised time of exactly 1 shows the death clip stopped at its end; a looping clip
        // would have run past it.
        Assert.Equal(1f, a.CurrentState.NormalizedTime);
        a.SetInteger(SoldierAnimator.AnimState, 1);
        a.SetTrigger(SoldierAnimator.AttackTrigger);
        // Setting the death trigger again must not restart the clip either, which is why the time
        // is compared a second time below.
        a.SetTrigger(SoldierAnimator.DeathTrigger);
        host.Step(30);
        Assert.Equal(SoldierAnimator.Dead, a.CurrentState.Name);
        Assert.Equal(1f, a.CurrentState.NormalizedTime);
    }

    [Fact]
    public void The_speed_scale_sets_the_pace_of_the_walk_cycle()
    {
        using var host = new HeadlessHost();
        var slow = Make(SoldierAnimator.Controller);
        var fast = Make(SoldierAnimator.Controller);
        foreach (var a in new[] { slow, fast }) a.SetInteger(SoldierAnimator.AnimState, 1);
        slow.SetFloat(SoldierAnimator.SpeedScale, 0.5f);
        fast.SetFloat(SoldierAnimator.SpeedScale, 1.5f);
        host.Step(60);
        // Both cycles start together and run the same 60 frames, so their progress differs only by
        // speed: 1.5 / 0.5 = 3, compared to one decimal place.
        Assert.Equal(3f, fast.CurrentState.NormalizedTime / slow.CurrentState.NormalizedTime, 1);
    }

    /// <summary>
    /// Keeps the latest value per axis. Other property names are ignored, and an axis that no clip
    /// drives stays at 0.
    /// </summary>
    private sealed class AnglesProbe : Behaviour, IAnimationReceiver
    {
        public float X, Y, Z;
        public void OnAnimatedValue(string property, float value)
        {
            if (property == CameraAnimator.AnglesX) X = value;
            else if (property == CameraAnimator.AnglesY) Y = value;
            else if (property == CameraAnimator.AnglesZ) Z = value;
        }
    }

    [Theory]
    [InlineData(CameraAnimator.RecoilTrigger, CameraAnimator.Recoil)]
    [InlineData(CameraAnimator.HurtTrigger, CameraAnimator.Hurt)]
    [InlineData(CameraAnimator.LandTrigger, CameraAnimator.Land)]
    public void A_camera_clip_moves_the_angle_offset_ends_at_rest_and_hands_back_to_idle(string trigger, string state)
    {
        using var host = new HeadlessHost();
        var a = Make(CameraAnimator.CreateController());
        var probe = a.AddComponent<AnglesProbe>();
        host.Step();
        a.SetTrigger(trigger);
        host.Step();
        Assert.Equal(state, a.CurrentState.Name);
        float peak = 0f;
        // The limit of 60 frames ends the loop if the clip never hands back; the idle check below
        // then fails instead of the test hanging.
        for (int i = 0; i < 60 && a.CurrentState.IsName(state); i++)
        {
            host.Step();
            peak = MathF.Max(peak, MathF.Abs(probe.X) + MathF.Abs(probe.Y) + MathF.Abs(probe.Z));
        }
        Assert.True(peak > 0.3f, $"peak {peak}");
        Assert.Equal(CameraAnimator.Idle, a.CurrentState.Name);
        // Being back in idle is not enough: a leftover offset would leave the view tilted, so the
        // sum must drop below half the 0.3 that the peak had to pass.
        Assert.True(MathF.Abs(probe.X) + MathF.Abs(probe.Y) + MathF.Abs(probe.Z) < 0.15f);
        // The controller zeroes its offset once the idle state's normalised time passes 0.99.
        host.StepSeconds(0.3f);
        Assert.True(a.CurrentState.NormalizedTime > 0.99f);
    }
}
