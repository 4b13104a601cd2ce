/*
 * Checks how RateUsScript's three answers carry a won level on to its completion step, and what
 * they store. WinWithDialog prepares the preferences and the shared values on Constant, starts a
 * mission and meets its kill target, so that the controller shows the rate dialog in place of the
 * completion panel. Give then sends one answer, and the tests look at the panels, the cash, the
 * "RateUs" key and the opened links. OpenedLinks must be called before an answer is given, since
 * it sets the store address and catches the link.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.Frontend;
using Streetguard.Game.Missions;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

public sealed class RateUsScriptTests
{
    private const string Store = "https://games.example.com/store/streetguard";

    public enum Answer { Rate, Later, Never }

    /// <summary>
    /// Never is handled by the default branch, so a value added to Answer needs its own case or it
    /// will be sent as Never.
    /// </summary>
    private static void Give(RateUsScript dialog, Answer answer)
    {
        switch (answer)
        {
            case Answer.Rate: dialog.Rate(); break;
            case Answer.Later: dialog.Later(); break;
            default: dialog.Never(); break;
        }
    }

    /// <summary>
    /// The returned list is live: it is empty now and grows as the game opens links. The override
    /// also keeps a real browser from starting.
    /// </summary>
    private static List<string> OpenedLinks(GameHost game)
    {
        Streetguard.Game.Config.GameConfig.Use(new Streetguard.Game.Config.GameSettings
        {
            Ads = GameHost.TestAds,
            Links = new Streetguard.Game.Config.LinkSettings { Store = Store },
        });
        var opened = new List<string>();
        game.Runtime.Links.Override = opened.Add;
        return opened;
    }

    /// <summary>A level won at the second win of the run, so the controller shows the rate dialog.</summary>
    private static (GameController Controller, RateUsScript Dialog) WinWithDialog(GameHost game)
    {
        // The preferences and the count of 1 are set before the mission starts, so the win that
        // follows is the second of the run and brings up the dialog.
        game.Prefs.SetInt(Constant._CurrentLevel, 1);
        game.Prefs.SetInt(Constant._LevelCompleted, 1);
        Constant.RateUsCount = 1;
        var gc = MissionScene.Start(game).Controller;
        var dialog = gc.RateDialog!.AddComponent<RateUsScript>();
        Constant.TotalEnemy = 3;
        // Kills equal to the total is what wins the level. The controller notices it as frames
        // run, hence the wait for isGameComplete.
        Constant.killEnemy = 3;
        game.Require(() => Constant.isGameComplete, 400);
        Assert.True(gc.RateDialog.ActiveSelf);
        Assert.False(gc.gCompletePanel!.ActiveSelf);
        return (gc, dialog);
    }

    /// <summary>
    /// Rate and Never both store "yes" and so end the asking; Later leaves the key absent, shown by
    /// null. Rate alone opens the store page.
    /// </summary>
    [Theory]
    [InlineData(Answer.Rate, "yes", true)]
    [InlineData(Answer.Later, null, false)]
    [InlineData(Answer.Never, "yes", false)]
    public void Each_answer_continues_the_completion_once_and_hides_the_dialog(Answer answer, string? rateUs, bool opensStore)
    {
        using var game = new GameHost();
        var opened = OpenedLinks(game);
        var (gc, dialog) = WinWithDialog(game);

        Give(dialog, answer);

        Assert.False(gc.RateDialog!.ActiveSelf);
        Assert.True(gc.gCompletePanel!.ActiveSelf);
        // The reward for a single completion. If an answer ran the completion step twice, the cash
        // would not match.
        Assert.Equal(150f, game.Prefs.GetFloat(Constant._Cash, -1f));
        Assert.True(Constant.isAdDisplay);
        if (rateUs == null) Assert.False(game.Prefs.HasKey("RateUs"));
        else Assert.Equal(rateUs, game.Prefs.GetString("RateUs", ""));
        Assert.Equal(opensStore ? new[] { Store } : Array.Empty<string>(), opened);
    }

    [Fact]
    public void After_rating_no_later_win_of_the_run_asks_again()
    {
        using var game = new GameHost();
        OpenedLinks(game);
        var (_, dialog) = WinWithDialog(game);
        dialog.Never();

        // Two more wins: with "RateUs" at "yes" both go straight to the completion step.
        for (int win = 0; win < 2; win++)
        {
            game.Runtime.Scenes.ReloadCurrentScene();
            game.Step(2);
            // Reloading the scene builds a new controller, so it has to be fetched again; the one
            // from the first win belongs to the old scene.
            var gc = MissionScene.Current;
            Constant.TotalEnemy = 3;
            Constant.killEnemy = 3;
            game.Require(() => Constant.isGameComplete, 400);
            Assert.False(gc.RateDialog!.ActiveSelf);
            Assert.True(gc.gCompletePanel!.ActiveSelf);
        }
    }

    /// <summary>
    /// Here there is no mission and so no completion to continue. The script must cope with that,
    /// hiding its own object and logging no error.
    /// </summary>
    [Theory]
    [InlineData(Answer.Rate)]
    [InlineData(Answer.Later)]
    [InlineData(Answer.Never)]
    public void Outside_a_level_an_answer_only_hides_the_dialog(Answer answer)
    {
        using var game = new GameHost();
        OpenedLinks(game);
        RateUsScript dialog = null!;
        game.Load("MainMenu", () => dialog = new GameObject("RateDialog").AddComponent<RateUsScript>());
        game.Step();
        Give(dialog, answer);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
