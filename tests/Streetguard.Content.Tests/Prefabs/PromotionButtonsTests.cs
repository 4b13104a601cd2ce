/*
 * Builds a menu with the promotion cards on a canvas and checks which link a click on each card
 * opens. The constructor loads the settings, redirects opened links into a list and then loads the
 * scene; the tests click cards by object name and compare the list with the configured links.
 */
using System.Numerics;
using Streetguard.Content.Files;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Config;

namespace Streetguard.Content.Tests.Prefabs;

public sealed class PromotionButtonsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<string> opened = new();

    public PromotionButtonsTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        ContentResources.Settings.Load();
        // Set before any click, so links end up in the list where a test can read them.
        host.Runtime.Links.Override = opened.Add;
        host.Runtime.Scenes.Registry.Register("Menu", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            PromotionButtons.SiblingGames(canvas.Transform, AnchorPreset.BottomRight, new Vector2(20, 20));
            PromotionButtons.Promo1(canvas.Transform, AnchorPreset.TopLeft, new Vector2(20, 20));
            PromotionButtons.NewGamePromo(canvas.Transform, AnchorPreset.TopLeft, new Vector2(220, 20));
        });
        host.Load("Menu");
        host.Step(2);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    [Theory]
    [InlineData("PromoLink1", 0)]
    [InlineData("PromoLink2", 1)]
    [InlineData("PromoLink3", 2)]
    public void Each_sibling_card_opens_its_games_store_page(string card, int sibling)
    {
        Assert.True(EventSystem.For(host.Runtime).ClickByName(card));
        // Comparing the whole list also fails when one click opens two links. Card numbers start
        // at 1 and the configured list at 0, so PromoLink3 pairs with index 2.
        Assert.Equal(new[] { GameConfig.Current.Links.SiblingGames[sibling] }, opened);
    }

    [Theory]
    [InlineData("Promo1", "promo1")]
    [InlineData("NewGamePromo", "newGamePromo")]
    public void The_single_cards_open_their_configured_link(string card, string setting)
    {
        Assert.True(EventSystem.For(host.Runtime).ClickByName(card));
        Assert.Equal(new[] { GameConfig.Current.Links.Promotion(setting) }, opened);
    }

    [Fact]
    public void A_card_is_named_after_the_game_in_its_link()
    {
        // PromoLink1 shows the first sibling entry, so the expected text has to change along with
        // the game configured there.
        var label = GameObject.Find("PromoLink1")!.GetComponentInChildren<Text>()!;
        Assert.Equal("Night Patrol", label.Value);
    }
}
