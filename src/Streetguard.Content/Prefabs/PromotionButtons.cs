using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Config;
using Streetguard.Game.Frontend;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// Promotion buttons for the menus, in the house style: a "More games" strip of three cards that open the sibling
/// games' store pages (<see cref="PromoScript"/>), and single cards for the per-button links of the link settings
/// (<see cref="Promo1"/> for "promo1", <see cref="NewGamePromo"/> for "newGamePromo"). Each card shows the game's
/// artwork and a name read from its link. No card clicks; a link that is not http(s) opens nothing.
/// </summary>
public static class PromotionButtons
{
    public const float CardWidth = 168f;
    public const float CardHeight = 132f;

    /// <summary>The "More games" strip: a panel with a heading and the cards "PromoLink1" to "PromoLink3".</summary>
    public static PromoScript SiblingGames(Transform parent, AnchorPreset anchor, Vector2 position, string name = "MoreGames")
    {
        var links = GameConfig.Current.Links.SiblingGames;
        var panel = UiKit.Panel(parent, name, anchor, position, new Vector2(3 * CardWidth + 4 * 12, CardHeight + 64));
        UiKit.Heading(panel.Transform, "MoreGamesTitle", "More games", AnchorPreset.TopLeft, new Vector2(16, 8), new Vector2(300, 40)).FontSize =
            UiPalette.BodySize;
        var promo = panel.GameObject.AddComponent<PromoScript>();
        Action[] open = [promo._OnPromoLink1, promo._OnPromoLink2, promo._OnPromoLink3];
        for (int i = 0; i < 3; i++)
        {
            string link = i < links.Count ? links[i] : "";
            Card(panel.Transform, "PromoLink" + (i + 1), link, 101 + i, AnchorPreset.BottomLeft, new Vector2(12 + i * (CardWidth + 12), 12), open[i]);
        }
        return promo;
    }

    /// <summary>A card for the link "promo1" of the link settings.</summary>
    public static Promo1 Promo1(Transform parent, AnchorPreset anchor, Vector2 position, string name = "Promo1")
    {
        string link = GameConfig.Current.Links.Promotion("promo1");
        var card = Card(parent, name, link, SeedOf(link), anchor, position, null);
        var promo = card.GameObject.AddComponent<Promo1>();
        promo.url = link;
        card.OnClick.AddListener(promo.OnPromo);
        return promo;
    }

    /// <summary>A card for the link "newGamePromo" of the link settings, with a "New" tag.</summary>
    public static NewGamePromo NewGamePromo(Transform parent, AnchorPreset anchor, Vector2 position, string name = "NewGamePromo")
    {
        string link = GameConfig.Current.Links.Promotion("newGamePromo");
        var card = Card(parent, name, link, SeedOf(link), anchor, position, null);
        var tag = UiKit.Caption(card.Transform, "NewTag", "NEW", AnchorPreset.TopLeft, new Vector2(6, 6), new Vector2(56, 24));
        tag.Color = UiPalette.OnAccent;
        tag.Transform.Parent!.GameObject.GetComponent<Image>()!.Color = UiPalette.Accent;
        var promo = card.GameObject.AddComponent<NewGamePromo>();
        promo.str = link;
        card.OnClick.AddListener(promo._OnPromo);
        return promo;
    }

    private static Button Card(Transform parent, string name, string link, int artSeed, AnchorPreset anchor, Vector2 position, Action? onClick)
    {
        var button = UiKit.SecondaryButton(parent, name, "", anchor, position, new Vector2(CardWidth, CardHeight));
        button.ClickSound = static () => { };
        if (onClick != null) button.OnClick.AddListener(onClick);
        var label = button.GetComponentInChildren<Text>()!;
        label.RectTransform.Place(AnchorPreset.StretchBottom, new Vector2(0, 4), new Vector2(0, 30));
        label.Value = HouseAds.TitleOf(link);
        label.FontSize = UiPalette.SmallSize;

        var art = new GameObject("Art");
        art.Transform.SetParent(button.Transform, false);
        var image = art.AddComponent<RawImage>();
        image.RectTransform.Stretch(6, 6, 6, 36);
        image.Texture = HouseAdArt.Poster(artSeed);
        image.RaycastTarget = false;
        return button;
    }

    // The same artwork as the house advert of the same game, when the link is one of the sibling games.
    private static int SeedOf(string link)
    {
        var siblings = GameConfig.Current.Links.SiblingGames;
        for (int i = 0; i < siblings.Count; i++)
            if (siblings[i] == link) return 101 + i;
        return 100;
    }
}
