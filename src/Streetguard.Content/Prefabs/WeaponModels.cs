/*
 * Assembles first-person weapon models out of scaled box and cylinder meshes. Build makes a scaled
 * root under the caller's parent, and Shape picks the builder for the weapon name. The builder
 * hangs its pieces on that root through Box, Cyl and Hand, which end in Node and Piece. It returns
 * the root with its named points and two offsets, and Build then scales the sight offset to match
 * the shrunken model. The only state shared between calls is the material palette, created on
 * first use under a lock and reused by later models.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The first-person view models, one per weapon, built from boxes and cylinders with the player's gloved hands and
/// sleeves. Each model's origin is the firing hand's grip; the barrel points along +z. <see cref="ViewModel.SightOffset"/>
/// puts the sight line on the eye, <see cref="ViewModel.HipOffset"/> carries the weapon low and to the right.
/// </summary>
public static class WeaponModels
{
    /// <summary>What the prefab wires into the weapon: the animated root and its named points.</summary>
    public sealed record ViewModel(Transform Root, Transform Muzzle, Transform ShellPort, Transform? Magazine, Vector3 HipOffset, Vector3 SightOffset);

    /// <summary>
    /// Guards the first creation of the palette, so two threads asking at once still end up with
    /// the same set of materials.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Null until the first call of Colours, then kept for the life of the process.
    /// </summary>
    private static Palette? palette;

    /// <summary>
    /// The materials are shared by reference between the models, so changing a property of one at
    /// run time shows on each weapon that uses it.
    /// </summary>
    private sealed record Palette(Material Steel, Material Black, Material Polymer, Material Wood, Material Blade, Material Glove,
        Material Sleeve, Material Lens, Material Brass, Material Dot);

    /// <summary>The material of a spent case.</summary>
    public static Material Brass => Colours().Brass;

    /// <summary>
    /// Gives the one shared palette, building it on the first call. The builders fetch it once and
    /// pass it on to the hands, so pieces of a model draw on the same material objects.
    /// </summary>
    private static Palette Colours()
    {
        // The lock covers both the null test and the assignment; with the test outside it, two
        // callers could each build a palette and hold different materials.
        lock (gate)
        {
            return palette ??= new Palette(
                new Material(new Color(0.42f, 0.43f, 0.45f), "metal/brushed") { Name = "Gun steel", Tiling = new Vector2(3f) },
                new Material(new Color(0.09f, 0.09f, 0.1f), "metal/brushed") { Name = "Gun black", Tiling = new Vector2(3f) },
                new Material(new Color(0.16f, 0.16f, 0.15f)) { Name = "Polymer" },
                new Material(new Color(0.62f, 0.36f, 0.17f), "crate") { Name = "Gun wood", Tiling = new Vector2(2f) },
                new Material(new Color(0.78f, 0.8f, 0.83f), "metal/brushed") { Name = "Blade" },
                new Material(new Color(0.13f, 0.12f, 0.11f)) { Name = "Glove" },
                new Material(new Color(0.27f, 0.31f, 0.2f), "camo/woodland") { Name = "Sleeve", Tiling = new Vector2(2f) },
                new Material(new Color(0.1f, 0.25f, 0.35f)) { Name = "Lens", Emission = new Color(0.05f, 0.12f, 0.18f) },
                new Material(new Color(0.85f, 0.65f, 0.25f)) { Name = "Brass", Emission = new Color(0.15f, 0.1f, 0.02f) },
                new Material(new Color(1f, 0.1f, 0.05f)) { Name = "Red dot", Unlit = true, Emission = new Color(1f, 0.1f, 0.05f) });
        }
    }

    /// <summary>The models are built at life size and shown a little smaller, so they sit in the corner of the view.</summary>
    public const float ModelScale = 0.8f;

    /// <summary>Builds the model of the weapon called <paramref name="name"/> under <paramref name="parent"/> (inside a build block).</summary>
    public static ViewModel Build(string name, Transform parent)
    {
        // A node of its own for the model keeps the scale set here, and the knife's tilt, off the
        // caller's parent.
        var root = Node(parent, "Model", Vector3.Zero);
        // The scale is uniform and reaches the pieces and named points through the hierarchy, so
        // the builders work in life-size numbers. A muzzle at z 0.67 ends up 0.536 in front of the
        // grip.
        root.LocalScale = new Vector3(ModelScale);
        // Shape's sight offset still has to follow the root's scale in X and Y, or the sight line
        // would miss the eye. For the SCRifle the dot at height 0.125 shows at 0.1, and -0.125
        // becomes -0.1, which cancels it. Z is a viewing distance and stays as given.
        var vm = Shape(name, root);
        // The sight offsets are in the model's units; the hip offsets are where the grip sits in front of the eye.
        return vm with { SightOffset = new Vector3(vm.SightOffset.X * ModelScale, vm.SightOffset.Y * ModelScale, vm.SightOffset.Z) };
    }

    /// <summary>
    /// Names are matched exactly, including case, and an unknown name gets the SCRifle model
    /// instead of an error. A misspelt name therefore shows up as the wrong weapon, not as a
    /// failure.
    /// </summary>
    private static ViewModel Shape(string name, Transform root) =>
        name switch
        {
            "Knife" => Knife(root),
            "SCRifle" => ScRifle(root),
            "Slugger" => Slugger(root),
            "M1911" => Pistol(root),
            "SMG3" => Smg3(root),
            "Mp5" => Mp5(root),
            "Shotgun" => Shotgun(root),
            "Ak47" => Ak47(root),
            _ => ScRifle(root),
        };

    /// <summary>
    /// The one builder that turns the root itself and returns no magazine, so users of the result
    /// must cope with a null Magazine.
    /// </summary>
    private static ViewModel Knife(Transform m)
    {
        // Pieces are placed in the untilted frame, with the blade straight along z, and the whole
        // model is turned afterwards.
        var p = Colours();
        Box(m, "Handle", new(0f, 0f, 0.02f), new(0.032f, 0.034f, 0.12f), p.Polymer);
        Box(m, "Guard", new(0f, 0.004f, 0.085f), new(0.05f, 0.014f, 0.012f), p.Black);
        Box(m, "Blade", new(0f, 0.008f, 0.17f), new(0.006f, 0.028f, 0.16f), p.Blade);
        Box(m, "Tip", new(0f, 0.014f, 0.255f), new(0.006f, 0.016f, 0.02f), p.Blade, Angles.Euler(35f, 0f, 0f));
        Hand(m, new(0f, -0.01f, 0.0f), p, forearmYaw: -10f);
        // Tilts the root, so blade, hand and muzzle point turn together. Code that animates the
        // root has to build on this rotation, because resetting it to identity loses the pose.
        m.LocalRotation = Angles.Euler(-25f, -8f, -15f);
        // Nothing is ejected from a knife, yet ShellPort is not nullable, so it gets a node at the
        // origin.
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.01f, 0.26f)), Node(m, "ShellPort", Vector3.Zero), null,
            new Vector3(0.2f, -0.22f, 0.36f), new Vector3(0.2f, -0.22f, 0.36f));
    }

    /// <summary>
    /// The sight line runs at height 0.125 through the open frame, and the Y of the sight offset is
    /// the negative of that height. Raise or lower the sight and both must change together.
    /// </summary>
    private static ViewModel ScRifle(Transform m)
    {
        var p = Colours();
        Box(m, "Receiver", new(0f, 0.05f, 0.1f), new(0.05f, 0.07f, 0.3f), p.Black);
        Box(m, "Handguard", new(0f, 0.048f, 0.34f), new(0.055f, 0.06f, 0.2f), p.Polymer);
        Cyl(m, "Barrel", new(0f, 0.058f, 0.52f), 0.018f, 0.22f, p.Steel);
        // The flash hider ends at z 0.66 (0.64 plus half of 0.04), and the muzzle point sits 0.01
        // beyond it, clear of the mesh. Lengthening the barrel means moving the muzzle point too.
        Cyl(m, "FlashHider", new(0f, 0.058f, 0.64f), 0.026f, 0.04f, p.Black);
        Box(m, "Rail", new(0f, 0.09f, 0.15f), new(0.03f, 0.012f, 0.32f), p.Black);
        // An open reflex sight: a frame round a red dot on the sight line, so aiming looks through it.
        Box(m, "SightBase", new(0f, 0.1f, 0.12f), new(0.036f, 0.012f, 0.06f), p.Black);
        // The posts are 0.005 wide at x = ±0.021, which leaves an opening 0.037 wide. The top
        // bar's width of 0.047 reaches exactly from one outer face to the other.
        Box(m, "SightLeft", new(-0.021f, 0.125f, 0.13f), new(0.005f, 0.045f, 0.03f), p.Black);
        Box(m, "SightRight", new(0.021f, 0.125f, 0.13f), new(0.005f, 0.045f, 0.03f), p.Black);
        Box(m, "SightTop", new(0f, 0.148f, 0.13f), new(0.047f, 0.005f, 0.03f), p.Black);
        // The dot lies level with the frame's front face, at 0.13 + 0.015 = 0.145, and its height
        // is the one the sight offset cancels.
        Box(m, "RedDot", new(0f, 0.125f, 0.145f), new(0.003f, 0.003f, 0.001f), p.Dot);
        Box(m, "Stock", new(0f, 0.03f, -0.17f), new(0.045f, 0.08f, 0.2f), p.Polymer);
        Box(m, "Grip", new(0f, -0.03f, 0.0f), new(0.032f, 0.09f, 0.04f), p.Polymer, Angles.Euler(15f, 0f, 0f));
        // An empty pivot for the magazine: moving this node carries the box with it, while the box
        // keeps its own tilt and the node starts unrotated.
        var mag = Node(m, "Magazine", new(0f, -0.03f, 0.14f));
        Box(mag, "Mag", new(0f, -0.03f, 0f), new(0.03f, 0.11f, 0.06f), p.Black, Angles.Euler(-10f, 0f, 0f));
        Hands(m, p, foregrip: new(0f, 0.01f, 0.34f));
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.058f, 0.67f)), Node(m, "ShellPort", new(0.03f, 0.06f, 0.12f)), mag,
            new Vector3(0.17f, -0.19f, 0.36f), new Vector3(0f, -0.125f, 0.2f));
    }

    /// <summary>
    /// The scope tube, bell, eyepiece and lens share one axis at height 0.13, which is also the
    /// sight offset's Y with the sign turned. Move one of them and the rest must follow.
    /// </summary>
    private static ViewModel Slugger(Transform m)
    {
        var p = Colours();
        Box(m, "Receiver", new(0f, 0.05f, 0.1f), new(0.05f, 0.065f, 0.26f), p.Steel);
        Cyl(m, "Barrel", new(0f, 0.06f, 0.5f), 0.026f, 0.56f, p.Black);
        Cyl(m, "Brake", new(0f, 0.06f, 0.8f), 0.04f, 0.06f, p.Black);
        Box(m, "Bolt", new(0.04f, 0.06f, 0.06f), new(0.04f, 0.012f, 0.012f), p.Steel);
        Cyl(m, "Scope", new(0f, 0.13f, 0.13f), 0.045f, 0.3f, p.Black);
        Cyl(m, "ScopeBell", new(0f, 0.13f, 0.3f), 0.062f, 0.06f, p.Black);
        Cyl(m, "ScopeEye", new(0f, 0.13f, -0.03f), 0.052f, 0.04f, p.Black);
        // The lens is a thin disc from z -0.054 to -0.05, so it touches the back face of the
        // eyepiece (-0.03 - 0.02) on the side of the eye.
        Cyl(m, "ScopeLens", new(0f, 0.13f, -0.052f), 0.04f, 0.004f, p.Lens);
        Box(m, "Mount", new(0f, 0.095f, 0.13f), new(0.02f, 0.03f, 0.14f), p.Black);
        Box(m, "Forestock", new(0f, 0.035f, 0.33f), new(0.06f, 0.06f, 0.26f), p.Wood);
        Box(m, "Stock", new(0f, 0.02f, -0.2f), new(0.05f, 0.1f, 0.28f), p.Wood, Angles.Euler(-4f, 0f, 0f));
        Box(m, "Grip", new(0f, -0.025f, 0.0f), new(0.034f, 0.08f, 0.045f), p.Wood, Angles.Euler(20f, 0f, 0f));
        var mag = Node(m, "Magazine", new(0f, 0.0f, 0.16f));
        Box(mag, "Mag", new(0f, -0.02f, 0f), new(0.034f, 0.06f, 0.07f), p.Black);
        Hands(m, p, foregrip: new(0f, 0.0f, 0.34f));
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.06f, 0.84f)), Node(m, "ShellPort", new(0.035f, 0.06f, 0.08f)), mag,
            new Vector3(0.19f, -0.2f, 0.38f), new Vector3(0f, -0.13f, 0.12f));
    }

    /// <summary>
    /// Both sights are centred at height 0.09, matching the sight offset of -0.09. The pistol has
    /// no foregrip, so it places its two hands itself instead of calling Hands.
    /// </summary>
    private static ViewModel Pistol(Transform m)
    {
        var p = Colours();
        Box(m, "Slide", new(0f, 0.07f, 0.06f), new(0.03f, 0.032f, 0.2f), p.Steel);
        Box(m, "Frame", new(0f, 0.045f, 0.05f), new(0.028f, 0.022f, 0.16f), p.Black);
        Box(m, "Grip", new(0f, -0.01f, -0.01f), new(0.03f, 0.1f, 0.05f), p.Wood, Angles.Euler(18f, 0f, 0f));
        Box(m, "Hammer", new(0f, 0.08f, -0.045f), new(0.012f, 0.02f, 0.014f), p.Black);
        Box(m, "FrontSight", new(0f, 0.09f, 0.15f), new(0.006f, 0.01f, 0.008f), p.Black);
        Box(m, "RearSight", new(0f, 0.09f, -0.03f), new(0.022f, 0.01f, 0.008f), p.Black);
        Box(m, "Trigger guard", new(0f, 0.025f, 0.05f), new(0.01f, 0.02f, 0.04f), p.Black);
        // Just the base plate is modelled, since the rest of a magazine would be hidden in the
        // grip. It hangs at y -0.07, a little below the grip's lower end.
        var mag = Node(m, "Magazine", new(0f, -0.04f, -0.015f));
        Box(mag, "MagBase", new(0f, -0.03f, 0f), new(0.028f, 0.012f, 0.045f), p.Black);
        Hand(m, new(0f, -0.015f, -0.01f), p, forearmYaw: -12f);
        // The supporting hand sits 0.03 to the side of the firing hand and almost level with it,
        // so the two fists overlap round the same grip.
        Hand(m, new(-0.03f, -0.02f, 0.0f), p, forearmYaw: 25f, left: true);
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.07f, 0.17f)), Node(m, "ShellPort", new(0.02f, 0.075f, 0.06f)), mag,
            new Vector3(0.15f, -0.16f, 0.4f), new Vector3(0f, -0.09f, 0.24f));
    }

    /// <summary>
    /// The sight line of 0.115 skims the top of the sight block (0.105 plus half of 0.02) instead
    /// of passing through its centre.
    /// </summary>
    private static ViewModel Smg3(Transform m)
    {
        var p = Colours();
        Box(m, "Receiver", new(0f, 0.05f, 0.08f), new(0.055f, 0.075f, 0.26f), p.Polymer);
        Box(m, "TopCover", new(0f, 0.09f, 0.08f), new(0.045f, 0.012f, 0.24f), p.Black);
        Cyl(m, "Barrel", new(0f, 0.055f, 0.27f), 0.02f, 0.12f, p.Steel);
        Box(m, "ForeGrip", new(0f, -0.01f, 0.2f), new(0.03f, 0.08f, 0.035f), p.Polymer);
        Box(m, "Sight", new(0f, 0.105f, 0.0f), new(0.025f, 0.02f, 0.02f), p.Black);
        Box(m, "StockWire", new(0f, 0.05f, -0.14f), new(0.008f, 0.008f, 0.2f), p.Steel);
        Box(m, "StockPad", new(0f, 0.03f, -0.24f), new(0.04f, 0.07f, 0.012f), p.Black);
        Box(m, "Grip", new(0f, -0.03f, 0.0f), new(0.032f, 0.08f, 0.04f), p.Polymer, Angles.Euler(12f, 0f, 0f));
        var mag = Node(m, "Magazine", new(0f, -0.01f, 0.11f));
        Box(mag, "Mag", new(0f, -0.06f, 0f), new(0.025f, 0.15f, 0.035f), p.Black);
        // The left hand goes to the vertical foregrip at z 0.2; its z and the box's z have to be
        // kept equal by hand.
        Hands(m, p, foregrip: new(0f, -0.03f, 0.2f));
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.055f, 0.34f)), Node(m, "ShellPort", new(0.03f, 0.07f, 0.1f)), mag,
            new Vector3(0.17f, -0.18f, 0.38f), new Vector3(0f, -0.115f, 0.2f));
    }

    /// <summary>
    /// The sight line at 0.12 clears both the rear drum, whose top is at 0.1125, and the front
    /// post, whose top is at 0.115.
    /// </summary>
    private static ViewModel Mp5(Transform m)
    {
        var p = Colours();
        Cyl(m, "Receiver", new(0f, 0.06f, 0.08f), 0.05f, 0.28f, p.Black);
        Box(m, "Handguard", new(0f, 0.05f, 0.27f), new(0.05f, 0.055f, 0.13f), p.Polymer);
        Cyl(m, "Suppressor", new(0f, 0.06f, 0.46f), 0.045f, 0.26f, p.Black);
        Box(m, "RearDrum", new(0f, 0.1f, -0.02f), new(0.03f, 0.025f, 0.03f), p.Black);
        Box(m, "FrontPost", new(0f, 0.1f, 0.3f), new(0.02f, 0.03f, 0.012f), p.Black);
        Box(m, "Stock", new(0f, 0.04f, -0.16f), new(0.04f, 0.07f, 0.16f), p.Polymer);
        Box(m, "Grip", new(0f, -0.025f, 0.0f), new(0.032f, 0.08f, 0.045f), p.Polymer, Angles.Euler(15f, 0f, 0f));
        var mag = Node(m, "Magazine", new(0f, 0.01f, 0.12f));
        // Two boxes tilted by 8 and 22 degrees, the lower one shifted along z, give the magazine
        // its curve. Both hang on the same node, so they move as one.
        Box(mag, "Mag1", new(0f, -0.04f, 0f), new(0.022f, 0.08f, 0.035f), p.Steel, Angles.Euler(-8f, 0f, 0f));
        Box(mag, "Mag2", new(0f, -0.1f, 0.016f), new(0.022f, 0.06f, 0.035f), p.Steel, Angles.Euler(-22f, 0f, 0f));
        Hands(m, p, foregrip: new(0f, 0.0f, 0.27f));
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.06f, 0.6f)), Node(m, "ShellPort", new(0.03f, 0.07f, 0.1f)), mag,
            new Vector3(0.17f, -0.19f, 0.36f), new Vector3(0f, -0.12f, 0.18f));
    }

    /// <summary>
    /// The pump is a plain piece under the root, not a named point of the result, so only the whole
    /// model, the loose shell and the two other points can be moved through the returned record.
    /// </summary>
    private static ViewModel Shotgun(Transform m)
    {
        var p = Colours();
        Box(m, "Receiver", new(0f, 0.05f, 0.08f), new(0.055f, 0.07f, 0.22f), p.Black);
        Cyl(m, "Barrel", new(0f, 0.075f, 0.45f), 0.03f, 0.6f, p.Steel);
        Cyl(m, "Tube", new(0f, 0.04f, 0.4f), 0.028f, 0.5f, p.Black);
        Box(m, "Pump", new(0f, 0.04f, 0.36f), new(0.055f, 0.05f, 0.16f), p.Wood);
        Box(m, "Bead", new(0f, 0.094f, 0.74f), new(0.008f, 0.008f, 0.008f), p.Brass);
        Box(m, "Stock", new(0f, 0.02f, -0.19f), new(0.05f, 0.1f, 0.28f), p.Wood, Angles.Euler(-6f, 0f, 0f));
        Box(m, "Grip", new(0f, -0.02f, 0.0f), new(0.034f, 0.07f, 0.05f), p.Wood, Angles.Euler(25f, 0f, 0f));
        // The Magazine slot holds a single loose round at the side of the receiver instead of a
        // box magazine, so whatever moves the magazine node moves that one shell.
        var shell = Node(m, "Magazine", new(0.03f, 0.04f, 0.12f));
        Cyl(shell, "ShellRound", Vector3.Zero, 0.022f, 0.06f, p.Brass);
        Hands(m, p, foregrip: new(0f, 0.0f, 0.36f));
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.075f, 0.76f)), Node(m, "ShellPort", new(0.035f, 0.06f, 0.1f)), shell,
            new Vector3(0.19f, -0.19f, 0.36f), new Vector3(0f, -0.105f, 0.12f));
    }

    /// <summary>
    /// The front and rear sights both end at height 0.105, and the sight line passes above them at
    /// 0.125.
    /// </summary>
    private static ViewModel Ak47(Transform m)
    {
        var p = Colours();
        Box(m, "Receiver", new(0f, 0.05f, 0.1f), new(0.05f, 0.07f, 0.3f), p.Steel);
        Box(m, "DustCover", new(0f, 0.088f, 0.08f), new(0.044f, 0.012f, 0.26f), p.Black);
        Box(m, "Handguard", new(0f, 0.045f, 0.35f), new(0.058f, 0.055f, 0.2f), p.Wood);
        Cyl(m, "GasTube", new(0f, 0.085f, 0.38f), 0.022f, 0.22f, p.Wood);
        Cyl(m, "Barrel", new(0f, 0.055f, 0.55f), 0.018f, 0.26f, p.Black);
        Box(m, "FrontSight", new(0f, 0.085f, 0.64f), new(0.012f, 0.04f, 0.02f), p.Black);
        Box(m, "RearSight", new(0f, 0.098f, 0.24f), new(0.03f, 0.014f, 0.03f), p.Black);
        Box(m, "Stock", new(0f, 0.015f, -0.2f), new(0.045f, 0.09f, 0.28f), p.Wood, Angles.Euler(-8f, 0f, 0f));
        Box(m, "Grip", new(0f, -0.03f, 0.0f), new(0.032f, 0.09f, 0.04f), p.Wood, Angles.Euler(18f, 0f, 0f));
        var mag = Node(m, "Magazine", new(0f, 0.01f, 0.16f));
        // The curve comes from a steeper tilt on the lower box, 30 degrees against 14, and from
        // its step forward in z from 0.01 to 0.04.
        Box(mag, "Mag1", new(0f, -0.05f, 0.01f), new(0.03f, 0.1f, 0.06f), p.Black, Angles.Euler(-14f, 0f, 0f));
        Box(mag, "Mag2", new(0f, -0.13f, 0.04f), new(0.03f, 0.08f, 0.06f), p.Black, Angles.Euler(-30f, 0f, 0f));
        Hands(m, p, foregrip: new(0f, 0.0f, 0.35f));
        return new ViewModel(m, Node(m, "Muzzle", new(0f, 0.055f, 0.69f)), Node(m, "ShellPort", new(0.03f, 0.07f, 0.12f)), mag,
            new Vector3(0.18f, -0.19f, 0.36f), new Vector3(0f, -0.125f, 0.14f));
    }

    /// <summary>The right hand on the grip and the left on the foregrip, each with a forearm running back to the shoulder.</summary>
    private static void Hands(Transform m, Palette p, Vector3 foregrip)
    {
        // The right hand's place is fixed, which is why weapons using this method must have their
        // grip at the model's origin.
        Hand(m, new(0f, -0.02f, -0.005f), p, forearmYaw: -12f);
        // The foregrip is the point to hold, and the fist is set a little below and beside it: (0,
        // 0.01, 0.34) on the SCRifle puts the hand at (-0.012, -0.01, 0.34).
        Hand(m, foregrip + new Vector3(-0.012f, -0.02f, 0f), p, forearmYaw: 28f, left: true);
    }

    /// <summary>
    /// Builds a fist at the given point with a forearm hinged behind it. The flag for the left hand
    /// changes only the node's name; the side the arm leans to comes from the yaw alone.
    /// </summary>
    private static void Hand(Transform m, Vector3 at, Palette p, float forearmYaw, bool left = false)
    {
        var hand = Node(m, left ? "LeftHand" : "RightHand", at);
        Box(hand, "Fist", Vector3.Zero, new(0.07f, 0.06f, 0.08f), p.Glove);
        var arm = Node(hand, "Forearm", new(0f, -0.02f, -0.04f));
        // The arm is modelled along its own +z, so the added 180 degrees turn it back towards the
        // player. The callers give right and left yaws of opposite sign, -12 and 28 for instance,
        // so the forearms lean to opposite sides.
        arm.LocalRotation = Angles.Euler(15f, forearmYaw + 180f, 0f);
        // Centred at half its length of 0.32, the sleeve starts at the wrist and grows backwards
        // only. Change the length and the centre must become half of the new value.
        Box(arm, "Sleeve", new(0f, 0f, 0.16f), new(0.075f, 0.075f, 0.32f), p.Sleeve);
        Box(arm, "Cuff", new(0f, 0f, 0.015f), new(0.07f, 0.07f, 0.03f), p.Glove);
    }

    /// <summary>
    /// The position is set after parenting, so it counts in the parent's space and shrinks with the
    /// model's scale.
    /// </summary>
    private static Transform Node(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// Without a rotation the box stays aligned with its parent's axes. Size is the full extent, so
    /// a box reaches half of it either side of the centre.
    /// </summary>
    private static void Box(Transform parent, string name, Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null) =>
        Piece(parent, name, centre, size, material, Mesh.Box, rotation ?? Quaternion.Identity);

    /// <summary>A cylinder of <paramref name="diameter"/> and <paramref name="length"/> along z.</summary>
    private static void Cyl(Transform parent, string name, Vector3 centre, float diameter, float length, Material material) =>
        Piece(parent, name, centre, new Vector3(diameter, length * 0.5f, diameter), material, Mesh.Cylinder, Angles.Euler(90f, 0f, 0f));

    /// <summary>
    /// The size applies along the mesh's own axes, before the rotation. A cylinder stands along y
    /// and is two units high, so Cyl halves the length and turns it 90 degrees about x: a length of
    /// 0.22 becomes a y scale of 0.11. View-model pieces cast no shadows.
    /// </summary>
    private static void Piece(Transform parent, string name, Vector3 centre, Vector3 size, Material material, Mesh mesh, Quaternion rotation) =>
        MeshPiece.Add(parent, name, centre, size, material, mesh, rotation, shadows: false);
}
