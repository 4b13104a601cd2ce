/*
 * Checks the weapon store: paging through seven weapons, buying them, and leaving for the next or
 * previous scene. Open writes the preferences first and then starts the scene, because the store
 * reads the stored weapon and ownership as it opens. tempVal is the weapon on show, counted from
 * 1, while the stored weapon is the one carried, and it changes just when the weapon shown is
 * owned. Most results are visible straight after a call; the arrows, the cash label and scene
 * changes are checked after a stepped frame.
 */
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

public sealed class WeaponManagerTests
{
    /// <summary>
    /// Ordered by weapon, so weapon k is at index k - 1. Prices uses the same order, and the two
    /// must stay in step.
    /// </summary>
    private static readonly string[] UnlockKeys =
        { Constant._Weapon1, Constant._Weapon2, Constant._Weapon3, Constant._Weapon4, Constant._Weapon5, Constant._Weapon6, Constant._Weapon7 };

    private static readonly float[] Prices = { 500, 1500, 3000, 5000, 7500, 9000, 11500 };

    /// <summary>A store opened on weapon <paramref name="weapon"/> with the listed weapons owned besides weapon 1.</summary>
    private static StoreScene Open(GameHost game, int? weapon = 1, float? cash = null, params int[] owned)
    {
        // A null weapon or cash leaves the key absent, which is a different case from a stored 0:
        // the purchase test relies on it to see that no cash key is created.
        if (weapon is { } w) game.Prefs.SetInt(Constant._Weapon, w);
        if (cash is { } c) game.Prefs.SetFloat(Constant._Cash, c);
        foreach (int k in owned) game.Prefs.SetInt(UnlockKeys[k - 1], 1);
        return StoreScene.Start(game);
    }

    private static int Clicks(GameHost game) => game.Played(StoreScene.Click);

    [Fact]
    public void The_first_frame_prices_every_weapon_owns_weapon_1_and_shows_the_stored_weapon_without_a_click()
    {
        using var game = new GameHost();
        game.Prefs.SetInt(Constant._CurrentLevel, 5);
        var s = Open(game, weapon: 1);
        var store = s.Store;

        // Weapon 1 is on show and owned, which clears its own label.
        Assert.Equal(new[] { "", "$ 1500", "$ 3000", "$ 5000", "$ 7500", "$ 9000", "$ 11500" }, store.cashtxt.Select(t => t!.Value));
        Assert.Equal(1, game.Prefs.GetInt(Constant._Weapon1, 0));
        Assert.Equal(1, store.tempVal);
        Assert.True(s.Shown(store.Weapon[0]));
        Assert.True(s.Shown(store.wDetail[0]));
        Assert.Equal("SCRifle", store.weaponName!.Value);
        Assert.False(s.Shown(s.PriceArea));
        Assert.True(s.Interactable(store.nextbutton));
        Assert.Equal("5", store.levelNo!.Value);
        Assert.Equal(0, Clicks(game));

        // A deliberate page does click, which shows that the count of 0 before it was not due to a
        // missing sound.
        store._OnRightButton();
        Assert.Equal(1, Clicks(game));
    }

    /// <summary>
    /// Weapon 1 still shows "$ 500" although it is owned: a price label is cleared when its owned
    /// weapon comes on show, not by ownership alone.
    /// </summary>
    [Fact]
    public void A_store_opened_on_a_locked_weapon_shows_its_whole_dollar_price()
    {
        using var game = new GameHost();
        var s = Open(game, weapon: 4);
        Assert.Equal("$ 500", s.Store.cashtxt[0]!.Value);
        Assert.Equal("$ 5000", s.Store.cashtxt[3]!.Value);
        Assert.True(s.Shown(s.Store.lockButton[3]));
    }

    [Fact]
    public void Weapon_1_counts_as_owned_on_every_visit_even_when_its_key_was_cleared()
    {
        using var game = new GameHost();
        // Open writes no key for weapon 1 here, so the 1 read back must come from the store
        // itself.
        game.Prefs.SetInt(Constant._Weapon1, 0);
        var s = Open(game, weapon: 1);
        Assert.Equal(1, game.Prefs.GetInt(Constant._Weapon1, -1));
        Assert.False(s.Shown(s.Store.lockButton[0]));
    }

