/*
 * Clicks through the pause advert and the rate dialog of the level scenes on a headless host. The
 * constructor resets the run state, loads the settings and registers the scenes before a test
 * loads one. It also puts a list in place of the opening of links, so the tests can compare the
 * exact addresses a button asked for. Click steps one frame first and fails with the last log
 * entry if the control cannot be hit.
 */
using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>The level scenes' rate dialog and native advert panel, built from their prefabs.</summary>
public sealed class LevelAdvertPanelsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<string> opened = new();

    public LevelAdvertPanelsTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        host.Runtime.Links.Override = opened.Add;
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    private GameController Controller => GameController.Instance!;

    private void Click(string name)
    {
        host.Step();
        Assert.True(EventSystem.For(host.Runtime).ClickByName(name), "could not click " + name + ": " + host.Log.Entries.LastOrDefault().Message);
    }

    [Theory]
    [InlineData(LevelSceneBuilder.Level1)]
    [InlineData(LevelSceneBuilder.Level2)]
    public void Pausing_shows_the_native_panel_filled_with_an_advert_while_time_stands_still(string scene)
    {
        host.Load(scene);
        host.Step();
        var native = Controller.nativeCanvas!.GetComponent<NativeAdsScript>()!;
        Assert.False(native.GameObject.ActiveSelf);

        Click("PauseBtn");
        Assert.Equal(0f, Time.Scale);
        // Waits out the configured advert latency plus 0.2 s. Time.Scale is 0 here, so the advert
        // must arrive without scaled time moving on.
        host.StepSeconds(GameConfig.Current.Ads.LatencySeconds + 0.2f);
        Assert.True(native.NativeAdObj!.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(native.Headlilne!.Value));
        Assert.NotNull(native.body!.Texture);

        Click("NativeCallToAction");
        // The whole list is compared, so a second link opened by the same click would fail too.
        Assert.Equal(new[] { native.nativeAd!.ClickUrl }, opened);

        Click("ResumeBtn");
        Assert.False(Controller.nativeCanvas.ActiveSelf);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Rating_from_the_levels_dialog_opens_the_store_page_and_completes_the_mission()
    {
        // Stands for one earlier win in this run, so the next win asks for a rating.
        Constant.RateUsCount = 1;
        host.Load(LevelSceneBuilder.Level1);
        host.Step();
        // Meets level 1's target of three kills without a fight.
        Constant.killEnemy = 3;
        Assert.True(host.Until(() => Controller.RateDialog!.ActiveSelf, 300));
        Click("RateNowBtn");
        Assert.False(Controller.RateDialog!.ActiveSelf);
        Assert.True(Controller.gCompletePanel!.ActiveSelf);
        Assert.Equal("yes", host.Runtime.Preferences.GetString("RateUs", ""));
        Assert.Equal(new[] { GameConfig.Current.Links.Store }, opened);
    }
}
