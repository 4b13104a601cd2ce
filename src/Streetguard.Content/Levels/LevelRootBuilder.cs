/*
 * Lays out a level as a tree of objects placed relative to one origin, the area's crossing. Build
 * creates a private Context, which holds the root and a running variant number, then calls its
 * methods in a fixed order. Routes are made before the enemies and spawn points that look them up
 * by name, and the order of the enemy steps decides which variant each soldier gets. The tree is
 * returned switched off. Waves, checkpoints and later move zones also have their own off switch,
 * so switching on the root does not by itself switch them on.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Navigation;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;

namespace Streetguard.Content.Levels;

/// <summary>
/// Turns one level's data into its scene objects under one root "Level N", built inactive at the area's crossing:
/// the start markers, the routes, the enemies (each tuned to its kind), a "Wave Manager" with the checkpoints and
/// their waves, the bombs, the spawn points (tagged "Spawner") and the companion's chain of move-order zones.
/// Enemies come from <see cref="LevelNpcs"/>, so the level files never name a prefab directly.
/// </summary>
public static class LevelRootBuilder
{
    public const string SpawnerTag = PlayerInitlize1.SpawnerTag;
    public const float CheckpointHeight = 3f;
    public const float BombZoneHeight = 3f;

    /// <summary>
    /// Created on first use and then shared by every checkpoint of every level, so changing it at
    /// run time changes them all. It writes no depth, so the see-through beacon does not hide what
    /// is drawn after it.
    /// </summary>
    private static readonly Lazy<Material> checkpointMaterial = new(() => new Material(new Color(1f, 0.68f, 0.2f, 0.28f))
    {
        Name = "Checkpoint beacon",
        Unlit = true,
        Transparent = true,
        DepthWrite = false,
        DoubleSided = true,
    });

    private static readonly Lazy<Material> bombCaseMaterial = new(() => new Material(new Color(0.22f, 0.24f, 0.2f), "metal/painted") { Name = "Bomb case" });

    private static readonly Lazy<Material> bombLightMaterial = new(() => new Material(new Color(1f, 0.12f, 0.08f))
    {
        Name = "Bomb light",
        Unlit = true,
        Emission = new Color(1f, 0.1f, 0.05f),
    });

    /// <summary>
    /// Builds the root of <paramref name="level"/> in <paramref name="area"/>; the companion is the one the move zones send, if
    /// any. The player's marker stands <paramref name="playerOriginHeight"/> above the ground, where the player's origin
    /// (its capsule's centre) belongs; every other marker stands on the ground.
    /// </summary>
    public static LevelRoot Build(LevelData level, CityArea area, NavGrid grid, LevelNpcs npcs, AI? companion, float playerOriginHeight = 0f)
    {
        var ctx = new Context(level, area, grid, npcs);
        var root = new GameObject("Level " + Num(level.Number));
        // The root stays at height 0 and unrotated. Local relies on this, because it returns the
        // ground's world height as a local y.
        root.Transform.Position = new Vector3(area.Center.X, 0f, area.Center.Z);
        root.SetActive(false);
        // Must be set before any other call on the context, since its methods parent to Root or
        // place through it.
        ctx.Root = root.Transform;

        var player = ctx.Marker("PlayerPos", level.Player);
        // Added on top of the ground height from Local: ground at 0.2 and an origin height of 0.9
        // put the marker at 1.1.
        player.Transform.LocalPosition += new Vector3(0f, playerOriginHeight, 0f);
        var companionMark = level.Companion != null ? ctx.Marker("CompanionPos", level.Companion) : null;

        var routes = new Dictionary<string, WaypointRoute>(StringComparer.Ordinal);
        // Names match by exact case. If two routes share a name, both objects are built but
        // lookups find only the later one.
        foreach (var r in level.Routes) routes[r.Name] = ctx.Route(r);

        // Counts standing enemies and wave enemies together, and the loops advance it: 4 standing
        // and waves of 3 and 5 give 12. Soldiers from spawn points are not included.
        int enemies = 0;
        var enemyGroup = ctx.Group("Enemies", root.Transform);
        for (int i = 0; i < level.Enemies.Count; i++, enemies++)
            ctx.Enemy(level.Enemies[i], enemyGroup, routes, $"Enemy {Num(i + 1)}");

        EnemyWaveHandler? waves = null;
        if (level.Checkpoints.Count > 0)
        {
            var manager = new GameObject(PlayerInitlize1.WaveManagerName);
            manager.Transform.SetParent(root.Transform, false);
            // Parallel arrays: index k holds a checkpoint and the wave that belongs to it, so both
            // must keep the order of level.Checkpoints.
            var points = new GameObject?[level.Checkpoints.Count];
            var waveObjects = new GameObject?[level.Checkpoints.Count];
            for (int k = 0; k < level.Checkpoints.Count; k++)
            {
                var c = level.Checkpoints[k];
                points[k] = ctx.Checkpoint(c, manager.Transform, k + 1);
                var wave = ctx.Group("Wave " + Num(k + 1), manager.Transform);
                // Switched off by its own flag before it is filled, so its enemies stay inactive
                // when the root is switched on.
                wave.GameObject.SetActive(false);
                for (int i = 0; i < c.Wave.Count; i++, enemies++)
                    ctx.Enemy(c.Wave[i], wave, routes, $"Wave {Num(k + 1)} enemy {Num(i + 1)}");
                waveObjects[k] = wave.GameObject;
            }
            waves = manager.AddComponent<EnemyWaveHandler>();
            waves.pointObject = points;
            waves.waveObject = waveObjects;
        }

        for (int i = 0; i < level.Bombs.Count; i++) ctx.Bomb(level.Bombs[i], i + 1);
        for (int i = 0; i < level.SpawnPoints.Count; i++) ctx.SpawnPoint(level.SpawnPoints[i], routes, i + 1);
        ctx.MoveZones(companion);

        return new LevelRoot(root, player, companionMark, waves, enemies);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private sealed class Context(LevelData level, CityArea area, NavGrid grid, LevelNpcs npcs)
    {
        public Transform Root = null!;
        /// <summary>
        /// Next soldier variant, shared by standing enemies, wave enemies and spawn points. Adding
        /// or reordering enemies shifts the variant of those built after them.
        /// </summary>
        private int variant;

        /// <summary>A level point relative to the root, standing on the navigation grid's ground.</summary>
        public Vector3 Local(Vector2 p)
        {
            // The grid is asked in world space but the answer is given in root space. With the
            // crossing at (100, 40), point (5, -3) samples the ground at x 105, z 37 and returns
            // (5, height, -3).
            var world = new Vector3(area.Center.X + p.X, 0f, area.Center.Z + p.Y);
            return new Vector3(p.X, grid.GroundHeight(world), p.Y);
        }

        /// <summary>
        /// The group gets no offset of its own, so under the root or another such group, Local's
        /// results remain valid for its children.
        /// </summary>
        public Transform Group(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            return go.Transform;
        }

        public GameObject Marker(string name, LevelMarker m)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root, false);
            go.Transform.LocalPosition = Local(m.At);
            go.Transform.LocalRotation = Angles.Euler(0f, m.Yaw, 0f);
            return go;
        }

        public WaypointRoute Route(LevelRoute r)
        {
            var go = new GameObject("Route " + r.Name);
            go.Transform.SetParent(Root, false);
            var route = go.AddComponent<WaypointRoute>();
            for (int i = 0; i < r.Waypoints.Count; i++)
            {
                var w = new GameObject("Waypoint " + Num(i + 1));
                w.Transform.SetParent(go.Transform, false);
                w.Transform.LocalPosition = Local(r.Waypoints[i]);
                route.waypoints.Add(w.Transform);
            }
            return route;
        }

        public void Enemy(LevelEnemy e, Transform parent, IReadOnlyDictionary<string, WaypointRoute> routes, string name)
        {
            var kind = LevelEnemyKinds.Get(e.Kind);
            var npc = npcs.Build(kind, e.Faction, variant++, name);
            npc.Transform.SetParent(parent, false);
            // Placed in world space through the root, so the result does not depend on where the
            // parent group stands.
            npc.Transform.Position = Root.TransformPoint(Local(e.Marker.At));
            npc.Transform.Rotation = Angles.Euler(0f, e.Marker.Yaw, 0f);
            var ai = npc.GetComponent<AI>();
            // A soldier without an AI stays placed, has used up a variant and is still counted by
            // Build; it only misses the orders below.
            if (ai == null) return;
            ai.factionNum = e.Faction;
            ai.huntPlayer = e.Hunter;
            ai.standWatch = e.Watch;
            // A route name that is not in the level gives null, just as no name does, and raises
            // no error.
            ai.waypointRoute = e.Route != null && routes.TryGetValue(e.Route, out var route) ? route : null;
            ai.firstWaypoint = e.FirstWaypoint;
            ai.patrolOnce = e.PatrolOnce;
            ai.walkOnPatrol = e.WalkOnPatrol;
            ai.randomSpawnChance = e.RandomSpawnChance;
        }

        /// <summary>
        /// Builds the trigger and its visible beacon, and returns the object for the wave handler's
        /// pointObject array.
        /// </summary>
        public GameObject Checkpoint(LevelCheckpoint c, Transform parent, int number)
        {
            var go = new GameObject("Checkpoint " + Num(number));
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = Local(c.At);
            var zone = go.AddComponent<CapsuleCollider>();
            zone.Radius = c.Radius;
            // Doubled because no centre is set here, unlike the bomb's zone: centred on the ground
            // point, a height of 6 reaches 3 up and 3 down.
            zone.Height = CheckpointHeight * 2f;
            zone.IsTrigger = true;
            go.AddComponent<PlayerDetectionScript>();
            go.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Objective;

            MeshPiece.Add(go.Transform, "Beacon", new Vector3(0f, CheckpointHeight * 0.5f, 0f),
                new Vector3(c.Radius * 2f, CheckpointHeight * 0.5f, c.Radius * 2f), checkpointMaterial.Value, Mesh.Cylinder, shadows: false);
            // The first checkpoint is switched off too, so none shows until something switches it
            // on.
            go.SetActive(false);
            return go;
        }

        public void Bomb(LevelBomb b, int number)
        {
            var go = new GameObject("Bomb " + Num(number));
            go.Transform.SetParent(Root, false);
            go.Transform.LocalPosition = Local(b.At);
            var zone = go.AddComponent<CapsuleCollider>();
            zone.Radius = b.Radius;
            zone.Height = BombZoneHeight;
            // Raised by half its height, so the zone spans 0 to 3 above the ground instead of
            // being half buried.
            zone.Center = new Vector3(0f, BombZoneHeight * 0.5f, 0f);
            zone.IsTrigger = true;
            if (b.Marker) go.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Bomb;

            // Child 0 is what defusing switches off: the charge's red light. The case stays, dark.
            var armed = new GameObject("Armed");
            // Parented before the case is added, which is what makes it child 0. Adding the case
            // first would make defusing switch off the case instead.
            armed.Transform.SetParent(go.Transform, false);
            MeshPiece.Add(armed.Transform, "Light", new Vector3(0.15f, 0.45f, 0f), new Vector3(0.1f, 0.1f, 0.1f), bombLightMaterial.Value,
                Mesh.Sphere, shadows: false);
            MeshPiece.Add(go.Transform, "Case", new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 0.4f), bombCaseMaterial.Value);

            go.AddComponent<DifuseBombScript>();
        }

        public void SpawnPoint(LevelSpawnPoint s, IReadOnlyDictionary<string, WaypointRoute> routes, int number)
        {
            var go = new GameObject("Spawner " + Num(number)) { Tag = SpawnerTag };
            go.Transform.SetParent(Root, false);
            go.Transform.LocalPosition = Local(s.Marker.At);
            go.Transform.LocalRotation = Angles.Euler(0f, s.Marker.Yaw, 0f);
            var point = go.AddComponent<NpcSpawnPoint>();
            var kind = LevelEnemyKinds.Get(s.Kind);
            int faction = s.Faction;
            int first = variant;
            // Reserves one variant per soldier now, although they are made later. With variant at
            // 7 and a count of 3, this point owns 7, 8 and 9, and the next enemy starts at 10.
            variant += s.Count;
            int made = 0;
            point.npcPrefab = new Prefab($"{level.Mode}-{level.Number} {kind.Name}", () =>
            {
                // Arguments run left to right, so the variant uses made before it is raised and
                // the name uses it after: the first call gives variant first + 0 and number 1.
                // Swapping the order would shift the variants by one.
                var npc = npcs.Build(kind, faction, first + made, $"Spawned {kind.Name} {Num(++made)}");
                if (npc.GetComponent<AI>() is { } ai) ai.factionNum = faction;
                return npc;
            });
            point.count = s.Count;
            point.interval = s.Interval;
            point.huntPlayer = s.Hunter;
            point.waypointRoute = s.Route != null && routes.TryGetValue(s.Route, out var route) ? route : null;
            point.firstWaypoint = s.Waypoint;
        }

        public void MoveZones(AI? companion)
        {
            // A level without zones gets no group at all.
            if (level.MoveZones.Count == 0) return;
            var group = Group("Move zones", Root);
            MoveOrderZone? next = null;
            var zones = new MoveOrderZone[level.MoveZones.Count];
            // Built back to front so each zone knows the one it switches on.
            for (int i = level.MoveZones.Count - 1; i >= 0; i--)
            {
                var z = level.MoveZones[i];
                var go = new GameObject("Move zone " + Num(i + 1));
                go.Transform.SetParent(group, false);
                go.Transform.LocalPosition = Local(z.At);
                var box = go.AddComponent<BoxCollider>();
                // The zone's size is a ground plan, so its Y becomes the depth along z. The box is
                // 3 high and its centre at 1.5 rests it on the ground.
                box.Size = new Vector3(z.Size.X, 3f, z.Size.Y);
                box.Center = new Vector3(0f, 1.5f, 0f);
                box.IsTrigger = true;
                var dest = new GameObject("Destination");
                // A sibling of the zone rather than its child, so switching the zone off leaves
                // its destination active.
                dest.Transform.SetParent(group, false);
                dest.Transform.LocalPosition = Local(z.Destination);
                var zone = go.AddComponent<MoveOrderZone>();
                // May be null when the level is built without a companion; the zones are made all
                // the same.
                zone.npc = companion;
                zone.destination = dest.Transform;
                zone.runToDestination = z.Run;
                // Null for the last zone, which ends the chain. Three zones are built 3, 2, 1 and
                // link 1 to 2 to 3.
                zone.nextZone = next;
                zones[i] = zone;
                next = zone;
            }
            // Starts at 1 so that only the first zone is left on; each later one waits for the
            // zone before it.
            for (int i = 1; i < zones.Length; i++) zones[i].GameObject.SetActive(false);
        }
    }
}
