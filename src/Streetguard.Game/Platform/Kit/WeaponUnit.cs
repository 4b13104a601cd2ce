using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Missions;
using Streetguard.Game.Player;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// One of the player's weapons. Fires hitscan rounds from the view along its aim at <see cref="fireRate"/> while the
/// fire controls are held (automatics) or once per pull (the others; the auto-fire flag repeats them at their rate),
/// within a cone that widens with movement and sustained fire and tightens while aiming. Rounds come from the
/// magazine; R or an empty magazine reloads from the reserve. Each shot kicks the view (through the look controller)
/// and the view model, flashes at the muzzle, throws a shell and plays the weapon's shot. A hit reaches the
/// <see cref="IDamageable"/> above the struck collider with <see cref="DamageInfo.FromPlayer"/> set and the collider
/// named, whose hit region scales the damage there; the player's own colliders never stop a round. The knife stabs
/// instead: a short sphere cast after its swing delay, with <see cref="DamageInfo.Melee"/> set.
/// </summary>
public sealed class WeaponUnit : Behaviour
{
    // --- Read by the NPCs, the camera controller and the arming ---
    public bool haveWeapon;
    public float shootStartTime = -10f;
    public bool silentShots;
    public bool isMelee;

    /// <summary>Where the weapon points (unit vector), kept current every frame.</summary>
    public Vector3 weaponLookDirection = Vector3.UnitZ;

    public float readyTime = 0.45f;

    /// <summary>When the trigger was last let go.</summary>
    public float releaseTime = -10f;

    public float meleeSwingDelay;
    public bool scopeInFirstPerson;

    // --- Figures (from the weapons file) ---
    public string displayName = "";
    public float damage = 20f;
    public float fireRate = 5f;
    public bool automatic;
    public int magazineSize = 12;
    public int ammo = 12;
    public int reserve = 120;
    public float reloadTime = 2f;
    public float spread = 2f, aimSpread = 0.8f;
    public float range = 120f;
    public int pellets = 1;
    public float recoil = 1f;
    public float zoomFov = 50f;

    /// <summary>View model offsets from the eye, at the hip and at the sights.</summary>
    public Vector3 hipOffset = new(0.2f, -0.2f, 0.35f);
    public Vector3 sightOffset = new(0f, -0.1f, 0.28f);

    // --- Wiring ---
    public InputState? input;
    public PlayerCore? playerCore;
    public PlayerArsenal? arsenal;
    public PlayerMover? mover;
    public LookController? look;
    public PlayerHud? hud;
    public AimDownSights? aimDownSights;
    public Transform? viewCamera;
    public Animator? viewAnimator;
    public BodyModel? bodyModel;
    public AudioSource? audioSource;
    public AudioClip? fireSound, reloadSound, emptySound;

    /// <summary>The view model (animated for kick, reload, stab and raise), its muzzle and shell port.</summary>
    public Transform? model;
    public Transform? muzzle;
    public Transform? shellPort;
    public Transform? magazine;
    public Material? shellMaterial;

    /// <summary>The reflex sight's dot, when the model has one (a child of <see cref="model"/>).</summary>
    public Transform? reflexDot;

    /// <summary>Half the inner width and height of the reflex sight's window round the dot's rest, in model metres.</summary>
    public Vector2 reflexWindow = new(0.017f, 0.018f);

    /// <summary>Recoil from which a shot also plays the camera's kick clip.</summary>
    public const float HeavyRecoil = 2.5f;

    // --- State ---
    public bool reloading;
    public float reloadEnd;
    public int shotsFired;

    private float nextShotTime;
    private bool lastManualTrigger;
    private bool lastTriggerAny;
    private float bloom;
    private float kick;
    private float swingStart = -10f;
    private bool swingPending;
    private float raiseStart = -10f;
    private float lowerStart = -10f;
    private bool lowering;
    private bool emptyClicked;
    private Vector3 modelRestPosition;
    private Quaternion modelRestRotation = Quaternion.Identity;
    private Vector3 magazineRest;
    private Vector3 reflexDotRest;
    private MeshRenderer? reflexDotRenderer;
    private bool restTaken;
    private readonly List<RayHit> hits = new();
    private readonly Stack<ShellCasing> shellPool = new();

