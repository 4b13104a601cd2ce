/*
 * Builds the practice range from code and hands its Build method to the scene registry. Build sets
 * up light, render settings and ground, then the score tally, the boards and the walking dummy
 * that report to it, the obstacle course, and last the player rig with its controls. One Materials
 * instance is passed to the builders so pieces share surfaces, and walls, steps and cover go
 * through Box, which takes world positions and full sizes in metres. The layout is plain numbers,
 * x across the lanes and z down range, so check the neighbours by hand before moving a piece.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Animation;
using Streetguard.Content.City;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "Range": a walled practice ground by day for trying the controls and every weapon. Three lanes of pop-up boards
/// at 12, 22 and 35 m, a dummy soldier walking across at 17 m, crates and sandbags for cover, steps and a ramp up
/// to a tower to jump from, a low roof to crouch under and a wall end to lean round. All eight weapons are at hand.
/// </summary>
public static class RangeScene
{
    public const string Name = "Range";

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        var rt = Runtime.Current;
        CityBuilder.AddSkyAndSun(null, night: false);
        var settings = rt.Render.Settings;
        settings.FogDensity = 0.004f;
        settings.Shadows = true;
        // The backstop's face at z 51 is 50 m from the player's start at z 1, so 60 m takes in the
        // whole length of the lanes.
        settings.ShadowDistance = 60f;

        var ground = new GameObject("Ground").AddComponent<Terrain>();
        ground.Transform.Position = new Vector3(-100, 0, -100);
        ground.Size = new Vector2(200, 200);
        ground.Layers = [new TerrainLayer(TextureLibrary.Get("grass"), new Vector2(6, 6))];
        var groundCollider = new GameObject("Ground collider") { Tag = "Grass" }.AddComponent<BoxCollider>();
        // The box is 1 m thick, so a centre at -0.5 puts its top face at y = 0, the level the
        // posts, walls and crates are measured from.
        groundCollider.Transform.Position = new Vector3(0, -0.5f, 0);
        groundCollider.Size = new Vector3(200, 1, 200);

        var m = new Materials();
        BuildGrounds(m);
        // The tally must exist before the targets and the dummy, because each is given a reference
        // to it while it is built.
        var tally = BuildTally();
        BuildTargets(m, tally);
        BuildDummy(tally);
        BuildCourse(m);

        // A start height of 0.15 m is the top of the firing line slab, which covers z -1 to 4, so
        // the player begins standing on it.
        var rig = PlayerRigPrefab.Spawn(new Vector3(0, 0.15f, 1f), 0f);
        // Practice: every weapon is at hand, whatever the store says.
        rig.Arsenal.applyStoreOnStart = false;
        // The flags are counted from the arsenal's own weaponOrder, so a weapon added there is
        // owned here without a change.
        var owned = Enumerable.Repeat(true, rig.Arsenal.weaponOrder.Count).ToArray();
        rig.Arsenal.Arm(owned, 1);
        PlayerControlsPrefab.Build(rig, showHealth: true);
        // The tally is a component on the canvas object, so its Transform is the canvas the help
        // text goes on.
        BuildHelp(tally.Transform);
    }

    /// <summary>
    /// UvMode.World lays a texture by world distance, so boxes of different sizes show the same
    /// grain: a Tiling of 0.5 repeats every 2 m, 1/6 every 6 m. The crate texture goes without it
    /// and fits itself to each box.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Concrete = new(new Color(0.78f, 0.77f, 0.74f), "sidewalk") { Name = "Range concrete", UvMode = UvMode.World, Tiling = new Vector2(0.5f) };
        public readonly Material Wall = new(new Color(0.85f, 0.84f, 0.8f), "facade/office#2") { Name = "Range wall", UvMode = UvMode.World, Tiling = new Vector2(1f / 6f) };
        public readonly Material Metal = new(new Color(0.55f, 0.6f, 0.62f), "metal/corrugated") { Name = "Range metal", UvMode = UvMode.World, Tiling = new Vector2(0.5f) };
        public readonly Material Crate = new(Color.White, "crate") { Name = "Range crate" };
        public readonly Material Sandbags = new(Color.White, "sandbags") { Name = "Range sandbags", UvMode = UvMode.World, Tiling = new Vector2(1f) };
        public readonly Material Asphalt = new(Color.White, "asphalt/lanes") { Name = "Range lanes", UvMode = UvMode.World, Tiling = new Vector2(1f / 8f) };
        public readonly Material Board = new(new Color(0.93f, 0.9f, 0.82f)) { Name = "Board" };
        public readonly Material BoardRing = new(new Color(0.85f, 0.16f, 0.12f)) { Name = "Board ring" };
        public readonly Material Post = new(new Color(0.25f, 0.25f, 0.27f), "metal/painted") { Name = "Board post" };
        public readonly Material Sign = new(Color.White, "sign/warning") { Name = "Range sign" };
    }

    private static void BuildGrounds(Materials m)
    {
        Box("Firing line", new Vector3(0, 0.075f, 1.5f), new Vector3(40, 0.15f, 5), m.Concrete);
        // For looks only: the top at 0.04 m clears the ground so the two surfaces do not flicker,
        // and with no collider, bodies rest on the ground box at 0.
        Box("Lanes", new Vector3(0, 0.02f, 26), new Vector3(30, 0.04f, 44), m.Asphalt, collider: false);
        Box("Backstop", new Vector3(0, 3.5f, 52), new Vector3(46, 7, 2), m.Wall);
        // Covers z 48 to 51, so it begins where the lanes end and closes flush against the
        // backstop's front face.
        Box("Berm", new Vector3(0, 1.2f, 49.5f), new Vector3(44, 2.4f, 3), m.Sandbags, tag: "Dirt");
        // The side walls run from z -5 to 53 and overlap the south wall and the backstop at the
        // corners, which leaves no gap to walk or shoot through.
        Box("Wall west", new Vector3(-23, 1.75f, 24), new Vector3(1, 3.5f, 58), m.Wall);
        Box("Wall east", new Vector3(23, 1.75f, 24), new Vector3(1, 3.5f, 58), m.Wall);
        Box("Wall south", new Vector3(0, 1.75f, -5), new Vector3(47, 3.5f, 1), m.Wall);
        Box("Sign", new Vector3(0, 5.4f, 50.9f), new Vector3(6, 2, 0.1f), m.Sign, collider: false);
    }

    /// <summary>
    /// Shared by the tally and the help text, so both move down together if the banner's height
    /// changes.
    /// </summary>
    private const float TallyTop = AdOverlayView.BannerHeight + 12f;

    private static RangeTally BuildTally()
    {
        var canvas = UiKit.Canvas("Range canvas", sortOrder: -3);
        RectTransform.Of(canvas.GameObject).Stretch();
        var tally = canvas.GameObject.AddComponent<RangeTally>();
        // Under the advert banner, which takes the top centre, as the mission clock is.
        tally.label = UiKit.Caption(canvas.Transform, "Tally", "", AnchorPreset.Top, new Vector2(0, TallyTop), new Vector2(560, 40));
        return tally;
    }

    /// <summary>The controls, on the range's own canvas under the HUD, so the scope and the pause card cover them.</summary>
    private static void BuildHelp(Transform canvas)
    {
        UiKit.Label(canvas, "Help", "WASD move, mouse look, left button fire, right button aim, R reload, Space jump, C crouch, Z prone\n" +
            "Q/E lean, F use, V third person (hold to orbit), 1-8 or wheel weapons, Shift walk, Esc pause, F2 touch controls",
            AnchorPreset.TopLeft, new Vector2(20, TallyTop + 50), new Vector2(760, 54), UiPalette.SmallSize - 3, TextAnchor.UpperLeft, muted: true)
            .Shadow = true;
    }

    private static void BuildTargets(Materials m, RangeTally tally)
    {
        (float X, float Z)[] spots = [(-8, 12), (0, 12), (8, 12), (-4, 22), (4, 22), (-10, 22), (10, 22), (-6, 35), (0, 35), (6, 35)];
        foreach (var (x, z) in spots) Board(new Vector3(x, 0, z), m, tally);
    }

    /// <summary>A board on two posts; its plate hinges at the bottom and carries a head circle worth more.</summary>
    private static void Board(Vector3 at, Materials m, RangeTally tally)
    {
        var root = new GameObject($"Target {at.X:0},{at.Z:0}");
        root.Transform.Position = at;
        // Box reads positions as world positions even with a parent, hence the added "at"; the
        // offset alone would gather the posts of all boards at the origin. The post tops reach 0.7
        // m, the height of the hinge.
        Box("Post L", at + new Vector3(-0.45f, 0.35f, 0.08f), new Vector3(0.08f, 0.7f, 0.08f), m.Post, parent: root.Transform);
        Box("Post R", at + new Vector3(0.45f, 0.35f, 0.08f), new Vector3(0.08f, 0.7f, 0.08f), m.Post, parent: root.Transform);
        var hinge = new GameObject("Hinge");
        hinge.Transform.SetParent(root.Transform, false);
        // Plate and head both hang from this transform, so turning it tips them together while the
        // posts stay up. The plate is 1 m tall with its centre 0.5 m above, which puts its lower
        // edge on the hinge line.
        hinge.Transform.LocalPosition = new Vector3(0, 0.7f, 0);

        var plate = new GameObject("Plate") { Layer = KitLayers.Hostile, Tag = "Flesh" };
        plate.Transform.SetParent(hinge.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var plateCollider = plate.AddComponent<BoxCollider>();
        plateCollider.Size = new Vector3(0.8f, 1f, 0.06f);
        Visual(plate.Transform, "Face", Vector3.Zero, new Vector3(0.8f, 1f, 0.05f), m.Board);
        // Each layer's front stands nearer the shooter than the last (face -0.025, ring -0.035,
        // bull -0.041), because surfaces at one depth would flicker.
        Visual(plate.Transform, "Ring", new Vector3(0, -0.05f, -0.03f), new Vector3(0.4f, 0.4f, 0.01f), m.BoardRing);
        Visual(plate.Transform, "Bull", new Vector3(0, -0.05f, -0.036f), new Vector3(0.16f, 0.16f, 0.01f), m.Board);

        var head = new GameObject("Head") { Layer = KitLayers.Hostile, Tag = "Flesh" };
        head.Transform.SetParent(hinge.Transform, false);
        // The head's lower edge is at 1.2 - 0.17 = 1.03, 3 cm above the plate's top, so the two
        // colliders never overlap.
        head.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var headCollider = head.AddComponent<BoxCollider>();
        headCollider.Size = new Vector3(0.34f, 0.34f, 0.06f);
        var region = head.AddComponent<HitRegion>();
        region.Region = BodyRegion.Head;
        region.DamageMultiplier = HitRegion.DefaultMultiplier(BodyRegion.Head);
        Visual(head.Transform, "HeadFace", Vector3.Zero, new Vector3(0.34f, 0.34f, 0.05f), m.Board);
        Visual(head.Transform, "HeadMark", new Vector3(0, 0, -0.03f), new Vector3(0.12f, 0.12f, 0.01f), m.BoardRing);

        var board = root.AddComponent<TargetBoard>();
        board.hinge = hinge.Transform;
        board.colliders = [plateCollider, headCollider];
        board.tally = tally;
    }

    private static void BuildDummy(RangeTally tally)
    {
        var soldier = SoldierPrefab.Build(SoldierScheme.DesertTan, "Dummy", ragdoll: false);
        var dummy = soldier.AddComponent<RangeDummy>();
        // The height is the top of the lane surface, and RangeDummy keeps it by moving only in x
        // and z. It writes its position directly, so cover would not stop it: z 17 passes between
        // Crate 3, which ends at 16.55, and Sandbags 2, which begins at 17.6.
        dummy.pointA = new Vector3(-13, 0.04f, 17);
        dummy.pointB = new Vector3(13, 0.04f, 17);
        dummy.animator = soldier.GetComponent<Animator>();
        dummy.tally = tally;
        soldier.Transform.Position = dummy.pointA;
    }

    private static void BuildCourse(Materials m)
    {
        // Cover in front of the lanes.
        Box("Crate 1", new Vector3(-5, 0.55f, 7), new Vector3(1.1f, 1.1f, 1.1f), m.Crate, tag: "Wood");
        Box("Crate 2", new Vector3(-4, 0.45f, 7.3f), new Vector3(0.9f, 0.9f, 0.9f), m.Crate, tag: "Wood", rotation: Angles.Euler(0, 20, 0));
        Box("Crate 3", new Vector3(5.5f, 0.55f, 16), new Vector3(1.1f, 1.1f, 1.1f), m.Crate, tag: "Wood");
        Box("Sandbags 1", new Vector3(2, 0.45f, 8), new Vector3(3, 0.9f, 0.8f), m.Sandbags, tag: "Dirt");
        Box("Sandbags 2", new Vector3(-9, 0.45f, 18), new Vector3(2.6f, 0.9f, 0.8f), m.Sandbags, tag: "Dirt");

        // A wall end to lean round, and a steel drum to shoot at.
        Box("Lean wall", new Vector3(11, 1.4f, 5), new Vector3(0.4f, 2.8f, 4), m.Wall);
        var drum = new GameObject("Drum") { Tag = "Metal" };
        drum.Transform.Position = new Vector3(9, 0.5f, 10);
        drum.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.6f);
        MeshPiece.AddRenderer(drum, Mesh.Cylinder, m.Metal);
        // Height is in local units: 2 at a Y scale of 0.5 makes 1 m, standing on the ground with
        // the centre at 0.5.
        drum.AddComponent<CapsuleCollider>().Height = 2f;

        // Steps up to a platform, a ramp on up to a tower, and a 3.5 m drop back down to land from.
        for (int i = 0; i < 3; i++)
            Box($"Step {i + 1}", new Vector3(-16, 0, 5.3f + 0.6f * i), new Vector3(3, 0.3f * (i + 1), 0.6f), m.Concrete, pivotBottom: true);
        // The third step is also 0.9 m tall and reaches z 6.8, 0.3 m into this block, so the walk
        // up has no gap.
        Box("Platform", new Vector3(-16, 0, 8f), new Vector3(3, 0.9f, 3), m.Concrete, pivotBottom: true);
        float rampLength = 7f, rise = 2.6f, thickness = 0.3f;
        float slope = MathF.Atan2(rise, rampLength);
        // The sloped length, about 7.47 m for 7 m along and 2.6 m up; using rampLength for the box
        // would leave it short at both ends.
        float along = MathF.Sqrt(rampLength * rampLength + rise * rise);
        // The ramp's top face runs from the platform's edge (z 9.5, 0.9 m up) to the tower's (z 16.5, 3.5 m up).
        var rampTop = new Vector3(-16, 0.9f + rise * 0.5f, 9.5f + rampLength * 0.5f);
        // Half the thickness, at right angles to the slope. Box places by the centre, so this
        // sinks the body and leaves the top face on the line worked out above.
        var down = new Vector3(0, -MathF.Cos(slope), MathF.Sin(slope)) * (thickness * 0.5f);
        // A negative pitch lifts the +z end, here by about 20.4 degrees.
        Box("Ramp", rampTop + down, new Vector3(3, thickness, along), m.Metal, tag: "Metal", rotation: Angles.Euler(-slope * Angles.Rad2Deg, 0, 0));
        Box("Tower", new Vector3(-16, 0, 18f), new Vector3(3, 0.9f + rise, 3), m.Concrete, pivotBottom: true);

        // A low roof: stand and you bump it, crouch and you pass.
        Box("Roof post 1", new Vector3(15, 0.7f, 9), new Vector3(0.3f, 1.4f, 0.3f), m.Metal, tag: "Metal");
        Box("Roof post 2", new Vector3(18, 0.7f, 9), new Vector3(0.3f, 1.4f, 0.3f), m.Metal, tag: "Metal");
        Box("Roof post 3", new Vector3(15, 0.7f, 14), new Vector3(0.3f, 1.4f, 0.3f), m.Metal, tag: "Metal");
        Box("Roof post 4", new Vector3(18, 0.7f, 14), new Vector3(0.3f, 1.4f, 0.3f), m.Metal, tag: "Metal");
        // The underside is at 1.5 - 0.1 = 1.4 m, exactly the height of the posts. This gap decides
        // who fits under, so change posts and roof together.
        Box("Low roof", new Vector3(16.5f, 1.5f, 11.5f), new Vector3(3.6f, 0.2f, 5.6f), m.Metal, tag: "Metal");
    }

    /// <summary>
    /// Scales a unit box to the given size, so the collider needs no size of its own. With
    /// pivotBottom the Y passed in is ignored and the box stands on y = 0.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, Material material, string tag = "Untagged",
        bool collider = true, Quaternion? rotation = null, Transform? parent = null, bool pivotBottom = false)
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent != null) go.Transform.SetParent(parent, true);
        if (pivotBottom) position.Y = size.Y * 0.5f;
        go.Transform.Position = position;
        if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        go.Transform.LocalScale = size;
        // Only unparented, unrotated boxes are marked static; the board posts, Crate 2 and the
        // ramp are not.
        MeshPiece.AddRenderer(go, Mesh.Box, material, isStatic: parent == null && !rotation.HasValue);
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }

    private static void Visual(Transform parent, string name, Vector3 local, Vector3 size, Material material) =>
        MeshPiece.Add(parent, name, local, size, material);
}
