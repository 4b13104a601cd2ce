/*
 * Checks SplashSceneScript: its percentage counter, its changing tips, its turning circle and the
 * moment it opens the main menu. Open builds the splash scene but runs no frame, so each test
 * takes the first step itself and can time things from there. RunToMenu watches the labels frame
 * by frame until the scene changes and returns the sequences it saw. The host steps 60 frames to a
 * simulated second, which the frame counts rely on.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Tests.Frontend;

public sealed class SplashSceneScriptTests
{
    private static readonly string[] NineTips = Enumerable.Range(0, 9).Select(i => "tip " + i).ToArray();

    /// <summary>
    /// The labels start as "before" and "welcome", texts the script does not write, so a changed
    /// label shows that the script has acted. The fields are filled inside the load, ahead of the
    /// first frame.
    /// </summary>
    private static SplashSceneScript Open(GameHost game, string?[] tips, bool useTimeScale = false)
    {
        SplashSceneScript splash = null!;
        FrontendScene.RegisterTargets(game, "MainMenu");
        game.Load("Splash", () =>
        {
            var root = FrontendScene.Canvas();
            splash = new GameObject("Splash").AddComponent<SplashSceneScript>();
            splash.counter = FrontendScene.Label(root, "Counter", "before");
            splash.txtString = FrontendScene.Label(root, "Tip", "welcome");
            splash.str = tips;
            splash.useTimeScale = useTimeScale;
            splash.LoadingCircle = UiKit.Spinner(root, "Circle", AnchorPreset.Center, Vector2.Zero, 100f).RectTransform;
        });
        return splash;
    }

    /// <summary>Steps frames until the menu opens, noting each counter value and each tip change on the way.</summary>
    private static (List<string> Counts, List<string> Tips) RunToMenu(GameHost game, SplashSceneScript splash)
    {
        var counts = new List<string>();
        var tips = new List<string>();
        string lastTip = splash.txtString!.Value;
        // The last frame's labels are read after the swap too: destroyed components keep their values.
        game.Require(() =>
        {
            // A value stays on screen for several frames, so just changes are noted. The labels
            // are read before the scene test below, otherwise the final "100" could be missed.
            if (counts.Count == 0 || counts[^1] != splash.counter!.Value) counts.Add(splash.counter!.Value);
            // The starting text is not noted; the assignment inside Add moves lastTip on, so a tip
            // is listed once however long it stays.
            if (splash.txtString.Value != lastTip) tips.Add(lastTip = splash.txtString.Value);
            return game.Runtime.Scenes.ActiveSceneName != "Splash";
        }, 1000);
        return (counts, tips);
    }

    [Fact]
    public void The_counter_shows_0_then_1_to_100_and_the_tip_changes_nine_times()
    {
        using var game = new GameHost();
        var splash = Open(game, NineTips);
        game.Step();
        Assert.Equal("0", splash.counter!.Value);
        var (counts, tips) = RunToMenu(game, splash);
        // Comparing the whole list of 101 entries catches a skipped number as well as one shown
        // out of order.
        Assert.Equal(new[] { "0" }.Concat(Enumerable.Range(1, 100).Select(i => i.ToString())), counts);
        Assert.Equal(NineTips, tips);
    }

    [Fact]
    public void The_menu_opens_10_2_seconds_after_the_first_frame()
    {
        using var game = new GameHost();
        Open(game, NineTips);
        game.Step();
        // The two steps close in on the moment from both sides: still the splash at 10.1 seconds,
        // the menu by 10.25.
        game.StepSeconds(10.1f);
        Assert.Equal("Splash", game.Runtime.Scenes.ActiveSceneName);
        game.StepSeconds(0.15f);
        Assert.Equal("MainMenu", game.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The counter must run to 100 whatever the number of tips. With 3 tips the third stays up,
    /// with none the welcome text does, and reading past the end of the list would show as a logged
    /// error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_short_tip_list_keeps_the_last_tip_and_the_menu_still_opens(int tipCount)
    {
        using var game = new GameHost();
        var splash = Open(game, NineTips.Take(tipCount).ToArray());
        game.Step();
        var (counts, tips) = RunToMenu(game, splash);
        Assert.Equal("100", counts[^1]);
        Assert.Equal(NineTips.Take(tipCount), tips);
        Assert.Equal("MainMenu", game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    // Clockwise on screen is a falling angle; real time keeps it turning while the game stands still.
    [Theory]
    [InlineData(false, 1f, -300f)]
    [InlineData(false, 0f, -300f)]
    [InlineData(true, 0f, 0f)]
    public void The_loading_circle_turns_clockwise_at_300_degrees_a_second(bool useTimeScale, float timeScale, float perSecond)
    {
        using var game = new GameHost();
        var splash = Open(game, NineTips, useTimeScale);
        game.Step();
        // Changed after the first frame, so the script has started normally and the measurement
        // covers just the turning.
        Time.Scale = timeScale;
        float before = splash.LoadingCircle!.Rotation;
        game.Step(6);
        // Six frames are 0.1 second, so -300 degrees a second gives -30. The signed difference
        // copes with the wrap at 360: from 10 to 340 is -30, where a plain subtraction gives 330.
        float turned = Engine.Mathx.Angles.DeltaAngle(before, splash.LoadingCircle.Rotation);
        Assert.Equal(perSecond * 0.1f, turned, 1);
    }
}