    /// <summary>Ready to fire: brought out, raised and not being put away.</summary>
    public bool IsReady => !lowering && arsenal != null && Time.Now > arsenal.switchTime + readyTime;

    /// <summary>Looking along the sights in first person: the sight picture the player's own flash must not cover.</summary>
    public bool AtSights => aimDownSights != null && aimDownSights.aimBlend > 0.5f &&
                            !(Alive(CameraControl._Instance) && CameraControl._Instance!.thirdPersonActive);

    /// <summary>A scoped weapon fully at the sights: the HUD shows the scope and the model steps aside.</summary>
    public bool LooksThroughScope => scopeInFirstPerson && aimDownSights != null && aimDownSights.aimBlend > 0.9f;

    /// <summary>The cone half-angle a shot fired now would use (degrees).</summary>
    public float CurrentSpread
    {
        get
        {
            bool aiming = playerCore?.zoomed ?? false;
            float s = aiming ? aimSpread : spread;
            if (mover != null)
            {
                if (!mover.grounded) s *= 2f;
                else if (mover.moving) s *= aiming ? 1.2f : 1.6f;
                if (mover.crouched || mover.prone) s *= 0.7f;
            }
            return s + bloom;
        }
    }

    /// <summary>Takes the weapon's figures from the weapons file; the magazine starts full.</summary>
    public void Configure(WeaponFigures figures)
    {
        displayName = figures.Name;
        isMelee = figures.Melee;
        damage = figures.Damage;
        fireRate = figures.FireRate;
        automatic = figures.Automatic;
        magazineSize = figures.Magazine;
        ammo = figures.Magazine;
        reserve = figures.Reserve;
        reloadTime = figures.ReloadTime;
        spread = figures.Spread;
        aimSpread = figures.AimSpread;
        range = figures.Range;
        pellets = figures.Pellets;
        recoil = figures.Recoil;
        readyTime = figures.ReadyTime;
        zoomFov = figures.ZoomFov;
        scopeInFirstPerson = figures.ScopeInFirstPerson;
        silentShots = figures.Silent;
        meleeSwingDelay = figures.Melee ? figures.SwingDelay : 0f;
    }

    /// <summary>Called by the arsenal as the weapon comes out: it raises and cannot fire until ready.</summary>
    public void OnBroughtOut()
    {
        lowering = false;
        raiseStart = Time.Now;
        swingPending = false;
        nextShotTime = MathF.Max(nextShotTime, Time.Now + readyTime);
    }

    /// <summary>The arsenal is putting this weapon away: a reload in progress is abandoned.</summary>
    public void BeginLowering()
    {
        lowering = true;
        lowerStart = Time.Now;
        reloading = false;
        swingPending = false;
    }

    protected override void OnDisable()
    {
        reloading = false;
        swingPending = false;
        kick = 0f;
    }

