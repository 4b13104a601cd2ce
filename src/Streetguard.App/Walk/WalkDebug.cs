using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.App.Walk;

/// <summary>
/// The debug aids of a window run, each only when its command-line flag made this object: enemies that fall to one
/// hit (<c>--one-hit-enemies</c>), keys on the real keyboard that hurt (F7, a quarter of the maximum) or kill (F8) the
/// player and that show or hide every NPC's debug shapes with its mode (F6) (<c>--debug-keys</c>), and enemies' hits undone (<c>--invulnerable</c>: the hit points never fall below
/// what the debug keys left, and a health pack raises that floor with them). It lives across scene loads.
/// </summary>
public sealed class WalkDebug : Behaviour
{
    public const Key HurtKey = Key.F7, KillKey = Key.F8, ShapesKey = Key.F6;

    public bool oneHitEnemies;
    public bool debugKeys;
    public bool invulnerable;
    public bool npcShapes;

    private PlayerCore? held;
    private float floor;

    /// <summary>Makes the aid object when a flag asks for one; null otherwise.</summary>
    public static WalkDebug? Attach(Runtime runtime, bool oneHitEnemies, bool debugKeys, bool invulnerable)
    {
        if (!oneHitEnemies && !debugKeys && !invulnerable) return null;
        runtime.MakeCurrent();
        WalkDebug debug;
        using (runtime.Objects.BeginBuild())
        {
            var go = new GameObject(runtime, "WalkDebug");
            debug = go.AddComponent<WalkDebug>();
            debug.oneHitEnemies = oneHitEnemies;
            debug.debugKeys = debugKeys;
            debug.invulnerable = invulnerable;
        }
        GameObject.DontDestroyOnLoad(debug.GameObject);
        var aids = new List<string>();
        if (oneHitEnemies) aids.Add("enemies fall to one hit");
        if (debugKeys) aids.Add($"{HurtKey} hurts and {KillKey} kills the player, {ShapesKey} shows the NPCs' modes");
        if (invulnerable) aids.Add("enemies' hits are undone");
        runtime.Log.Write(LogLevel.Warning, "Debug aids on: " + string.Join(", ", aids) + ".");
        return debug;
    }

    // Once more after the frame's updates and scheduled calls, so a hit taken later in the frame never shows.
    protected override void OnLateUpdate()
    {
        if (!invulnerable || !Alive(held) || held!.IsDead || held.restarting) return;
        if (held.hitPoints < floor) held.hitPoints = floor;
    }

    protected override void OnUpdate()
    {
        if (oneHitEnemies)
            foreach (var ai in GameObject.FindObjectsOfType<AI>())
            {
                if (ai.factionNum == 1 || !Alive(ai)) continue;
                var health = ai.GetComponent<CharacterHealth>();
                if (health != null && health.hitPoints > 1f) health.hitPoints = 1f;
            }
        if (debugKeys) ShowNpcShapes();

        var core = Alive(PlayerCore.Instance) ? PlayerCore.Instance! : null;
        if (core == null || core.IsDead || core.restarting) return;
        if (core != held)
        {
            held = core;
            floor = core.maximumHitPoints;
        }
        if (invulnerable)
        {
            if (core.hitPoints < floor) core.hitPoints = floor;
            else floor = core.hitPoints;
        }
        if (!debugKeys) return;
        var input = GameObject.Runtime.Input;
        if (input.GetKeyDown(KillKey)) core.ApplyDamage(new DamageInfo { Amount = core.hitPoints });
        else if (input.GetKeyDown(HurtKey))
            core.ApplyDamage(new DamageInfo { Amount = MathF.Min(core.maximumHitPoints * 0.25f, MathF.Max(0f, core.hitPoints - 2f)) });
        floor = MathF.Min(floor, core.hitPoints);
    }

    /// <summary>The shapes key toggles the debug layer and every NPC's shapes; NPCs spawned meanwhile get them too.</summary>
    private void ShowNpcShapes()
    {
        bool toggled = GameObject.Runtime.Input.GetKeyDown(ShapesKey);
        if (toggled) npcShapes = !npcShapes;
        if (!npcShapes && !toggled) return;
        GameObject.Runtime.Render.Debug.Enabled = npcShapes;
        foreach (var ai in GameObject.FindObjectsOfType<AI>()) ai.drawDebugShapes = npcShapes;
    }
}
