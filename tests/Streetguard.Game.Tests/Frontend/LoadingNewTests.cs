/*
 * Runs the loading overlay that fills a bar, shows an interstitial on the way and opens the chosen
 * level after a tap or press. Build loads the scene with the overlay hidden, waits for the advert
 * and stores the level's name in the static Constant._levelName; Show then activates the overlay,
 * which starts the progress. From there the tests step frames and read the progress, the status
 * line, the advert agent and the active scene. Their frame counts rest on 60 frames a second,
 * where a speed of 60 adds 1 % a frame.
 */
using System.Numerics;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Tests.Frontend;

public sealed class LoadingNewTests
{
    /// <summary>
    /// Keeps hold of what the scene builder creates, so a test can reach it after the load. Speed
    /// is read while building and must be set before the scene is loaded.
    /// </summary>
    private sealed class Overlay
    {
        public LoadingNew Loading = null!;
        public Button Tap = null!;
        public float Speed = 30f;

        public void Build()
        {
            FrontendScene.Ads();
            var root = FrontendScene.Canvas();
            var screen = FrontendScene.Node(root, "loading", active: false);
            // Added to an inactive node, so every field below is wired before Show activates the
            // overlay.
            Loading = screen.AddComponent<LoadingNew>();
            Loading.speed = Speed;
            Loading.bar = UiKit.ProgressBar(screen.Transform, "Bar", AnchorPreset.Bottom, Vector2.Zero, new Vector2(400, 20));
            Loading.ProgressText = FrontendScene.Label(screen.Transform, "ProgressText");
            var tapText = UiKit.Label(screen.Transform, "TapToPlay", "", AnchorPreset.Bottom, new Vector2(0, 80), new Vector2(400, 60));
            Tap = tapText.GameObject.AddComponent<Button>();
            // Starts disabled, so a test that finds it enabled at 100 knows that the overlay did
            // it.
            Tap.Interactable = false;
            Tap.OnClick.AddListener(Loading.OnClickTapButton);
            Loading.taptoplayTxt = tapText;
        }
    }

    /// <summary>The overlay's scene, with the interstitial loaded; the overlay is still hidden.</summary>
    private static Overlay Build(GameHost game, float speed = 30f, string levelName = "Level1")
    {
        var overlay = new Overlay { Speed = speed };
        // Only the two levels need stubs, because the overlay's own scene takes the name "Level
        // Selection" on the next line.
        FrontendScene.RegisterTargets(game, "Level1", "Level2");
        game.Load("Level Selection", overlay.Build);
        game.Step();
        // TestAds fills a request after 0.5 s, so 0.6 s is enough for the interstitial. The
        // overlay is inactive meanwhile, so none of this time counts as progress.
        game.StepSeconds(0.6f);
        Assert.True(game.Agent.IsInterstitialReady());
        Constant._levelName = levelName;
        return overlay;
    }

    private static void Show(Overlay overlay) => overlay.Loading.GameObject.SetActive(true);

    /// <summary>
    /// Throws unless the label holds a plain whole number, so it also checks the label's format.
    /// </summary>
    private static int Shown(Overlay overlay) => int.Parse(overlay.Loading.ProgressText!.Value);

    // 0.5 % a frame meets 75 exactly; 1.2 % a frame goes from 74.4 to 75.6, which round to 74 and 76.
    [Theory]
    [InlineData(30f, 1)]
    [InlineData(72f, 0)]
    public void The_interstitial_is_asked_for_only_when_the_rounded_progress_is_75(float speed, int interstitials)
    {
        using var game = new GameHost();
        var overlay = Build(game, speed);
        Show(overlay);
        game.Require(() => overlay.Loading.currentAmount >= 100f, 400);
        // A missed 75 is not made up for later: at 1.2 % a frame the count is still 0 and the flag
        // still false when the bar is full.
        Assert.Equal(interstitials, game.Agent.InterstitialsShown);
        Assert.Equal(interstitials == 1, overlay.Loading.isAdsShown);
    }

    // At 1 % a frame the progress number after n frames is n; at speed 0 it stays 0.
    [Theory]
    [InlineData(0f, 1, "Loading Progress.")]
    [InlineData(60f, 14, "Loading Progress.")]
    [InlineData(60f, 70, "Loading Progress.")]
    [InlineData(60f, 91, "Loading Progress.")]
    [InlineData(60f, 10, "Loading Progress..")]
    [InlineData(60f, 11, "Loading Progress..")]
    [InlineData(60f, 20, "Loading Progress..")]
    [InlineData(60f, 26, "Loading Progress...")]
    [InlineData(60f, 65, "Loading Progress...")]
    public void The_status_line_follows_the_multiples_of_7_10_and_13(float speed, int frames, string phrase)
    {
        using var game = new GameHost();
        var overlay = Build(game, speed);
        Show(overlay);
        game.Step(frames);
        // Confirms that the overlay really stands at the intended number before the phrase is
        // judged.
        Assert.Equal(speed == 0f ? 0 : frames, Shown(overlay));
        // For a multiple of two of the numbers, 7 wins: 70 and 91 both show one dot. A multiple of
        // none leaves the phrase as it was, so 11 still shows the two dots set at 10.
        Assert.Equal(phrase, overlay.Loading.taptoplayTxt!.Value);
    }

