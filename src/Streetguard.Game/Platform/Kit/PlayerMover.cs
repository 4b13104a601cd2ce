using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Walks the player: input from the record, steered by the view pivot's yaw, through the character controller with
/// gravity and jumps; three stances (stand, crouch, prone) with their capsule and eye heights; lean round corners;
/// running by default (the record's sprint hold), walking while the walk key is held. The player object's origin is
/// the capsule's centre, so a stance change moves it by half the height change to keep the feet on the ground.
/// Standing up is refused while something is overhead.
/// </summary>
public sealed class PlayerMover : Behaviour
{
    /// <summary>The hit box the NPCs see and shoot at (on the player's root, the player's layer).</summary>
    public CapsuleCollider? capsule;
    public CharacterController? controller;

    /// <summary>The point round a corner the player leans to, with the collider the NPCs can see there.</summary>
    public GameObject? leanObj;
    public Collider? leanCol;

    public InputState? input;
    public PlayerCore? playerCore;

    /// <summary>The camera pivot; its yaw says which way is forward.</summary>
    public Transform? viewPivot;

    /// <summary>The object that carries the player when the core's root is not detached (none in this game's rig).</summary>
    public GameObject? mainObj;

    public AudioSource? footSource;
    public AudioClip?[] footSteps = Array.Empty<AudioClip?>();

    public float radius = 0.35f;
    public float standHeight = 1.8f, crouchHeight = 1.15f, proneHeight = 0.72f;

    /// <summary>Eye height above the capsule's centre for each stance.</summary>
    public float standEye = 0.72f, crouchEye = 0.4f, proneEye = 0.16f;

    public float walkSpeed = 3.3f, sprintSpeed = 6.2f, crouchSpeed = 1.9f, proneSpeed = 0.9f;
    public float backwardFactor = 0.75f, aimFactor = 0.65f;
    public float jumpSpeed = 6.2f, gravity = 19f;
    public float groundAcceleration = 45f, airAcceleration = 7f;

    /// <summary>Smoothing time of the eye height (the camera controller reads it).</summary>
    public float cameraDampTime = 0.1f;

    /// <summary>Sideways reach of a full lean in metres, and <see cref="leanAmt"/> at a full lean.</summary>
    public float leanDistance = 0.5f, leanFull = 4f, leanRate = 3f;

    // --- State, read by the camera controller, the NPCs and the weapons ---

    /// <summary>Signed lean, −<see cref="leanFull"/> (left) to +<see cref="leanFull"/> (right).</summary>
    public float leanAmt;

    /// <summary>Metres the view has moved sideways for the lean.</summary>
    public float leanPos;

    /// <summary>When the player last let go of a carried object (nothing is carried in this game).</summary>
    public float dropTime = -10f;

    public bool crouched, prone, swimming;
    public bool sprintActive, moving, jumping, grounded;

    /// <summary>Sideways input this frame, −1 to 1.</summary>
    public float sideways;

    /// <summary>Metres dropped since the highest point of the current time off the ground; 0 on the ground.</summary>
    public float fallingDistance;

    /// <summary>Eye height above the origin for the current stance.</summary>
    public float midPos = 0.72f;

    public Vector3 velocity;

    private float fallTop;
    private float stepClock;
    private int stepIndex;
    private bool wasGrounded = true;

    public float CapsuleHeight => controller?.Height ?? standHeight;

