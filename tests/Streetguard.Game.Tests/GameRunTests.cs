/*
 * Dirties the game's static state, singletons, settings and ad agent, calls GameRun.Reset and
 * checks that the starting values are back. A second phase then plays a rewarded video on the
 * fresh agent to show that a handler subscribed before the reset is no longer called.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.State;

namespace Streetguard.Game.Tests;

public sealed class GameRunTests
{
    [Fact]
    public void Reset_puts_the_game_state_and_singletons_back_to_process_start()
    {
        // Starts from known values, since static state outlives whatever ran earlier in the same
        // process.
        GameRun.Reset();
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Dirty", () =>
        {
            new GameObject("AudioManager").AddComponent<AudioManager>();
            new GameObject("GameController").AddComponent<GameController>();
        });
        host.Load("Dirty");
        host.Step();
        // Changes single elements inside the arrays, so a reset has to restore the contents and
        // not just the flags and counters.
        Constant.enemyArr[4] = 99;
        Constant.timeArr1[15] = 1f;
        Constant.RateUsCount = 3;
        Constant._levelName = "Level2";
        Constant.TotalEnemy = 12;
        Constant.killEnemy = 5;
        Constant.isLevelUp = Constant.isTimeStart = Constant.isTimeUp = Constant.isLevelFail = true;
        Constant.isGameComplete = Constant.isAdDisplay = true;
        GameConfig.Use(new GameSettings { Ads = new AdSettings { AppKey = "0a1b2c3d" } });
        int raised = 0;
        AdsManager.RewardedAdReward += () => raised++;
        // Kept so that the check after the reset can tell a new agent from the same one reused.
        var agent = MediationSdk.Agent;
        Assert.NotNull(AudioManager._Instance);
        Assert.NotNull(GameController.Instance);

        GameRun.Reset();

        Assert.Equal(8, Constant.enemyArr[4]);
        Assert.Equal(400f, Constant.timeArr1[15]);
        Assert.Equal(0, Constant.RateUsCount);
        Assert.Equal("Level1", Constant._levelName);
        Assert.Equal(0, Constant.TotalEnemy);
        Assert.Equal(0, Constant.killEnemy);
        Assert.False(Constant.isLevelUp || Constant.isTimeStart || Constant.isTimeUp || Constant.isLevelFail
            || Constant.isGameComplete || Constant.isAdDisplay);
        Assert.Same(GameSettings.Defaults, GameConfig.Current);
        Assert.Null(AudioManager._Instance);
        Assert.Null(GameController.Instance);
        Assert.NotSame(agent, MediationSdk.Agent);

        // The old handler list is gone: a completed video on the fresh agent pays nobody.
        GameConfig.Use(new GameSettings { Ads = new AdSettings { AppKey = "0a1b2c3d", LatencySeconds = 0f, VideoSeconds = 0.1f } });
        host.Runtime.Scenes.Registry.Register("Ads", () => new GameObject("AdsManager").AddComponent<AdsManager>());
        host.Runtime.Scenes.LoadScene("Ads");
        host.Step(3);
        AdsManager.ShowRewardedAd();
        // With no latency and a video of 0.1 s, half a second is ample for it to finish.
        host.StepSeconds(0.5f);
        // Shows that the video really ran. Without this, the zero below could simply mean that
        // nothing played.
        Assert.Equal(1, MediationSdk.Agent.RewardedVideosShown);
        Assert.Equal(0, raised);
        // Drops the settings, agent and singleton of the second phase, so they do not reach a
        // later test.
        GameRun.Reset();
    }
}
