using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "MainMenu": the menu column over the gliding city (play, settings, free coins, rate, more games, exit), the
/// studio's other games at the bottom right, the settings panel with its three sliders, the exit panel, and the
/// desktop settings screen. Every button of the menu passes its own object to <see cref="mmManager._OnButtonPress"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const string DesktopSettingsButtonName = "DesktopSettingsBtn";

    private const float ColumnWidth = 356f;

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        new GameObject("VariableIntilize").AddComponent<VariableIntilize>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        new GameObject("UserPreferences").AddComponent<UserPreferences>();
        MenuScenery.CityBackdrop(firstShot: 0);
        MenuScenery.SoundService(music: true);
        var mm = new GameObject("mmManager").AddComponent<mmManager>();
        var root = MenuScenery.Canvas(shade: 0.18f);

        BuildMenuColumn(root, mm);
        BuildPromotions(root);
        BuildSettingsPanel(root, mm);
        BuildExitPanel(root, mm);
    }

    private static void BuildMenuColumn(Transform root, mmManager mm)
    {
        var column = UiKit.Panel(root, "MenuColumn", AnchorPreset.TopLeft, new Vector2(48, 48), new Vector2(420, 624)).Transform;
        var title = UiKit.Title(column, "GameTitle", "STREETGUARD", AnchorPreset.TopLeft, new Vector2(32, 30), new Vector2(360, 60), TextAnchor.MiddleLeft);
        title.FontSize = 50f;
        UiKit.Label(column, "Tagline", "Take the city back, street by street.", AnchorPreset.TopLeft, new Vector2(34, 104), new Vector2(360, 30),
            UiPalette.SmallSize, TextAnchor.MiddleLeft, muted: true);

        float y = 160f;
        var play = Menu(UiKit.PrimaryButton(column, "PlayBtn", "Play", AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(ColumnWidth, 68)), mm);
        // Enter plays; Escape is the menu's own (the exit question), so the back key passes through.
        var keys = column.GameObject.AddComponent<Modal>();
        keys.Confirm = play;
        keys.SpaceConfirms = false;
        y += 88f;
        Menu(UiKit.SecondaryButton(column, "SettingBtn", "Settings", AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(ColumnWidth, 54)), mm);
        y += 64f;
        var coins = Menu(UiKit.SecondaryButton(column, "FreeCoins", "Free coins  +500", AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(ColumnWidth, 54)), mm);
        WirePartnerButtons(coins);
        y += 64f;
        Menu(UiKit.SecondaryButton(column, "RateBtn", "Rate us", AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(ColumnWidth, 54)), mm);
        y += 64f;
        Menu(UiKit.SecondaryButton(column, "MoreBtn", "More games", AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(ColumnWidth, 54)), mm);
        y += 64f;
        Menu(UiKit.SecondaryButton(column, "ExitBtn", "Exit", AnchorPreset.TopLeft, new Vector2(32, y), new Vector2(ColumnWidth, 54)), mm);
    }

    /// <summary>
    /// The buttons that also drive a partner component: free coins plays a rewarded video that pays 500 cash
    /// (<see cref="RewardScript.OnVideoCalling"/>). Rate and more games stay with the menu's own handler, which
    /// opens the same store pages; a second component on them would open each page twice.
    /// </summary>
    private static void WirePartnerButtons(Button freeCoins)
    {
        var reward = freeCoins.GameObject.AddComponent<RewardScript>();
        freeCoins.OnClick.AddListener(reward.OnVideoCalling);
    }

    /// <summary>The studio's other games: one tile per sibling game and the newest game's own tile.</summary>
    private static void BuildPromotions(Transform root)
    {
        var links = GameConfig.Current.Links;
        var strip = UiKit.Panel(root, "PromoStrip", AnchorPreset.BottomRight, new Vector2(48, 48), new Vector2(700, 172));
        var promo = strip.GameObject.AddComponent<PromoScript>();
        UiKit.Heading(strip.Transform, "PromoHeading", "More from our studio", AnchorPreset.TopLeft, new Vector2(26, 16), new Vector2(500, 36))
            .FontSize = UiPalette.BodySize;
        Action[] open = [promo._OnPromoLink1, promo._OnPromoLink2, promo._OnPromoLink3];
        for (int i = 0; i < open.Length; i++)
        {
            string game = GameName(i < links.SiblingGames.Count ? links.SiblingGames[i] : "", "Game " + (i + 1));
            MenuButton.Silent(UiKit.SecondaryButton(strip.Transform, "PromoLink" + (i + 1), game, AnchorPreset.BottomLeft,
                new Vector2(26 + i * 166, 24), new Vector2(152, 74)), open[i]);
        }
        var newest = new GameObject("NewGamePromo").AddComponent<NewGamePromo>();
        newest.Transform.SetParent(strip.Transform, false);
        newest.str = links.Promotion("newGamePromo");
        var tile = UiKit.PrimaryButton(strip.Transform, "NewGamePromoBtn", "New: " + GameName(newest.str, "our new game"), AnchorPreset.BottomRight,
            new Vector2(26, 24), new Vector2(150, 74));
        MenuButton.Silent(tile, newest._OnPromo);
    }

    private static void BuildSettingsPanel(Transform root, mmManager mm)
    {
        var screen = UiKit.Backdrop(root, "settingPnl");
        var box = UiKit.Panel(screen.Transform, "SettingsBox", AnchorPreset.Center, Vector2.Zero, new Vector2(700, 430)).Transform;
        UiKit.Title(box, "SettingsTitle", "SETTINGS", AnchorPreset.TopLeft, new Vector2(44, 28), new Vector2(400, 56), TextAnchor.MiddleLeft);

        const float width = 612f;
        var sound = UiKit.SliderRow(box, "SoundSlider", "Sound", AnchorPreset.TopLeft, new Vector2(44, 120), width, value: 1f);
        var music = UiKit.SliderRow(box, "MusicSlider", "Music", AnchorPreset.TopLeft, new Vector2(44, 180), width, value: 1f);
        var sensitivity = UiKit.SliderRow(box, "Sensitivity", "Look sensitivity", AnchorPreset.TopLeft, new Vector2(44, 240), width, value: 0.5f);
        // The top of the slider is the last value at which the look stays finite.
        sensitivity.Slider.MaxValue = DesktopSettings.MaxSensitivity;
        var sensitivityObject = sensitivity.Slider.GameObject;
        sensitivity.Slider.OnValueChanged.AddListener(_ => mm._OnButtonPress(sensitivityObject));
        mm.soundSlider = sound.Slider;
        mm.musicSlider = music.Slider;
        mm.sensitivitySlider = sensitivity.Slider;
        mm.sliderText = sensitivity.ValueText;

        // Built after the settings panel, so it draws over it.
        var desktop = SettingsScreen.Build(root);
        MenuButton.Silent(UiKit.SecondaryButton(box, DesktopSettingsButtonName, "More settings…", AnchorPreset.BottomLeft, new Vector2(44, 36),
            new Vector2(260, 58)), desktop.Open);
        var back = Menu(UiKit.PrimaryButton(box, "SettingBack", "Back", AnchorPreset.BottomRight, new Vector2(44, 36), new Vector2(220, 58)), mm);
        Modal.On(screen.GameObject, back, back); // Enter and Escape both go back
        screen.GameObject.SetActive(false);
        mm.settingPnl = screen.GameObject;
    }

    private static void BuildExitPanel(Transform root, mmManager mm)
    {
        var screen = UiKit.Backdrop(root, "exitPnl");
        var box = UiKit.Panel(screen.Transform, "ExitBox", AnchorPreset.Center, Vector2.Zero, new Vector2(580, 300)).Transform;
        UiKit.Title(box, "ExitTitle", "LEAVE THE CITY?", AnchorPreset.Top, new Vector2(0, 36), new Vector2(520, 56));
        UiKit.Label(box, "ExitText", "Your progress and cash are saved.", AnchorPreset.Top, new Vector2(0, 120), new Vector2(520, 36),
            UiPalette.BodySize, TextAnchor.MiddleCenter, muted: true);
        Menu(UiKit.SecondaryButton(box, "Yes", "Yes, exit", AnchorPreset.Bottom, new Vector2(-130, 36), new Vector2(220, 60)), mm);
        var stay = Menu(UiKit.PrimaryButton(box, "No", "No, stay", AnchorPreset.Bottom, new Vector2(130, 36), new Vector2(220, 60)), mm);
        Modal.On(screen.GameObject, stay, stay); // Enter clicks the highlighted "No, stay", Escape too
        screen.GameObject.SetActive(false);
        mm.exitPnl = screen.GameObject;
    }

    /// <summary>Binds a menu button to the menu's handler with its own object.</summary>
    private static Button Menu(Button button, mmManager mm)
    {
        var obj = button.GameObject;
        return MenuButton.Silent(button, () => mm._OnButtonPress(obj));
    }

    /// <summary>A readable name from a store link's last path part ("…/night-patrol" gives "Night Patrol").</summary>
    public static string GameName(string? link, string fallback)
    {
        if (!Uri.TryCreate(link?.Trim(), UriKind.Absolute, out var uri)) return fallback;
        string last = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        var words = Uri.UnescapeDataString(last).Split(['-', '_', '.', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return fallback;
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }
}
