using System.Numerics;
using Streetguard.Engine.Animation;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// Builds the articulated soldier: an object at the feet carrying the <see cref="Animator"/> (soldier table), the
/// <see cref="SoldierRig"/> and, unless asked not to, a <see cref="Ragdoll"/> wired to the body parts. Its first child
/// is the figure ("enemy" for hostiles, which the death handling counts, "companion" for the friend); its second
/// child "Marker" holds map or overhead markers (the friend's glowing badge). Each body region has its own collider,
/// tagged "Flesh" on layer 13 for hostiles (layer 11, untagged, for the friend, so the player's aim ignores it),
/// with a <see cref="HitRegion"/> giving the head its damage factor. The figure is 1.85 m tall and faces +z; its pieces
/// are the shared rounded meshes of <see cref="SoldierMeshes"/> (the rifle stays hard-edged).
/// </summary>
public static class SoldierPrefab
{
    public const int HostileLayer = KitLayers.Hostile, FriendlyLayer = KitLayers.Friendly;
    public const string FleshTag = "Flesh";
    public const string HostileModelName = CharacterHealth.KilledModelName, FriendlyModelName = "companion", MarkerName = CharacterHealth.MarkerHolderName;

    private static readonly Dictionary<SoldierScheme, Materials> materialCache = new();
    // Figures of one scheme are built alike, piece for piece, so they share one far-figure plan.
    private static readonly Dictionary<SoldierScheme, SoldierRig.LodPlan> lodPlans = new();

    /// <summary>A prefab of the soldier in <paramref name="scheme"/>.</summary>
    public static Prefab<SoldierRig> Create(string name, SoldierScheme scheme, bool ragdoll = true) =>
        new(name, () => Build(scheme, name, ragdoll));

    /// <summary>Builds one soldier in the current runtime (use inside a build block so it wakes wired).</summary>
    public static GameObject Build(SoldierScheme scheme, string name = "Soldier", bool ragdoll = true)
    {
        var m = MaterialsOf(scheme);
        var root = new GameObject(name);
        int layer = scheme.Friendly ? FriendlyLayer : HostileLayer;
        string tag = scheme.Friendly ? "Untagged" : FleshTag;

        var model = Node(root.Transform, scheme.Friendly ? FriendlyModelName : HostileModelName, Vector3.Zero);
        var markerHolder = Node(root.Transform, MarkerName, Vector3.Zero);

        var pelvis = Node(model, "Pelvis", new Vector3(0f, 0.98f, 0f));
        Piece(pelvis, "Hips", new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.2f, 0.23f), m.Uniform, Pill);
        Piece(pelvis, "Belt", new Vector3(0f, 0.07f, 0f), new Vector3(0.36f, 0.055f, 0.25f), m.Gloves, Pill);

