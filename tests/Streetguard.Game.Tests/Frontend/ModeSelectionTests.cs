/*
 * Checks the two mode tabs of the level selection screen: which grid and outline they show, which
 * mode they store and which sounds they play. Open loads a scene made by Tabs.Build and runs its
 * first frame, in which the stored mode is restored. The tests then call the tab and back handlers
 * directly and compare the grids with the "Mode" preference.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.Frontend;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

public sealed class ModeSelectionTests
{
    private sealed class Tabs
    {
        public modeSelection Modes = null!;
        public GameObject Outline1 = null!, Outline2 = null!, Grid1 = null!, Grid2 = null!;

        public void Build()
        {
            FrontendScene.Sound();
            var root = FrontendScene.Canvas();
            // Plain grids: only the tabs make sounds here.
            Grid1 = FrontendScene.Node(root, "mode1Level", active: false);
            Grid2 = FrontendScene.Node(root, "mode2Level", active: false);
            Outline1 = FrontendScene.Node(root, "mode1Outline");
            Outline2 = FrontendScene.Node(root, "mode2Outline");
            Modes = new GameObject("modeSelection").AddComponent<modeSelection>();
            Modes.mode1Outline = Outline1;
            Modes.mode2Outline = Outline2;
            Modes.mode1Level = Grid1;
            Modes.mode2Level = Grid2;
        }

        /// <summary>
        /// Packs both grids into one number: 0 for none, 1 for the first, 2 for the second and 3
        /// for both. Comparing it with the mode therefore also proves that the other grid is
        /// hidden.
        /// </summary>
        public int Shown => (Grid1.ActiveSelf ? 1 : 0) + (Grid2.ActiveSelf ? 2 : 0);
    }

    private static Tabs Open(GameHost game)
    {
        var tabs = new Tabs();
        // The back handler needs this scene to exist as its target.
        FrontendScene.RegisterTargets(game, "Weapon Selection");
        game.Load("Level Selection", tabs.Build);
        game.Step();
        return tabs;
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData(0, 2)]
    [InlineData(3, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void Entering_restores_the_stored_mode_and_any_other_value_gives_mode_2(int? stored, int mode)
    {
        using var game = new GameHost();
        // A null row leaves the key absent, which is the first-start case. It has to end in mode
        // 2, just as the unknown values 0 and 3 do.
        if (stored is int m) game.Prefs.SetInt("Mode", m);
        var tabs = Open(game);
        Assert.Equal(mode, game.Prefs.GetInt("Mode", -1));
        Assert.Equal(mode, tabs.Shown);
        Assert.Equal(mode == 1, tabs.Outline1.ActiveSelf);
        Assert.Equal(mode == 2, tabs.Outline2.ActiveSelf);
        // Entering the screen makes one tab sound by itself, so sound counts in the other tests
        // start from 1.
        Assert.Equal(1, game.Played(FrontendScene.TabClick));
    }

    [Fact]
    public void The_tabs_swap_the_grids_store_the_mode_and_click()
    {
        using var game = new GameHost();
        var tabs = Open(game);
        // With nothing stored the screen opens in mode 2, so mode 1 comes first to make both calls
        // real swaps.
        tabs.Modes._OnMode1();
        Assert.Equal((1, 1), (tabs.Shown, game.Prefs.GetInt("Mode")));
        Assert.True(tabs.Outline1.ActiveSelf && !tabs.Outline2.ActiveSelf);
        tabs.Modes._OnMode2();
        Assert.Equal((2, 2), (tabs.Shown, game.Prefs.GetInt("Mode")));
        Assert.True(!tabs.Outline1.ActiveSelf && tabs.Outline2.ActiveSelf);
        // One sound from entering plus one for each of the two tab calls.
        Assert.Equal(3, game.Played(FrontendScene.TabClick));
    }

    [Fact]
    public void Back_opens_the_weapon_store_without_a_click()
    {
        using var game = new GameHost();
        var tabs = Open(game);
        // Both kinds of click are added up, so either sound played by going back would break the
        // equality.
        int clicks = game.Played(FrontendScene.Click) + game.Played(FrontendScene.TabClick);
        tabs.Modes.OnBack();
        game.Step();
        Assert.Equal("Weapon Selection", game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(clicks, game.Played(FrontendScene.Click) + game.Played(FrontendScene.TabClick));
    }
}
