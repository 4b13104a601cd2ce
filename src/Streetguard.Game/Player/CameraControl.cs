using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Player;

/// <summary>
/// Places and turns the player's camera every frame (in the late update, after the player has moved). The follow is a
/// critically damped smooth-damp of the player's position; the eye height follows the stance; walking, strafing,
/// leaning and looking add bob and roll to the camera's own rotation, which returns to rest at the aim-down-sights'
/// roll return speed; a landing dips the weapon. While <see cref="thirdPersonActive"/> is set the orbit of
/// CameraControl.ThirdPerson.cs takes over. The camera sits under a pivot that carries the look controller and the
/// view animations.
/// </summary>
public sealed partial class CameraControl : Behaviour, IAnimationReceiver
{
    public static CameraControl? _Instance;

    // --- Settings ---
    public GameObject? playerObj;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public float movingTime;
    public bool constantLooking;
    public bool viewUnderwater;
    public Vector3 CameraAnglesAnim;
    public Vector2 offset;
    public float minZoom = 1.45f, maxZoom = 10f;
    public float verticalMin = -25f, verticalMax = 85f;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    /// <summary>What the third-person orbit keeps out of: the world and the soldiers (the companion following close
    /// behind would otherwise stand where the camera is).</summary>
    public int clipMask = KitLayers.CameraClipMask;
    public float tpPressTime;
    public bool rotating;
    public Vector3 targetPos = Vector3.One, camPos, tempLerpPos = Vector3.One;
    public float zoomDistance, currentDistance;

    /// <summary>
    /// The third-person camera is so close to the player's axis (a wall right behind) that it sits inside the body; the
    /// body model hides rather than fill the view from within.
    /// </summary>
    public bool ViewInsideBody { get; private set; }

    // --- References, taken on the first frame ---
    public GameObject? weaponObj;
    public PlayerCore? PlayerCoreComponent;
    public PlayerMover? MoverComponent;
    public AimDownSights? AimDownSightsComponent;
    public InputState? InputComponent;
    public OriginShifter? OriginShifterComponent;
    public LookController? LookComponent;
    public ViewAnimations? ViewAnimationsComponent;
    public WeaponSway? WeaponSwayComponent;
    public PlayerArsenal? ArsenalComponent;
    public WeaponUnit? CurrentWeaponComponent;
    public Animator? StateMachineComponent;
    public BodyModel? BodyModelComponent;
    private Transform? myTransform, playerTransform;

    // --- Working state ---
    internal float landTime = 0.35f;
    internal float landAmt = 1f;
    internal float returnSpeedAmt = 4f;
    internal Vector3 dampVel;
    internal float dampOrg, dampVelocity;
    internal float stancePos, stancePosAmt;
    internal float rollAmt, lookRollAmt;
    internal float deltaAmt;
    internal Quaternion tempCamAngles = Quaternion.Identity;
    internal bool landState;
    internal float landStartTime, landValue, gunDown;
    internal bool tpState, tpSwitching, tpScopeState, tpPressState = true, angleState, idleRotating, rotated, zoomState;
    internal float horizontal, vertical, smoothedDistance, targetDistance, previousZoomDist, distanceVelocity;
    internal Vector2 offsetAmt;
    internal Vector3 targetPos2, direction;
    internal Quaternion camRotation = Quaternion.Identity;

    private bool ready;

    /// <summary>The pivot the camera hangs under (the look controller's object).</summary>
    private Transform? Pivot => LookComponent?.Transform;

    /// <summary>
    /// Remainder of <paramref name="angle"/> divided by 360 (keeping its sign), clamped to [<paramref name="min"/>, <paramref name="max"/>].
    /// </summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    protected override void OnStart()
    {
        if (!Alive(_Instance)) _Instance = this;
        myTransform = Transform;
        if (playerObj != null && !playerObj.IsDestroyed)
        {
            playerTransform = playerObj.Transform;
            PlayerCoreComponent = playerObj.GetComponent<PlayerCore>();
            MoverComponent = playerObj.GetComponent<PlayerMover>();
            AimDownSightsComponent = playerObj.GetComponent<AimDownSights>();
            InputComponent = playerObj.GetComponent<InputState>();
            OriginShifterComponent = playerObj.GetComponent<OriginShifter>();
        }
        weaponObj = PlayerCoreComponent?.weaponObj ?? weaponObj;
        var parent = Transform.Parent;
        LookComponent = parent?.GameObject.GetComponent<LookController>();
        ViewAnimationsComponent = parent?.GameObject.GetComponent<ViewAnimations>();
        if (weaponObj != null)
        {
            WeaponSwayComponent = weaponObj.GetComponent<WeaponSway>();
            ArsenalComponent = weaponObj.GetComponent<PlayerArsenal>();
        }
        StateMachineComponent = GetComponent<Animator>();
        currentDistance = 0f;
        zoomDistance = 0f;
        offsetAmt = offset;

        var missing = new List<string>();
        if (playerTransform == null) missing.Add("playerObj");
        if (PlayerCoreComponent == null) missing.Add("PlayerCore");
        if (MoverComponent == null) missing.Add("PlayerMover");
        if (AimDownSightsComponent == null) missing.Add("AimDownSights");
        if (InputComponent == null) missing.Add("InputState");
        if (LookComponent == null) missing.Add("LookController on the parent");
        if (ViewAnimationsComponent == null) missing.Add("ViewAnimations on the parent");
        if (WeaponSwayComponent == null) missing.Add("WeaponSway on the weapon object");
        if (ArsenalComponent == null) missing.Add("PlayerArsenal on the weapon object");
        ready = missing.Count == 0;
        if (!ready) Log.Warn($"CameraControl on '{Name}': missing {string.Join(", ", missing)}; the camera stays where it is.");
    }

