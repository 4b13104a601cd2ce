using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;

namespace Streetguard.Game.Ai;

/// <summary>
/// The behaviour of every non-player character, enemy soldier or companion: each pass of the watch, patrol and
/// attack loops senses (perception and the roster's target choice), decides its one <see cref="Mode"/>, and acts
/// on it (travel orders, turns and shots). Everything runs in the component's own sequences; see the other partial
/// files for each concern.
/// </summary>
public sealed partial class AI : Behaviour
{
    /// <summary>Layers of the line-of-sight ray (<see cref="KitLayers.SightMask"/>).</summary>
    public static readonly int SightMask = KitLayers.SightMask;

    private const string NoNavmeshMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    // Fixed waits are shared; a wait only records its length, the due time is taken when it is yielded.
    private static readonly WaitInstruction PassWait = Wait.Seconds(0.3f);
    private static readonly WaitInstruction GraceWait = Wait.Seconds(1f);

    // --- Settings ---
    public int factionNum = 1;
    public bool huntPlayer;
    public bool standWatch;
    public WaypointRoute? waypointRoute;
    public int firstWaypoint = 1;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public float pickNextDestDist = 2.5f;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    public bool orderedMove;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float randomSpawnChance = 1f;
    public Transform? objectWithAnims;
    public float idleYaw;
    public float movingYaw;
    public bool spawned;
    public float eyeHeight = 0.4f;
    public float attackRange = 30f;
    public float shootRange = 15f;
    public float listenRange = 30f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float shotDuration;
    public float sneakRangeMod = 0.4f;
    public bool ignoreFriendlyFire;
    public int searchMask;
    public bool drawDebugShapes;
    public float vocalVol = 0.7f;
    public List<AudioClip> tauntSnds = new();
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public List<AudioClip> alertSnds = new();
    public float alertVol = 0.7f;
    public bool cancelAttackTaunt;
    public AudioClip? stayFx1, stayFx2, followFx1, followFx2, moveToFx1, moveToFx2, jokeFx, jokeFx2;
    public int jokeActivate = 33;
    public List<AudioClip> footSteps = new();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;

    // --- References ---
    public GameObject? playerObj;
    public PlayerMover? MoverComponent;
    public PlayerArsenal? ArsenalComponent;
    public WeaponUnit? CurrentWeaponComponent;
    public NpcWeapon? NpcWeaponComponent;
    public CharacterHealth? HealthComponent;
    public NavAgent? agent;
    public Animator? StateMachineComponent;
    public List<Collider> colliders = new();
    public AudioSource? vocalFx;
    public AudioSource? footstepsFx;
    public GameObject? NPCMgrObj;
    public NpcRoster? RosterComponent;
    public NpcSpawnPoint? SpawnPointComponent;

    // --- Working state ---
    public Transform? target;
    public AI? TargetAIComponent;
    public float targetEyeHeight;
    public Vector3 lastVisibleTargetPosition;
    public bool targetVisible;
    public bool heardPlayer;
    public bool heardTarget;
    public float timeout;
    public bool pursueTarget;
    public bool playerIsBehind;
    public bool damaged;
    public bool playerAttacked;
    public float attackedTime;
    public float attackTime = -16f;
    public bool attackFinished = true;
    public float attackRangeAmt = 30f;
    public bool turning;
    public bool cancelRotate;
    public bool followed;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float stepInterval;
    public float yawAmt;
    public Transform? curWayPoint;
    public bool countBackwards;
    public Vector3 startPosition;
    public float spawnTime;

    private Transform? playerNode;
    private bool collisionState;
    private Vector3 upVec;
    private bool animInit;
    private bool animInitialized;
    private float commandedTime;
    private float talkedTime;
    private float jokePlaying;
    private int jokeCount;
    private float lastTauntTime;
    private bool alertTaunt;
    private VoiceCaptions? captions;
    private bool warnedNoPlayer;
    private WaitCache stepWait;

    /// <summary>The player's root node as this NPC sees it, or null when there is no player.</summary>
    public Transform? PlayerNode => playerNode;

    /// <summary>The NPC's eye point: its position raised by <see cref="eyeHeight"/>.</summary>
    public Vector3 EyePoint => Transform.Position + upVec * eyeHeight;

    /// <summary>Whether the alert shout of the current fight has been given.</summary>
    public bool AlertGiven => alertTaunt;

