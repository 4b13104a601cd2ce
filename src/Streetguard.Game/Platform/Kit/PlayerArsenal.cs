using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.Player;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The player's weapons in order: element 0 the knife (always at hand), elements 1 to 7 the store's weapons. One is
/// out at a time; switching lowers it, then brings the next one up, and the new weapon is ready
/// <see cref="WeaponUnit.readyTime"/> after <see cref="switchTime"/>. The current weapon's object is always active:
/// an arming step that deactivated it after the start has it brought out again on the next frame.
/// <para>
/// Arming: on its start, unless <see cref="applyStoreOnStart"/> is off, the arsenal grants every weapon whose
/// unlock key reads 1 and takes a stored "Weapon" of 1 to 7 as <see cref="firstWeapon"/>; then it brings out the
/// first weapon (or, when that one is not owned, the first owned one, or the knife). <see cref="Arm"/> sets the same
/// from a caller's list, before or after the start.
/// </para>
/// </summary>
public sealed class PlayerArsenal : Behaviour
{
    public static PlayerArsenal? Instance;

    private static readonly string[] UnlockKeys =
        { "", Constant._Weapon1, Constant._Weapon2, Constant._Weapon3, Constant._Weapon4, Constant._Weapon5, Constant._Weapon6, Constant._Weapon7 };

    public List<GameObject> weaponOrder = new();
    public int firstWeapon = 1;

    /// <summary>Index of the weapon out, −1 before the first one comes out.</summary>
    public int currentWeapon = -1;

    public WeaponUnit? CurrentWeaponComponent;

    /// <summary>When the current weapon was brought out.</summary>
    public float switchTime = -10f;

    /// <summary>An off-hand throw is under way (this game has no throwables, so it stays false).</summary>
    public bool offhandThrow;

    /// <summary>On its start the arsenal reads the store's unlock keys and "Weapon" (Part of the level's arming).</summary>
    public bool applyStoreOnStart = true;

    /// <summary>Seconds the outgoing weapon takes to lower.</summary>
    public float lowerTime = 0.18f;

    public InputState? input;

    private int pendingWeapon = -1;
    private float lowerStart;
    private bool started;

    public bool IsSwitching => pendingWeapon >= 0;

    protected override void OnCreate()
    {
        if (!Alive(Instance)) Instance = this;
    }

    protected override void OnStart()
    {
        started = true;
        if (applyStoreOnStart)
        {
            for (int k = 1; k < UnlockKeys.Length && k < weaponOrder.Count; k++)
                if (PreferenceStore.GetInt(UnlockKeys[k], 0) == 1 && Unit(k) is { } u) u.haveWeapon = true;
            int stored = PreferenceStore.GetInt(Constant._Weapon, 0);
            if (stored >= 1 && stored <= 7) firstWeapon = stored;
        }
        BringOut(StartingWeapon());
    }

    /// <summary>
    /// Grants exactly the weapons marked in <paramref name="owned"/> (element i for weapon i; missing entries are not
    /// owned) and makes <paramref name="first"/> the first weapon when it is a weapon of the list. After the start it
    /// brings that weapon out at once.
    /// </summary>
    public void Arm(IReadOnlyList<bool> owned, int first)
    {
        for (int i = 0; i < weaponOrder.Count; i++)
            if (Unit(i) is { } u) u.haveWeapon = owned != null && i < owned.Count && owned[i];
        if (first >= 0 && first < weaponOrder.Count) firstWeapon = first;
        else Log.Warn($"PlayerArsenal: first weapon {first} is outside 0 to {weaponOrder.Count - 1}; keeping {firstWeapon}.");
        if (started) BringOut(StartingWeapon());
    }

    /// <summary>Whether weapon <paramref name="index"/> can be brought out: the knife always, others when owned.</summary>
    public bool CanSelect(int index) => index == 0 ? Unit(0) != null : Unit(index) is { haveWeapon: true };

    /// <summary>Switches to weapon <paramref name="index"/> (ignored when it is out already, not owned or not in the list).</summary>
    public void SelectWeapon(int index)
    {
        if (!CanSelect(index)) return;
        if (index == currentWeapon && pendingWeapon < 0) return;
        if (CurrentWeaponComponent == null || currentWeapon < 0)
        {
            BringOut(index);
            return;
        }
        if (pendingWeapon < 0)
        {
            lowerStart = Time.Now;
            CurrentWeaponComponent.BeginLowering();
        }
        pendingWeapon = index;
    }

    /// <summary>Steps to the next (+1) or previous (−1) weapon that can be brought out.</summary>
    public void StepWeapon(int direction)
    {
        int n = weaponOrder.Count;
        if (n == 0 || direction == 0) return;
        int from = pendingWeapon >= 0 ? pendingWeapon : Math.Max(currentWeapon, 0);
        for (int i = 1; i <= n; i++)
        {
            int candidate = ((from + Math.Sign(direction) * i) % n + n) % n;
            if (CanSelect(candidate))
            {
                SelectWeapon(candidate);
                return;
            }
        }
    }

    protected override void OnUpdate()
    {
        if (pendingWeapon >= 0 && Time.Now >= lowerStart + lowerTime)
        {
            int next = pendingWeapon;
            pendingWeapon = -1;
            BringOut(next);
        }
        else if (CurrentWeaponComponent != null && !CurrentWeaponComponent.GameObject.ActiveSelf && pendingWeapon < 0)
            BringOut(currentWeapon);

        if (input == null || !Alive(input) || Time.Scale <= 0f) return;
        float tapped = input.weaponWheelTapped;
        input.weaponWheelTapped = 0f;
        var cc = CameraControl._Instance;
        if (Alive(cc) && cc!.rotating) return;
        if (pendingWeapon >= 0) return;

        for (int k = 1; k <= 7; k++)
            if (input.selectWeaponPress[k]) { SelectWeapon(k); return; }
        if (input.selectWeaponPress[8] || input.selectWeaponPress[0]) { SelectWeapon(0); return; }
        float wheel = input.weaponWheel != 0f ? input.weaponWheel : tapped != 0f ? tapped : input.desktopWheel;
        if (wheel > 0f || input.selectNextPress || input.dpadRightPress) StepWeapon(+1);
        else if (wheel < 0f || input.selectPreviousPress || input.dpadLeftPress) StepWeapon(-1);
    }

    private int StartingWeapon()
    {
        if (CanSelect(firstWeapon)) return firstWeapon;
        for (int i = 1; i < weaponOrder.Count; i++)
            if (CanSelect(i)) return i;
        return 0;
    }

    private void BringOut(int index)
    {
        if (index < 0 || index >= weaponOrder.Count) return;
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var go = weaponOrder[i];
            if (go != null && !go.IsDestroyed && i != index && go.ActiveSelf) go.SetActive(false);
        }
        var target = weaponOrder[index];
        if (target == null || target.IsDestroyed) return;
        target.SetActive(true);
        currentWeapon = index;
        CurrentWeaponComponent = target.GetComponent<WeaponUnit>();
        switchTime = Time.Now;
        CurrentWeaponComponent?.OnBroughtOut();
    }

    private WeaponUnit? Unit(int index)
    {
        if (index < 0 || index >= weaponOrder.Count) return null;
        var go = weaponOrder[index];
        return go == null || go.IsDestroyed ? null : go.GetComponent<WeaponUnit>();
    }
}