    protected override void OnUpdate()
    {
        var view = View;
        if (view != null) weaponLookDirection = view.Forward;
        if (Time.Scale <= 0f || arsenal == null || arsenal.CurrentWeaponComponent != this) return;
        float now = Time.Now, dt = Time.Delta;
        bloom = MathF.Max(0f, bloom - dt * MathF.Max(2f, spread * 2.5f));

        bool dead = playerCore != null && (playerCore.restarting || playerCore.IsDead);
        bool manual = !dead && input != null && (input.shootButtonHeld || input.triggerHeld);
        bool flag = !dead && input != null && input.fireHold;
        bool any = manual || flag;
        if (lastTriggerAny && !any) releaseTime = now;
        if (!any) emptyClicked = false;
        bool manualPull = manual && !lastManualTrigger;
        lastManualTrigger = manual;
        lastTriggerAny = any;

        if (reloading && now >= reloadEnd) FinishReload();
        if (swingPending && now >= swingStart + meleeSwingDelay) Stab();
        if (dead || lowering) return;

        if (!isMelee && !reloading && input != null && input.reloadDown) StartReload();
        if (!isMelee && !reloading && ammo == 0 && reserve > 0 && now >= nextShotTime) StartReload();

        if (!any || !IsReady || reloading || now < nextShotTime) return;
        // Semi-automatics need a fresh pull of the trigger; the auto-fire flag repeats them at their rate.
        if (!automatic && manual && !manualPull && !flag) return;

        if (isMelee)
        {
            BeginSwing(now);
            return;
        }
        if (ammo <= 0)
        {
            if (!emptyClicked) Play(emptySound, 0.8f);
            emptyClicked = true;
            return;
        }
        Fire(now);
    }

    private Transform? View => viewCamera != null && Alive(viewCamera.GameObject) ? viewCamera : Camera.Main?.Transform;

    private void Fire(float now)
    {
        var view = View;
        if (view == null) return;
        nextShotTime = now + 1f / MathF.Max(0.1f, fireRate);
        ammo--;
        shotsFired++;
        shootStartTime = now;
        float cone = CurrentSpread;
        var origin = view.Position;
        var forward = view.Forward;
        var muzzlePoint = MuzzlePoint(view);
        bool atSights = AtSights;

        bool anyHit = false, strongHit = false, struckAlive = false, struckHead = false;
        for (int p = 0; p < Math.Max(1, pellets); p++)
        {
            var dir = Scatter(forward, view.Right, view.Up, cone);
            Vector3 end;
            if (FirstHit(origin, dir, range, out var hit))
            {
                end = hit.Point;
                bool alive = IsAlive(hit);
                var result = Strike(hit, dir, damage, melee: false);
                anyHit |= result.Hit;
                strongHit |= result.Strong;
                struckAlive |= result.Hit && alive;
                struckHead |= result.Hit && alive && HitRegion.IsHead(hit.Collider);
            }
            else end = origin + dir * range;
            if (p == 0 || p % 3 == 0) Effects.Tracer(atSights ? PastTheSights(muzzlePoint, end) : muzzlePoint, end);
        }
        if (anyHit) hud?.ShowHitMarker(strongHit);
        MissionStats.RecordShot(struckAlive, struckHead);

        // At the sights the muzzle is on the line of sight, just beyond the sight: its flash would white out the sight
        // picture (the reflex dot, the scope's glass), worst at night. The kick, the sound and the tracer still mark it.
        if (!atSights) Effects.MuzzleFlash(muzzlePoint, forward);
        Play(fireSound, 1f);
        bloom = MathF.Min(bloom + 0.22f * recoil, spread * 1.5f + 1f);
        kick = MathF.Min(1.5f, kick + 0.6f + 0.1f * recoil);
        bool aiming = playerCore?.zoomed ?? false;
        // The "Reduced" kick scales how far the view is thrown, never the spread the shot already had.
        float k = (aiming ? 0.6f : 1f) * DesktopSettings.KickFactor;
        look?.AddRecoil(recoil * 0.55f * k, Rng.Range(-1f, 1f) * recoil * 0.22f * k);
        // The camera's own kick clip is for the heavy single shots; replayed at an automatic's rate it would climb the view.
        if (recoil >= HeavyRecoil && viewAnimator != null && Alive(viewAnimator)) viewAnimator.SetTrigger(CameraAnimator.RecoilTrigger);
        bodyModel?.OnShot(recoil);
        EjectShell(view);
        if (ammo == 0 && reserve > 0) nextShotTime = now + 0.3f; // a beat before the automatic reload
    }