    [Fact]
    public void At_100_the_bar_is_full_the_tap_button_works_and_the_level_opens_after_the_tap()
    {
        using var game = new GameHost();
        // Touch as the last used device selects the "Tap to continue..." wording; the tests that
        // do not report it get DesktopText.
        game.Runtime.Input.ReportDeviceUsed(InputDeviceKind.Touch);
        // At 0.75 % a frame, 133 frames give 99.75 and the 134th gives 100.5, which is the
        // overshoot checked below.
        var overlay = Build(game, speed: 45f);
        Show(overlay);
        game.Require(() => overlay.Loading.currentAmount >= 100f, 400);
        game.Step();
        // 45 % a second overshoots 100 on its last step; the overlay still reads 100.
        Assert.True(overlay.Loading.currentAmount > 100f);
        Assert.Equal("100", overlay.Loading.ProgressText!.Value);
        Assert.Equal(1f, overlay.Loading.bar!.FillAmount);
        Assert.Equal("Tap to continue...", overlay.Loading.taptoplayTxt!.Value);
        Assert.True(overlay.Tap.Interactable);
        // Two more seconds without a tap must not open the level, however long the load has been
        // ready.
        game.StepSeconds(2f);
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);

        overlay.Loading.OnClickTapButton();
        game.Step(2);
        Assert.Equal("Level1", game.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void Off_the_touch_controls_it_asks_for_any_key_and_any_key_mouse_or_pad_button_opens_the_level(string device)
    {
        using var game = new GameHost();
        var overlay = Build(game, speed: 60f);
        var keys = game.Runtime.Input.Injected;
        // The click that chose the level is still held when the overlay fills: it must not count.
        keys.PressMouse(MouseButton.Left);
        Show(overlay);
        game.Require(() => overlay.Loading.currentAmount >= 100f, 400);
        // Half a second with the button still held: the prompt is already up, but the old press
        // must not open the level.
        game.Step(30);
        Assert.Equal(LoadingNew.DesktopText, overlay.Loading.taptoplayTxt!.Value);
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);
        keys.ReleaseMouse(MouseButton.Left);
        game.Require(() => !game.Agent.Overlay.IsShowing, 600); // the interstitial of 75 % closes by itself here
        game.Step(2);
        // Letting go of the button is no press either, so the scene is unchanged even after the
        // advert has closed.
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);

        // The mouse case uses the right button, not the left one held earlier, to show that any
        // button will do.
        switch (device)
        {
            case "key": keys.TapKey(Key.K); break;
            case "mouse": keys.PressMouse(MouseButton.Right); break;
            default: keys.PressPad(GamepadButton.South); break;
        }
        game.Require(() => game.Runtime.Scenes.ActiveSceneName == "Level1", 20);
        Assert.Equal("Level1", game.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_press_while_the_advert_covers_the_overlay_is_the_advert_s()
    {
        using var game = new GameHost();
        var overlay = Build(game, speed: 30f);
        // Keeps the advert up until the test closes it, so the presses below are sure to fall
        // while it covers the overlay.
        game.Agent.AutoClose = false;
        Show(overlay);
        game.Require(() => overlay.Loading.currentAmount >= 100f, 400);
        // At 0.5 % a frame, 75 is reached at frame 150 and 100 at frame 200, so the bar fills
        // behind an advert that is still open.
        Assert.True(game.Agent.Overlay.IsShowing);
        var keys = game.Runtime.Input.Injected;
        keys.TapKey(Key.K);
        keys.ClickMouse();
        game.Step(10);
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);

        // The advert may be closed only after its own delay, so the test waits for CanClose before
        // closing it.
        game.Require(() => game.Agent.Overlay.CanClose, 600);
        game.Agent.CloseOverlay();
        game.Step(2);
        keys.TapKey(Key.K);
        game.Require(() => game.Runtime.Scenes.ActiveSceneName == "Level1", 20);
        Assert.Equal("Level1", game.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_tap_before_100_is_remembered_and_the_level_opens_at_the_first_full_step()
    {
        using var game = new GameHost();
        var overlay = Build(game, speed: 60f, levelName: "Level2");
        Show(overlay);
        game.Step(30);
        overlay.Loading.OnClickTapButton();
        // 30 and 60 frames make 90 %, so the early tap has not opened anything yet. The last 10 %
        // takes about ten frames, within the budget of 20 below, and no second tap is sent.
        game.Step(60);
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);
        game.Require(() => game.Runtime.Scenes.ActiveSceneName == "Level2", 20);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Each_showing_starts_afresh_and_keeps_the_one_pending_load()
    {
        using var game = new GameHost();
        var overlay = Build(game, speed: 60f);
        Show(overlay);
        // Eighty frames take the bar past 75, so the advert flag and the pending load are both set
        // and the second showing has something to reset.
        game.Step(80);
        var first = overlay.Loading.async;
        Assert.NotNull(first);
        overlay.Loading.GameObject.SetActive(false);
        Show(overlay);
        // Read straight after Show with no frame between, so the reset has to happen on activation
        // and not in the next update.
        Assert.Equal(0f, overlay.Loading.currentAmount);
        Assert.False(overlay.Loading.isAdsShown);
        Assert.Equal(0f, overlay.Loading.bar!.FillAmount);
        game.Step(10);
        // The load survives hiding and showing: the same object is kept and no second load is
        // started beside it.
        Assert.Same(first, overlay.Loading.async);
    }

    [Fact]
    public void With_no_level_named_nothing_loads_but_the_bar_fills_and_a_tap_opens_nothing()
    {
        using var game = new GameHost();
        var overlay = Build(game, speed: 60f, levelName: "");
        Show(overlay);
        game.Require(() => overlay.Loading.currentAmount >= 100f, 400);
        game.Step();
        Assert.True(overlay.Tap.Interactable);
        overlay.Loading.OnClickTapButton();
        game.Step(30);
        // The button was enabled and the tap accepted, but no load was ever created, so there is
        // nothing for the tap to open.
        Assert.Null(overlay.Loading.async);
        Assert.Equal("Level Selection", game.Runtime.Scenes.ActiveSceneName);
    }
}
