using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Player;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The player's own body, seen only in third person: a soldier figure under the player object, standing on the
/// capsule's feet, posed by a <see cref="SoldierRig"/> from the mover's pace (idle, walk, run, and the raised aim while
/// aiming or firing) and stance: the figure squats while crouched and lies on its front while prone, easing into and
/// out of each so the capsule's instant change of height does not show. It tells the camera controller it exists on its first frame; the controller stamps
/// <see cref="tpSwitchTime"/> when it glides back to first person.
/// </summary>
public sealed class BodyModel : Behaviour
{
    public PlayerMover? mover;
    public PlayerCore? playerCore;
    public InputState? input;
    public Animator? animator;
    public SoldierRig? rig;

    /// <summary>The figure's root (its feet at its origin) and the rifle's muzzle.</summary>
    public Transform? figure;
    public Transform? muzzle;

    /// <summary>When the camera last came back to first person (written by the camera controller).</summary>
    public float tpSwitchTime = -10f;

    /// <summary>Seconds a change of stance takes to show on the body.</summary>
    public float crouchTime = 0.25f, proneTime = 0.45f;

    private readonly List<MeshRenderer> renderers = new();
    private bool shown = true;

    public Vector3? MuzzlePoint => muzzle != null && shown ? muzzle.Position : null;

    protected override void OnStart()
    {
        var cc = Alive(CameraControl._Instance) ? CameraControl._Instance : GameObject.FindObjectOfType<CameraControl>();
        if (cc != null) cc.BodyModelComponent = this;
        if (figure != null) renderers.AddRange(figure.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        SetShown(false);
    }

    public void OnShot(float strength) => rig?.Recoil(Math.Clamp(strength * 0.5f, 0.2f, 1.2f));

    protected override void OnLateUpdate()
    {
        var cc = CameraControl._Instance;
        bool third = Alive(cc) && cc!.thirdPersonActive;
        SetShown(third && !cc!.ViewInsideBody);
        if (figure != null && mover != null) figure.LocalPosition = new Vector3(0f, -mover.CapsuleHeight * 0.5f, 0f);
        FollowStance();
        if (animator == null || !Alive(animator)) return;

        int state;
        if (playerCore != null && playerCore.IsDead) state = 4;
        else if ((playerCore?.zoomed ?? false) || (input?.FireHeld ?? false)) state = 3;
        else if (mover != null && mover.moving) state = mover.sprintActive ? 2 : 1;
        else state = 0;
        if (animator.GetInteger(SoldierAnimator.AnimState) != state) animator.SetInteger(SoldierAnimator.AnimState, state);
    }

    private void FollowStance()
    {
        if (rig == null || !Alive(rig) || mover == null) return;
        float dt = Time.Delta;
        bool dead = playerCore != null && playerCore.IsDead;
        // Dying crouched stands the figure up into the fall; dying prone leaves it lying.
        float crouchGoal = mover.crouched && !mover.prone && !dead ? 1f : 0f;
        float proneGoal = mover.prone ? 1f : 0f;
        if (dt <= 0f) return;
        rig.Crouch = Step(rig.Crouch, crouchGoal, dt / MathF.Max(crouchTime, 1e-3f));
        rig.Prone = Step(rig.Prone, proneGoal, dt / MathF.Max(proneTime, 1e-3f));
    }

    private static float Step(float value, float goal, float by) =>
        value < goal ? MathF.Min(goal, value + by) : MathF.Max(goal, value - by);

    private void SetShown(bool value)
    {
        if (value == shown) return;
        shown = value;
        foreach (var r in renderers) r.Visible = value;
    }
}
