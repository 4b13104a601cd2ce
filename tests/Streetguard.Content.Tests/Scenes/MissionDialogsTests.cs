/*
 * Plays level 1 headlessly and checks how its dialogs treat the pointer, the mission clock and the
 * keys. Most tests start with PlayLevel1, which gets the briefing out of the way, then open a
 * dialog by key, click or direct call and compare GameController.totalTime, which counts down,
 * before and after a wait. Input goes in through the injected device and shows its effect only
 * once the host steps. Progress flags such as Constant.isLevelFail and Constant.killEnemy are
 * static, so they are shared with the running mission and not held by the scene's objects.
 */
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>
/// A mission's dialogs as a keyboard-and-mouse player meets them: each frees the pointer while it shows, the
/// full-screen ones stop the mission behind them, Escape and Enter work them, and the scene change a button asks for
/// always comes.
/// </summary>
public sealed class MissionDialogsTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public MissionDialogsTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read afresh on each use, because a restart puts a new controller in Instance; a test that
    /// needs the old one must keep it in a local first.
    /// </summary>
    private GameController Gc => GameController.Instance!;
    private InputSystem Input => host.Runtime.Input;
    private EventSystem Ui => EventSystem.For(host.Runtime);
    private GameObject? briefing;

    // Found while it shows: a hidden object is not found by name.
    private GameObject Briefing => briefing ??= GameObject.Find("BriefingBox")!;

    /// <summary>Level 1 with its briefing typed out and closed by Enter: the player is in control, the pointer captured.</summary>
    private void PlayLevel1()
    {
        host.Load(LevelSceneBuilder.Level1);
        // Fills the cached reference while the box is on show. Were it first asked for after
        // closing, the lookup by name would find nothing and the ActiveSelf check would fail on
        // null.
        _ = Briefing;
        // OK appears once the text is complete, so the single Enter that follows closes the
        // briefing instead of merely finishing the typing.
        Assert.True(host.Until(() => GameObject.Find("BriefingOk") != null, 2000), "the briefing's OK never appeared");
        Tap(Key.Enter);
        Assert.False(Briefing.ActiveSelf);
        host.Step();
        Assert.True(Input.CursorLocked, "the pointer is not captured in play");
    }

    /// <summary>
    /// Injects the key and steps two frames, so a caller can assert on its effect straight away.
    /// </summary>
    private void Tap(Key key)
    {
        Input.Injected.TapKey(key);
        host.Step(2);
    }

    /// <summary>
    /// Deals ten more than the health left, so it kills at any health: 100 hit points take 110
    /// damage.
    /// </summary>
    private void Kill(PlayerCore player) =>
        player.ApplyDamage(new DamageInfo { Amount = player.hitPoints + 10f, Direction = -System.Numerics.Vector3.UnitZ });

    [Fact]
    public void The_briefing_frees_the_pointer_while_it_shows_but_the_mission_runs_on()
    {
        host.Load(LevelSceneBuilder.Level1);
        host.Step(5);
        Assert.True(Briefing.ActiveSelf);
        Assert.False(Input.CursorLocked);
        float before = Gc.totalTime;
        host.StepSeconds(1f);
        // The clock counts down, so a second of play must take off more than 0.9; the remaining
        // 0.1 is slack for the frame steps.
        Assert.True(Gc.totalTime < before - 0.9f, "the briefing stopped the clock");
        Assert.True(host.Until(() => GameObject.Find("BriefingOk") != null, 2000));
        // If the click is refused, the last log message becomes the reason given for the failure.
        Assert.True(Ui.ClickByName("BriefingOk"), host.Log.Entries.LastOrDefault().Message);
        host.Step();
        Assert.False(Briefing.ActiveSelf);
        Assert.True(Input.CursorLocked);
    }

    [Theory]
    [InlineData(0.3f)] // before the typing begins
    [InlineData(2f)]   // while it types
    public void Escape_closes_the_briefing_at_any_time_and_the_next_escape_pauses(float after)
    {
        host.Load(LevelSceneBuilder.Level1);
        _ = Briefing;
        host.StepSeconds(after);
        Tap(Key.Escape);
        Assert.False(Briefing.ActiveSelf);
        // One press must serve one purpose: the Escape that closes the briefing may not reach the
        // pause control as well.
        Assert.False(Gc.pausePanel!.ActiveSelf, "the key also paused");
        Assert.True(Input.CursorLocked);
        Tap(Key.Escape);
        Assert.True(Gc.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter, 0.3f)]  // before the typing begins
    [InlineData(Key.Enter, 2f)]    // while it types
    [InlineData(Key.Space, 2f)]
    public void Enter_shows_the_whole_briefing_at_once_and_the_next_closes_it(Key key, float after)
    {
        host.Load(LevelSceneBuilder.Level1);
        _ = Briefing;
        host.StepSeconds(after);
        Tap(key);
        var writer = Briefing.GetComponentInChildren<UITextTypeWriter>()!;
        Assert.False(string.IsNullOrEmpty(writer.story));
        // story holds the full text and txt what is on screen, so equality after a single key
        // means the rest was filled in at once.
        Assert.Equal(writer.story, writer.txt!.Value);
        Assert.NotNull(GameObject.Find("BriefingOk"));
        Assert.False(Gc.pausePanel!.ActiveSelf, "the key also paused");
        host.StepSeconds(1f);
        Assert.Equal(writer.story, writer.txt.Value); // the typing does not start over
        Tap(key);
        Assert.False(Briefing.ActiveSelf);
        Assert.True(Input.CursorLocked);
    }

    public static TheoryData<string> Dialogs => new() { "objective", "pause", "settings over pause", "advert" };

    // Each dialog frees the pointer and stops the clock while it shows; Escape closes it and play (and the capture)
    // comes back. Settings over the pause panel take two presses: one steps back to the pause panel.
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Each_dialog_frees_the_pointer_and_stops_the_mission_until_escape_closes_it(string dialog)
    {
        PlayLevel1();
        // Number of Escape presses needed to get back into play; cases that leave a pause panel
        // underneath raise it to 2.
        int escapes = 1;
        switch (dialog)
        {
            case "objective":
                Tap(Key.I);
                Assert.True(Gc.objectivePanel!.ActiveSelf, "I did not open the objective panel");
                break;
            case "pause":
                Tap(Key.Escape);
                Assert.True(Gc.pausePanel!.ActiveSelf, "Escape did not pause");
                break;
            case "settings over pause":
                Tap(Key.Escape);
                Assert.True(Ui.ClickByName("PauseSettingsBtn"));
                host.Step();
                escapes = 2;
                break;
            case "advert":
                AdOverlayView.Attach(host.Runtime);
                // An interstitial has to load first, so the test waits until one is ready before
                // asking for it to be shown.
                Assert.True(host.Until(() => MediationSdk.Agent.IsInterstitialReady(), 2000));
                AdsManager.ShowInterstitialAd();
                host.Step(2);
                Assert.True(GameObject.Find("AdFullScreen") != null);
                // The advert's pause notice pauses the mission under it, as leaving the window does: the player
                // comes back to the pause panel.
                escapes = 2;
                break;
        }
        Assert.False(Input.CursorLocked, dialog + " left the pointer captured");
        float clock = Gc.totalTime;
        // The wait outlasts the advert's closing time, so in the advert case the Escapes below can
        // dismiss it. The clock must then be exactly equal, since even one counted frame would
        // lower it.
        host.StepSeconds(GameConfig.Current.Ads.InterstitialCloseSeconds + 0.5f);
        Assert.Equal(clock, Gc.totalTime);

        for (int i = 0; i < escapes; i++)
        {
            // Checked before each press: with two presses needed, the first must leave the pointer
            // free for the pause panel beneath.
            Assert.False(Input.CursorLocked);
            Tap(Key.Escape);
        }
        Assert.True(Input.CursorLocked, dialog + " did not give the pointer back");
        Assert.False(Gc.pausePanel!.ActiveSelf, "Escape closing " + dialog + " also paused");
        host.StepSeconds(0.5f);
        // Compared with the value taken while the dialog showed, so a clock that stayed frozen, or
        // was set back up, fails here.
        Assert.True(Gc.totalTime < clock, "the mission did not go on after " + dialog);
    }

    [Fact]
    public void Restart_after_death_reloads_a_mission_that_stands_behind_the_restart_advert_until_it_is_closed()
    {
        AdOverlayView.Attach(host.Runtime);
        PlayLevel1();
        Kill(PlayerCore.Instance!);
        Assert.True(host.Until(() => Gc.gFailPanel!.ActiveSelf, 200), "no fail panel after death");
        Assert.False(Input.CursorLocked);
        // Clears any advert that came up with the failure, trying Escape every half second until
        // the overlay is gone. Otherwise the advert seen after the restart could be this earlier
        // one.
        while (MediationSdk.Agent.Overlay.IsShowing)
        {
            host.StepSeconds(0.5f);
            Tap(Key.Escape);
        }
        Assert.True(host.Until(() => MediationSdk.Agent.IsInterstitialReady(), 2000));

        Tap(Key.R); // the fail panel's Restart
        Assert.True(Gc.loadingPanel!.ActiveSelf);
        // Kept so that the reload can be proved: after the loading time, Instance must be a
        // different object.
        var old = Gc;
        host.StepSeconds(GameController.LoadingSeconds + 0.2f);
        Assert.NotSame(old, GameController.Instance);
        Assert.True(MediationSdk.Agent.Overlay.IsShowing, "no advert after the restart");
        // Taken from the new mission's controller. It must not change while the advert covers the
        // mission, and must fall once the advert is closed.
        float full = Gc.totalTime;
        host.StepSeconds(GameConfig.Current.Ads.InterstitialCloseSeconds + 1f);
        Assert.Equal(full, Gc.totalTime);
        Assert.False(Input.CursorLocked);

        Assert.True(Ui.ClickByName(AdOverlayView.CloseButtonName));
        host.StepSeconds(1f);
        Assert.True(Gc.totalTime < full, "the mission did not start once the advert closed");
        // The flag is static and outlives the scene, so the restart has to clear the failure that
        // the death set.
        Assert.False(Constant.isLevelFail);
    }

    public static TheoryData<string> Interruptions => new() { "time runs out", "the player dies", "the window loses focus", "paused with 3 s left" };

    // Whatever happens behind the loading panel, the scene change its button asked for comes within its time.
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void The_scene_change_behind_the_loading_panel_always_comes(string interruption)
    {
        PlayLevel1();
        if (interruption == "paused with 3 s left")
        {
            Gc.totalTime = 3f;
            Tap(Key.Escape);
            Assert.True(Ui.ClickByName("PauseRestartBtn"));
        }
        else
        {
            // The time is cut before the restart is asked for, while death and loss of focus
            // follow one frame after it, with the change already under way.
            if (interruption == "time runs out") Gc.totalTime = 1.5f;
            Gc.OnRestart();
            host.Step();
            switch (interruption)
            {
                case "the player dies": Kill(PlayerCore.Instance!); break;
                case "the window loses focus": host.Runtime.Objects.BroadcastAppPause(true); break;
            }
        }
        var old = Gc;
        host.StepSeconds(GameController.LoadingSeconds + 0.2f);
        // The scene keeps its name across a restart, so only a new controller shows that the
        // reload took place.
        Assert.NotSame(old, GameController.Instance);
        Assert.False(Constant.isLevelFail, "the mission failed behind the loading panel");
        Assert.Equal(LevelSceneBuilder.Level1, host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Opening_the_objective_during_the_briefing_leaves_the_briefing_typing()
    {
        host.Load(LevelSceneBuilder.Level1);
        _ = Briefing;
        // Waits half a second past the start delay, so the objective panel opens over a text that
        // is partly typed.
        host.StepSeconds(UITextTypeWriter.StartDelay + 0.5f);
        Gc.ShowObject();
        host.Step();
        Tap(Key.Escape);
        Assert.False(Gc.objectivePanel!.ActiveSelf);
        Assert.True(host.Until(() => GameObject.Find("BriefingOk") != null, 2000), "the briefing stopped typing");
        var writer = Briefing.GetComponentInChildren<UITextTypeWriter>()!;
        // Reaching OK is not enough: the text must also match in full, with nothing skipped or
        // typed twice around the interruption.
        Assert.Equal(writer.story, writer.txt!.Value);
    }

    [Fact]
    public void Opening_the_objective_just_after_death_does_not_lose_the_failure()
    {
        PlayLevel1();
        Kill(PlayerCore.Instance!);
        host.Step();
        // The failure is not declared at the moment of death but some frames later. The panel is
        // opened and closed inside that gap, and the pending failure must survive it.
        Gc.ShowObject();
        host.Step();
        Tap(Key.Escape);
        Assert.True(host.Until(() => Constant.isLevelFail, 120), "the failure was lost");
    }

    [Fact]
    public void The_rating_prompt_stops_the_mission_and_escape_answers_later()
    {
        Constant.RateUsCount = 1;
        PlayLevel1();
        // Completes the mission by making the kill count equal to the total, without fighting
        // anyone.
        Constant.killEnemy = Constant.TotalEnemy;
        Assert.True(host.Until(() => Gc.RateDialog!.ActiveSelf, 300));
        host.Step();
        Assert.False(Input.CursorLocked);
        Assert.Equal(0f, Time.Scale);
        var player = PlayerCore.Instance!;
        // With the time scale at 0, two seconds of stepping must cost the player no health.
        float hp = player.hitPoints;
        host.StepSeconds(2f);
        Assert.Equal(hp, player.hitPoints);
        Tap(Key.Escape);
        Assert.False(Gc.RateDialog!.ActiveSelf);
        Assert.True(Gc.gCompletePanel!.ActiveSelf);
        // The lookup falls back to "no", so this holds when nothing was stored as well as when
        // "no" was; it fails if Escape recorded any other answer.
        Assert.Equal("no", host.Runtime.Preferences.GetString("RateUs", "no"));
    }

    [Fact]
    public void A_captured_pointer_clicks_nothing_and_the_hud_keys_stand_in()
    {
        PlayLevel1();
        // The click is refused although the button exists, because the pointer is captured; Escape
        // and Enter then do the pausing and resuming.
        Assert.False(Ui.ClickByName("PauseBtn"));
        Assert.False(Gc.pausePanel!.ActiveSelf);
        Tap(Key.Escape);
        Assert.True(Gc.pausePanel.ActiveSelf);
        Tap(Key.Enter);
        Assert.False(Gc.pausePanel.ActiveSelf);
    }
}