    /// <summary>A teleport (from <see cref="PlayerTeleporter"/>): the follow snaps to <paramref name="position"/> for 0.75 s.</summary>
    public void OnPlayerTeleported(Vector3 position)
    {
        movingTime = Time.Now;
        tempLerpPos = camPos = targetPos = position;
        dampVel = Vector3.Zero;
    }

    /// <summary>The camera's own clips animate the angle offset.</summary>
    public void OnAnimatedValue(string property, float value)
    {
        switch (property)
        {
            case CameraAnimator.AnglesX: CameraAnglesAnim.X = value; break;
            case CameraAnimator.AnglesY: CameraAnglesAnim.Y = value; break;
            case CameraAnimator.AnglesZ: CameraAnglesAnim.Z = value; break;
        }
    }

    protected override void OnLateUpdate() => Step();

    /// <summary>One frame of the controller.</summary>
    internal void Step()
    {
        if (!ready) return;
        // The clock smooths real time; the follow and the orbit ease in game time, as the frame delta does.
        float now = Time.Now, dt = Time.Delta, scale = Time.Scale, sdt = Time.SmoothDelta * scale;

        // Nothing moves while time stands still (or before the clock has started); only the landing dip runs.
        if (scale > 0f && dt > 0f && sdt > 0f && now > 0f)
        {
            var player = playerTransform!;
            var mover = MoverComponent!;
            var ads = AimDownSightsComponent!;

            // Current weapon, camera toggle input and the scope rule.
            CurrentWeaponComponent = ArsenalComponent!.CurrentWeaponComponent;
            ToggleInput(now, dt);
            ScopeRule(now);

            // The camera clips have run out: clear their offset.
            if (StateMachineComponent != null && Alive(StateMachineComponent) && StateMachineComponent.CurrentState.NormalizedTime > 0.99f)
                CameraAnglesAnim = Vector3.Zero;

            // Follow target: the body in third person, the leaned head in first person.
            targetPos = thirdPersonActive ? player.Position : player.Position + player.Right * mover.leanPos;

            // How long the follow point takes to catch up with its target.
            float smoothTime;
            if (OriginShifterComponent != null && Alive(OriginShifterComponent) && now < OriginShifterComponent.lastShiftTime + 0.1f * scale)
            {
                tempLerpPos = player.Position;
                smoothTime = lerpSpeedAmt;
            }
            else if (now < movingTime + 0.75f)
            {
                lerpSpeedAmt = 0f;
                smoothTime = 0f;
            }
            else
            {
                bool detached = PlayerCoreComponent!.detachedRoot;
                var parent = player.Parent;
                bool carried = !detached && parent != null && mover.mainObj != null && parent == mover.mainObj.Transform;
                float goal = (detached && parent == null) || carried ? camSmoothSpeed : 0.01f;
                lerpSpeedAmt = Smoothing.MoveTowards(lerpSpeedAmt, goal, dt);
                smoothTime = lerpSpeedAmt;
            }

            // Smoothed follow position and eye height.
            tempLerpPos = Smoothing.SmoothDamp(tempLerpPos, targetPos, ref dampVel, smoothTime, sdt);
            dampOrg = Smoothing.SmoothDamp(dampOrg, mover.midPos, ref dampVelocity, mover.cameraDampTime, sdt);

            // Stance offset: up while crouch-walking, down when prone or swimming with the sights up.
            if (mover.crouched && mover.moving) stancePos = 0.5f * offsetAmt.Y;
            else if (mover.prone) stancePos = -0.7f * offsetAmt.Y;
            else if (mover.swimming && PlayerCoreComponent!.zoomed) stancePos = -0.3f * offsetAmt.Y;
            else stancePos = 0f;
            stancePosAmt = Smoothing.Lerp(stancePosAmt, stancePos, dt * 4f);

            // Base position: the follow point shifted by the stance (third person), or the eye with its head bob.
            var anim = ViewAnimationsComponent!;
            if (thirdPersonActive) camPos = tempLerpPos + player.Up * stancePosAmt;
            else
            {
                // Head bob off keeps the eye on the follow point.
                float bob = DesktopSettings.HeadBob.IsOn ? 1f : 0f;
                float h = anim.camPosOffset.X * ads.camPosBobAmt.X * bob;
                camPos = tempLerpPos + player.Right * h + new Vector3(0f, dampOrg + anim.camPosOffset.Y * ads.camPosBobAmt.Y * bob, 0f);
            }

            // The view: the third-person orbit or the first-person eye.
            if (thirdPersonActive) ThirdPersonView(now, sdt, scale);
            else FirstPersonView(now, dt, scale);
        }

        // Landing dip: runs every frame, also while time stands still.
        LandingDip(now, dt);
    }

