using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.State;

namespace Streetguard.Game.Ads;

/// <summary>
/// The silent watch-video button (the main menu's free coins): pays 500 cash for a completed rewarded video,
/// with the same subscription rules as <see cref="GameRewarded"/>.
/// </summary>
public sealed class RewardScript : Behaviour
{
    private const float Reward = 500f;

    // Absent cash reads 500 here, as the cash read-outs show it.
    private const float AbsentCash = 500f;

    protected override void OnEnable() => AdsManager.RewardedAdReward += OnCashCalculate;

    protected override void OnDisable() => AdsManager.RewardedAdReward -= OnCashCalculate;

    public void OnVideoCalling()
    {
        AdsManager.RewardedAdReward -= OnCashCalculate;
        AdsManager.RewardedAdReward += OnCashCalculate;
        AdsManager.ShowRewardedAd();
    }

    private void OnCashCalculate()
    {
        AdsManager.RewardedAdReward -= OnCashCalculate;
        // One action, one transaction, like every other cash change.
        using (PreferenceStore.Batch())
            PreferenceStore.SetFloat(Constant._Cash, PreferenceStore.GetFloat(Constant._Cash, AbsentCash) + Reward);
    }
}
