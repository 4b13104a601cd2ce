using Streetguard.Engine.Core;
using Streetguard.Engine.Navigation;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// A hostile soldier ready to fight: the soldier figure in a hostile scheme (body colliders on layer 13 tagged
/// "Flesh", a head region, a rag-doll, first child "enemy" so its death counts) with a navigation agent, health,
/// rifle, map marker, captioned alerts and taunts, footsteps and the <see cref="AI"/>. The AI keeps its defaults
/// but for the eye height, which the figure's 1.85 m puts at 1.6 m above its feet.
/// </summary>
public static class EnemySoldierPrefab
{
    public const float EyeHeight = 1.6f;

    /// <summary>A template of the enemy; <paramref name="setup"/> adjusts its AI before anything wakes.</summary>
    public static Prefab<AI> Create(NpcVoices voices, string name = "Enemy", int faction = 2, int variant = 0, Action<AI>? setup = null) =>
        new(name, () => Build(voices, name, faction, variant, setup).GameObject);

    /// <summary>Builds one enemy in the current runtime (inside a build block).</summary>
    public static AI Build(NpcVoices voices, string name = "Enemy", int faction = 2, int variant = 0, Action<AI>? setup = null)
    {
        var root = SoldierPrefab.Build(SoldierScheme.ForFaction(faction == 1 ? 2 : faction, variant), name, ragdoll: true);
        var ai = Equip(root, voices, speaker: "Enemy", damage: 4f);
        ai.factionNum = faction;
        foreach (var line in voices.Alerts) ai.alertSnds.Add(line.Clip);
        foreach (var line in voices.Taunts) ai.tauntSnds.Add(line.Clip);
        root.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Enemy;
        setup?.Invoke(ai);
        return ai;
    }

    /// <summary>The parts every fighting soldier shares; the AI goes last so it finds the others when it wakes.</summary>
    internal static AI Equip(GameObject root, NpcVoices voices, string speaker, float damage)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.AngularSpeed = 360f;
        var health = root.AddComponent<CharacterHealth>();
        health.hitPoints = 100f;
        health.dieSnd = voices.Death;
        var weapon = root.AddComponent<NpcWeapon>();
        weapon.damage = damage;
        weapon.spread = 3f;
        weapon.fireSnd = voices.Rifle;
        weapon.reloadSnd = voices.Reload;
        weapon.muzzle = root.GetComponent<SoldierRig>()?.Parts?.Muzzle;
        var captions = root.AddComponent<VoiceCaptions>();
        captions.speaker = speaker;
        foreach (var line in voices.All) captions.Add(line.Clip, line.Text);

        var ai = root.AddComponent<AI>();
        ai.eyeHeight = EyeHeight;
        ai.walkStepTime = 0.55f;
        ai.runStepTime = 0.35f;
        foreach (var step in voices.Steps)
            if (step != null) ai.footSteps.Add(step);
        return ai;
    }
}