    private void FirstPersonView(float now, float dt, float scale)
    {
        var look = LookComponent!;
        var pivot = Pivot!;
        var cam = myTransform!;
        var mover = MoverComponent!;
        var ads = AimDownSightsComponent!;
        var anim = ViewAnimationsComponent!;

        // Leaving third person: hand the pivot back to the look controller where the orbit left it.
        if (tpState)
        {
            look.playerMovedTime = now;
            look.Enabled = false;
            pivot.Rotation = Angles.Euler(-vertical, horizontal, 0f);
            cam.Rotation = pivot.Rotation;
            look.Enabled = true;
            look.yaw = horizontal;
            look.pitch = vertical;
            look.horizontalDelta = 0f;
            look.recoilX = look.recoilY = 0f;
            look.baseRotation = look.yawRotation = look.pitchRotation = Quaternion.Identity;
            var sway = WeaponSwayComponent!;
            sway.Enabled = true;
            sway.side = sway.raise = 0f;
            tpState = false;
        }

        ViewInsideBody = false;

        // Pivot and camera at the eye.
        pivot.Position = camPos;
        cam.Position = camPos;
        look.thirdPerson = false;

        // How fast the camera's own rotation returns to rest.
        returnSpeedAmt = Time.SinceLevelLoad < 1f ? 32f : viewUnderwater ? ads.swimRollReturnSpeed : ads.rollReturnSpeed;

        // Roll factors: strafing while sprinting or walking, and the look roll under water or in slow motion.
        if (mover.sprintActive)
        {
            rollAmt = ads.sprintStrafeRoll;
            lookRollAmt = (1f - scale) * -1000f * ads.slowMoLookRoll;
        }
        else
        {
            rollAmt = ads.walkStrafeRoll;
            lookRollAmt = viewUnderwater ? ads.swimLookRoll * -100f
                : scale < 1f ? (1f - scale) * -500f * ads.slowMoLookRoll
                : ads.lookRoll * -100f;
        }

        // Back towards rest, then this frame's bob, clip and roll offsets.
        cam.LocalRotation = Quaternion.Slerp(cam.LocalRotation, Quaternion.Identity, Math.Clamp(dt * returnSpeedAmt, 0f, 1f));
        deltaAmt = Math.Clamp(dt, 0f, 1f) * 75f;
        var e = cam.LocalEulerAngles;
        var a = anim.camAngleOffset;
        var q = ads.camAngleBobAmt;
        // The comfort settings: no bob nod, no tilt of the horizon at all, the jolts of the clips scaled down.
        float bob = DesktopSettings.HeadBob.IsOn ? 1f : 0f;
        var c = CameraAnglesAnim * DesktopSettings.KickFactor;
        float r = returnSpeedAmt;
        float pitch = e.X - a.Y * q.Y * deltaAmt * bob + deltaAmt * c.X;
        float yaw = e.Y - a.X * q.X * deltaAmt * bob + deltaAmt * c.Y;
        float roll = !DesktopSettings.CameraRoll.IsOn ? 0f
            : e.Z - a.Z * q.Z * deltaAmt + deltaAmt * c.Z
                     - 3f * mover.leanAmt * dt * r
                     - mover.sideways * rollAmt * dt * r
                     - ads.side * lookRollAmt * dt * r;
        tempCamAngles = Angles.Euler(pitch, yaw, roll);
        cam.LocalRotation = tempCamAngles;
    }

    private void LandingDip(float now, float dt)
    {
        var mover = MoverComponent!;
        if (mover.fallingDistance < 1.25f && !mover.jumping)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && landStartTime + landTime < now) landState = false;

        if (now < landStartTime + landTime)
        {
            float s = landAmt * MathF.Min(0.1f, dt);
            if (now <= landStartTime + 0.5f * landTime) landValue -= s;
            else landValue += s;
        }
        else landValue = 0f;

        gunDown = landValue * (PlayerCoreComponent!.zoomed ? 0.1f : 0.3f);
        AimDownSightsComponent!.jumpAmt = now > movingTime + 0.75f ? gunDown : 0f;
    }
}
