using System.Numerics;
using Streetguard.Content.Files;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;
using Streetguard.Game.Sounds;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The player rig, three root objects that follow one another:
/// <list type="bullet">
/// <item>"FPS Player" (tag "Player", the player's layer): the capsule and character controller, the input record,
/// core, mover, aim-down-sights and teleporter, the lean point with its collider, and the third-person body.</item>
/// <item>"FPS Camera": the pivot with the look controller and view animations, and under it the "Main Camera" (tag
/// "MainCamera", audio listener, camera controller, its animation state machine and the two screen fades).</item>
/// <item>"FPS Weapons": the weapon object with the arsenal and weapon sway, and one child per weapon: the knife in
/// slot 0, then the store's seven, each with its view model.</item>
/// </list>
/// The player's origin is its capsule's centre; <see cref="Spawn"/> takes the feet.
/// </summary>
public static class PlayerRigPrefab
{
    public const string PlayerName = "FPS Player";
    public const string CameraRootName = "FPS Camera";
    public const string WeaponsName = "FPS Weapons";

    /// <summary>Everything a scene may want to wire to.</summary>
    public sealed record Rig(GameObject Player, PlayerCore Core, InputState Input, PlayerMover Mover, PlayerArsenal Arsenal,
        CameraControl CameraControl, Camera Camera, LookController Look, PlayerTeleporter Teleporter, AimDownSights AimDownSights);

    private static readonly SoldierScheme PlayerScheme = new("Player", "camo/woodland#4", new(0.78f, 0.84f, 0.7f),
        Vest: new(0.22f, 0.25f, 0.18f), Helmet: new(0.26f, 0.29f, 0.2f), Gloves: new(0.13f, 0.12f, 0.11f),
        Boots: new(0.12f, 0.1f, 0.08f), Skin: new(0.8f, 0.62f, 0.48f), Rifle: new(0.1f, 0.1f, 0.11f));