    /// <summary>Where a tracer seen along the sights starts: a few metres out, so its near end does not cover the sight.</summary>
    private static Vector3 PastTheSights(Vector3 muzzlePoint, Vector3 end)
    {
        const float clear = 3f;
        float length = Vector3.Distance(muzzlePoint, end);
        return length <= clear ? end : muzzlePoint + (end - muzzlePoint) * (clear / length);
    }

    private void BeginSwing(float now)
    {
        nextShotTime = now + 1f / MathF.Max(0.1f, fireRate);
        swingStart = now;
        swingPending = true;
        shootStartTime = now;
        Play(fireSound, 0.9f);
        bodyModel?.OnShot(0.3f);
        if (meleeSwingDelay <= 0f) Stab();
    }

    private void Stab()
    {
        swingPending = false;
        var view = View;
        if (view == null) return;
        if (!Physics.SphereCast(StabOrigin(view), 0.22f, view.Forward, out var hit, range, KitLayers.PlayerShotMask)) return;
        if (OwnCollider(hit.Collider)) return;
        var result = Strike(hit, view.Forward, damage, melee: true);
        if (result.Hit) hud?.ShowHitMarker(result.Strong);
        look?.AddRecoil(0.6f * DesktopSettings.KickFactor, 0f);
    }

    /// <summary>
    /// Where the stab's reach starts: the eye in first person; over the shoulder, the point of the crosshair's line
    /// level with the player, since the knife reaches from the body, not from the camera behind it.
    /// </summary>
    private Vector3 StabOrigin(Transform view)
    {
        var cc = CameraControl._Instance;
        var me = playerCore?.Transform;
        if (!Alive(cc) || !cc!.thirdPersonActive || me == null) return view.Position;
        float along = Vector3.Dot(me.Position - view.Position, view.Forward);
        return view.Position + view.Forward * MathF.Max(0f, along);
    }

    /// <summary>Damage and the impact effect of one round or stab.</summary>
    private (bool Hit, bool Strong) Strike(in RayHit hit, Vector3 dir, float amount, bool melee)
    {
        var surface = SurfaceOf(hit.Tag);
        Effects.Impact(hit.Point, hit.Normal, surface);
        if (!melee) BulletMarks.Leave(hit);
        var target = hit.GameObject.GetComponentInParent<IDamageable>();
        if (target == null || target is PlayerCore) return (false, false);
        target.ApplyDamage(new DamageInfo
        {
            Amount = amount,
            Point = hit.Point,
            Direction = dir,
            Attacker = playerCore?.GameObject,
            FromPlayer = true,
            Melee = melee,
            HitCollider = hit.Collider,
        });
        return (true, HitRegion.MultiplierOf(hit.Collider) > 1.01f);
    }

    /// <summary>Whether what the hit struck can still be hurt: a body that is already dead is not a hit for the mission's count.</summary>
    private static bool IsAlive(in RayHit hit) => hit.GameObject.GetComponentInParent<IDamageable>() is not CharacterHealth { IsDead: true };

    /// <summary>The nearest hit that is not one of the player's own colliders.</summary>
    private bool FirstHit(Vector3 origin, Vector3 dir, float distance, out RayHit hit)
    {
        Physics.RaycastAll(origin, dir, hits, distance, KitLayers.PlayerShotMask);
        foreach (var h in hits)
        {
            if (OwnCollider(h.Collider)) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    private bool OwnCollider(Collider? c)
    {
        var me = playerCore?.Transform;
        if (c == null || me == null) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t == me) return true;
        return false;
    }

    /// <summary>A direction within <paramref name="cone"/> degrees of <paramref name="forward"/>, uniform over the disc.</summary>
    private static Vector3 Scatter(Vector3 forward, Vector3 right, Vector3 up, float cone)
    {
        if (cone <= 0f) return forward;
        float angle = Rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Rng.Value) * MathF.Tan(cone * Angles.Deg2Rad);
        return Vector3.Normalize(forward + right * (MathF.Cos(angle) * r) + up * (MathF.Sin(angle) * r));
    }

