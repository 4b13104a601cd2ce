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
