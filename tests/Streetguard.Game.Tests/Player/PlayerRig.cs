/*
 * Builds a complete player scene in code for the tests in this namespace and gives them direct
 * access to its components. The constructor creates the game host and loads a scene through Build,
 * which creates the objects, links the components to each other by hand, adds the weapons and runs
 * the caller's extra setup last. Tests then inject input through Keys or set component fields,
 * advance time with Step, StepSeconds or UntilReady, and read the results from the same
 * components. Enemy and Wall place targets in world coordinates. Disposing the rig disposes the
 * host.
 */
using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Player;

/// <summary>
/// A headless player on flat ground: the rig the prefab builds (input record, core, mover, aim-down-sights,
/// teleporter, camera pivot with look and view animations, camera with its controller, weapon object with arsenal
/// and sway) with plain test weapons whose cone is 0, so every round goes where the view points. The player stands
/// at the origin facing +z; <see cref="Extra"/> adds to the scene before it wakes.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    /// <summary>Knife, automatic rifle (10/s), semi-automatic pistol (5/s, 5 rounds), shotgun (9 pellets), scoped rifle.</summary>
    public static WeaponFigures[] TestWeapons() =>
    [
        new() { Name = "Knife", Slot = 0, Melee = true, Damage = 50, FireRate = 2, Range = 2f, Magazine = 0, Reserve = 0, SwingDelay = 0.1f, Silent = true, ReadyTime = 0.2f },
        new() { Name = "Rifle", Slot = 1, Damage = 20, FireRate = 10, Automatic = true, Magazine = 30, Reserve = 90, ReloadTime = 2f, Spread = 0, AimSpread = 0, Range = 150, Recoil = 0, ReadyTime = 0.5f },
        new() { Name = "Pistol", Slot = 2, Damage = 30, FireRate = 5, Automatic = false, Magazine = 5, Reserve = 7, ReloadTime = 1.5f, Spread = 0, AimSpread = 0, Range = 80, Recoil = 0, ReadyTime = 0.3f },
        new() { Name = "Shotgun", Slot = 3, Damage = 10, FireRate = 1, Pellets = 9, Magazine = 8, Reserve = 8, ReloadTime = 3f, Spread = 3, AimSpread = 3, Range = 40, Recoil = 0, ReadyTime = 0.3f },
        new() { Name = "Scoped", Slot = 4, Damage = 60, FireRate = 1, Magazine = 5, Reserve = 5, Spread = 0, AimSpread = 0, Range = 200, Recoil = 0, ReadyTime = 0.3f, ScopeInFirstPerson = true },
    ];

    public PlayerRig(Action<PlayerRig>? extra = null, WeaponFigures[]? weapons = null, Vector3? feet = null)
    {
        Game = new GameHost();
        // Has to be set before Load, because Build invokes it while the scene is being set up.
        Extra = extra;
        Game.Load("Player rig", () => Build(weapons ?? TestWeapons(), feet ?? Vector3.Zero));
    }

    public GameHost Game { get; }
    public Action<PlayerRig>? Extra { get; }
    public Runtime Runtime => Game.Runtime;
    public InjectedInputDevice Keys => Runtime.Input.Injected;

    /// <summary>
    /// These fields are filled by Build during loading, so an extra setup action can already use
    /// them, while field initialisers cannot.
    /// </summary>
    public GameObject Player = null!;
    public InputState Input = null!;
    public PlayerCore Core = null!;
    public PlayerMover Mover = null!;
    public AimDownSights Ads = null!;
    public PlayerTeleporter Teleporter = null!;
    public LookController Look = null!;
    public ViewAnimations Anims = null!;
    public Camera Camera = null!;
    public CameraControl Control = null!;
    public Animator CameraAnimator = null!;
    public PlayerArsenal Arsenal = null!;
    public WeaponSway Sway = null!;
    public AutoFireHandler AutoFire = null!;
    /// <summary>
    /// Holds the units in the order of the figures passed in, the same order as the arsenal's
    /// weaponOrder, so an index means the same weapon in both.
    /// </summary>
    public List<WeaponUnit> Weapons = new();

    public Transform Pivot => Look.Transform;

    private void Build(WeaponFigures[] weaponFigures, Vector3 feet)
    {
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        // The box is 1 m thick and centred at -0.5, which puts its top face at y = 0, the height
        // that feet, enemies and walls are placed from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Size = new Vector3(400f, 1f, 400f);

        Player = new GameObject("FPS Player") { Tag = "Player", Layer = KitLayers.Player };
        Input = Player.AddComponent<InputState>();
        // The pivot is not a child of the player, so it needs a starting position of its own
        // further down.
        var pivot = new GameObject("FPS Camera");
        Look = pivot.AddComponent<LookController>();
        Anims = pivot.AddComponent<ViewAnimations>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetParent(pivot.Transform, false);
        Camera = cam.AddComponent<Camera>();

        var controller = Player.AddComponent<CharacterController>();
        var capsule = Player.AddComponent<CapsuleCollider>();
        Core = Player.AddComponent<PlayerCore>();
        Mover = Player.AddComponent<PlayerMover>();
        Ads = Player.AddComponent<AimDownSights>();
        Teleporter = Player.AddComponent<PlayerTeleporter>();
        var lean = new GameObject("Lean") { Tag = "Player", Layer = KitLayers.Player };
        lean.Transform.SetParent(Player.Transform, false);
        var leanCol = lean.AddComponent<SphereCollider>();
        leanCol.Radius = 0.2f;

        Control = cam.AddComponent<CameraControl>();
        CameraAnimator = cam.AddComponent<Animator>();
        CameraAnimator.Controller = Streetguard.Game.Platform.Kit.CameraAnimator.CreateController();

        var weaponRoot = new GameObject("FPS Weapons");
        Arsenal = weaponRoot.AddComponent<PlayerArsenal>();
        Arsenal.applyStoreOnStart = false;
        Sway = weaponRoot.AddComponent<WeaponSway>();

        // From here the references are assigned by hand. A component added to the rig that needs
        // others has to be linked here too, before the scene wakes.
        Look.input = Input;
        Look.playerCore = Core;
        Anims.mover = Mover;
        Core.weaponObj = weaponRoot;
        Core.input = Input;
        Core.viewCamera = cam.Transform;
        Core.viewAnimator = CameraAnimator;
        Mover.controller = controller;
        Mover.capsule = capsule;
        Mover.leanObj = lean;
        Mover.leanCol = leanCol;
        Mover.input = Input;
        Mover.playerCore = Core;
        Mover.viewPivot = pivot.Transform;
        Ads.playerCore = Core;
        Ads.input = Input;
        Ads.mover = Mover;
        Ads.arsenal = Arsenal;
        Ads.viewCamera = Camera;
        Teleporter.mover = Mover;
        Teleporter.look = Look;
        Teleporter.cameraControl = Control;
        Control.playerObj = Player;
        Control.weaponObj = weaponRoot;
        Arsenal.input = Input;
        Sway.viewCamera = cam.Transform;
        Sway.look = Look;
        Sway.aimDownSights = Ads;
        Sway.mover = Mover;
        Sway.arsenal = Arsenal;

        foreach (var figures in weaponFigures)
        {
            var go = new GameObject(figures.Name);
            go.Transform.SetParent(weaponRoot.Transform, false);
            var unit = go.AddComponent<WeaponUnit>();
            unit.Configure(figures);
            unit.input = Input;
            unit.playerCore = Core;
            unit.arsenal = Arsenal;
            unit.mover = Mover;
            unit.look = Look;
            unit.aimDownSights = Ads;
            unit.viewCamera = cam.Transform;
            unit.haveWeapon = true;
            // The position in this list is what SelectWeapon takes: with the default set 0 is the
            // knife and 4 the scoped rifle.
            Arsenal.weaponOrder.Add(go);
            Weapons.Add(unit);
            // Every weapon starts inactive, leaving it to the arsenal to bring one out; tests
            // therefore wait with UntilReady before they expect a shot.
            go.SetActive(false);
        }
        // Index 1 is the rifle in the default set. A custom set should have a second entry, or
        // there is nothing at this index to start with.
        Arsenal.firstWeapon = 1;

        AutoFire = new GameObject("AutoFire").AddComponent<AutoFireHandler>();
        AutoFire.fpsPlayer = Player.Transform;

        // The player's transform sits at the middle of the body, so it is raised by half the
        // standing height. The skin width on top keeps the controller from starting in contact
        // with the ground.
        Player.Transform.Position = feet + new Vector3(0f, Mover.standHeight * 0.5f + controller.SkinWidth, 0f);
        // standEye is measured from the body's middle, not from the feet.
        pivot.Transform.Position = Player.Transform.Position + new Vector3(0f, Mover.standEye, 0f);
        // Runs last, when all references are set, so a caller may override any value chosen above
        // or hand the rig's components to its own objects.
        Extra?.Invoke(this);
    }

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    /// <summary>Steps until the current weapon can fire (it was just brought out).</summary>
    public void UntilReady() => Game.Require(() => Arsenal.CurrentWeaponComponent is { IsReady: true }, 600);

    /// <summary>
    /// Null when no weapon is out, despite the non-null type; call it only once the arsenal has
    /// brought one out.
    /// </summary>
    public WeaponUnit Current => Arsenal.CurrentWeaponComponent!;

    /// <summary>A standing NPC body straight ahead at <paramref name="distance"/> m: torso box and a head sphere on layer 13, tagged "Flesh".</summary>
    public CharacterHealth Enemy(float distance, float x = 0f, float hitPoints = 10000f)
    {
        var root = new GameObject("Enemy");
        // The distance counts from the world origin, not from the player, so it is only the true
        // range for a rig whose feet are at the origin.
        root.Transform.Position = new Vector3(x, 0f, distance);
        var health = root.AddComponent<CharacterHealth>();
        // The large default keeps the target alive through long bursts: at 20 a round, 10000
        // points last 500 unmultiplied hits.
        health.hitPoints = hitPoints;
        var torso = Part(root.Transform, "Torso", new Vector3(0f, 1.2f, 0f), BodyRegion.Torso);
        torso.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.7f, 0.3f);
        var head = Part(root.Transform, "Head", new Vector3(0f, 1.7f, 0f), BodyRegion.Head);
        // The torso reaches from 0.85 to 1.55 m and the head from 1.55 to 1.85 m, so they meet
        // without a gap or overlap on the centre line. Changing one size or height means adjusting
        // the other.
        head.AddComponent<SphereCollider>().Radius = 0.15f;
        return health;
    }

    private static GameObject Part(Transform parent, string name, Vector3 local, BodyRegion region)
    {
        var go = new GameObject(name) { Layer = KitLayers.Hostile, Tag = "Flesh" };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var r = go.AddComponent<HitRegion>();
        r.Region = region;
        // The multiplier is derived from the region here, so a part's damage follows the game's
        // own defaults rather than figures copied into the tests.
        r.DamageMultiplier = HitRegion.DefaultMultiplier(region);
        return go;
    }

    /// <summary>A wall (layer 0) across the view at <paramref name="distance"/> m, 6 m wide and 4 m high.</summary>
    public static BoxCollider Wall(float distance, string tag = "Untagged")
    {
        var wall = new GameObject("Wall") { Tag = tag }.AddComponent<BoxCollider>();
        // Half the 0.2 m thickness is added so that the near face, not the centre, lies at the
        // given distance. A height of 4 m centred at 2 m stands the wall on the ground.
        wall.Transform.Position = new Vector3(0f, 2f, distance + 0.1f);
        wall.Size = new Vector3(6f, 4f, 0.2f);
        return wall;
    }

    /// <summary>Turns the view to <paramref name="pitch"/> degrees up and <paramref name="yaw"/> degrees right.</summary>
    public void Aim(float yaw, float pitch)
    {
        // Only the look controller's angles are set, so step at least one frame before relying on
        // where the camera points.
        Look.yaw = yaw;
        Look.pitch = pitch;
    }

    public void Dispose() => Game.Dispose();
}
