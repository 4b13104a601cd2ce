/*
 * Measures the soldier's procedural animation by sampling part positions frame by frame: walking,
 * running, breathing, aiming, recoil and death. Make builds a soldier without a ragdoll in the
 * test's own headless host and bundles the root, animator and rig. Tests set animator parameters,
 * step the host, moving the root themselves for walks and runs, and judge the samples by their
 * spread, sign changes or limits rather than by exact poses.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Prefabs;

public class SoldierRigTests
{
    /// <summary>
    /// Bundles what the tests read. The foot and part properties are evaluated on each access, so a
    /// value to compare later has to be copied into a local before stepping.
    /// </summary>
    private sealed class Soldier
    {
        public GameObject Root = null!;
        public Animator Animator = null!;
        public SoldierRig Rig = null!;
        /// <summary>
        /// Goes through the rig each time, and fails with a null reference if the rig has no parts.
        /// </summary>
        public SoldierParts Parts => Rig.Parts!;

        /// <summary>The left boot in the soldier's own frame, so moving the soldier does not show as foot motion.</summary>
        public Vector3 FootLeft => Root.Transform.InverseTransformPoint(Parts.FootLeft.Position);
        public Vector3 FootRight => Root.Transform.InverseTransformPoint(Parts.FootRight.Position);
    }

    private static Soldier Make(HeadlessHost host)
    {
        GameObject root;
        using (host.Runtime.Objects.BeginBuild()) root = SoldierPrefab.Build(SoldierScheme.UrbanGrey, "Soldier", ragdoll: false);
        return new Soldier { Root = root, Animator = root.GetComponent<Animator>()!, Rig = root.GetComponent<SoldierRig>()! };
    }

    /// <summary>Walks the soldier forward at <paramref name="speed"/> with the given state for a number of frames, recording both feet.</summary>
    private static List<(Vector3 Left, Vector3 Right)> Move(HeadlessHost host, Soldier s, int animState, float speed, int frames)
    {
        s.Animator.SetInteger(SoldierAnimator.AnimState, animState);
        var samples = new List<(Vector3, Vector3)>();
        for (int i = 0; i < frames; i++)
        {
            // The root moves before the step, so the rig sees the new position in the same frame.
            // Dividing by 60 takes a frame as 1/60 s: a speed of 1.2 gives 0.02 per frame.
            s.Root.Transform.Position += new Vector3(0f, 0f, speed / 60f);
            host.Step();
            samples.Add((s.FootLeft, s.FootRight));
        }
        return samples;
    }

    /// <summary>
    /// Largest minus smallest value, which reads as the length of a swing wherever its centre lies.
    /// An empty sequence makes Max throw.
    /// </summary>
    private static float Spread(IEnumerable<float> values) => values.Max() - values.Min();

    [Fact]
    public void Feet_swing_back_and_forth_over_a_walk_cycle_and_in_opposition()
    {
        using var host = new HeadlessHost();
        var s = Make(host);
        host.Step(10);
        // Of 180 frames the first 60 are dropped, so the blend from standing into the walk does
        // not distort the spread; 120 frames, or 2 s, remain.
        var samples = Move(host, s, 1, SoldierAnimator.WalkCycleSpeed, 180).Skip(60).ToList();
        Assert.Equal(SoldierAnimator.Walk, s.Animator.CurrentState.Name);
        Assert.True(Spread(samples.Select(p => p.Left.Z)) > 0.3f, "left foot stride");
        Assert.True(Spread(samples.Select(p => p.Left.Y)) > 0.04f, "left foot lift");
        // When one foot is forward the other is back.
        var front = samples.MaxBy(p => p.Left.Z);
        // The frame with the left foot furthest forward is taken, and in that same frame the right
        // foot must trail by more than 0.2.
        Assert.True(front.Right.Z < front.Left.Z - 0.2f);
        Assert.True(s.Rig.IsPosing);
        // No speed is handed to the rig here; the figure reflects the movement of the root.
        Assert.InRange(s.Rig.MeasuredSpeed, 0.8f, 1.2f);
    }

    /// <summary>
    /// Both soldiers live in one host and take the same steps, so the run and walk samples cover
    /// equal time: frames 60 to 149, 90 samples each.
    /// </summary>
    [Fact]
    public void A_run_strides_longer_and_cycles_faster_than_a_walk()
    {
        using var host = new HeadlessHost();
        var walker = Make(host);
        var runner = Make(host);
        host.Step(10);
        walker.Animator.SetInteger(SoldierAnimator.AnimState, 1);
        runner.Animator.SetInteger(SoldierAnimator.AnimState, 2);
        var walk = new List<float>();
        var run = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            walker.Root.Transform.Position += new Vector3(0f, 0f, SoldierAnimator.WalkCycleSpeed / 60f);
            runner.Root.Transform.Position += new Vector3(0f, 0f, SoldierAnimator.RunCycleSpeed / 60f);
            host.Step();
            if (i >= 60) { walk.Add(walker.FootLeft.Z); run.Add(runner.FootLeft.Z); }
        }
        Assert.Equal(SoldierAnimator.Run, runner.Animator.CurrentState.Name);
        Assert.True(Spread(run) > Spread(walk) * 1.3f, $"run {Spread(run)} walk {Spread(walk)}");
        // Counts how often the foot changes direction, as a measure of cadence. For 0, 1, 2, 1 the
        // step signs are +, +, -, which gives 1. A step of zero has its own sign, so a pause
        // counts as well: 0, 1, 1, 2 gives 2.
        static int Reversals(List<float> z)
        {
            int n = 0;
            for (int i = 2; i < z.Count; i++)
                if (MathF.Sign(z[i] - z[i - 1]) != MathF.Sign(z[i - 1] - z[i - 2])) n++;
            return n;
        }
        Assert.True(Reversals(run) > Reversals(walk), $"run {Reversals(run)} walk {Reversals(walk)}");
        Assert.True(runner.Parts.Torso.Rotation != walker.Parts.Torso.Rotation);
    }

    [Fact]
    public void Standing_breathes_aiming_raises_the_rifle_and_recoil_kicks_it_back()
    {
        using var host = new HeadlessHost();
        var s = Make(host);
        host.Step(5);
        var chest = new List<float>();
        for (int i = 0; i < 240; i++) { host.Step(); chest.Add(s.Parts.Head.Position.Y); }
        Assert.True(Spread(chest) > 0.001f, "no breathing");
        // The upper limit matters as much as the lower one: the head must move, but by less than
        // 0.05 over 240 frames.
        Assert.True(Spread(chest) < 0.05f, "breathing too big");
        // Taken while still standing, as the baseline for how far aiming lifts the muzzle.
        float lowMuzzle = s.Parts.Muzzle.Position.Y;

        s.Animator.SetInteger(SoldierAnimator.AnimState, 3);
        // The state number and the trigger are both set before stepping, and the state name is
        // checked a second later.
        s.Animator.SetTrigger(SoldierAnimator.AttackTrigger);
        host.StepSeconds(1f);
        Assert.Equal(SoldierAnimator.Aim, s.Animator.CurrentState.Name);
        float aimedMuzzle = s.Parts.Muzzle.Position.Y;
        Assert.True(aimedMuzzle > lowMuzzle + 0.15f, $"muzzle {lowMuzzle} -> {aimedMuzzle}");
        // Shouldered, the rifle points where the soldier faces.
        Assert.True(Vector3.Dot(s.Parts.Rifle.Forward, s.Root.Transform.Forward) > 0.95f);

        // Measured in the soldier's own frame, where -Z is backwards, so the kick is judged
        // independently of where the soldier stands or faces.
        var before = s.Root.Transform.InverseTransformPoint(s.Parts.Muzzle.Position);
        s.Rig.Recoil();
        host.Step();
        var kicked = s.Root.Transform.InverseTransformPoint(s.Parts.Muzzle.Position);
        // Either a backward or an upward shift of more than 0.02 within one frame counts as a
        // kick. After another second the recoil must have faded almost to zero.
        Assert.True(kicked.Z < before.Z - 0.02f || kicked.Y > before.Y + 0.02f, "no kick");
        host.StepSeconds(1f);
        Assert.True(s.Rig.RecoilAmount < 0.01f);
    }

    [Fact]
    public void Death_lays_the_figure_down_and_a_disabled_animator_leaves_the_parts_alone()
    {
        using var host = new HeadlessHost();
        var s = Make(host);
        host.Step(5);
        s.Animator.SetInteger(SoldierAnimator.AnimState, 4);
        s.Animator.SetTrigger(SoldierAnimator.DeathTrigger);
        host.StepSeconds(2f);
        Assert.Equal(SoldierAnimator.Dead, s.Animator.CurrentState.Name);
        // Standing, the head is far above 0.6, so this range is met only by a body lying near the
        // ground.
        Assert.InRange(s.Parts.Head.Position.Y, -0.1f, 0.6f);
        Assert.InRange(s.Parts.Torso.Position.Y, -0.1f, 0.6f);

        var other = Make(host);
        host.Step(5);
        other.Animator.Enabled = false;
        // Read after the animator is disabled and compared exactly after 60 frames. The run state
        // set in between would swing this leg if the rig still wrote to it.
        var rotation = other.Parts.UpperLegLeft.LocalRotation;
        other.Animator.SetInteger(SoldierAnimator.AnimState, 2);
        host.Step(60);
        Assert.Equal(rotation, other.Parts.UpperLegLeft.LocalRotation);
        Assert.False(other.Rig.IsPosing);
    }
}
