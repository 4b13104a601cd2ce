using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Bot;

/// <summary>
/// Plays a mission the way a player would: it never touches the world, only the player's input record, through the
/// same channels the on-screen controls use (the stick's and the look pad's virtual axes, the fire, aim and reload
/// holds, the weapon wheel, the health-pack button). Once per frame, after everything else has moved: sense (the
/// player, living enemies, checkpoints, bombs, who is in the line of fire), decide (what to shoot; where to go: an
/// armed bomb's zone, else the nearest enemy by path, else the shown checkpoint), act (turn towards the target, walk
/// the navigation grid's path, fire when the aim rests on the target, reload, use a health pack when low).
/// <para>
/// It runs in late update so that what it writes is read by the next frame's input pass, and what it measures (the
/// view's yaw and pitch) already includes the turn it asked for in the frame before.
/// </para>
/// </summary>
public sealed partial class MissionBot : Behaviour
{
    /// <summary>Keeps the player's hit points at their maximum (runs that check a level is winnable).</summary>
    public bool invulnerable;

    /// <summary>Fastest turn of the view, degrees per second, like a quick thumb on the look pad.</summary>
    public float maxTurnRate = 420f;

    /// <summary>Share of the remaining angle turned per frame; below 1 so the view settles without overshoot.</summary>
    public float turnGain = 0.45f;

    /// <summary>Enemies farther than this are walked to rather than shot at.</summary>
    public float sightRange = 80f;

    /// <summary>Within this distance of a visible enemy the bot stops walking and holds still to shoot.</summary>
    public float holdDistance = 28f;

    /// <summary>A health pack is used when the hit points fall below this share of the maximum.</summary>
    public float healthPackBelow = 0.45f;

    /// <summary>Seconds between route plans while the goal barely moves.</summary>
    public float replanInterval = 0.6f;

    // --- What the bot is doing, for tools and tests ---
    public BotGoalKind goalKind;
    public GameObject? goalObject;
    public AI? targetEnemy;
    public bool targetVisible;
    public bool onTarget;
    public int shotsHeldFrames;
    public int healthPacksUsed;
    public int reloadsPressed;
    public int stuckRecoveries;

    // The player's parts, found once the player is set up.
    private PlayerCore? core;
    private InputState? input;
    private LookController? look;
    private PlayerArsenal? arsenal;

    protected override void OnCreate() => Bind();

    protected override void OnLateUpdate()
    {
        if (!Bind()) return;
        if (invulnerable) KeepHealthy();

        bool missionOver = Constant.isLevelUp || Constant.isLevelFail || Constant.isGameComplete;
        if (Time.Scale <= 0f || missionOver || core!.restarting || core.IsDead)
        {
            ReleaseControls();
            return;
        }

        // Sense.
        var eye = EyePosition();
        ScanWorld();
        ChooseTarget(eye);

        // Decide.
        ChooseGoal();

        // Act.
        AimAndFire(eye);
        Walk();
        LookAfterWeapon();
        LookAfterHealth();
    }

    protected override void OnDisable() => ReleaseControls();

    protected override void OnDestroy() => ReleaseControls();

    private bool Bind()
    {
        if (Alive(core) && Alive(input) && Alive(look)) return true;
        core = GetComponent<PlayerCore>() ?? (Alive(PlayerCore.Instance) ? PlayerCore.Instance : null);
        if (core == null) return false;
        input = core.input != null && Alive(core.input) ? core.input : core.GetComponent<InputState>();
        // The view pivot is a root of its own: the mover knows it, and the look controller turns it.
        var pivot = core.GetComponent<PlayerMover>()?.viewPivot;
        look = pivot?.GameObject.GetComponent<LookController>() ?? core.GameObject.GetComponentInChildren<LookController>(includeInactive: true);
        if (look == null)
            foreach (var l in GameObject.FindObjectsOfType<LookController>())
                if (l.playerCore == core || l.input == input) { look = l; break; }
        return input != null && look != null;
    }

    private void KeepHealthy()
    {
        if (core == null || core.restarting) return;
        if (core.hitPoints < core.maximumHitPoints) core.hitPoints = core.maximumHitPoints;
    }

    private Vector3 EyePosition()
    {
        var view = core!.viewCamera;
        if (view != null && !view.GameObject.IsDestroyed) return view.Position;
        return look!.Transform.Position;
    }

    /// <summary>The way the view looks, from the pivot the look controller turns.</summary>
    private Vector3 ViewForward()
    {
        var view = core!.viewCamera;
        if (view != null && !view.GameObject.IsDestroyed) return view.Forward;
        return look!.Transform.Forward;
    }
}
