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
            object? max = maxHitPoints?.GetValue(playerCore);
            hitPoints.SetValue(playerCore, max ?? 100f);
        }
        if (controller == null)
        {
            var t = Type.GetType("Streetguard.Game.Missions.GameController, Streetguard.Game");
            controller = t?.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                         ?? t?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
            totalTime = t?.GetField("totalTime");
        }
        if (controller != null && totalTime != null) totalTime.SetValue(controller, 300f);
        if (rt.Clock.FrameCount % 60 == 0)
            Enemies = rt.Objects.Objects.Count(o => o.ActiveInHierarchy && o.Components.Any(c => c.GetType().Name == "AI"));
    }
}