    public static SurfaceKind SurfaceOf(string tag) => tag switch
    {
        "Flesh" => SurfaceKind.Flesh,
        "Metal" => SurfaceKind.Metal,
        "Wood" => SurfaceKind.Wood,
        "Dirt" or "Grass" => SurfaceKind.Dirt,
        _ => SurfaceKind.Concrete,
    };

    private Vector3 MuzzlePoint(Transform view)
    {
        var cc = CameraControl._Instance;
        bool third = Alive(cc) && cc!.thirdPersonActive;
        if (third && bodyModel != null && bodyModel.MuzzlePoint is { } body) return body;
        // In third person the view model is not carried along; with the body hidden too the shot starts at the view.
        if (muzzle != null && !third) return muzzle.Position;
        return view.Position + view.Forward * 0.6f;
    }

    public void StartReload()
    {
        if (isMelee || reloading || ammo >= magazineSize || reserve <= 0) return;
        reloading = true;
        reloadEnd = Time.Now + reloadTime;
        Play(reloadSound, 0.9f);
    }

    private void FinishReload()
    {
        reloading = false;
        int take = Math.Min(magazineSize - ammo, reserve);
        ammo += take;
        reserve -= take;
    }

    private void EjectShell(Transform view)
    {
        if (shellMaterial == null || (Alive(CameraControl._Instance) && CameraControl._Instance!.thirdPersonActive)) return;
        var port = shellPort != null ? shellPort.Position : view.Position + view.Right * 0.15f + view.Forward * 0.3f;
        // A case whose time is up waits in the pool and is thrown again: automatic fire makes one every few frames.
        ShellCasing? shell = null;
        while (shellPool.Count > 0 && shell == null)
        {
            var spent = shellPool.Pop();
            if (!spent.IsDestroyed) shell = spent;
        }
        if (shell != null)
        {
            var t = shell.Transform;
            t.Position = port;
            t.Rotation = view.Rotation;
            shell.GetComponent<MeshRenderer>()!.Material = shellMaterial;
            shell.Rearm();
            shell.GameObject.SetActive(true);
        }
        else
        {
            var go = new GameObject("Shell");
            go.Transform.Position = port;
            go.Transform.Rotation = view.Rotation;
            go.Transform.LocalScale = new Vector3(0.009f, 0.011f, 0.009f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cylinder;
            r.Material = shellMaterial;
            r.CastShadows = false;
            shell = go.AddComponent<ShellCasing>();
            shell.Pool = shellPool;
        }
        shell.velocity = view.Right * Rng.Range(1.6f, 2.4f) + view.Up * Rng.Range(1.2f, 1.8f) + view.Forward * Rng.Range(-0.3f, 0.3f) +
                         (mover?.velocity ?? Vector3.Zero);
        shell.spin = new Vector3(Rng.Range(-900f, 900f), Rng.Range(-900f, 900f), 0f);
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip != null && audioSource != null && Alive(audioSource)) audioSource.PlayOneShot(clip, volume);
    }

