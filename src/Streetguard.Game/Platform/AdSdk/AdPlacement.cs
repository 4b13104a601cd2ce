namespace Streetguard.Game.Platform.AdSdk;

/// <summary>The placement record that comes with a completed rewarded video.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
