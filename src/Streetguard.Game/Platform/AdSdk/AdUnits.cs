namespace Streetguard.Game.Platform.AdSdk;

/// <summary>The mediation service's standard ad-unit identifiers, passed at initialisation.</summary>
public static class AdUnits
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string RewardedVideo = "rewardedvideo";
    public const string OfferWall = "offerwall";
}
