using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The weapon store ("Weapon Selection"). The arrows page through the seven weapons one at a time; an owned
/// weapon on show becomes the one carried into the levels ("Weapon") and hides the price area, a locked one
/// shows its lock badge, price and buy button and holds the next button back. A buy that the cash covers
/// unlocks the weapon, takes its price and makes it the carried weapon; otherwise nothing changes.
/// </summary>
public sealed class WeaponManager : Behaviour
{
    private const string LevelSelectionScene = "Level Selection";
    private const string MainMenuScene = "MainMenu";

    private static readonly string[] WeaponNames = { "SCRifle", "Slugger", "M1911", "SMG3", "Mp5", "Shotgun", "Ak47" };

    private static readonly string[] UnlockKeys =
    {
        Constant._Weapon1, Constant._Weapon2, Constant._Weapon3, Constant._Weapon4, Constant._Weapon5, Constant._Weapon6, Constant._Weapon7,
    };

    public const int WeaponCount = 7;

    public GameObject?[] Weapon = Array.Empty<GameObject?>();
    public GameObject?[] wDetail = Array.Empty<GameObject?>();
    public GameObject?[] lockButton = Array.Empty<GameObject?>();
    public Text?[] cashtxt = Array.Empty<Text?>();
    public Button?[] buy = Array.Empty<Button?>();
    public Text? weaponName;
    public GameObject? nextbutton;
    public GameObject? left;
    public GameObject? right;
    public Text? totalCash;
    public Text? levelNo;
    public GameObject? dialog;
    public GameObject? dialog1;

    public float[] Wprice = new float[WeaponCount];
    public int tempVal;
    public bool isStarWeaponsSelectionScene;

    /// <summary>The name the store shows for weapon <paramref name="k"/> (1 to 7), or "" outside that range.</summary>
    public static string NameOf(int k) => k is >= 1 and <= WeaponCount ? WeaponNames[k - 1] : "";

    /// <summary>The settings-store key of weapon <paramref name="k"/>'s unlock flag (1 to 7).</summary>
    public static string UnlockKeyOf(int k) => UnlockKeys[k - 1];

    protected override void OnCreate() => Wprice = new float[] { 500, 1500, 3000, 5000, 7500, 9000, 11500 };

