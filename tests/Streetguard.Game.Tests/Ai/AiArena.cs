using System.Numerics;
using System.Runtime.CompilerServices;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;

namespace Streetguard.Game.Tests.Ai;

/// <summary>
/// A flat 80 × 80 m floor with optional wall boxes (colliders on layer 0, cut out of the navigation grid), the
/// player stand-in "FPS Player" (capsule 1.8 m with its origin at the capsule's centre 0.9 m up, a lean point half
/// a metre to its right, an arsenal with one weapon), the main camera with the camera controller that NPCs read
/// the player from, an "NPC Manager" roster, and NPC soldiers made to order. NPCs see at 1.35 m, the height a
/// quarter of the capsule above the player's centre, so their rays to the player's body run level.
/// </summary>
internal sealed class AiArena : IDisposable
{
    public const float Size = 80f;
    public const float EyeHeight = 1.35f;
    public const float PlayerCentre = 0.9f;

    private readonly List<NavObstacle> obstacles = new();

    public AiArena(Vector3? playerAt = null, bool roster = true)
    {
        GameRun.Reset();
        Host = new HeadlessHost();
        Bake();

        Player = new GameObject("FPS Player") { Tag = "Player" };
        Player.Transform.Position = Flat(playerAt ?? new Vector3(40f, 0f, 40f), PlayerCentre);
        Capsule = Player.AddComponent<CapsuleCollider>();
        Capsule.Height = 1.8f;
        Capsule.Radius = 0.35f;
        Lean = new GameObject("Lean");
        Lean.Transform.SetParent(Player.Transform, false);
        Lean.Transform.LocalPosition = new Vector3(0.5f, 0.6f, 0f);
        LeanCollider = Lean.AddComponent<SphereCollider>();
        ((SphereCollider)LeanCollider).Radius = 0.15f;
        Mover = Player.AddComponent<PlayerMover>();
        Mover.capsule = Capsule;
        Mover.leanObj = Lean;
        Mover.leanCol = LeanCollider;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(Player.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 0.72f, 0f);
        camera.AddComponent<Camera>();
        var weapons = new GameObject("Weapons");
        weapons.Transform.SetParent(camera.Transform, false);
        Arsenal = weapons.AddComponent<PlayerArsenal>();
        Weapon = weapons.AddComponent<WeaponUnit>();
        Arsenal.CurrentWeaponComponent = Weapon;
        var control = camera.AddComponent<CameraControl>();
        control.playerObj = Player;
        control.weaponObj = weapons;

        if (roster) Roster = new GameObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameObject Player { get; }
    public CapsuleCollider Capsule { get; }
    public GameObject Lean { get; }
    public Collider LeanCollider { get; }
    public PlayerMover Mover { get; }
    public PlayerArsenal Arsenal { get; }
    public WeaponUnit Weapon { get; }
    public NpcRoster? Roster { get; }

    public float Now => Runtime.Clock.Now;

    /// <summary>The player's aim point as the NPCs compute it.</summary>
    public Vector3 PlayerAim => Player.Transform.Position + new Vector3(0f, 0.25f * Capsule.Height, 0f);

    public void MovePlayer(Vector3 ground) => Player.Transform.Position = Flat(ground, PlayerCentre);

    /// <summary>A 3 m tall wall box standing on the floor, cut out of the navigation grid.</summary>
    public BoxCollider Wall(float minX, float minZ, float maxX, float maxZ)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = new Vector3((minX + maxX) * 0.5f, 1.5f, (minZ + maxZ) * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(maxX - minX, 3f, maxZ - minZ);
        obstacles.Add(NavObstacle.FromBounds(minX, minZ, maxX, maxZ, 3f));
        Bake();
        return box;
    }

    /// <summary>
    /// An NPC soldier at <paramref name="at"/> facing <paramref name="yaw"/>: agent, animator, health, weapon and AI,
    /// a body capsule and a head sphere (layer 13, "Flesh") under its first child <paramref name="model"/>, and a
    /// second child "Marker". <paramref name="setup"/> runs before anything wakes.
    /// </summary>
    public AI Npc(Vector3 at, float yaw = 0f, Action<AI>? setup = null, bool ragdoll = false, string model = "enemy", string name = "Soldier")
    {
        AI ai;
        using (Runtime.Objects.BeginBuild())
        {
            ai = Soldier(name, model, ragdoll);
            ai.Transform.Position = Flat(at, 0f);
            ai.Transform.Rotation = Angles.Euler(0f, yaw, 0f);
            setup?.Invoke(ai);
        }
        return ai;
    }

    /// <summary>The same soldier as a template, for spawn points and dead-body replacements.</summary>
    public static Prefab<AI> NpcPrefab(string name = "Spawned", Action<AI>? setup = null) =>
        new(name, () =>
        {
            var ai = Soldier(name, "enemy", ragdoll: false);
            setup?.Invoke(ai);
            return ai.GameObject;
        });

    private static AI Soldier(string name, string model, bool ragdoll)
    {
        var go = new GameObject(name);
        var figure = Child(go.Transform, model, Vector3.Zero);
        Child(go.Transform, "Marker", Vector3.Zero);
        var body = Child(figure, "Body", new Vector3(0f, 0.8f, 0f));
        body.GameObject.Layer = 13;
        body.GameObject.Tag = "Flesh";
        var capsule = body.GameObject.AddComponent<CapsuleCollider>();
        capsule.Height = 1.4f;
        capsule.Radius = 0.3f;
        var head = Child(figure, "Head", new Vector3(0f, 1.65f, 0f));
        head.GameObject.Layer = 13;
        head.GameObject.Tag = "Flesh";
        head.GameObject.AddComponent<SphereCollider>().Radius = 0.14f;
        var headRegion = head.GameObject.AddComponent<HitRegion>();
        headRegion.Region = BodyRegion.Head;
        headRegion.DamageMultiplier = 2.5f;

        go.AddComponent<NavAgent>();
        go.AddComponent<Animator>().Controller = SoldierAnimator.Controller;
        go.AddComponent<CharacterHealth>();
        go.AddComponent<NpcWeapon>().spread = 0f;
        if (ragdoll)
        {
            var doll = go.AddComponent<Ragdoll>();
            doll.Torso = body;
            doll.Head = head;
        }
        var ai = go.AddComponent<AI>();
        ai.factionNum = 2;
        ai.eyeHeight = EyeHeight;
        return ai;
    }

    /// <summary>A route of waypoint nodes at the given ground points.</summary>
    public WaypointRoute Route(params Vector3[] points)
    {
        var go = new GameObject("Route");
        var route = go.AddComponent<WaypointRoute>();
        for (int i = 0; i < points.Length; i++)
            route.waypoints.Add(Child(go.Transform, "Waypoint " + (i + 1), Flat(points[i], 0f)));
        return route;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Frames stepped until <paramref name="condition"/> held; fails the test, naming <paramref name="because"/>, when the budget runs out.</summary>
    public int Require(Func<bool> condition, int maxFrames = 3000, [CallerArgumentExpression(nameof(condition))] string because = "") =>
        Host.Require(condition, maxFrames, because);

    /// <summary>Whether <paramref name="condition"/> holds on some frame within <paramref name="seconds"/>.</summary>
    public bool Within(float seconds, Func<bool> condition)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i <= frames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return false;
    }

    /// <summary>Whether <paramref name="condition"/> holds on every frame for <paramref name="seconds"/>.</summary>
    public bool Throughout(float seconds, Func<bool> condition) => !Within(seconds, () => !condition());

    public int Played(string clip) => Host.Audio.Count(clip);

    public void Dispose()
    {
        Host.Dispose();
        GameRun.Reset();
    }

    public static Vector3 Flat(Vector3 ground, float height) => new(ground.X, height, ground.Z);

    /// <summary>The point <paramref name="distance"/> m from <paramref name="from"/> at <paramref name="bearing"/>° (0 is +Z, positive turns right).</summary>
    public static Vector3 At(Vector3 from, float bearing, float distance)
    {
        float r = bearing * MathF.PI / 180f;
        return from + new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
    }

    private void Bake()
    {
        var settings = NavBakeSettings.Flat(0f, 0f, Size, Size);
        settings.AgentRadius = 0.4f;
        Runtime.Navigation.Bake(settings, obstacles);
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