    /// <summary>
    /// Inside the range the arrows stop at the ends. Outside it, on either side, just the left
    /// arrow stays on, so a player with an unusable number still has a way back.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(6, true, true)]
    [InlineData(7, true, false)]
    [InlineData(0, true, false)]
    [InlineData(-2, true, false)]
    [InlineData(8, true, false)]
    public void The_arrows_follow_the_weapon_on_show(int tempVal, bool leftOn, bool rightOn)
    {
        using var game = new GameHost();
        var s = Open(game);
        // Set directly, without paging, so the arrows can follow just through the update in the
        // next frame.
        s.Store.tempVal = tempVal;
        game.Step();
        Assert.Equal(leftOn, s.Interactable(s.Store.left));
        Assert.Equal(rightOn, s.Interactable(s.Store.right));
    }

    [Fact]
    public void Paging_onto_a_locked_weapon_shows_its_lock_price_and_buy_button_and_keeps_the_carried_weapon()
    {
        using var game = new GameHost();
        var s = Open(game, weapon: 1);
        var store = s.Store;
        store._OnRightButton();

        Assert.Equal(2, store.tempVal);
        Assert.False(s.Shown(store.Weapon[0]));
        Assert.True(s.Shown(store.Weapon[1]));
        Assert.Equal("Slugger", store.weaponName!.Value);
        Assert.True(s.Shown(s.PriceArea));
        Assert.True(s.Shown(store.lockButton[1]));
        Assert.True(s.Shown(store.cashtxt[1]!.GameObject));
        Assert.Equal("$ 1500", store.cashtxt[1]!.Value);
        Assert.True(s.Shown(store.buy[1]!.GameObject));
        // The next button is off while a locked weapon is on show, so the player cannot leave for
        // the level with it; the stored weapon stays 1.
        Assert.False(s.Interactable(store.nextbutton));
        Assert.Equal(1, game.Prefs.GetInt(Constant._Weapon, 0));

        store._OnLeftButton();
        Assert.True(s.Interactable(store.nextbutton));
        Assert.False(s.Shown(s.PriceArea));
        Assert.Equal(2, Clicks(game));
    }

    [Fact]
    public void Showing_an_owned_weapon_makes_it_the_carried_weapon()
    {
        using var game = new GameHost();
        var s = Open(game, weapon: 1, owned: 3);
        // Passes weapon 2, which is locked, so the carried weapon stays 1. The second press
        // reaches weapon 3, which is owned and becomes the carried one without a further step.
        s.Store._OnRightButton();
        Assert.Equal(1, game.Prefs.GetInt(Constant._Weapon, 0));
        s.Store._OnRightButton();
        Assert.Equal(3, game.Prefs.GetInt(Constant._Weapon, 0));
        Assert.Equal("", s.Store.cashtxt[2]!.Value);
        Assert.False(s.Shown(s.Store.lockButton[2]));
    }

