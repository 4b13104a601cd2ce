using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.State;

namespace Streetguard.Game.Ads;

/// <summary>
/// A watch-video button that pays 500 cash for a completed rewarded video and clicks when tapped. Its payout
/// stays subscribed from enable until the first payout or disable, and each tap makes it exactly one
/// subscription, so one completed video pays this button once.
/// </summary>
public sealed class GameRewarded : Behaviour
{
    private const float Reward = 500f;

    // Absent cash reads 100 here, unlike the store and the HUD.
    private const float AbsentCash = 100f;

    protected override void OnEnable() => AdsManager.RewardedAdReward += GetCoinsReward;

    protected override void OnDisable() => AdsManager.RewardedAdReward -= GetCoinsReward;

    public void showVideo()
    {
        AdsManager.RewardedAdReward -= GetCoinsReward;
        AdsManager.RewardedAdReward += GetCoinsReward;
        AdsManager.ShowRewardedAd();
        var sound = AudioManager._Instance;
        if (Alive(sound)) sound!.buttonSound();
    }

    private void GetCoinsReward()
    {
        AdsManager.RewardedAdReward -= GetCoinsReward;
        // One action, one transaction, like every other cash change.
        using (PreferenceStore.Batch())
            PreferenceStore.SetFloat(Constant._Cash, PreferenceStore.GetFloat(Constant._Cash, AbsentCash) + Reward);
    }
}