    protected override void OnCreate()
    {
        ApplyHeight(crouched ? crouchHeight : prone ? proneHeight : standHeight);
        midPos = prone ? proneEye : crouched ? crouchEye : standEye;
        fallTop = Transform.Position.Y;
        if (controller != null)
        {
            if (capsule != null) Physics.IgnoreCollision(controller, capsule);
            if (leanCol != null) Physics.IgnoreCollision(controller, leanCol);
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (dt <= 0f || controller == null || !controller.IsActiveAndEnabled) return;
        bool alive = playerCore == null || (!playerCore.restarting && !playerCore.IsDead);

        var move = Vector2.Zero;
        if (alive && input != null)
        {
            move = new Vector2(input.moveX, input.moveY);
            if (move.LengthSquared() < 1e-6f) move = new Vector2(input.buttonAxisX, input.buttonAxisY);
            if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
            HandleStance();
        }
        sideways = move.X;

        bool aiming = playerCore?.zoomed ?? false;
        bool firing = input?.FireHeld ?? false;
        sprintActive = alive && input != null && input.Sprinting && move.Y > 0.3f && !crouched && !prone && !aiming && !firing &&
                       (grounded || sprintActive);
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        if (move.Y < 0f) speed *= backwardFactor;
        if (aiming) speed *= aimFactor;

        float yaw = viewPivot != null ? Angles.ToEuler(viewPivot.Rotation).Y : Angles.ToEuler(Transform.Rotation).Y;
        var facing = Angles.Euler(0f, yaw, 0f);
        Transform.Rotation = facing;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var right = Vector3.Transform(Vector3.UnitX, facing);
        var wish = (right * move.X + forward * move.Y) * speed;

        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        horizontal = Smoothing.MoveTowards(horizontal, wish, (grounded ? groundAcceleration : airAcceleration) * dt);
        float vy = velocity.Y;
        if (grounded && vy < 0f) vy = -2f; // keeps the capsule pressed onto slopes and steps down
        if (alive && input != null && input.jumpDown && grounded)
        {
            if (prone || crouched) SetStance(crouched && !prone ? Stance.Stand : Stance.Crouch);
            else
            {
                vy = jumpSpeed;
                jumping = true;
                PlayStep(0.7f);
            }
        }
        vy -= gravity * dt;

        var flags = controller.Move((horizontal + new Vector3(0f, vy, 0f)) * dt);
        grounded = controller.IsGrounded;
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
        if (grounded && vy <= 0f)
        {
            if (!wasGrounded) PlayStep(Math.Clamp(fallingDistance * 0.4f, 0.5f, 1f));
            jumping = false;
            vy = MathF.Max(vy, -2f);
        }
        var actual = controller.Velocity;
        velocity = new Vector3(actual.X, vy, actual.Z);

        float y = Transform.Position.Y;
        if (grounded)
        {
            fallTop = y;
            fallingDistance = 0f;
        }
        else
        {
            fallTop = MathF.Max(fallTop, y);
            fallingDistance = fallTop - y;
        }
        wasGrounded = grounded;

        float groundSpeed = new Vector2(actual.X, actual.Z).Length();
        moving = grounded && groundSpeed > 0.5f;
        midPos = prone ? proneEye : crouched ? crouchEye : standEye;
        UpdateLean(alive, dt);
        UpdateFootsteps(groundSpeed, dt);
    }

    private enum Stance { Stand, Crouch, Prone }

    private void HandleStance()
    {
        if (input == null) return;
        if (input.pronePress) SetStance(prone ? Stance.Stand : Stance.Prone);
        // Held crouch follows the key; standing up waits (a frame at a time) for headroom, as a toggle does.
        else if (input.crouchHoldMode)
        {
            if (!prone && input.crouchHold != crouched) SetStance(input.crouchHold ? Stance.Crouch : Stance.Stand);
        }
        else if (input.crouchPress) SetStance(crouched ? Stance.Stand : Stance.Crouch);
    }

    /// <summary>Changes stance when there is room; returns whether it did.</summary>
    private bool SetStance(Stance stance)
    {
        if (controller == null) return false;
        float target = stance switch { Stance.Crouch => crouchHeight, Stance.Prone => proneHeight, _ => standHeight };
        float current = controller.Height;
        if (target > current + 1e-4f && !HasHeadroom(current, target)) return false;
        // Keep the feet where they are: the origin is the capsule's centre.
        if (grounded) Transform.Position += new Vector3(0f, (target - current) * 0.5f, 0f);
        ApplyHeight(target);
        crouched = stance == Stance.Crouch;
        prone = stance == Stance.Prone;
        return true;
    }

    private bool HasHeadroom(float current, float target)
    {
        var feet = Transform.Position.Y - current * 0.5f;
        float r = radius * 0.95f;
        var top = new Vector3(Transform.Position.X, feet + target - radius, Transform.Position.Z);
        return !Physics.CheckSphere(top, r, KitLayers.PlayerShotMask);
    }

    private void ApplyHeight(float height)
    {
        if (controller != null)
        {
            controller.Radius = radius;
            controller.Height = height;
            controller.Center = Vector3.Zero;
        }
        if (capsule != null)
        {
            capsule.Radius = radius;
            capsule.Height = height;
            capsule.Center = Vector3.Zero;
        }
    }

    private void UpdateLean(bool alive, float dt)
    {
        float want = 0f;
        if (alive && input != null && grounded && !sprintActive && !prone)
            want = (input.leanRightHold ? 1f : 0f) - (input.leanLeftHold ? 1f : 0f);
        leanAmt = Smoothing.MoveTowards(leanAmt, want * leanFull, leanRate * leanFull * dt);

        float wanted = leanAmt / leanFull * leanDistance;
        var eye = Transform.Position + new Vector3(0f, midPos, 0f);
        var side = Vector3.Transform(Vector3.UnitX, Transform.Rotation) * MathF.Sign(wanted);
        // A wall beside the head stops the lean short of it.
        if (MathF.Abs(wanted) > 1e-3f && Physics.SphereCast(eye, 0.15f, side, out var hit, MathF.Abs(wanted), KitLayers.PlayerShotMask))
            wanted = MathF.Sign(wanted) * MathF.Max(0f, hit.Distance - 0.02f);
        leanPos = wanted;
        if (leanObj != null) leanObj.Transform.LocalPosition = new Vector3(leanPos, midPos, 0f);
    }

    private void UpdateFootsteps(float groundSpeed, float dt)
    {
        if (!moving || footSteps.Length == 0) { stepClock = 0f; return; }
        float interval = Math.Clamp(1.6f / MathF.Max(groundSpeed, 0.5f), 0.28f, 0.9f);
        stepClock += dt;
        if (stepClock < interval) return;
        stepClock = 0f;
        PlayStep(sprintActive ? 0.55f : crouched || prone ? 0.18f : 0.35f);
    }

    private void PlayStep(float volume)
    {
        if (footSource == null || !Alive(footSource) || footSteps.Length == 0) return;
        var clip = footSteps[stepIndex++ % footSteps.Length];
        footSource.PlayOneShot(clip, volume);
    }
}