    /// <summary>
    /// Exactly 1500 is enough and leaves 0, while 1499.5 is refused and left as it was. The null
    /// row has no cash key, and a refused purchase must not create one.
    /// </summary>
    [Theory]
    [InlineData(1500f, true, 0f)]
    [InlineData(2000f, true, 500f)]
    [InlineData(1499.5f, false, 1499.5f)]
    [InlineData(null, false, null)]
    public void Buying_weapon_2_takes_its_price_only_when_the_cash_covers_it(float? cash, bool bought, float? cashAfter)
    {
        using var game = new GameHost();
        var s = Open(game, weapon: 1, cash: cash);
        var store = s.Store;
        store._OnRightButton();
        int clicks = Clicks(game);

        store.BuyWeapon2();

        // The click is heard whether or not the purchase goes through.
        Assert.Equal(clicks + 1, Clicks(game));
        Assert.Equal(2, store.tempVal);
        Assert.True(s.Shown(store.Weapon[1]));
        if (cashAfter is { } left) Assert.Equal(left, game.Prefs.GetFloat(Constant._Cash, -1f));
        else Assert.False(game.Prefs.HasKey(Constant._Cash));
        Assert.Equal(bought ? 1 : 0, game.Prefs.GetInt(Constant._Weapon2, 0));
        // A purchase also makes the weapon the carried one at once; a refusal keeps weapon 1.
        Assert.Equal(bought ? 2 : 1, game.Prefs.GetInt(Constant._Weapon, 0));
        Assert.Equal(!bought, s.Shown(store.lockButton[1]));
        Assert.Equal(!bought, s.Shown(store.buy[1]!.GameObject));
        Assert.Equal(!bought, s.Shown(s.PriceArea));
        Assert.Equal(bought, s.Interactable(store.nextbutton));
        Assert.Equal(bought ? "0" : "$ 1500", store.cashtxt[1]!.Value);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void A_bought_weapon_sets_its_own_unlock_key_and_no_other(int k)
    {
        using var game = new GameHost();
        var s = Open(game, weapon: 1, cash: 20000f);
        // Starting from weapon 1 it takes k - 1 presses to bring weapon k on show, so 5 for weapon
        // 6.
        for (int i = 1; i < k; i++) s.Store._OnRightButton();

        (k == 6 ? (Action)s.Store.BuyWeapon6 : s.Store.BuyWeapon7)();

        // Weapon 1 is expected alongside k because the store grants it on opening. Starting from
        // 20000, weapon 6 leaves 11000 and weapon 7 leaves 8500.
        for (int j = 1; j <= 7; j++)
            Assert.Equal(j == 1 || j == k ? 1 : 0, game.Prefs.GetInt(UnlockKeys[j - 1], 0));
        Assert.Equal(k, game.Prefs.GetInt(Constant._Weapon, 0));
        Assert.Equal(20000f - Prices[k - 1], game.Prefs.GetFloat(Constant._Cash, -1f));
        Assert.NotEqual(Constant._Weapon6, Constant._Weapon7);
    }

    [Fact]
    public void The_cash_label_follows_the_stored_cash_every_frame()
    {
        using var game = new GameHost();
        var s = Open(game);
        // No cash has been stored yet, and a missing key reads as 0. Whole amounts show no
        // decimals, while 1250.5 keeps its fraction.
        Assert.Equal("$ 0", s.Store.totalCash!.Value);
        game.Prefs.SetFloat(Constant._Cash, 600f);
        game.Step();
        Assert.Equal("$ 600", s.Store.totalCash.Value);
        game.Prefs.SetFloat(Constant._Cash, 1250.5f);
        game.Step();
        Assert.Equal("$ 1250.5", s.Store.totalCash.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(12)]
    public void A_stored_weapon_outside_the_store_shows_nothing_is_logged_and_an_arrow_brings_a_weapon_back(int stored)
    {
        using var game = new GameHost();
        var s = Open(game, weapon: stored);
        var store = s.Store;
        Assert.All(store.Weapon, w => Assert.False(s.Shown(w)));
        // Next stays on although no weapon is shown, unlike on a locked weapon. A warning in the
        // log is the sign that the stored number was not usable.
        Assert.True(s.Interactable(store.nextbutton));
        Assert.Contains(game.Log.Entries, e => e.Level == Streetguard.Engine.Core.LogLevel.Warning && e.Message.Contains("stored weapon"));

        // The only arrow enabled outside the range is the left one.
        store._OnLeftButton();
        // The left arrow moves to the nearest end of the range and not one down: 12 becomes 7, and
        // 0 or -4 becomes 1.
        int expected = stored > 7 ? 7 : 1;
        Assert.Equal(expected, store.tempVal);
        Assert.True(s.Shown(store.Weapon[expected - 1]));
    }

    [Fact]
    public void Next_clicks_then_opens_level_selection_and_back_opens_the_main_menu()
    {
        using var game = new GameHost();
        var s = Open(game);
        s.Store.NextButton();
        Assert.Equal(1, Clicks(game));
        // The click is counted right after the call, but the scene changes when the next frame
        // runs.
        game.Step();
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);

        // Back needs a store that is still open, and the first game has already left its own, so
        // it gets a fresh host.
        using var other = new GameHost();
        var t = Open(other);
        t.Store.BackButton();
        Assert.Equal(1, other.Played(StoreScene.Click));
        other.Step();
        Assert.Equal("MainMenu", other.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_two_dialogs_hide_with_their_own_operation()
    {
        using var game = new GameHost();
        var s = Open(game);
        s.Store.hideDialog();
        Assert.False(s.Store.dialog!.ActiveSelf);
        // Both dialogs are up when the store opens; the second staying up shows that the first
        // operation touched its own alone.
        Assert.True(s.Store.dialog1!.ActiveSelf);
        s.Store.hideDialog1();
        Assert.False(s.Store.dialog1.ActiveSelf);
    }
}
