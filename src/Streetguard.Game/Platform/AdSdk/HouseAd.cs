namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// One of the game's own adverts: what it says, the store page it leads to, and the seed of its generated
/// artwork (see <see cref="HouseAdArt"/>).
/// </summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, string Link, int ArtSeed);
