/*
 * Lays out the weapon store on a single WeaponManager, which afterwards decides what is on show.
 * Build runs once from top to bottom: helper objects and music, then the display models, then the
 * canvas, each step writing the objects it made into the store's fields and binding button clicks
 * to the store's methods. Per-weapon arrays hold weapon k at index k - 1, and their entries start
 * hidden. Once the scene runs, the code here that still acts is AfterBuy, which picks a dialog by
 * reading the saved unlock flag.
 */
using System.Globalization;
using System.Numerics;
using Streetguard.Content.Files;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Frontend;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Sounds;
using Streetguard.Game.State;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Builds "Weapon Selection", the weapon store: the seven weapons turning one at a time on a lit stand, and over
/// it the house-style UI that <see cref="WeaponManager"/> drives: name, detail panel (damage, fire rate and
/// magazine from the weapons file), lock badge, price and buy button, the cash with a watch-video button, the
/// arrows and next/back. A buy the cash does not cover offers the video; a buy that works says so.
/// </summary>
public static partial class WeaponStoreScene
{
    public const string Name = "Weapon Selection";

    /// <summary>
    /// Length of each per-weapon array here. The list of buy methods in BuildPriceArea is written
    /// out by hand, so a larger count needs a new entry there too, or building throws on the index.
    /// </summary>
    private const int Count = WeaponManager.WeaponCount;

    // Read once per process: the file is built in, and its warnings need saying only once.
    private static readonly Lazy<WeaponCatalog> Figures = new(ContentResources.Weapons.Load);

    /// <summary>
    /// Passes Build itself and not its result, so the scene's objects are made when the registry's
    /// holder calls it.
    /// </summary>
    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        // First, so the first-run weapon keys exist before the store reads them on the same first frame.
        new GameObject("VariableIntilize").AddComponent<VariableIntilize>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        new GameObject("BannerOrientationPlugin").AddComponent<BannerOrientationPlugin>();
        BuildSoundService();

