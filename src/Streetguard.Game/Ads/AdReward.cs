namespace Streetguard.Game.Ads;

/// <summary>A handler of the completed-rewarded-video event.</summary>
public delegate void AdReward();
