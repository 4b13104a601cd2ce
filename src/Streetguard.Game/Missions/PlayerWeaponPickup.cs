using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// Arms the player for the level: every weapon of the arsenal starts put away and unowned, the store's unlock keys
/// grant weapons 1 to 7, and the weapon chosen in the store becomes the first weapon. The arsenal's own start applies
/// the same grants and choice and brings the first weapon out, so whichever of the two runs first, the player ends
/// with the chosen weapon in hand.
/// </summary>
public sealed class PlayerWeaponPickup : Behaviour
{
    public const int StoreWeapons = 7;

    private static readonly string[] UnlockKeys =
        { Constant._Weapon1, Constant._Weapon2, Constant._Weapon3, Constant._Weapon4, Constant._Weapon5, Constant._Weapon6, Constant._Weapon7 };

    /// <summary>The unlock key of store weapon <paramref name="k"/> (1 to 7).</summary>
    public static string UnlockKey(int k) => UnlockKeys[k - 1];

    protected override void OnStart()
    {
        var arsenal = PlayerArsenal.Instance;
        if (!Alive(arsenal))
        {
            Log.Warn("PlayerWeaponPickup: the scene has no player arsenal; the player is not armed.");
            return;
        }
        var list = arsenal!.weaponOrder;
        var owned = new bool[list.Count];
        foreach (var weapon in list)
        {
            if (!Alive(weapon)) continue;
            weapon.SetActive(false);
            var unit = weapon.GetComponent<WeaponUnit>();
            if (unit != null) unit.haveWeapon = false;
        }
        for (int k = 1; k <= StoreWeapons && k < list.Count; k++)
        {
            if (PreferenceStore.GetInt(UnlockKey(k), 0) != 1) continue;
            var unit = Alive(list[k]) ? list[k].GetComponent<WeaponUnit>() : null;
            if (unit != null) unit.haveWeapon = true;
            owned[k] = true;
        }
        int chosen = PreferenceStore.GetInt(Constant._Weapon, 0);
        if (chosen >= 1 && chosen <= StoreWeapons) arsenal.firstWeapon = chosen;
        int first = arsenal.firstWeapon;
        if (first >= 0 && first < list.Count && Alive(list[first])) list[first].SetActive(false);

        // An arsenal that has started already has had its turn: have it bring the first weapon out again now.
        if (arsenal.currentWeapon >= 0) arsenal.Arm(owned, first);
    }
}
