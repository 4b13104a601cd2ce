using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Bot;

// Sense: who is alive and hostile, which of them the view can reach, and what else the level asks of the player.
public sealed partial class MissionBot
{
    private const float ScanInterval = 1f;
    private const int VisibilityChecksPerFrame = 8;

    private readonly List<AI> enemies = new();
    private readonly List<PlayerDetectionScript> checkpoints = new();
    private readonly List<DifuseBombScript> bombs = new();
    private readonly Dictionary<AI, Collider?> torsoOf = new();
    private readonly List<(AI Npc, float Distance)> byDistance = new();
    private float nextScan = float.NegativeInfinity;
    private NpcRoster? roster;

    /// <summary>The living hostile NPCs of the last scan, refreshed from the roster every frame.</summary>
    public IReadOnlyList<AI> Enemies => enemies;

    private void ScanWorld()
    {
        if (Time.Now >= nextScan)
        {
            nextScan = Time.Now + ScanInterval;
            // Checkpoints and bombs come and go with the waves; only the shown ones are found.
            checkpoints.Clear();
            checkpoints.AddRange(GameObject.FindObjectsOfType<PlayerDetectionScript>());
            bombs.Clear();
            foreach (var b in GameObject.FindObjectsOfType<DifuseBombScript>())
                if (IsArmed(b)) bombs.Add(b);
            if (!Alive(roster)) roster = GameObject.Find(NpcRoster.ObjectName)?.GetComponent<NpcRoster>();
            if (roster == null) RefreshEnemiesFrom(GameObject.FindObjectsOfType<AI>());
        }
        if (roster != null) RefreshEnemiesFrom(roster.Npcs);
        else enemies.RemoveAll(e => !IsLivingEnemy(e));
        checkpoints.RemoveAll(c => !Alive(c) || !c.GameObject.ActiveInHierarchy);
        bombs.RemoveAll(b => !IsArmed(b));
    }

    private void RefreshEnemiesFrom(IReadOnlyList<AI> npcs)
    {
        enemies.Clear();
        for (int i = 0; i < npcs.Count; i++)
            if (IsLivingEnemy(npcs[i])) enemies.Add(npcs[i]);
    }

    public static bool IsLivingEnemy(AI? npc)
    {
        if (npc == null || npc.IsDestroyed || !npc.IsActiveAndEnabled) return false;
        if (!AI.IsHostile(1, npc.factionNum)) return false;
        var health = npc.HealthComponent ?? npc.GetComponent<CharacterHealth>();
        return health == null || (!health.IsDestroyed && !health.IsDead);
    }

    private static bool IsArmed(DifuseBombScript? bomb)
    {
        if (bomb == null || bomb.IsDestroyed || bomb.isBombDismiss || !bomb.GameObject.ActiveInHierarchy) return false;
        var zone = bomb.GetComponent<CapsuleCollider>();
        return zone == null || zone.Enabled;
    }

    /// <summary>
    /// Keeps the current target while it stays alive and in sight; otherwise takes the nearest enemy the view has a
    /// clear line to (nearest first, a few rays a frame).
    /// </summary>
    private void ChooseTarget(Vector3 eye)
    {
        if (targetEnemy != null && IsLivingEnemy(targetEnemy) && CanSee(eye, targetEnemy))
        {
            targetVisible = true;
            return;
        }

        byDistance.Clear();
        foreach (var e in enemies)
        {
            float d = Vector3.Distance(eye, AimPoint(e));
            if (d <= sightRange) byDistance.Add((e, d));
        }
        byDistance.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        int checks = Math.Min(byDistance.Count, VisibilityChecksPerFrame);
        for (int i = 0; i < checks; i++)
        {
            if (!CanSee(eye, byDistance[i].Npc)) continue;
            targetEnemy = byDistance[i].Npc;
            targetVisible = true;
            return;
        }

        targetVisible = false;
        if (targetEnemy != null && !IsLivingEnemy(targetEnemy)) targetEnemy = null;
    }

    /// <summary>True when a shot from the eye at the enemy's chest would strike that enemy first.</summary>
    private bool CanSee(Vector3 eye, AI npc)
    {
        var aim = AimPoint(npc);
        var to = aim - eye;
        float distance = to.Length();
        if (distance < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / distance, out var hit, distance + 1f, KitLayers.PlayerShotMask)) return false;
        return hit.GameObject.GetComponentInParent<AI>() == npc;
    }

    /// <summary>The middle of the enemy's torso hit box, or chest height above its feet when it has none.</summary>
    public Vector3 AimPoint(AI npc)
    {
        if (!torsoOf.TryGetValue(npc, out var torso))
        {
            torso = null;
            foreach (var c in npc.GameObject.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger) continue;
                var region = c.GameObject.GetComponent<HitRegion>();
                if (region != null && region.Region == BodyRegion.Torso) { torso = c; break; }
                torso ??= c;
            }
            torsoOf[npc] = torso;
        }
        if (torso != null && !torso.IsDestroyed && torso.Enabled) return torso.Bounds.Center;
        return npc.Transform.Position + Vector3.UnitY * 1.25f;
    }
}
