using System.Collections;
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Brings NPCs into the level from a template: <see cref="count"/> of them over its life, one every
/// <see cref="interval"/> seconds (never more than <see cref="maxAlive"/> alive at once when that is set).
/// Each one is made asleep with its spawn fields set, so it does not start itself; then the spawn point starts
/// it (<c>SpawnNPC</c>) and orders it to run to its route's waypoint, or at the player for a hunter spawn point.
/// The health component removes the dead from <see cref="AliveNpcs"/>.
/// The soldiers are built, asleep and switched off, when the spawn point starts, so a spawn mid-mission only
/// switches one on (a soldier costs tens of kilobytes to build); it then wakes as if just built.
/// </summary>
public sealed class NpcSpawnPoint : Behaviour
{
    public Prefab? npcPrefab;
    public int count = 3;
    public float interval = 5f;
    public float firstDelay;
    /// <summary>Most spawned NPCs alive at once; 0 for no limit.</summary>
    public int maxAlive;
    public bool huntPlayer;
    public WaypointRoute? waypointRoute;
    public int firstWaypoint = 1;

    private readonly List<AI> alive = new();
    private readonly Queue<GameObject> prebuilt = new();

    public IReadOnlyList<AI> AliveNpcs => alive;

    /// <summary>NPCs made so far.</summary>
    public int SpawnedCount { get; private set; }

    protected override void OnStart()
    {
        if (npcPrefab == null)
        {
            Log.Warn($"NpcSpawnPoint '{Name}': no NPC template set; it spawns nothing.");
            return;
        }
        Prebuild();
        StartSequence(nameof(SpawnLoop), SpawnLoop());
    }

    protected override void OnDestroy()
    {
        while (prebuilt.TryDequeue(out var go))
        {
            go.GetComponent<Ragdoll>()?.ReleasePrepared();
            GameObject.Destroy(go);
        }
    }

    /// <summary>NPCs built and waiting, switched off, for their spawn.</summary>
    public int PrebuiltCount => prebuilt.Count;

    /// <summary>Builds the NPCs still to come, each switched off before its build ends so nothing of it wakes.</summary>
    private void Prebuild()
    {
        for (int i = SpawnedCount + prebuilt.Count; i < count; i++)
        {
            using (GameObject.Runtime.Objects.BeginBuild())
            {
                var go = npcPrefab!.Build();
                // Its rag-doll's bodies and joints too, so the spawn only switches the soldier on.
                go.GetComponent<Ragdoll>()?.PrepareBodies();
                go.SetActive(false);
                prebuilt.Enqueue(go);
            }
        }
    }

    private IEnumerator SpawnLoop()
    {
        if (firstDelay > 0f) yield return Wait.Seconds(firstDelay);
        var pause = Wait.Seconds(MathF.Max(0f, interval));
        while (SpawnedCount < count)
        {
            alive.RemoveAll(a => a == null || a.IsDestroyed);
            if (maxAlive <= 0 || alive.Count < maxAlive) Spawn();
            yield return pause;
        }
    }

    /// <summary>Makes one NPC here now and starts it; returns its AI, or null when the template has none.</summary>
    public AI? Spawn()
    {
        if (npcPrefab == null) return null;
        var t = Transform;
        AI? ai;
        GameObject root;
        using (GameObject.Runtime.Objects.BeginBuild())
        {
            var waiting = TakePrebuilt();
            root = waiting ?? npcPrefab.Build();
            root.Transform.Position = t.Position;
            root.Transform.Rotation = t.Rotation;
            ai = root.GetComponent<AI>();
            if (ai != null)
            {
                ai.SpawnPointComponent = this;
                if (huntPlayer) ai.huntPlayer = true;
                ai.spawned = true;
                ai.waypointRoute = waypointRoute;
                ai.walkOnPatrol = false;
                ai.firstWaypoint = firstWaypoint;
                ai.standWatch = false;
            }
            if (waiting != null) GameObject.Runtime.Objects.ActivateAsBuilt(waiting);
        }
        SpawnedCount++;
        if (ai == null)
        {
            Log.Warn($"NpcSpawnPoint '{Name}': template '{npcPrefab.Name}' has no AI; the object stays as it is.");
            return null;
        }
        alive.Add(ai);
        ai.SpawnNPC();

        if (ai.huntPlayer)
        {
            if (ai.PlayerNode != null) ai.GoToPosition(ai.PlayerNode.Position, true);
        }
        else if (waypointRoute != null && waypointRoute.Count > 0)
        {
            // The order goes to the entry at firstWaypoint counted from 0, while the NPC itself counts from 1.
            int index = firstWaypoint;
            if (waypointRoute.At(index) == null)
            {
                int last = waypointRoute.Count - 1;
                Log.Warn(string.Create(CultureInfo.InvariantCulture,
                    $"NpcSpawnPoint '{Name}': route '{waypointRoute.Name}' has no entry {index}; the NPC is sent to entry {last}."));
                index = last;
            }
            var wp = waypointRoute.At(index);
            if (wp != null) ai.GoToPosition(wp.Position, true);
        }
        return ai;
    }

    private GameObject? TakePrebuilt()
    {
        while (prebuilt.TryDequeue(out var go))
            if (!go.IsDestroyed) return go;
        return null;
    }

    public void Remove(AI npc) => alive.Remove(npc);
}
