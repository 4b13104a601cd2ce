using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Viewer;

/// <summary>
/// A viewer extra: a soldier that walks (now and then runs) to random walkable points near it, stands a while, and
/// sometimes raises its rifle and fires a few rounds into the air of the street, so the rig's states can be watched.
/// It drives the animator the way the AI does ("AnimState", "Attack").
/// </summary>
public sealed class WanderingSoldier : Behaviour
{
    private enum Phase { Standing, Moving, Aiming }

    private Random random = new(1);
    private int seed = 1;
    private Phase phase;
    private float until;
    private int shots;
    private float nextShot;
    private NavAgent? agent;
    private Animator? animator;
    private SoldierRig? rig;

    /// <summary>Destinations stay within this many metres of the soldier.</summary>
    public float Range { get; set; } = 30f;

    /// <summary>Destinations stay inside this rectangle (the city's walkable part).</summary>
    public CityRect Bounds { get; set; } = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public float WalkSpeed { get; set; } = 1.3f;
    public float RunSpeed { get; set; } = 5.5f;

    /// <summary>Seed of this soldier's choices, so a viewer run repeats.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        rig = GetComponent<SoldierRig>();
        Stand(random.NextSingle() * 2f);
    }

    protected override void OnUpdate()
    {
        if (agent == null || animator == null) return;
        float now = Time.Now;
        switch (phase)
        {
            case Phase.Standing when now >= until:
                if (random.NextSingle() < 0.2f) Aim(now);
                else Go();
                break;
            case Phase.Moving:
                if (agent.Status is NavStatus.Reached or NavStatus.Unreachable or NavStatus.Idle || now >= until) Stand(1.5f + 3f * random.NextSingle());
                break;
            case Phase.Aiming:
                if (shots > 0 && now >= nextShot)
                {
                    shots--;
                    nextShot = now + 0.35f + 0.3f * random.NextSingle();
                    rig?.Recoil();
                    if (rig?.Parts?.Muzzle is { } muzzle) Effects.MuzzleFlash(muzzle.Position, muzzle.Forward);
                }
                if (now >= until) Stand(1f + 2f * random.NextSingle());
                break;
        }
    }

    private void Stand(float seconds)
    {
        phase = Phase.Standing;
        until = Time.Now + seconds;
        agent?.ResetPath();
        animator?.SetInteger(SoldierAnimator.AnimState, 0);
    }

    private void Aim(float now)
    {
        phase = Phase.Aiming;
        agent?.ResetPath();
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, (random.NextSingle() - 0.5f) * 2f);
        animator!.SetInteger(SoldierAnimator.AnimState, 3);
        animator.SetTrigger(SoldierAnimator.AttackTrigger);
        shots = 2 + random.Next(0, 3);
        nextShot = now + 0.4f;
        until = now + 0.6f + shots * 0.6f;
    }

    private void Go()
    {
        var grid = Runtime.Current.Navigation.Grid;
        var here = Transform.Position;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            float a = random.NextSingle() * MathF.Tau, d = 6f + random.NextSingle() * (Range - 6f);
            var p = here + new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
            if (!Bounds.Contains(p) || !grid.TryClosestWalkable(p, 2f, out var target)) continue;
            bool run = random.NextSingle() < 0.3f;
            agent!.Speed = run ? RunSpeed : WalkSpeed;
            if (!agent.SetDestination(target)) continue;
            phase = Phase.Moving;
            until = Time.Now + d / agent.Speed * 3f + 3f;
            animator!.SetInteger(SoldierAnimator.AnimState, run ? 2 : 1);
            return;
        }
        Stand(1f);
    }
}