    protected override void OnStart()
    {
        Time.Scale = 1f;
        if ((Wprice?.Length ?? 0) < Count)
            Log.Warn($"The store shows {Count.ToString(CultureInfo.InvariantCulture)} weapons but has {(Wprice?.Length ?? 0).ToString(CultureInfo.InvariantCulture)} prices; a weapon without a price cannot be bought.");
        for (int i = 0; i < Count; i++)
        {
            var label = At(cashtxt, i);
            if (label != null)
            {
                label.Value = "$ " + Price(i).ToString(CultureInfo.InvariantCulture);
                label.GameObject.SetActive(false);
            }
            SetShown(At(lockButton, i), false);
            SetShown(At(buy, i)?.GameObject, false);
        }
        PreferenceStore.SetInt(Constant._Weapon1, 1);

        tempVal = PreferenceStore.GetInt(Constant._Weapon, 0);
        if (tempVal is < 1 or > WeaponCount)
            Log.Warn($"The stored weapon {tempVal.ToString(CultureInfo.InvariantCulture)} is not one of the store's weapons 1 to {WeaponCount}; none is on show until an arrow is used.");
        OnClickWeapon(tempVal);

        if (levelNo != null) levelNo.Value = PreferenceStore.GetInt(Constant._CurrentLevel, 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (totalCash != null) totalCash.Value = "$ " + PreferenceStore.GetFloat(Constant._Cash, 0f).ToString(CultureInfo.InvariantCulture);

        bool leftOn, rightOn;
        if (tempVal == 1) (leftOn, rightOn) = (false, true);
        else if (tempVal is >= 2 and <= 6) (leftOn, rightOn) = (true, true);
        else (leftOn, rightOn) = (true, false);
        SetInteractable(left, leftOn);
        SetInteractable(right, rightOn);
    }

    public void OnClickWeapon(int index)
    {
        for (int i = 0; i < Count; i++)
        {
            SetShown(At(Weapon, i), false);
            SetShown(At(lockButton, i), false);
            SetShown(At(cashtxt, i)?.GameObject, false);
            SetShown(At(wDetail, i), false);
            SetShown(At(buy, i)?.GameObject, false);
        }
        SetShown(PriceArea, true);
        SetInteractable(nextbutton, true);

        if (isStarWeaponsSelectionScene) Click();
        isStarWeaponsSelectionScene = true;

        if (index < 1 || index > WeaponCount) return;
        int i0 = index - 1;
        SetShown(At(Weapon, i0), true);
        SetShown(At(wDetail, i0), true);
        if (weaponName != null) weaponName.Value = WeaponNames[i0];

        if (PreferenceStore.GetInt(UnlockKeys[i0], 0) == 1)
        {
            PreferenceStore.SetInt(Constant._Weapon, index);
            SetShown(At(lockButton, i0), false);
            var label = At(cashtxt, i0);
            if (label != null)
            {
                label.Value = "";
                label.GameObject.SetActive(true);
            }
            SetShown(At(buy, i0)?.GameObject, false);
            SetInteractable(nextbutton, true);
            SetShown(PriceArea, false);
        }
        else
        {
            SetShown(At(lockButton, i0), true);
            SetShown(At(cashtxt, i0)?.GameObject, true);
            SetShown(At(buy, i0)?.GameObject, true);
            SetInteractable(nextbutton, false);
        }
    }

    // A view thrown out of range by a bad stored weapon comes back to the nearest weapon rather than drifting further.
    public void _OnLeftButton()
    {
        tempVal = Math.Clamp(tempVal - 1, 1, WeaponCount);
        OnClickWeapon(tempVal);
    }

    public void _OnRightButton()
    {
        tempVal = Math.Clamp(tempVal + 1, 1, WeaponCount);
        OnClickWeapon(tempVal);
    }

    public void BuyWeapon1() => BuyWeapon(1);
    public void BuyWeapon2() => BuyWeapon(2);
    public void BuyWeapon3() => BuyWeapon(3);
    public void BuyWeapon4() => BuyWeapon(4);
    public void BuyWeapon5() => BuyWeapon(5);
    public void BuyWeapon6() => BuyWeapon(6);
    public void BuyWeapon7() => BuyWeapon(7);

    // Ownership is not tested here: the buy button of an owned weapon is hidden, which keeps it from a second charge.
    private void BuyWeapon(int k)
    {
        float cash = PreferenceStore.GetFloat(Constant._Cash, 0f);
        Click();
        float price = Price(k - 1);
        if (!(cash >= price)) return;
        // One transaction: a kill part-way never leaves the weapon owned and the cash not taken.
        using (PreferenceStore.Batch())
        {
            PreferenceStore.SetInt(UnlockKeys[k - 1], 1);
            PreferenceStore.SetFloat(Constant._Cash, cash - price);
            PreferenceStore.SetInt(Constant._Weapon, k);
        }
        SetShown(At(lockButton, k - 1), false);
        SetShown(At(buy, k - 1)?.GameObject, false);
        var label = At(cashtxt, k - 1);
        if (label != null) label.Value = "0";
        SetInteractable(nextbutton, true);
        SetShown(PriceArea, false);
    }

    public void NextButton()
    {
        Click();
        SceneManager.LoadScene(LevelSelectionScene);
    }

    public void BackButton()
    {
        SceneManager.LoadScene(MainMenuScene);
        Click();
    }

    public void hideDialog() => SetShown(dialog, false);

    public void hideDialog1() => SetShown(dialog1, false);

    // --- Helpers ---

    private int Count => Weapon?.Length ?? 0;

    /// <summary>The price area: the common parent of the price labels.</summary>
    private GameObject? PriceArea => At(cashtxt, 0)?.Transform.Parent?.GameObject;

    /// <summary>A price missing from a short price list reads as unaffordable rather than free.</summary>
    private float Price(int i) => Wprice != null && i >= 0 && i < Wprice.Length ? Wprice[i] : float.PositiveInfinity;

    private static T? At<T>(T?[]? items, int i) where T : class =>
        items != null && i >= 0 && i < items.Length && items[i] is { } x && IsAlive(x) ? x : null;

    private static bool IsAlive(object x) => x switch
    {
        GameObject g => Alive(g),
        Component c => Alive(c),
        _ => true,
    };

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }

    private static void SetInteractable(GameObject? obj, bool on)
    {
        if (!Alive(obj)) return;
        var button = obj!.GetComponent<Button>();
        if (button != null) button.Interactable = on;
    }

    private static void Click() => FrontendSound.Service?.buttonSound();
}
