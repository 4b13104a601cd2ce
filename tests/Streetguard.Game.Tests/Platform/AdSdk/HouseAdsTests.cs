/*
 * Checks how house adverts are derived from configured links and how their artwork is drawn.
 * Headlines come from the link text, one advert is made per usable sibling link, and the store
 * link serves when there are none. The artwork is read pixel by pixel without opening a window.
 */
using Streetguard.Game.Config;
using Streetguard.Game.Platform.AdSdk;

namespace Streetguard.Game.Tests.Platform.AdSdk;

public sealed class HouseAdsTests
{
    /// <summary>
    /// The last path part is split at hyphens and underscores and recapitalised, ignoring a
    /// trailing slash: "HARBOUR_siege/" gives "Harbour Siege". An empty or unsuitable part gives
    /// "More Games".
    /// </summary>
    [Theory]
    [InlineData("https://games.example.com/store/night-patrol", "Night Patrol")]
    [InlineData("https://games.example.com/store/HARBOUR_siege/", "Harbour Siege")]
    [InlineData("https://games.example.com/", "More Games")]
    [InlineData("https://games.example.com/store/<script>", "More Games")]
    [InlineData("not a link", "More Games")]
    public void An_adverts_headline_is_read_from_the_last_part_of_its_link(string link, string title) =>
        Assert.Equal(title, HouseAds.TitleOf(link));

    [Fact]
    public void Every_configured_sibling_game_gets_an_advert_and_none_configured_falls_back_to_the_games_own_page()
    {
        // The empty middle entry is skipped, so three entries yield two adverts in their
        // configured order.
        var ads = HouseAds.From(new LinkSettings { SiblingGames = ["https://a.example.com/x/one", "", "https://a.example.com/x/three"] });
        Assert.Equal(new[] { "One", "Three" }, ads.Select(a => a.Headline));
        Assert.Equal(new[] { "https://a.example.com/x/one", "https://a.example.com/x/three" }, ads.Select(a => a.Link));
        Assert.Equal(2, ads.Select(a => a.ArtSeed).Distinct().Count());

        var own = Assert.Single(HouseAds.From(new LinkSettings { Store = "https://a.example.com/x/game" }));
        Assert.Equal("https://a.example.com/x/game", own.Link);
    }

    [Fact]
    public void The_artwork_is_made_once_per_seed_and_needs_no_window()
    {
        var poster = HouseAdArt.Poster(7);
        Assert.Same(poster, HouseAdArt.Poster(7));
        Assert.Equal((HouseAdArt.PosterWidth, HouseAdArt.PosterHeight), (poster.Width, poster.Height));
        // Opposite corners must differ, which rules out a poster filled with one flat colour.
        Assert.NotEqual(poster.Pixels[0, 0], poster.Pixels[poster.Width - 1, poster.Height - 1]);
        var logo = HouseAdArt.AdChoicesLogo;
        // Walks the logo row by row: the remainder gives x and the quotient gives y. It must hold
        // both fully clear and fully opaque pixels.
        var alphas = Enumerable.Range(0, logo.Width * logo.Height).Select(i => logo.Pixels[i % logo.Width, i / logo.Width].A8).ToList();
        Assert.Contains((byte)0, alphas);
        Assert.Contains((byte)255, alphas);
    }
}
