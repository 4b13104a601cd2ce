using Streetguard.Engine.Animation;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The soldiers' animation table. The AI writes the integer "AnimState" (0 standing, 1 walking, 2 running,
/// 3 attacking, 4 dead) and the triggers "Attack" (at the start of each shot) and "Death"; the pose driver
/// (<see cref="SoldierRig"/>) writes "SpeedScale" so the walk and run cycles keep pace with the ground speed.
/// "Attack" raises the rifle to the shoulder and hands over to the held aim; "Death" (or "AnimState" 4) plays the
/// fall from any state, and nothing leaves it.
/// </summary>
public static class SoldierAnimator
{
    public const string AnimState = "AnimState";
    public const string AttackTrigger = "Attack";
    public const string DeathTrigger = "Death";
    public const string SpeedScale = "SpeedScale";

    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Aim = "Aim", Attack = "Attack", Dead = "Dead";

    /// <summary>Ground speed (m/s) at which the walk and run cycles play at rate 1; the AI's default speeds.</summary>
    public const float WalkCycleSpeed = 1f, RunCycleSpeed = 6f;

    /// <summary>Seconds of one full cycle (two steps) at rate 1.</summary>
    public const float WalkCycleLength = 1.1f, RunCycleLength = 0.7f;

    /// <summary>Seconds from the "Attack" trigger to the rifle settled at the shoulder; the AI fires 0.35 s after it.</summary>
    public const float AttackLength = 0.35f;

    /// <summary>Seconds of the fall.</summary>
    public const float DeathLength = 1.2f;

    private static AnimatorController? shared;

    /// <summary>One table serves every soldier; it holds no per-soldier state.</summary>
    public static AnimatorController Controller => shared ??= CreateController();

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Soldier")
            .AddInt(AnimState)
            .AddTrigger(AttackTrigger)
            .AddTrigger(DeathTrigger)
            .AddFloat(SpeedScale, 1f);
        var idle = c.AddState(Idle, 3.6f, loop: true);
        var walk = c.AddState(Walk, WalkCycleLength, loop: true).SpeedFrom(SpeedScale);
        var run = c.AddState(Run, RunCycleLength, loop: true).SpeedFrom(SpeedScale);
        var aim = c.AddState(Aim, 2.4f, loop: true);
        var attack = c.AddState(Attack, AttackLength, loop: false);
        var dead = c.AddState(Dead, DeathLength, loop: false);

        c.AddAnyStateTransition(dead).WhenTriggered(DeathTrigger).WithFade(0.1f);
        c.AddAnyStateTransition(dead).WhenEquals(AnimState, 4).WithFade(0.1f);

        var byValue = new[] { (idle, 0), (walk, 1), (run, 2), (aim, 3) };
        foreach (var (from, _) in byValue)
        {
            c.AddTransition(from, attack).WhenTriggered(AttackTrigger).WithFade(0.08f);
            foreach (var (to, value) in byValue)
                if (to != from) c.AddTransition(from, to).WhenEquals(AnimState, value).WithFade(to == aim || from == aim ? 0.15f : 0.25f);
        }
        c.AddTransition(attack, aim).AfterExitTime(1f);
        return c;
    }
}