    /// <summary>Kick, reload, stab and raise poses of the view model, after the sway has placed the weapon object.</summary>
    protected override void OnLateUpdate()
    {
        if (model == null) return;
        if (!restTaken)
        {
            modelRestPosition = model.LocalPosition;
            modelRestRotation = model.LocalRotation;
            if (magazine != null) magazineRest = magazine.LocalPosition;
            if (reflexDot != null)
            {
                reflexDotRest = reflexDot.LocalPosition;
                reflexDotRenderer = reflexDot.GameObject.GetComponent<MeshRenderer>();
            }
            restTaken = true;
        }
        float now = Time.Now, dt = Time.Delta;
        if (dt > 0f) kick *= MathF.Exp(-16f * dt);

        var cc = CameraControl._Instance;
        bool hide = (Alive(cc) && cc!.thirdPersonActive && !cc.tpSwitching) || LooksThroughScope;
        SetVisible(!hide);

        float k = MathF.Min(kick, 1f);
        var pos = modelRestPosition + new Vector3(0f, 0.01f * k, -0.06f * k);
        float pitch = -6f * k * MathF.Min(1f, recoil * 0.6f + 0.4f), roll = 0f, yaw = 0f;

        // Raise after a switch, lower while being put away.
        float raise = Math.Clamp((now - raiseStart) / MathF.Max(0.05f, readyTime), 0f, 1f);
        float down = lowering ? Math.Clamp((now - lowerStart) / 0.18f, 0f, 1f) : 1f - raise * raise * (3f - 2f * raise);
        pos += new Vector3(0f, -0.25f * down, 0f);
        pitch += 35f * down;

        if (reloading && reloadTime > 0f)
        {
            float t = 1f - Math.Clamp((reloadEnd - now) / reloadTime, 0f, 1f);
            float w = MathF.Sin(t * MathF.PI);
            pitch += 18f * w;
            roll += 28f * w;
            pos += new Vector3(-0.02f * w, -0.06f * w, 0f);
            if (magazine != null) magazine.LocalPosition = magazineRest + new Vector3(0f, -0.35f * MathF.Sin(MathF.Min(t * 2f, 1f) * MathF.PI), 0f);
        }
        else if (magazine != null) magazine.LocalPosition = magazineRest;

        if (isMelee)
        {
            float t = (now - swingStart) / MathF.Max(0.1f, 1f / MathF.Max(0.1f, fireRate));
            if (t >= 0f && t < 1f)
            {
                float w = MathF.Sin(MathF.Min(t * 1.6f, 1f) * MathF.PI);
                yaw -= 55f * w;
                pitch += 20f * w;
                pos += new Vector3(-0.12f * w, 0.02f * w, 0.18f * w);
            }
        }
        model.LocalPosition = pos;
        model.LocalRotation = modelRestRotation * Angles.Euler(pitch, yaw, roll);
        PlaceReflexDot(!hide);
    }

    /// <summary>
    /// A reflex sight's dot is seen at infinity along the line of fire, not painted on the glass: while the sights come
    /// up it sits where the view's line crosses the sight's window, whatever the sway, the kick or a landing do to the
    /// weapon, and it is not seen when that line misses the window. At the hip it rests on the sight.
    /// </summary>
    private void PlaceReflexDot(bool shown)
    {
        if (reflexDot == null || reflexDot.Parent is not { } frame) return;
        var local = reflexDotRest;
        bool visible = shown;
        var view = View;
        if (shown && view != null && (aimDownSights?.aimBlend ?? 0f) > 0f)
        {
            var eye = frame.InverseTransformPoint(view.Position);
            var along = frame.InverseTransformPoint(view.Position + view.Forward) - eye;
            visible = false;
            if (along.Z > 1e-6f)
            {
                float t = (reflexDotRest.Z - eye.Z) / along.Z;
                var p = eye + along * t;
                local = new Vector3(p.X, p.Y, reflexDotRest.Z);
                visible = t > 0f && MathF.Abs(p.X - reflexDotRest.X) <= reflexWindow.X && MathF.Abs(p.Y - reflexDotRest.Y) <= reflexWindow.Y;
            }
            if (!visible) local = reflexDotRest;
        }
        reflexDot.LocalPosition = local;
        if (reflexDotRenderer != null) reflexDotRenderer.Visible = visible;
    }

    private readonly List<MeshRenderer> renderers = new();
    private bool renderersCached;
    private bool shown = true;

    private void SetVisible(bool visible)
    {
        if (!renderersCached && model != null)
        {
            renderers.AddRange(model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            renderersCached = true;
        }
        if (visible == shown) return;
        shown = visible;
        foreach (var r in renderers) r.Visible = visible;
    }
}