    /// <summary>Builds the rig with the player's feet at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees (inside a build block).</summary>
    public static Rig Spawn(Vector3 feet, float yaw, WeaponCatalog? weapons = null)
    {
        weapons ??= ContentResources.Weapons.Load();

        // Creation order is update order: the input record first, then the look, then what reads both.
        var player = new GameObject(PlayerName) { Tag = "Player", Layer = KitLayers.Player };
        var input = player.AddComponent<InputState>();

        var pivotObject = new GameObject(CameraRootName);
        var look = pivotObject.AddComponent<LookController>();
        var anims = pivotObject.AddComponent<ViewAnimations>();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(pivotObject.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Near = 0.04f;
        camera.Far = 900f;
        cameraObject.AddComponent<AudioListener>();

        var controller = player.AddComponent<CharacterController>();
        var capsule = player.AddComponent<CapsuleCollider>();
        var core = player.AddComponent<PlayerCore>();
        var mover = player.AddComponent<PlayerMover>();
        var ads = player.AddComponent<AimDownSights>();
        var teleporter = player.AddComponent<PlayerTeleporter>();
        var voice = player.AddComponent<AudioSource>();
        var lean = new GameObject("Lean") { Tag = "Player", Layer = KitLayers.Player };
        lean.Transform.SetParent(player.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0f, mover.standEye, 0f);
        var leanCol = lean.AddComponent<SphereCollider>();
        leanCol.Radius = 0.2f;

        var control = cameraObject.AddComponent<CameraControl>();
        var camAnimator = cameraObject.AddComponent<Animator>();
        camAnimator.Controller = CameraAnimator.CreateController();
        cameraObject.AddComponent<CameraFade1>();
        cameraObject.AddComponent<CameraFade2>();

        var weaponRoot = new GameObject(WeaponsName);
        var arsenal = weaponRoot.AddComponent<PlayerArsenal>();
        var sway = weaponRoot.AddComponent<WeaponSway>();

        var body = BuildBody(player, mover, core, input);

        // Wiring.
        input.playerCore = core;
        look.input = input;
        look.playerCore = core;
        anims.mover = mover;
        core.weaponObj = weaponRoot;
        core.input = input;
        core.viewCamera = cameraObject.Transform;
        core.viewAnimator = camAnimator;
        core.voice = voice;
        core.hurtSound = KitSounds.Get(ClipNames.BodyHit);
        core.deathSound = KitSounds.Get(ClipNames.DeathGrunt);
        mover.controller = controller;
        mover.capsule = capsule;
        mover.leanObj = lean;
        mover.leanCol = leanCol;
        mover.input = input;
        mover.playerCore = core;
        mover.viewPivot = pivotObject.Transform;
        mover.footSource = voice;
        mover.footSteps = [KitSounds.Get(ClipNames.StepConcrete1), KitSounds.Get(ClipNames.StepConcrete2),
            KitSounds.Get(ClipNames.StepConcrete3), KitSounds.Get(ClipNames.StepConcrete4)];
        ads.playerCore = core;
        ads.input = input;
        ads.mover = mover;
        ads.arsenal = arsenal;
        ads.viewCamera = camera;
        teleporter.mover = mover;
        teleporter.look = look;
        teleporter.cameraControl = control;
        control.playerObj = player;
        control.weaponObj = weaponRoot;
        // Over the right shoulder in third person; the orbit keeps out of the world and of other soldiers.
        control.offset = new Vector2(-0.7f, 0.3f);
        control.maxZoom = 6f;
        control.clipMask = KitLayers.CameraClipMask;
        arsenal.input = input;
        sway.viewCamera = cameraObject.Transform;
        sway.look = look;
        sway.aimDownSights = ads;
        sway.mover = mover;
        sway.arsenal = arsenal;

        for (int slot = 0; slot < weapons.Weapons.Count; slot++)
        {
            var figures = weapons[slot];
            var go = new GameObject(figures.Name);
            go.Transform.SetParent(weaponRoot.Transform, false);
            var unit = go.AddComponent<WeaponUnit>();
            unit.Configure(figures);
            var source = go.AddComponent<AudioSource>();
            var model = WeaponModels.Build(figures.Name, go.Transform);
            unit.model = model.Root;
            unit.muzzle = model.Muzzle;
            unit.shellPort = model.ShellPort;
            unit.magazine = model.Magazine;
            unit.reflexDot = model.Root.FindDeep("RedDot");
            unit.hipOffset = model.HipOffset;
            unit.sightOffset = model.SightOffset;
            unit.shellMaterial = figures.Melee ? null : WeaponModels.Brass;
            unit.input = input;
            unit.playerCore = core;
            unit.arsenal = arsenal;
            unit.mover = mover;
            unit.look = look;
            unit.aimDownSights = ads;
            unit.viewCamera = cameraObject.Transform;
            unit.viewAnimator = camAnimator;
            unit.bodyModel = body;
            unit.audioSource = source;
            unit.fireSound = KitSounds.Get(figures.Sound);
            unit.reloadSound = figures.Melee ? null : KitSounds.Get(ClipNames.Reload);
            unit.emptySound = figures.Melee ? null : KitSounds.Get(ClipNames.EmptyClick);
            // The first store weapon is always owned; the store's keys and the level's arming grant the rest.
            unit.haveWeapon = slot == 1;
            arsenal.weaponOrder.Add(go);
            go.SetActive(false);
        }
        arsenal.firstWeapon = 1;

        player.Transform.Position = feet + new Vector3(0f, mover.standHeight * 0.5f + controller.SkinWidth, 0f);
        player.Transform.Rotation = Angles.Euler(0f, yaw, 0f);
        pivotObject.Transform.Position = player.Transform.Position + new Vector3(0f, mover.standEye, 0f);
        look.SetBaseRotation(Angles.Euler(0f, yaw, 0f));
        weaponRoot.Transform.Position = pivotObject.Transform.Position;
        return new Rig(player, core, input, mover, arsenal, control, camera, look, teleporter, ads);
    }

    /// <summary>The body seen in third person: the soldier figure without hit boxes, on the player's layer.</summary>
    private static BodyModel BuildBody(GameObject player, PlayerMover mover, PlayerCore core, InputState input)
    {
        var figure = SoldierPrefab.Build(PlayerScheme, "Body", ragdoll: false);
        figure.Transform.SetParent(player.Transform, false);
        figure.Transform.LocalPosition = new Vector3(0f, -mover.standHeight * 0.5f, 0f);
        foreach (var t in Descendants(figure.Transform))
        {
            t.GameObject.Layer = KitLayers.Player;
            t.GameObject.Tag = "Player";
            foreach (var c in t.GameObject.GetComponents<Collider>()) c.Enabled = false;
        }
        var bodyModel = player.AddComponent<BodyModel>();
        bodyModel.mover = mover;
        bodyModel.playerCore = core;
        bodyModel.input = input;
        bodyModel.animator = figure.GetComponent<Animator>();
        bodyModel.rig = figure.GetComponent<SoldierRig>();
        bodyModel.figure = figure.Transform;
        bodyModel.muzzle = figure.Transform.FindDeep("Muzzle");
        return bodyModel;
    }

    private static IEnumerable<Transform> Descendants(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Descendants(c)) yield return d;
    }
}