        // The component comes before the showroom and the canvas because both fill its fields, and
        // the buttons bind to methods of this very instance.
        var store = new GameObject("WeaponManager").AddComponent<WeaponManager>();
        store.Weapon = BuildShowroom();
        // The first visit loads the weapon figures here; later visits in the same process reuse
        // them.
        BuildCanvas(store, Figures.Value);
    }

    /// <summary>
    /// Menu music goes on the second source (index 1) of the sound service. The exclamation mark
    /// only quiets the compiler: a null entry would throw on the next line.
    /// </summary>
    private static void BuildSoundService()
    {
        var music = SoundServiceBuilder.Build("bgSound").adSource[1]!;
        music.Clip = LevelSounds.Get(ClipNames.MenuMusic);
        music.Loop = true;
        music.PlayOnWake = true;
    }

    // Later siblings draw on top and take the pointer first, so the order below is the stacking order.
    private static void BuildCanvas(WeaponManager store, WeaponCatalog figures)
    {
        var canvas = UiKit.Canvas("Canvas");
        canvas.FollowsUiScale = false; // as the other full-screen menus: the page keeps its layout, the dialogs follow the UI scale
        RectTransform.Of(canvas.GameObject).Stretch();
        var root = canvas.Transform;

        // The header returns its reward component so that the dialog, built last, can start the
        // same one instead of making a second.
        var reward = BuildHeader(store, root);
        BuildDetails(store, root, figures);
        BuildStandLabels(store, root);
        BuildPriceArea(store, root);
        BuildNavigation(store, root);
        // Last among the siblings, so an open dialog covers the page and gets the pointer before
        // the buttons under it.
        BuildDialogs(store, root, reward);
    }

    private static GameRewarded BuildHeader(WeaponManager store, Transform root)
    {
        UiKit.Title(root, "StoreTitle", "WEAPON STORE", AnchorPreset.TopLeft, new Vector2(40, 26), new Vector2(420, 60), TextAnchor.MiddleLeft);
        var level = UiKit.Caption(root, "LevelPill", "LEVEL", AnchorPreset.TopLeft, new Vector2(40, 104), new Vector2(150, 38));
        level.Alignment = TextAnchor.MiddleLeft;
        level.Color = UiPalette.TextMuted;
        // Placed in the caption's parent rather than in the root, so the 18 from the right edge is
        // measured inside the pill and the number moves with it.
        store.levelNo = UiKit.Label(level.Transform.Parent!, "levelNo", "0", AnchorPreset.Right, new Vector2(18, 0), new Vector2(60, 38),
            UiPalette.BodySize, TextAnchor.MiddleRight);
        store.levelNo.Bold = true;
        store.levelNo.Monospace = true;
        store.levelNo.Color = UiPalette.Accent;

        var cash = UiKit.Panel(root, "CashPanel", AnchorPreset.TopRight, new Vector2(40, 26), new Vector2(280, 60)).Transform;
        UiKit.Label(cash, "CashCaption", "CASH", AnchorPreset.Left, new Vector2(18, 0), new Vector2(80, 40), UiPalette.SmallSize, muted: true);
        store.totalCash = UiKit.Label(cash, "totalCash", "$ 0", AnchorPreset.Right, new Vector2(18, 0), new Vector2(180, 44), 30, TextAnchor.MiddleRight);
        store.totalCash.Monospace = true;
        store.totalCash.Bold = true;
        store.totalCash.Color = UiPalette.Accent;
        // With wrapping off, a long amount gets smaller on its one line instead of breaking or
        // running out of the 180 wide box.
        store.totalCash.ShrinkToFit = true;
        store.totalCash.Wrap = false;

        var free = UiKit.SecondaryButton(root, FreeCashButtonName, "\u25B6  FREE $ 500", AnchorPreset.TopRight, new Vector2(40, 98),
            new Vector2(280, 48));
        var reward = free.GameObject.AddComponent<GameRewarded>();
        // An action that does nothing takes the place of the button's click sound. The other
        // buttons of this screen are set up the same way.
        free.ClickSound = static () => { };
        free.OnClick.AddListener(reward.showVideo);
        return reward;
    }

    public const string FreeCashButtonName = "FreeCashBtn";

    /// <summary>
    /// One panel per weapon, all at the same place and hidden, so no more than one should be active
    /// at a time. The bars compare a weapon with the best of the set, not with a fixed scale, so
    /// changing one weapon's figures can change the bars of all the others.
    /// </summary>
    private static void BuildDetails(WeaponManager store, Transform root, WeaponCatalog figures)
    {
        // The catalogue is indexed by weapon number from 1, the array from 0.
        var weaponFigures = Enumerable.Range(1, Count).Select(k => figures[k]).ToArray();
        // Damage counts the whole shot, pellets included. With 12 a pellet and 8 pellets the shot
        // is 96; if that is the highest, a single bullet of 60 fills 60 / 96, about 0.63 of its
        // bar.
        float maxDamage = weaponFigures.Max(s => s.Damage * s.Pellets);
        float maxRate = weaponFigures.Max(s => s.FireRate);
        // Kept as a float so that the division for the magazine bar keeps its fraction: 30 of 100
        // gives 0.3, not 0.
        float maxMagazine = weaponFigures.Max(s => (float)s.Magazine);

        store.wDetail = new GameObject?[Count];
        for (int k = 1; k <= Count; k++)
        {
            var weapon = weaponFigures[k - 1];
            var panel = UiKit.Panel(root, "wDetail" + k, AnchorPreset.Right, new Vector2(40, -20), new Vector2(400, 330)).Transform;
            UiKit.Heading(panel, "DetailName", WeaponManager.NameOf(k), AnchorPreset.TopLeft, new Vector2(24, 18), new Vector2(352, 40));
            UiKit.Label(panel, "DetailClass", ClassOf(weapon), AnchorPreset.TopLeft, new Vector2(24, 60), new Vector2(352, 28), UiPalette.SmallSize,
                muted: true);
            // Pellets are shown as a product, such as "12 × 8", while the bar beside it uses the
            // multiplied total.
            string damage = weapon.Pellets > 1 ? Num(weapon.Damage) + " \u00D7 " + Num(weapon.Pellets) : Num(weapon.Damage);
            StatRow(panel, "Damage", "DAMAGE", damage, weapon.Damage * weapon.Pellets / maxDamage, 108);
            // The rate is multiplied by 60 for the text only: 11.67 becomes 700.2 and reads "700
            // rpm". The bar needs no such step, as the ratio is the same in either unit.
            StatRow(panel, "FireRate", "FIRE RATE", Num(MathF.Round(weapon.FireRate * 60f)) + " rpm", weapon.FireRate / maxRate, 178);
            StatRow(panel, "Magazine", "MAGAZINE", Num(weapon.Magazine) + " rds", weapon.Magazine / maxMagazine, 248);
            panel.GameObject.SetActive(false);
            store.wDetail[k - 1] = panel.GameObject;
        }
    }

    /// <summary>
    /// A row is the caption and value at y with a 14 high bar 34 below, so it takes 48 of the 70
    /// between rows. The last one, at 248, ends at 296 inside the 330 high panel; a fourth row
    /// would need a taller panel.
    /// </summary>
    private static void StatRow(Transform panel, string name, string caption, string value, float amount, float y)
    {
        UiKit.Label(panel, name + "Caption", caption, AnchorPreset.TopLeft, new Vector2(24, y), new Vector2(200, 26), UiPalette.SmallSize, muted: true);
        var read = UiKit.Label(panel, name + "Value", value, AnchorPreset.TopRight, new Vector2(24, y), new Vector2(160, 26), UiPalette.BodySize,
            TextAnchor.MiddleRight);
        read.Bold = true;
        read.Monospace = true;
        // The lower limit keeps a very weak figure visible: 0.01 is raised to 0.04, about 14 of
        // the 352 width, which is as wide as the bar is high.
        UiKit.ProgressBar(panel, name + "Bar", AnchorPreset.TopLeft, new Vector2(24, y + 34), new Vector2(352, 14), Math.Clamp(amount, 0.04f, 1f));
    }

    /// <summary>
    /// Pellets are tested first, so a weapon with several pellets reads "Shotgun" even if it is
    /// automatic. A scope goes in front and lowers the rest, as in "Scoped • semi-automatic".
    /// </summary>
    private static string ClassOf(WeaponFigures weapon)
    {
        string action = weapon.Pellets > 1 ? "Shotgun" : weapon.Automatic ? "Automatic" : "Semi-automatic";
        return weapon.ScopeInFirstPerson ? "Scoped \u2022 " + action.ToLowerInvariant() : action;
    }

    /// <summary>The weapon's name under the stand and, over it, the lock badges.</summary>
    private static void BuildStandLabels(WeaponManager store, Transform root)
    {
        // The name box (140 to 770), the lock badge (370 to 540) and the price area (215 to 695)
        // share the centre line x = 455, so a move of one needs the same move of the others. The
        // text starts empty and is left to the store.
        store.weaponName = UiKit.Label(root, "weaponName", "", AnchorPreset.TopLeft, new Vector2(140, 150), new Vector2(630, 60), 44,
            TextAnchor.MiddleCenter);
        store.weaponName.Bold = true;
        store.weaponName.Shadow = true;

        // The badges look alike and lie on the same spot, but the store takes one per weapon,
        // indexed like the models.
        store.lockButton = new GameObject?[Count];
        for (int k = 1; k <= Count; k++)
        {
            var badge = Child(root, "Lock" + k).AddComponent<Image>();
            badge.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(370, 218), new Vector2(170, 44));
            badge.Color = UiPalette.Panel with { A = 0.9f };
            // Half the height of 44, which rounds the ends fully.
            badge.CornerRadius = 22f;
            badge.OutlineColor = UiPalette.Danger;
            badge.OutlineWidth = 2f;
            // The badge is only a sign, so it lets the pointer through to whatever lies behind it.
            badge.RaycastTarget = false;
            Padlock(badge.Transform);
            var text = UiKit.Label(badge.Transform, "LockText", "LOCKED", AnchorPreset.Left, new Vector2(52, 0), new Vector2(104, 44), UiPalette.SmallSize);
            text.Bold = true;
            text.Color = UiPalette.Danger;
            badge.GameObject.SetActive(false);
            store.lockButton[k - 1] = badge.GameObject;
        }
    }

    /// <summary>
    /// Draws the lock from two rounded images, both centred on x = 28. Their centres are 12 apart
    /// and each is 16 high, so they overlap by 4; the body is made second and hides the shackle's
    /// lower end.
    /// </summary>
    private static void Padlock(Transform badge)
    {
        var shackle = Child(badge, "Shackle").AddComponent<Image>();
        shackle.RectTransform.Place(AnchorPreset.Left, new Vector2(21, -7), new Vector2(14, 16));
        shackle.Color = UiPalette.Panel; // a fill, so the outline is drawn
        shackle.CornerRadius = 7f;
        shackle.OutlineColor = UiPalette.Danger;
        shackle.OutlineWidth = 3f;
        shackle.RaycastTarget = false;
        var body = Child(badge, "Body").AddComponent<Image>();
        body.RectTransform.Place(AnchorPreset.Left, new Vector2(17, 5), new Vector2(22, 16));
        body.Color = UiPalette.Danger;
        body.CornerRadius = 4f;
        body.RaycastTarget = false;
    }

    /// <summary>
    /// The price area, the common parent of the price labels and buy buttons. Behind it sits the owned note, which
    /// shows exactly when the store hides the area (an owned weapon on show): the note lies wholly inside the area's
    /// footprint, so the area covers all of it.
    /// </summary>
    private static void BuildPriceArea(WeaponManager store, Transform root)
    {
        // Made before the area, since a later sibling would draw over it. The offset (68 - 44) *
        // 0.5 = 12 centres the note in the area's height, and the width is the same, which keeps
        // it fully covered.
        var owned = UiKit.Caption(root, OwnedNoteName, "\u2713  OWNED \u2022 GOES WITH YOU INTO THE MISSION", AnchorPreset.BottomLeft,
            PriceAreaAt + new Vector2(0, (PriceAreaSize.Y - 44) * 0.5f), new Vector2(PriceAreaSize.X, 44));
        owned.Color = UiPalette.Success;

        var area = UiKit.Panel(root, PriceAreaName, AnchorPreset.BottomLeft, PriceAreaAt, PriceAreaSize);
        area.Color = UiPalette.PanelRaised;
        var t = area.Transform;
        UiKit.Label(t, "PriceCaption", "PRICE", AnchorPreset.Left, new Vector2(22, 0), new Vector2(80, 40), UiPalette.SmallSize, muted: true);

        store.cashtxt = new Text?[Count];
        store.buy = new Button?[Count];
        // In weapon order, because buys[k - 1] must buy the weapon whose price and button are made
        // in the same pass.
        Action[] buys = [store.BuyWeapon1, store.BuyWeapon2, store.BuyWeapon3, store.BuyWeapon4, store.BuyWeapon5, store.BuyWeapon6, store.BuyWeapon7];
        for (int k = 1; k <= Count; k++)
        {
            var price = UiKit.Label(t, "cashtxt" + k, "", AnchorPreset.Left, new Vector2(100, 0), new Vector2(190, 48), 32);
            price.Bold = true;
            price.Monospace = true;
            price.Color = UiPalette.Accent;
            price.GameObject.SetActive(false);
            store.cashtxt[k - 1] = price;

            var button = UiKit.PrimaryButton(t, BuyButtonName(k), "BUY", AnchorPreset.Right, new Vector2(12, 0), new Vector2(160, 48));
            button.ClickSound = static () => { };
            // Added ahead of the AfterBuy listener, which reads the unlock flag and so has to come
            // after the purchase attempt.
            button.OnClick.AddListener(buys[k - 1]);
            // A copy for the closure below: the loop has a single k, and without the copy each
            // button would pass its final value, Count + 1.
            int weapon = k;
            button.OnClick.AddListener(() => AfterBuy(store, weapon));
            button.GameObject.SetActive(false);
            store.buy[k - 1] = button;
        }
    }

    public const string OwnedNoteName = "OwnedNote", PriceAreaName = "PriceArea";
    /// <summary>
    /// Shared by the owned note and the price panel, so the two stay aligned when the area is moved
    /// or resized.
    /// </summary>
    private static readonly Vector2 PriceAreaAt = new(215, 92), PriceAreaSize = new(480, 68);

    /// <summary>
    /// Numbered from 1, so weapon 3 gives "BuyButton3". The invariant culture keeps the name the
    /// same under any system language.
    /// </summary>
    public static string BuyButtonName(int k) => "BuyButton" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>After a buy press: the unlocked note when the weapon is now owned, otherwise the offer of a video.</summary>
    private static void AfterBuy(WeaponManager store, int k)
    {
        // The buy methods return nothing, so success is read back from the saved flag. A key not
        // yet stored counts as 0, not owned.
        bool owned = PreferenceStore.GetInt(WeaponManager.UnlockKeyOf(k), 0) == 1;
        var shown = owned ? store.dialog1 : store.dialog;
        if (shown == null) return;
        // The text is set before the dialog appears. If the label is not found, the dialog still
        // opens with the text it had.
        if (owned && FindChild(shown, "UnlockedText")?.GetComponent<Text>() is { } message)
            message.Value = WeaponManager.NameOf(k) + " is yours. It goes with you into the next mission.";
        shown.SetActive(true);
    }

    /// <summary>
    /// Gives the arrows and the next button to the store as objects, so that it can show or hide
    /// them; the back button is only wired to its handler.
    /// </summary>
    private static void BuildNavigation(WeaponManager store, Transform root)
    {
        var left = UiKit.IconButton(root, "LeftArrow", "\u25C0", AnchorPreset.Left, new Vector2(56, -10), 72);
        left.ClickSound = static () => { };
        left.OnClick.AddListener(store._OnLeftButton);
        store.left = left.GameObject;
        var right = UiKit.IconButton(root, "RightArrow", "\u25B6", AnchorPreset.Left, new Vector2(732, -10), 72);
        right.ClickSound = static () => { };
        right.OnClick.AddListener(store._OnRightButton);
        store.right = right.GameObject;

        var back = UiKit.SecondaryButton(root, "BackBtn", "\u25C0  BACK", AnchorPreset.BottomLeft, new Vector2(40, 28), new Vector2(200, 60));
        back.ClickSound = static () => { };
        back.OnClick.AddListener(store.BackButton);
        var next = UiKit.PrimaryButton(root, "NextBtn", "NEXT  \u25B6", AnchorPreset.BottomRight, new Vector2(40, 28), new Vector2(240, 64));
        next.ClickSound = static () => { };
        next.OnClick.AddListener(store.NextButton);
        store.nextbutton = next.GameObject;

        // The screen's keys, under its dialogs: Escape goes back, Enter goes on, the move keys browse.
        var keys = Modal.On(root.GameObject, confirm: next, cancel: back);
        // Space is taken out of the confirm keys, so it does not press NEXT and leave the store.
        keys.SpaceConfirms = false;
        // The browse keys are tied to the arrow buttons themselves, not to the store's methods.
        keys.AddShortcut("Left", left);
        keys.AddShortcut("Right", right);
    }

    /// <summary>
    /// Builds both dialogs hidden and hands them to the store, whose hide methods close them. Each
    /// has its own Modal, so that confirm and cancel act on its own buttons while it is open.
    /// </summary>
    private static void BuildDialogs(WeaponManager store, Transform root, GameRewarded reward)
    {
        var noCash = Dialog(root, "NoCashDialog", "Not enough cash", "Watch a short video to earn $ 500, then try again.", out var panel);
        // Offsets of 110 either side with widths of 200 leave a gap of 20 between the two buttons.
        var watch = UiKit.PrimaryButton(panel, "WatchVideoBtn", "\u25B6  WATCH VIDEO", AnchorPreset.Bottom, new Vector2(-110, 28), new Vector2(200, 56));
        watch.ClickSound = static () => { };
        // The reward stays on the always-present free-cash button; closing this dialog must not cancel it.
        watch.OnClick.AddListener(reward.showVideo);
        watch.OnClick.AddListener(store.hideDialog);
        var close = UiKit.SecondaryButton(panel, "NoCashCloseBtn", "CLOSE", AnchorPreset.Bottom, new Vector2(110, 28), new Vector2(200, 56));
        close.ClickSound = static () => { };
        close.OnClick.AddListener(store.hideDialog);
        Modal.On(noCash, confirm: watch, cancel: close);
        store.dialog = noCash;

        var unlocked = Dialog(root, "UnlockedDialog", "Unlocked!", "", out var panel1);
        // Dialog gives each message label the same name. This one is renamed because AfterBuy
        // looks it up as "UnlockedText" to write the weapon's name; change both strings together.
        FindChild(unlocked, "DialogText")!.Name = "UnlockedText";
        var ok = UiKit.PrimaryButton(panel1, "UnlockedOkBtn", "GREAT", AnchorPreset.Bottom, new Vector2(0, 28), new Vector2(200, 56));
        ok.ClickSound = static () => { };
        ok.OnClick.AddListener(store.hideDialog1);
        // There is one button, so confirming and cancelling both press it.
        Modal.On(unlocked, confirm: ok, cancel: ok);
        store.dialog1 = unlocked;
    }

    /// <summary>
    /// Returns the backdrop, so switching that one object shows or hides the whole dialog, and
    /// gives out the panel for the caller's buttons. The message ends 174 down the 290 high panel
    /// and the buttons start at 206, which leaves little room for a longer text.
    /// </summary>
    private static GameObject Dialog(Transform root, string name, string title, string message, out Transform panel)
    {
        var backdrop = UiKit.Backdrop(root, name);
        panel = UiKit.Panel(backdrop.Transform, "DialogPanel", AnchorPreset.Center, Vector2.Zero, new Vector2(560, 290)).Transform;
        UiKit.Title(panel, "DialogTitle", title, AnchorPreset.Top, new Vector2(0, 26), new Vector2(500, 56));
        UiKit.Label(panel, "DialogText", message, AnchorPreset.Top, new Vector2(0, 104), new Vector2(500, 70), UiPalette.BodySize,
            TextAnchor.MiddleCenter, muted: true);
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }

    /// <summary>
    /// Searches depth first and returns the first exact match, or null if there is none. The root's
    /// own name is not tested, and inactive objects are not skipped here, which matters because
    /// dialogs are searched while hidden.
    /// </summary>
    private static GameObject? FindChild(GameObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var found = FindChild(child.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The rectangle is requested at once, so that callers can place the object as a UI element as
    /// soon as they add an Image.
    /// </summary>
    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        RectTransform.Of(go);
        return go;
    }

    /// <summary>
    /// At most one decimal, with a point in any language: 30 gives "30", 12.5 gives "12.5" and 0.04
    /// gives "0".
    /// </summary>
    private static string Num(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
