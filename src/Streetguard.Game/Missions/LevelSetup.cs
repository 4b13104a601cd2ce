using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// What the two set-up components share: the guarded look-ups in their per-level lists (a level number without an
/// entry is logged, never indexed), placing the player at a marker and applying the strength table.
/// </summary>
internal static class LevelSetup
{
    public static bool InRange(int levelNumber, string who)
    {
        if (levelNumber >= 1 && levelNumber <= Constant.LevelCount) return true;
        Log.Warn(string.Create(CultureInfo.InvariantCulture,
            $"{who}: level {levelNumber} is not one of 1 to {Constant.LevelCount}; no level is switched on and the scene's player, companion and strength stay as they are."));
        return false;
    }

    public static void DeactivateAll(GameObject?[]? roots)
    {
        if (roots == null) return;
        foreach (var r in roots)
            if (Behaviour.Alive(r)) r!.SetActive(false);
    }

    /// <summary>The entry of <paramref name="levelNumber"/> in <paramref name="list"/>, or null (logged) when the scene has none.</summary>
    public static GameObject? At(GameObject?[]? list, int levelNumber, string field)
    {
        int i = levelNumber - 1;
        if (list != null && i >= 0 && i < list.Length && Behaviour.Alive(list[i])) return list[i];
        Log.Warn(string.Create(CultureInfo.InvariantCulture, $"Level set-up: '{field}' has no entry for level {levelNumber}; it is left out."));
        return null;
    }

    /// <summary>Moves the player onto the marker and turns the view to the marker's yaw, level.</summary>
    public static void PlacePlayer(GameObject? player, GameObject? camera, GameObject? marker)
    {
        if (marker == null) return;
        if (Behaviour.Alive(player)) player!.Transform.Position = marker.Transform.Position;
        var look = Behaviour.Alive(camera) ? camera!.GetComponent<LookController>() : null;
        look?.SetBaseRotation(marker.Transform.Rotation);
    }

    public static void ApplyStrength(int mode, int levelNumber, GameObject? player, GameObject? companion)
    {
        if (!LevelStrength.TryGet(mode, levelNumber, out var row)) return;
        var core = Behaviour.Alive(player) ? player!.GetComponent<PlayerCore>() : null;
        if (core != null)
        {
            core.hitPoints = row.Player;
            core.maximumHitPoints = row.Player;
        }
        if (!Behaviour.Alive(companion)) return;
        var health = companion!.GetComponent<CharacterHealth>();
        if (health != null) health.hitPoints = row.CompanionHealth;
        var weapon = companion.GetComponent<NpcWeapon>();
        if (weapon != null) weapon.damage = row.CompanionDamage;
    }
}
