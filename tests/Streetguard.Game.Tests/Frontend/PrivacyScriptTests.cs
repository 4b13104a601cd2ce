/*
 * Checks PrivacyScript, the consent screen that runs before the main menu. The stored
 * "CountPolicy" decides the path: 0 or no value shows the popup and waits, while other values
 * start loading the menu at once. An answer through onAccept or onLater hides the popup, stores
 * its number and starts the same load, whose progress bar moves on a timer and not with the real
 * loading. The tests step simulated time to just before and just after the timer's steps, which
 * fall at 0.1, 1.1, 2.1, 3.1 and 4.1 seconds.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Tests.Frontend;

public sealed class PrivacyScriptTests
{
    private sealed class Screen
    {
        public PrivacyScript Privacy = null!;
        public GameObject Popup = null!;
        public Image Bar = null!;

        /// <summary>
        /// The popup is built hidden, so a visible popup proves that the script opened it. Both
        /// fields must be set before the first frame, in which the script decides whether to ask.
        /// </summary>
        public void Build()
        {
            var root = FrontendScene.Canvas();
            Privacy = new GameObject("PrivacyScript").AddComponent<PrivacyScript>();
            Popup = FrontendScene.Node(root, "Popup", active: false);
            Bar = UiKit.ProgressBar(root, "Bar", AnchorPreset.Bottom, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 20));
            Privacy.popup = Popup;
            Privacy.bar = Bar;
        }
    }

    /// <summary>Loads the consent screen, with "MainMenu" registered unless <paramref name="withMenu"/> is false, and runs its first frame.</summary>
    private static Screen Open(GameHost game, bool withMenu = true)
    {
        var screen = new Screen();
        if (withMenu) FrontendScene.RegisterTargets(game, "MainMenu");
        game.Load("Consent", screen.Build);
        game.Step();
        return screen;
    }

    [Fact]
    public void A_first_start_writes_0_and_asks_without_loading_anything()
    {
        using var game = new GameHost();
        var screen = Open(game);
        Assert.Equal(0, game.Prefs.GetInt("CountPolicy", -1));
        Assert.True(screen.Popup.ActiveSelf);
        // Longer than the 3.1 seconds an answered screen needs to reach the menu, so a load
        // started without an answer would show up here.
        game.StepSeconds(5f);
        Assert.Null(screen.Privacy.async);
        Assert.Equal("Consent", game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0f, screen.Bar.FillAmount);
    }

    /// <summary>
    /// The rows include a negative number and 2, so the test is for "not 0" and not for "equal to
    /// 1". The fallback is -99 because -1 is itself one of the stored values.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_value_but_0_skips_the_popup_and_loads_at_once(int stored)
    {
        using var game = new GameHost();
        game.Prefs.SetInt("CountPolicy", stored);
        var screen = Open(game);
        Assert.False(screen.Popup.ActiveSelf);
        Assert.NotNull(screen.Privacy.async);
        Assert.Equal(stored, game.Prefs.GetInt("CountPolicy", -99));
    }

    // The first step comes 0.1 s after the answer and then one a second; each adds 20 %.
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.15f, 0.2f)]
    [InlineData(1.15f, 0.4f)]
    [InlineData(2.15f, 0.6f)]
    [InlineData(3.05f, 0.6f)]
    public void The_bar_steps_20_percent_a_second_after_an_answer(float seconds, float fill)
    {
        using var game = new GameHost();
        var screen = Open(game);
        screen.Privacy.onAccept();
        // Time is counted from the answer. At 2.15 seconds the steps at 0.1, 1.1 and 2.1 have run,
        // giving 0.6; at 3.05 the fourth is still to come. No row goes past 3.1, since the scene
        // would change there.
        game.StepSeconds(seconds);
        Assert.Equal(fill, screen.Bar.FillAmount, 3);
        Assert.Equal("Consent", game.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Accepting_stores_1_and_the_menu_opens_at_80_percent_not_before()
    {
        using var game = new GameHost();
        var screen = Open(game);
        screen.Privacy.onAccept();
        Assert.False(screen.Popup.ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt("CountPolicy", -1));
        game.StepSeconds(3.05f);
        // The load has begun but is held back while the bar shows 60 %. The next 0.1 second
        // crosses the step at 3.1, which brings 80 % and lets the menu open.
        Assert.False(screen.Privacy.async!.AllowActivation);
        Assert.Equal("Consent", game.Runtime.Scenes.ActiveSceneName);
        game.StepSeconds(0.1f);
        Assert.Equal("MainMenu", game.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Later_stores_0_loads_the_menu_and_the_next_start_asks_again()
    {
        using var game = new GameHost();
        var screen = Open(game);
        screen.Privacy.onLater();
        Assert.Equal(0, game.Prefs.GetInt("CountPolicy", -1));
        game.Require(() => game.Runtime.Scenes.ActiveSceneName == "MainMenu", 400);

        // The same host is reused, so the stored 0 carries over as it would to a next start, and a
        // second screen built from scratch must ask again.
        var again = new Screen();
        game.Load("Consent again", again.Build);
        game.Step();
        Assert.True(again.Popup.ActiveSelf);
    }

    // With the menu missing the screen stays up, so the whole bar shows: the exact 100 % test ends the steps.
    [Fact]
    public void When_the_screen_stays_up_the_bar_stops_at_exactly_100_percent()
    {
        using var game = new GameHost();
        var screen = Open(game, withMenu: false);
        screen.Privacy.onAccept();
        // Just past the fifth step at 4.1 seconds. perx counts from 0 to 100 while the bar's fill
        // runs from 0 to 1. Three more steps would fit into the 3 seconds that follow, so an
        // unstopped timer would reach 160.
        game.StepSeconds(4.2f);
        Assert.Equal(100f, screen.Privacy.perx);
        Assert.Equal(1f, screen.Bar.FillAmount);
        game.StepSeconds(3f);
        Assert.Equal(100f, screen.Privacy.perx);
        Assert.True(screen.Privacy.async!.Failed);
        Assert.Equal("Consent", game.Runtime.Scenes.ActiveSceneName);
    }
}