    protected override void OnEnable()
    {
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;

        // Re-enabling keeps the two sources made the first time instead of piling up more.
        footstepsFx = PrepareSource(footstepsFx, footStepVol);
        vocalFx = PrepareSource(vocalFx, vocalVol);

        searchMask = SightMask;
        if (objectWithAnims == null || objectWithAnims.GameObject.IsDestroyed) objectWithAnims = Transform;
        StateMachineComponent = objectWithAnims.GameObject.GetComponent<Animator>();

        TakePlayer();
        NpcWeaponComponent = GetComponent<NpcWeapon>();
        HealthComponent = GetComponent<CharacterHealth>();
        agent = GetComponent<NavAgent>();
        captions = GetComponent<VoiceCaptions>();
        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }

        colliders = GameObject.GetComponentsInChildren<Collider>();
        attackRangeAmt = attackRange;
        SetAnimState(0);
        if (!spawned) SpawnNPC();
    }

    protected override void OnStart()
    {
        NPCMgrObj = GameObject.Find(NpcRoster.ObjectName);
        RosterComponent = NPCMgrObj?.GetComponent<NpcRoster>();
        if (RosterComponent != null) RosterComponent.Register(this);
        else Log.Warn($"AI on '{Name}': no \"{NpcRoster.ObjectName}\" with an NpcRoster in the scene; it finds no targets through a roster.");

        TakePlayer();
        float r = Rng.Value;
        if (r > randomSpawnChance) GameObject.Destroy(GameObject);
    }

    protected override void OnLateUpdate()
    {
        if (drawDebugShapes) DrawDebugShapes();
    }

    /// <summary>
    /// Starts the NPC's behaviour from the top: stops every sequence, then hunts the player, walks its route or
    /// stands watch. Does nothing (after a log line) when the NPC does not stand on the navigation grid.
    /// </summary>
    public void SpawnNPC()
    {
        StopAllSequences();
        // With every sequence stopped no shot or turn can be under way, whatever the flags were left at.
        attackFinished = true;
        turning = false;
        if (agent == null || agent.IsDestroyed)
        {
            Log.Warn($"AI on '{Name}': no NavAgent on the NPC; it stays idle.");
            return;
        }
        if (!agent.IsOnNavMesh)
        {
            Log.Warn(NoNavmeshMessage);
            return;
        }
        spawnTime = Time.Now;
        StartSequence(nameof(PlayFootSteps), PlayFootSteps());
        if (objectWithAnims != Transform) StartSequence(nameof(UpdateModelYaw), UpdateModelYaw());

        if (huntPlayer)
        {
            factionNum = 2;
            if (playerNode == null) WarnNoPlayer();
            else TargetPlayer();
            attackRange = 2048f;
            Decide(AiMode.Hunt, sawTarget: false);
            if (target != null) lastVisibleTargetPosition = AimPointOf(target, targetEyeHeight);
            StartSequence(nameof(AttackTarget), AttackTarget());
            speedAmt = runSpeed;
            if (playerNode != null) TravelToPoint(playerNode.Position);
            return;
        }

        if (!standWatch && waypointRoute != null && !waypointRoute.IsDestroyed)
        {
            var first = waypointRoute.At(firstWaypoint - 1);
            if (first != null)
            {
                curWayPoint = first;
                speedAmt = runSpeed;
                startPosition = first.Position;
                TravelToPoint(startPosition);
                Decide(AiMode.Patrol, sawTarget: false);
                StartSequence(nameof(Patrol), Patrol());
                return;
            }
            Log.Warn($"AI on '{Name}': waypoint {firstWaypoint} is not on route '{waypointRoute.Name}' " +
                     $"({waypointRoute.Count} waypoints); it stands watch instead.");
        }

        TravelToPoint(startPosition);
        Decide(AiMode.Watch, sawTarget: false);
        StartSequence(nameof(StandWatch), StandWatch());
    }

    /// <summary>Moves the NPC to another faction and drops its target.</summary>
    public void ChangeFaction(int factionChange)
    {
        factionNum = factionChange;
        target = null;
    }

    /// <summary>Whether an NPC of <paramref name="faction"/> fights NPCs of <paramref name="other"/>.</summary>
    public static bool IsHostile(int faction, int other) => faction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>Whether this NPC treats the player as a target: not the player's side, or turned by the player's fire.</summary>
    public bool TargetsPlayer => factionNum != 1 || playerAttacked;

    /// <summary>
    /// Pacing of the watch and attack passes: the first move order makes them run every frame, the second and
    /// every later one every 0.3 s.
    /// </summary>
    private void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }

    /// <summary>The wait that ends a watch or attack pass: one frame while <c>animInit</c> is set, else 0.3 s.</summary>
    private object? PassEnd() => animInit ? null : PassWait;

    /// <summary>Makes the player (its body) the target, aiming a quarter of the capsule's height up.</summary>
    internal void TargetPlayer()
    {
        target = playerNode;
        targetEyeHeight = PlayerAimHeight();
    }

    internal float PlayerAimHeight()
    {
        var capsule = MoverComponent != null && !MoverComponent.IsDestroyed ? MoverComponent.capsule : null;
        return capsule != null ? 0.25f * capsule.Height : 0f;
    }

    private Transform? LeanNode
    {
        get
        {
            var lean = MoverComponent != null && !MoverComponent.IsDestroyed ? MoverComponent.leanObj : null;
            return lean != null && !lean.IsDestroyed ? lean.Transform : null;
        }
    }

    private bool TargetIsPlayer => target != null && target == playerNode;

    private bool TargetIsLean => target != null && target == LeanNode;

    private static bool Usable(AI? other) => other != null && other.IsActiveAndEnabled;

    private static Vector3 AimPointOf(Transform t, float height) => t.Position + t.Up * height;

    private void TakePlayer()
    {
        var control = FindCameraControl();
        if (control == null)
        {
            WarnNoPlayer();
            return;
        }
        if (control.playerObj != null && !control.playerObj.IsDestroyed) playerObj = control.playerObj;
        playerNode = playerObj?.Transform;
        if (playerObj != null) MoverComponent = playerObj.GetComponent<PlayerMover>();
        var weapons = control.weaponObj;
        if (weapons != null && !weapons.IsDestroyed) ArsenalComponent = weapons.GetComponentInChildren<PlayerArsenal>(includeInactive: true);
        if (playerObj == null) WarnNoPlayer();
    }

    private static CameraControl? FindCameraControl()
    {
        var main = Camera.Main;
        var control = main?.GetComponent<CameraControl>();
        if (control != null) return control;
        if (CameraControl._Instance != null && !CameraControl._Instance.IsDestroyed) return CameraControl._Instance;
        return GameObject.FindObjectOfType<CameraControl>();
    }

    private void WarnNoPlayer()
    {
        if (warnedNoPlayer) return;
        warnedNoPlayer = true;
        Log.Warn($"AI on '{Name}': no camera controller with a player object found; the NPC ignores the player.");
    }

    private AudioSource PrepareSource(AudioSource? existing, float volume)
    {
        var source = existing != null && !existing.IsDestroyed && existing.GameObject == GameObject ? existing : AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.RollOff = RollOff.Linear;
        source.MaxDistance = 10f;
        source.PlayOnWake = false;
        source.Loop = false;
        source.Volume = volume;
        return source;
    }

    private void SetAnimState(int value) => StateMachineComponent?.SetInteger(SoldierAnimator.AnimState, value);

    private void DrawDebugShapes()
    {
        var t = Transform;
        var pos = t.Position;
        var eye = EyePoint;
        DebugDraw.WireSphere(pos, 0.2f, Color.Yellow);
        // The mode: a ring over the head and a post up to it, in the mode's colour.
        var modeColor = ModeColor(Mode);
        DebugDraw.Line(eye + upVec * 0.3f, eye + upVec * 0.9f, modeColor);
        DebugDraw.WireSphere(eye + upVec * 0.9f, 0.3f, modeColor);
        DebugDraw.WireSphere(eye, 0.2f, Color.Red);
        DebugDraw.WireSphere(lastVisibleTargetPosition, 0.2f, Color.Red);
        bool blocked = Physics.Linecast(eye, lastVisibleTargetPosition, searchMask);
        DebugDraw.Line(eye, lastVisibleTargetPosition, blocked ? Color.Red : Color.Green);
        if (target != null && !target.GameObject.IsDestroyed) DebugDraw.Line(eye, AimPointOf(target, targetEyeHeight), Color.Yellow);
        DebugDraw.WireSphere(eye + t.Forward * 0.6f, 0.2f, Color.Green);
        float radius = agent?.Radius ?? 0.4f;
        DebugDraw.WireSphere(eye + t.Right * radius, 0.2f, Color.Blue);
        DebugDraw.WireSphere(eye - t.Right * radius, 0.2f, Color.Blue);
    }

    /// <summary>One wait instruction per length in use, so a repeated wait allocates nothing.</summary>
    private struct WaitCache
    {
        private WaitInstruction? wait;
        private float seconds;

        public WaitInstruction For(float s)
        {
            if (wait == null || s != seconds)
            {
                wait = Wait.Seconds(s);
                seconds = s;
            }
            return wait;
        }
    }
}
