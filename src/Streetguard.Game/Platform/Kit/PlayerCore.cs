using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The player's health and the actions that belong to the player as a whole: taking damage (never below 0; a red
/// flash, a marker towards the shooter and a jolt of the view), dying, pausing, and the use control. Use casts a ray
/// along the view: an enabled friendly NPC that follows on use gets <see cref="AI.CommandNPC"/>; a world surface
/// (layer 0) within 500 m becomes the followers' group move order.
/// </summary>
public sealed class PlayerCore : Behaviour, IDamageable
{
    public static PlayerCore? Instance;

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>The object that carries the arsenal and the weapon sway.</summary>
    public GameObject? weaponObj;

    /// <summary>Aiming down the sights (written by <see cref="AimDownSights"/>).</summary>
    public bool zoomed;

    /// <summary>The player died and the level is about to start over: input is ignored.</summary>
    public bool restarting;

    /// <summary>The player object stands on its own rather than under a carrying main object.</summary>
    public bool detachedRoot = true;

    public InputState? input;
    public PlayerHud? hud;

    /// <summary>The arcs at the screen's edge that point at whoever shot the player; optional.</summary>
    public DamageArcs? damageArcs;
    public Transform? viewCamera;

    /// <summary>The camera's animation state machine; hits start its "Hurt" jolt.</summary>
    public Engine.Animation.Animator? viewAnimator;

    public AudioSource? voice;
    public AudioClip? hurtSound;
    public AudioClip? deathSound;

    public float useDistance = 500f;

    /// <summary>Seconds from death to the level starting over when no mission controller handles the failure.</summary>
    public float restartDelay = 3f;

    public float lastDamageTime = -10f;

    private bool pausedByPlayer;

    public bool IsDead => hitPoints <= 0f;

    protected override void OnCreate()
    {
        if (!Alive(Instance)) Instance = this;
    }

    public void ApplyDamage(in DamageInfo hit)
    {
        if (!float.IsFinite(hit.Amount) || hit.Amount < 0f)
        {
            Log.Warn($"PlayerCore: damage {hit.Amount} refused.");
            return;
        }
        if (IsDead || restarting || hit.Amount == 0f) return;
        hitPoints = MathF.Max(0f, hitPoints - hit.Amount);
        lastDamageTime = Time.Now;

        Vector3? from = hit.Attacker != null && !hit.Attacker.IsDestroyed ? hit.Attacker.Transform.Position
            : hit.Direction.LengthSquared() > 1e-6f ? hit.Point - Vector3.Normalize(hit.Direction) * 10f : null;
        hud?.ShowDamage(hit.Amount, from);
        if (from is { } origin && damageArcs != null && Alive(damageArcs)) damageArcs.Show(hit.Attacker, origin);
        if (viewAnimator != null && Alive(viewAnimator)) viewAnimator.SetTrigger(CameraAnimator.HurtTrigger);
        if (voice != null && Alive(voice)) voice.PlayOneShot(IsDead ? deathSound ?? hurtSound : hurtSound, 0.8f);
        if (IsDead) Die();
    }

    private void Die()
    {
        restarting = true;
        zoomed = false;
        Log.Info("Player died");
        // A mission controller fails the mission from the health read-out; the practice range just starts over.
        if (!Alive(GameController.Instance)) Invoke(nameof(RestartLevel), restartDelay);
    }

    private void RestartLevel() => SceneManager.ReloadCurrentScene();

    protected override void OnUpdate()
    {
        if (input == null || !Alive(input)) return;
        if (input.pauseDown) TogglePause();
        if (Time.Scale > 0f) pausedByPlayer = false;
        if (input.useDown && !restarting && Time.Scale > 0f) Use();
    }

    /// <summary>
    /// Pauses or resumes; with a mission controller its own pause panel does the work. Only a pause the player made
    /// (here or with the panel's button) is resumed: a failed or finished mission stays stopped.
    /// </summary>
    public void TogglePause()
    {
        var gc = GameController.Instance;
        bool missionOver = Constant.isLevelFail || Constant.isLevelUp || Constant.isGameComplete;
        if (Time.Scale > 0f)
        {
            if (Alive(gc))
            {
                if (missionOver) return;
                gc!.OnPause();
            }
            else
            {
                Time.Scale = 0f;
                if (hud?.pauseOverlay != null) hud.pauseOverlay.SetActive(true);
            }
            pausedByPlayer = true;
        }
        else if (pausedByPlayer || (Alive(gc) && gc!.pausePanel != null && gc.pausePanel.ActiveSelf) ||
                 (!Alive(gc) && hud?.pauseOverlay != null && hud.pauseOverlay.ActiveSelf))
        {
            if (Alive(gc)) gc!.OnResume();
            else
            {
                Time.Scale = 1f;
                if (hud?.pauseOverlay != null) hud.pauseOverlay.SetActive(false);
            }
            pausedByPlayer = false;
        }
    }

    /// <summary>The use control: order the companion, or send the followers where the view rests.</summary>
    public void Use()
    {
        var view = viewCamera ?? Camera.Main?.Transform;
        if (view == null) return;
        if (!Physics.Raycast(view.Position, view.Forward, out var hit, useDistance, KitLayers.PlayerShotMask)) return;
        var npc = hit.GameObject.GetComponentInParent<AI>();
        if (npc != null)
        {
            if (npc.IsActiveAndEnabled && npc.factionNum == 1 && npc.followOnUse) npc.CommandNPC();
            return;
        }
        if (hit.Layer == KitLayers.World) GroupMoveOrder(hit.Point);
    }

    private static void GroupMoveOrder(Vector3 point)
    {
        var manager = GameObject.Find(NpcRoster.ObjectName);
        manager?.GetComponent<NpcRoster>()?.GroupMoveOrder(point);
    }
}
