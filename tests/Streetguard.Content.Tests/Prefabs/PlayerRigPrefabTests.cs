/*
 * Spawns the real player rig in a headless scene and checks its wiring, colliders, camera,
 * weapons, stance changes and third-person view. The constructor registers a scene builder, and
 * loading that scene runs it and fills the shared rig field the tests read. Tests then inject
 * keys, step simulated time and assert on transforms, so results depend on how long the host has
 * been stepped. GameRun is reset before and after each test because its state is static and would
 * otherwise carry over.
 */
using System.Reflection;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Player;

namespace Streetguard.Content.Tests.Prefabs;

public sealed class PlayerRigPrefabTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Assigned inside the scene builder, so it is null until the constructor has loaded the scene.
    /// </summary>
    private PlayerRigPrefab.Rig rig = null!;

    public PlayerRigPrefabTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Rig", () =>
        {
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            // The box is 1 m high and centred at -0.5, which puts its top face at height 0. The
            // height checks below measure from there.
            ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
            ground.Size = new System.Numerics.Vector3(100, 1, 100);
            rig = PlayerRigPrefab.Spawn(System.Numerics.Vector3.Zero, 30f);
        });
        host.Load("Rig");
        host.Step(3);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    /// <summary>
    /// Reference fields left empty on purpose: the carrying object the rig does not have, the reflex dot of weapons without
    /// one, and the screen's parts (HUD, damage arcs), which the player's screen wires when it is built.
    /// </summary>
    private static readonly HashSet<string> Unwired = new() { "mainObj", "OriginShifterComponent", "autoFireHandler", "hud", "damageArcs", "shellMaterial", "reflexDot" };

    /// <summary>
    /// Reads the public instance fields by reflection, so a newly added reference field is checked
    /// without touching this test. It yields names such as "Knife.magazine"; a field left empty on
    /// purpose has to be listed in Unwired.
    /// </summary>
    private static IEnumerable<string> EmptyReferences(Component component)
    {
        // The weapons share one component type, so the object's name is used to tell which weapon
        // lacks a reference.
        string owner = component is WeaponUnit ? component.GameObject.Name : component.GetType().Name;
        foreach (var f in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Unwired.Contains(f.Name)) continue;
            // Only single references count. A list or array of components is not of these types
            // and is passed over, even when it is empty.
            bool reference = typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(Transform) ||
                             f.FieldType == typeof(AudioClip);
            if (reference && f.GetValue(component) == null) yield return owner + "." + f.Name;
        }
    }

    [Fact]
    public void Every_part_of_the_rig_is_wired()
    {
        var parts = new List<Component> { rig.Core, rig.Input, rig.Mover, rig.AimDownSights, rig.Look, rig.CameraControl, rig.Teleporter, rig.Arsenal };
        parts.Add(rig.Player.GetComponent<BodyModel>()!);
        parts.Add(rig.Arsenal.GetComponent<WeaponSway>()!);
        foreach (var w in rig.Arsenal.weaponOrder) parts.Add(w.GetComponent<WeaponUnit>()!);
        // The knife alone has no magazine and no reload or empty sound.
        Assert.Equal(new[] { "Knife.emptySound", "Knife.magazine", "Knife.reloadSound" }, parts.SelectMany(EmptyReferences).Order());
        Assert.Same(rig.Core, PlayerCore.Instance);
        Assert.Same(rig.CameraControl, CameraControl._Instance);
        Assert.Same(rig.Arsenal, PlayerArsenal.Instance);
    }

    [Fact]
    public void The_player_is_tagged_and_every_live_collider_of_it_is_on_the_players_layer()
    {
        var player = GameObject.Find(PlayerRigPrefab.PlayerName)!;
        Assert.Equal("Player", player.Tag);
        var colliders = player.GetComponentsInChildren<Collider>(includeInactive: true);
        // Disabled colliders are exempt from the layer rule, but enabled ones on inactive objects
        // are still included.
        Assert.All(colliders.Where(c => c.Enabled), c => Assert.Equal(KitLayers.Player, c.GameObject.Layer));
        // The third-person body carries no hit boxes of its own.
        Assert.Equal(3, colliders.Count(c => c.Enabled)); // controller, capsule, lean point
    }

    [Fact]
    public void The_camera_hangs_under_the_pivot_and_the_weapons_are_the_knife_then_the_stores_seven()
    {
        var cam = Camera.MainOf(host.Runtime)!;
        Assert.Same(rig.Camera, cam);
        Assert.Same(rig.Look.Transform, cam.Transform.Parent);
        Assert.NotNull(cam.GetComponent<AudioListener>());
        Assert.Equal(WeaponCatalog.SlotNames, rig.Arsenal.weaponOrder.Select(w => w.Name));
        // Slot 0 is the knife, so the rig starts with the first weapon after it in hand, and
        // exactly one weapon object may be active.
        Assert.Equal(1, rig.Arsenal.currentWeapon);
        Assert.Single(rig.Arsenal.weaponOrder, w => w.ActiveSelf);
        Assert.All(rig.Arsenal.weaponOrder, w =>
        {
            var unit = w.GetComponent<WeaponUnit>()!;
            Assert.True(unit.model!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count > 3, w.Name + " has a view model");
            Assert.Same(unit.model, unit.muzzle!.Parent);
        });
    }

    [Fact]
    public void The_rig_stands_on_its_feet_facing_the_given_way()
    {
        host.StepSeconds(1f);
        Assert.True(rig.Mover.grounded);
        // The rig's origin is at mid-body: half of the 1.8 m standing capsule is 0.9 m above the
        // ground.
        Assert.Equal(0.9f, rig.Player.Transform.Position.Y, 1);
        var f = rig.Camera.Transform.Forward;
        // Turns the forward vector into a heading from +Z towards +X. A forward of (0.5, 0, 0.866)
        // gives 30 degrees, the angle passed to Spawn.
        Assert.Equal(30f, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 0);
        Assert.Equal(1.62f, rig.Camera.Transform.Position.Y, 1);
    }
    [Theory]
    // Key, capsule height, and how high the head's joint may be over the ground in that stance.
    [InlineData(Streetguard.Engine.Input.Key.C, 1.15f, 0.75f, 1.15f)]
    [InlineData(Streetguard.Engine.Input.Key.Z, 0.72f, 0.1f, 0.6f)]
    public void The_third_person_body_eases_into_the_stance_and_keeps_to_the_capsule(Streetguard.Engine.Input.Key key, float capsule, float headLow, float headHigh)
    {
        host.StepSeconds(0.5f);
        var body = rig.Player.GetComponent<BodyModel>()!;
        var parts = body.rig!.Parts!;
        // Kept as the baseline for the last assertion, which expects the head back at this height
        // after standing up.
        float standingHead = parts.Head.Position.Y;
        Assert.InRange(standingHead, 1.4f, 1.8f);

        // For C, the capsule must read 1.15 m after two steps while the head is still above 1.15
        // m; a second later the head must lie between 0.75 m and 1.15 m.
        host.Runtime.Input.Injected.TapKey(key);
        host.Step(2);
        Assert.Equal(capsule, rig.Mover.CapsuleHeight, 2);
        // The capsule changes at once, the body over a few frames.
        Assert.True(parts.Head.Position.Y > headHigh, $"head at {parts.Head.Position.Y} straight after the key");

        host.StepSeconds(1f);
        float head = parts.Head.Position.Y;
        Assert.InRange(head, headLow, headHigh);
        Assert.True(parts.FootLeft.Position.Y < 0.3f && parts.FootRight.Position.Y < 0.3f,
            $"feet at {parts.FootLeft.Position.Y} and {parts.FootRight.Position.Y} should stay on the ground");
        Assert.True(parts.Pelvis.Position.Y > 0.05f, "the body stays above the ground");

        // The same key leaves the stance again, so the capsule must return to 1.8 m.
        host.Runtime.Input.Injected.TapKey(key);
        host.StepSeconds(1f);
        Assert.Equal(1.8f, rig.Mover.CapsuleHeight, 2);
        Assert.Equal(standingHead, parts.Head.Position.Y, 1);
    }
    [Fact]
    public void The_third_person_camera_stops_in_front_of_a_soldier_standing_behind_the_player()
    {
        host.StepSeconds(0.5f);
        var player = rig.Player.Transform;
        // Flattened and later normalized, so the 2.2 m offset is purely horizontal whatever the
        // player's pitch.
        var back = -player.Forward with { Y = 0f };
        var companion = new GameObject("Companion stand-in") { Layer = KitLayers.Friendly }.AddComponent<BoxCollider>();
        companion.Size = new System.Numerics.Vector3(0.6f, 1.9f, 0.6f);
        companion.Transform.Position = player.Position + System.Numerics.Vector3.Normalize(back) * 2.2f;

        host.Runtime.Input.Injected.TapKey(Streetguard.Engine.Input.Key.V);
        host.StepSeconds(1.5f);
        Assert.True(rig.CameraControl.thirdPersonActive);
        var offset = rig.Camera.Transform.Position - player.Position;
        // Projecting onto the backward direction leaves out the camera's height and sideways
        // offset. The upper limit is 2.2 m less half the soldier's 0.6 m box, so 1.9 m; the lower
        // one keeps the camera from ending up inside the player.
        float behind = System.Numerics.Vector3.Dot(offset, System.Numerics.Vector3.Normalize(back));
        Assert.True(behind > 0.3f && behind < 2.2f - 0.3f, $"camera {behind:0.00} m behind the player, the soldier at 2.2 m");
    }
}