        var torso = Node(pelvis, "Torso", new Vector3(0f, 0.06f, 0f));
        Region(torso, BodyRegion.Torso, layer, tag).AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.66f, 0.28f));
        Piece(torso, "Chest", new Vector3(0f, 0.26f, 0f), new Vector3(0.4f, 0.54f, 0.24f), m.Uniform, Pill);
        Piece(torso, "Vest", new Vector3(0f, 0.3f, 0.005f), Fit(0.42f, 0.36f, 0.27f), m.Vest, Rounded);
        Piece(torso, "Pouches", new Vector3(0f, 0.16f, 0.145f), Fit(0.32f, 0.1f, 0.06f), m.Vest, Rounded);
        Piece(torso, "Pack", new Vector3(0f, 0.32f, -0.18f), Fit(0.28f, 0.3f, 0.11f), m.Vest, Rounded);

        var head = Node(torso, "Head", new Vector3(0f, 0.54f, 0f));
        Region(head, BodyRegion.Head, layer, tag).AddSphere(new Vector3(0f, 0.15f, 0.01f), 0.15f);
        Piece(head, "Face", new Vector3(0f, 0.13f, 0.01f), new Vector3(0.2f, 0.25f, 0.22f), m.Skin, RoundHead);
        Piece(head, "Helmet", new Vector3(0f, 0.265f, -0.005f), new Vector3(0.3f, 0.17f, 0.33f), m.Helmet, SoldierMeshes.Helmet);
        // Goggles: a dark band round the head at the eyes, its lens standing out in front.
        Piece(head, "Goggles", new Vector3(0f, 0.165f, 0.018f), new Vector3(0.21f, 0.055f, 0.225f), m.Gloves, Pill);
        if (scheme.Friendly) Piece(head, "Helmet band", new Vector3(0f, 0.222f, -0.005f), new Vector3(0.27f, 0.035f, 0.3f), m.Marker, Pill, shadows: false);

        var (upperArmR, lowerArmR) = Arm(torso, +1f, layer, tag, m, scheme.Friendly);
        var (upperArmL, lowerArmL) = Arm(torso, -1f, layer, tag, m, scheme.Friendly);
        var (upperLegR, lowerLegR, footR) = Leg(pelvis, +1f, layer, tag, m);
        var (upperLegL, lowerLegL, footL) = Leg(pelvis, -1f, layer, tag, m);
        var (rifle, muzzle) = Rifle(torso, m);

        if (scheme.Friendly)
            Piece(markerHolder, "Badge", new Vector3(0f, 2.2f, 0f), new Vector3(0.14f), m.Marker, Pill, Angles.Euler(45f, 0f, 45f), shadows: false);

        var parts = new SoldierParts
        {
            Model = model, Pelvis = pelvis, Torso = torso, Head = head,
            UpperArmLeft = upperArmL, LowerArmLeft = lowerArmL, UpperArmRight = upperArmR, LowerArmRight = lowerArmR,
            UpperLegLeft = upperLegL, LowerLegLeft = lowerLegL, FootLeft = footL,
            UpperLegRight = upperLegR, LowerLegRight = lowerLegR, FootRight = footR,
            Rifle = rifle, Muzzle = muzzle,
        };
        GroundShadows.ForSoldier(root, torso);
        var animator = root.AddComponent<Animator>();
        animator.Controller = SoldierAnimator.Controller;
        var rig = root.AddComponent<SoldierRig>();
        rig.Parts = parts;
        rig.Animator = animator;
        if (ragdoll)
        {
            var doll = root.AddComponent<Ragdoll>();
            doll.Head = head; doll.Torso = torso;
            doll.UpperArmLeft = upperArmL; doll.LowerArmLeft = lowerArmL; doll.UpperArmRight = upperArmR; doll.LowerArmRight = lowerArmR;
            doll.UpperLegLeft = upperLegL; doll.LowerLegLeft = lowerLegL; doll.UpperLegRight = upperLegR; doll.LowerLegRight = lowerLegR;
            rig.Ragdoll = doll;
            // The part bodies are made with the soldier, so his death in a fight builds nothing.
            doll.Prepare();
        }
        // Its far figure too: the pieces are all in place now, as they are when it wakes.
        rig.PrepareLod(LodPlanOf(scheme));
        return root;
    }

    private static (Transform Upper, Transform Lower) Arm(Transform torso, float side, int layer, string tag, Materials m, bool friendly)
    {
        string s = side > 0 ? "R" : "L";
        var upper = Node(torso, "UpperArm." + s, new Vector3(side * 0.25f, 0.46f, 0f));
        Region(upper, BodyRegion.Arm, layer, tag).AddCapsule(new Vector3(0f, -0.15f, 0f), 0.07f, 0.36f);
        Piece(upper, "Shoulder", new Vector3(side * 0.01f, -0.03f, 0f), new Vector3(0.15f, 0.13f, 0.16f), m.Uniform, Pill);
        Piece(upper, "Sleeve", new Vector3(0f, -0.16f, 0f), new Vector3(0.12f, 0.34f, 0.13f), m.Uniform, Pill);
        if (friendly) Piece(upper, "Armband", new Vector3(0f, -0.1f, 0f), new Vector3(0.13f, 0.06f, 0.14f), m.Marker, Pill, shadows: false);
        var lower = Node(upper, "LowerArm." + s, new Vector3(0f, -0.3f, 0f));
        Region(lower, BodyRegion.Arm, layer, tag).AddCapsule(new Vector3(0f, -0.15f, 0f), 0.06f, 0.34f);
        Piece(lower, "Forearm", new Vector3(0f, -0.13f, 0f), new Vector3(0.105f, 0.31f, 0.11f), m.Uniform, Pill);
        Piece(lower, "Hand", new Vector3(0f, -0.31f, 0.01f), new Vector3(0.085f, 0.11f, 0.1f), m.Gloves, Pill);
        return (upper, lower);
    }

    private static (Transform Upper, Transform Lower, Transform Foot) Leg(Transform pelvis, float side, int layer, string tag, Materials m)
    {
        string s = side > 0 ? "R" : "L";
        var upper = Node(pelvis, "UpperLeg." + s, new Vector3(side * 0.1f, -0.06f, 0f));
        Region(upper, BodyRegion.Leg, layer, tag).AddCapsule(new Vector3(0f, -0.22f, 0f), 0.09f, 0.5f);
        Piece(upper, "Thigh", new Vector3(0f, -0.23f, 0f), new Vector3(0.17f, 0.54f, 0.18f), m.Uniform, Pill);
        var lower = Node(upper, "LowerLeg." + s, new Vector3(0f, -0.44f, 0f));
        Region(lower, BodyRegion.Leg, layer, tag).AddCapsule(new Vector3(0f, -0.24f, 0f), 0.08f, 0.52f);
        Piece(lower, "Shin", new Vector3(0f, -0.18f, 0f), new Vector3(0.135f, 0.44f, 0.15f), m.Uniform, Pill);
        Piece(lower, "Knee pad", new Vector3(0f, -0.03f, 0.075f), Fit(0.13f, 0.1f, 0.06f), m.Vest, Rounded);
        var foot = Node(lower, "Foot." + s, new Vector3(0f, -0.42f, 0f));
        Piece(foot, "Boot", new Vector3(0f, -0.005f, 0.05f), Fit(0.13f, 0.11f, 0.27f), m.Boots, Rounded);
        return (upper, lower, foot);
    }

    private static (Transform Rifle, Transform Muzzle) Rifle(Transform torso, Materials m)
    {
        // Hangs from the torso and not from a hand, so it turns with the chest and is not carried
        // along when an arm moves; the arms have to be posed to meet it.
        var rifle = Node(torso, "Rifle", new Vector3(0.16f, 0.12f, 0.24f));
        Piece(rifle, "Receiver", new Vector3(0f, 0.04f, 0.12f), new Vector3(0.06f, 0.1f, 0.42f), m.Rifle);
        // The cylinder's axis is y, so its length is in the y scale and a quarter turn about x
        // lays it along z.
        Piece(rifle, "Barrel", new Vector3(0f, 0.06f, 0.5f), new Vector3(0.03f, 0.17f, 0.03f), m.Rifle, Mesh.Cylinder, Angles.Euler(90f, 0f, 0f));
        Piece(rifle, "Stock", new Vector3(0f, 0.02f, -0.17f), new Vector3(0.05f, 0.09f, 0.22f), m.Rifle);
        Piece(rifle, "Magazine", new Vector3(0f, -0.06f, 0.15f), new Vector3(0.045f, 0.16f, 0.07f), m.Rifle, rotation: Angles.Euler(-12f, 0f, 0f));
        Piece(rifle, "Grip", new Vector3(0f, -0.04f, -0.01f), new Vector3(0.04f, 0.1f, 0.05f), m.Rifle);
        // An empty joint at the barrel's tip: the barrel's centre at 0.5 plus its y scale of 0.17.
        // Move it whenever the barrel changes.
        var muzzle = Node(rifle, "Muzzle", new Vector3(0f, 0.06f, 0.67f));
        return (rifle, muzzle);
    }

    // The rounded pieces are shared meshes (made once for every soldier), so a crowd's pieces of one colour still
    // batch; the rifle stays hard-edged.
    private static Mesh Pill => SoldierMeshes.Pill;
    private static Mesh Rounded => SoldierMeshes.RoundedBox;
    private static Mesh RoundHead => SoldierMeshes.Head;

    /// <summary>The scale of a bevelled piece that looks like a box of this size (the mesh reaches past its unit box across).</summary>
    private static Vector3 Fit(float x, float y, float z) =>
        new(x * SoldierMeshes.RoundedBoxFit, y, z * SoldierMeshes.RoundedBoxFit);

    private static Transform Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static void Piece(Transform parent, string name, Vector3 center, Vector3 size, Material material, Mesh? mesh = null,
        Quaternion? rotation = null, bool shadows = true) =>
        MeshPiece.Add(parent, name, center, size, material, mesh, rotation, shadows);

    /// <summary>Marks a part's object as a body region: layer, tag and <see cref="HitRegion"/>.</summary>
    private static RegionBuilder Region(Transform part, BodyRegion region, int layer, string tag)
    {
        // Layer and tag go on this object alone and are not passed to its children. The returned
        // builder must be followed by one of its Add calls, since without a collider the region
        // cannot be hit.
        var go = part.GameObject;
        go.Layer = layer;
        go.Tag = tag;
        var hit = go.AddComponent<HitRegion>();
        hit.Region = region;
        // The factor is looked up by kind of region, so both arms and both legs share theirs.
        hit.DamageMultiplier = HitRegion.DefaultMultiplier(region);
        return new RegionBuilder(go);
    }

    /// <summary>
    /// Adds the collider to the part it wraps. Centres are in the part's own space, so the shape
    /// moves with the joint.
    /// </summary>
    private readonly record struct RegionBuilder(GameObject Part)
    {
        public void AddBox(Vector3 center, Vector3 size)
        {
            var c = Part.AddComponent<BoxCollider>();
            c.Center = center;
            c.Size = size;
        }

        public void AddSphere(Vector3 center, float radius)
        {
            var c = Part.AddComponent<SphereCollider>();
            c.Center = center;
            c.Radius = radius;
        }

        public void AddCapsule(Vector3 center, float radius, float height)
        {
            var c = Part.AddComponent<CapsuleCollider>();
            c.Center = center;
            c.Radius = radius;
            c.Height = height;
        }
    }

    private sealed record Materials(Material Uniform, Material Vest, Material Helmet, Material Gloves, Material Boots, Material Skin,
        Material Rifle, Material Marker);

    private static SoldierRig.LodPlan LodPlanOf(SoldierScheme s)
    {
        lock (lodPlans)
        {
            if (!lodPlans.TryGetValue(s, out var plan)) lodPlans[s] = plan = new SoldierRig.LodPlan();
            return plan;
        }
    }

    private static Materials MaterialsOf(SoldierScheme s)
    {
        lock (materialCache)
        {
            if (materialCache.TryGetValue(s, out var m)) return m;
            // Every part takes the scene's silhouette light, so a soldier keeps his outline in a dark street.
            Material Plain(string part, Color c) => new(c, "white") { Name = $"{s.Name} {part}", Rim = 1f };
            var marker = s.Marker ?? s.Helmet;
            m = new Materials(
                new Material(s.Uniform, s.UniformTexture) { Name = $"{s.Name} uniform", Rim = 1f },
                Plain("vest", s.Vest), Plain("helmet", s.Helmet), Plain("gloves", s.Gloves), Plain("boots", s.Boots),
                Plain("skin", s.Skin), Plain("rifle", s.Rifle),
                new Material(marker) { Name = $"{s.Name} marker", Emission = marker, EmissionStrength = s.Marker.HasValue ? 0.8f : 0f });
            materialCache[s] = m;
            return m;
        }
    }
}
