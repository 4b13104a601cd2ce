using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Minimap;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The companion: the soldier figure in the friendly scheme (layer 11, so the player's aim probe passes it by; first
/// child "companion", so its fall never counts as a kill) on the player's side, taking follow and stay orders from
/// the use control and answering them, with the joke for a player who keeps pressing. It starts following.
/// </summary>
public static class CompanionPrefab
{
    public const string Name = "Companion";

    public static Prefab<AI> Create(NpcVoices voices, string speaker = "Reyes") =>
        new(Name, () => Build(voices, speaker).GameObject);

    /// <summary>Builds the companion in the current runtime (inside a build block).</summary>
    public static AI Build(NpcVoices voices, string speaker = "Reyes")
    {
        var root = SoldierPrefab.Build(SoldierScheme.Companion, Name, ragdoll: true);
        var ai = EnemySoldierPrefab.Equip(root, voices, speaker, damage: 3f);
        ai.factionNum = 1;
        ai.followOnUse = true;
        ai.followPlayer = true;
        ai.stayFx1 = voices.Stay1.Clip;
        ai.stayFx2 = voices.Stay2.Clip;
        ai.followFx1 = voices.Follow1.Clip;
        ai.followFx2 = voices.Follow2.Clip;
        ai.moveToFx1 = voices.MoveTo1.Clip;
        ai.moveToFx2 = voices.MoveTo2.Clip;
        ai.jokeFx = voices.Joke1.Clip;
        ai.jokeFx2 = voices.Joke2.Clip;
        root.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Friend;
        return ai;
    }
}
