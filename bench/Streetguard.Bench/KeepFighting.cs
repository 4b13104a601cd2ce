using System.Reflection;
using Streetguard.Engine.Core;

namespace Streetguard.Bench;

/// <summary>
/// Keeps a benchmark mission in its heaviest state: the player never dies and the clock never runs out, so
/// every enemy stays alive, hunting and shooting for the whole run.
/// </summary>
internal sealed class KeepFighting
{
    private readonly Runtime rt;
    private object? playerCore;
    private FieldInfo? hitPoints;
    private FieldInfo? maxHitPoints;
    private object? controller;
    private FieldInfo? totalTime;

    public KeepFighting(Runtime rt) => this.rt = rt;

    public int Enemies { get; private set; }

    public string Describe() => $"{Enemies} NPCs";

    /// <summary>
    /// Releases every wave of the chosen level at once (waves normally wait behind checkpoints), so the
    /// measurement covers the whole crowd fighting together.
    /// </summary>
    public void ReleaseAllWaves(int level)
    {
        rt.MakeCurrent();
        GameObject? root = null;
        foreach (var typeName in new[] { "Streetguard.Game.Missions.PlayerInitlize1", "Streetguard.Game.Missions.PlayerInitlize" })
        {
            var t = Type.GetType(typeName + ", Streetguard.Game");
            var inst = t?.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            if (inst != null && t!.GetField("level")?.GetValue(inst) is GameObject?[] roots && level - 1 < roots.Length)
            {
                root = roots[level - 1];
                break;
            }
        }
        if (root == null) return;
        foreach (var o in rt.Objects.Objects.ToArray())
        {
            if (o.ActiveInHierarchy || !o.Components.Any(c => c.GetType().Name == "AI")) continue;
            var chain = new List<GameObject>();
            bool underRoot = false;
            for (var t = o.Transform; t != null; t = t.Parent)
            {
                if (t.GameObject == root) { underRoot = true; break; }
                chain.Add(t.GameObject);
            }
            if (!underRoot) continue;
            foreach (var g in chain) if (!g.ActiveSelf) g.SetActive(true);
        }
    }

    public void Apply()
    {
        // Looked up by name so the bench runs against whatever kit the build has.
        if (playerCore == null)
        {
            var player = GameObject.Find("FPS Player");
            playerCore = player?.Components.FirstOrDefault(c => c.GetType().Name == "PlayerCore");
            hitPoints = playerCore?.GetType().GetField("hitPoints");
            maxHitPoints = playerCore?.GetType().GetField("maximumHitPoints");
        }
        if (playerCore != null && hitPoints != null)
        {
            // Boxed once a second, not every frame: the bench measures the game's allocations, not its own.
            if (maxBoxed == null || rt.Clock.FrameCount % 60 == 0) maxBoxed = maxHitPoints?.GetValue(playerCore) ?? Hundred;
            hitPoints.SetValue(playerCore, maxBoxed);
        }
        if (controller == null)
        {
            var t = Type.GetType("Streetguard.Game.Missions.GameController, Streetguard.Game");
            controller = t?.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                         ?? t?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            totalTime = t?.GetField("totalTime");
        }
        if (controller != null && totalTime != null) totalTime.SetValue(controller, FullClock);
        if (rt.Clock.FrameCount % 60 == 0) Enemies = CountEnemies();
    }

    private static readonly object Hundred = 100f, FullClock = 300f;
    private object? maxBoxed;

    // Plain loops: LINQ over every object's components would allocate inside the measured frames.
    private int CountEnemies()
    {
        int n = 0;
        var objects = rt.Objects.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k].GetType().Name != "AI") continue;
                n++;
                break;
            }
        }
        return n;
    }
}
