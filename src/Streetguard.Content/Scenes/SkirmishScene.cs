using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "Skirmish": a practice fight in a small city of three by three blocks, by day. The player starts on a street
/// south of the south-west inner crossing with the companion beside; two soldiers patrol routes ahead, one stands
/// watch on the crossing to the north, a hunter is sent from the east after a few seconds and a third patroller
/// comes in later. The HUD adds the minimap, the captions and the score line.
/// </summary>
public static class SkirmishScene
{
    public const string Name = "Skirmish";

    /// <summary>Every enemy the scene brings, placed or spawned.</summary>
    public const int EnemyCount = 5;

    public static readonly CityDefinition City = new() { Name = "Skirmish quarter", Seed = 5150, BlocksX = 3, BlocksZ = 3 };

    // The inner street lines of the city run at ±27 m; the player comes up the western one.
    public static readonly Vector3 PlayerStart = new(-27f, 0f, -40f);

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        CityBuilder.Build(CityGenerator.Generate(City), night: false);
        var voices = new NpcVoices();

        // The camera controller must exist before the first NPC wakes: the NPCs find the player through it.
        var rig = PlayerRigPrefab.Spawn(PlayerStart, 0f);
        rig.Arsenal.applyStoreOnStart = false;
        rig.Arsenal.Arm(Enumerable.Repeat(true, rig.Arsenal.weaponOrder.Count).ToArray(), 1);
        PlayerControlsPrefab.Build(rig, showHealth: true);

        new GameObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();

        var companion = CompanionPrefab.Build(voices);
        Place(companion, new Vector3(-24.6f, 0f, -42.5f), 0f);

        var west = Route("West street route", new Vector3(-25.6f, 0f, -22f), new Vector3(-25.6f, 0f, 6f));
        Place(EnemySoldierPrefab.Build(voices, "Patrol West", setup: ai => ai.waypointRoute = west), new Vector3(-25.6f, 0f, -4f), 180f);

        var north = Route("North street route", new Vector3(-18f, 0f, 28.4f), new Vector3(18f, 0f, 28.4f));
        Place(EnemySoldierPrefab.Build(voices, "Patrol North", variant: 1, setup: ai => ai.waypointRoute = north), new Vector3(0f, 0f, 28.4f), 90f);

        Place(EnemySoldierPrefab.Build(voices, "Watcher", variant: 2, setup: ai => ai.standWatch = true), new Vector3(-28.2f, 0f, 26.3f), 180f);

        var hunters = SpawnPoint("Hunter spawn", new Vector3(27.5f, 0f, -26f), EnemySoldierPrefab.Create(voices, "Hunter", faction: 3, variant: 1));
        hunters.huntPlayer = true;
        hunters.count = 1;
        hunters.firstDelay = 8f;

        var south = Route("South street route", new Vector3(20f, 0f, -28.6f), new Vector3(-12f, 0f, -28.6f));
        var reinforcements = SpawnPoint("Patrol spawn", new Vector3(27.5f, 0f, -29f), EnemySoldierPrefab.Create(voices, "Patrol South"));
        reinforcements.waypointRoute = south;
        reinforcements.firstWaypoint = 1;
        reinforcements.count = 1;
        reinforcements.firstDelay = 25f;

        BuildHud(rig.Player.Transform);
    }

    private static void Place(AI npc, Vector3 at, float yaw)
    {
        npc.Transform.Position = at;
        npc.Transform.Rotation = Angles.Euler(0f, yaw, 0f);
    }

    private static WaypointRoute Route(string name, params Vector3[] points)
    {
        var go = new GameObject(name);
        var route = go.AddComponent<WaypointRoute>();
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject($"{name} {i + 1}");
            wp.Transform.SetParent(go.Transform, false);
            wp.Transform.Position = points[i];
            route.waypoints.Add(wp.Transform);
        }
        return route;
    }

    private static NpcSpawnPoint SpawnPoint(string name, Vector3 at, Prefab template)
    {
        var go = new GameObject(name) { Tag = "Spawner" };
        go.Transform.Position = at;
        var point = go.AddComponent<NpcSpawnPoint>();
        point.npcPrefab = template;
        return point;
    }

    private static void BuildHud(Transform player)
    {
        var canvas = UiKit.Canvas("Skirmish HUD", sortOrder: 1);
        RectTransform.Of(canvas.GameObject).Stretch();

        var map = new GameObject("Minimap");
        map.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(map).Place(AnchorPreset.TopRight, new Vector2(24f, 84f), new Vector2(210f, 210f));
        var minimap = map.AddComponent<MinimapHud>();
        minimap.worldRadius = 60f;
        minimap.player = player;

        var captions = new GameObject("Captions");
        captions.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(captions).Place(AnchorPreset.Bottom, new Vector2(0f, 170f), new Vector2(900f, 44f));
        captions.AddComponent<CaptionBar>();

        var tally = canvas.GameObject.AddComponent<SkirmishTally>();
        tally.total = EnemyCount;
        tally.label = UiKit.Caption(canvas.Transform, "Tally", "", AnchorPreset.Top, new Vector2(0f, 18f), new Vector2(560f, 40f));
    }
}
