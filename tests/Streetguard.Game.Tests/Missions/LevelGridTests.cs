/*
 * Tests the level selection grids of both modes, LevelManager for mode 1 and LevelManager1 for
 * mode 2, through their shared LevelGrid type. Open stores the progress, builds a small canvas
 * with 16 level buttons during the scene load and steps one frame, after which locks, highlight
 * and chosen level are in place. Tests then call the grid's click handlers directly and read the
 * result from Locked, Chosen, the labels and the currentLevel preference. The objective is typed
 * out over time, so tests of it also step the clock.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Tests.Frontend;

namespace Streetguard.Game.Tests.Missions;

public sealed class LevelGridTests
{
    private sealed class Grid
    {
        public LevelGrid Manager = null!;
        public GameObject Loading = null!;
        public Button Next = null!;
        /// <summary>
        /// Both arrays start at 0, so level n sits at index n - 1.
        /// </summary>
        public GameObject[] Locks = new GameObject[16], Highlights = new GameObject[16];

        public void Build(int mode)
        {
            FrontendScene.Sound();
            var root = FrontendScene.Canvas();
            Loading = FrontendScene.Node(root, "loading");
            var go = new GameObject("grid");
            // Kept inactive until all references are assigned, so that the grid does not start up
            // half wired; the last line of Build switches it on.
            go.SetActive(false);
            Manager = mode == 1 ? go.AddComponent<LevelManager>() : go.AddComponent<LevelManager1>();
            Manager.loading = Loading;
            for (int k = 0; k < 16; k++)
            {
                // The click handler needs a variable of its own for each pass. Were it to capture
                // k, each button would see the loop's final 16 and ask for level 17.
                int level = k + 1;
                var b = FrontendScene.Button(root, "Level" + level, () => Manager.OnClickLevel(level));
                Manager.level[k] = b.GameObject;
                Manager.lockImg[k] = Locks[k] = FrontendScene.Node(b.Transform, "Lock");
                Manager.replaceImage[k] = Highlights[k] = FrontendScene.Node(b.Transform, "Chosen");
            }
            Next = FrontendScene.Button(root, "Next", () => Manager.NextButton());
            Manager._next = Next.GameObject;
            Manager.levelObjective = FrontendScene.Label(root, "levelObjective");
            Manager.star1Condition = FrontendScene.Label(root, "star1Condition");
            Manager.star3Condition = FrontendScene.Label(root, "star3Condition");
            go.SetActive(true);
        }

        /// <summary>
        /// Evaluated on each read, so the same property gives the new state after a click.
        /// </summary>
        public IEnumerable<int> Locked => Enumerable.Range(1, 16).Where(k => Locks[k - 1].ActiveSelf);
        public IEnumerable<int> Chosen => Enumerable.Range(1, 16).Where(k => Highlights[k - 1].ActiveSelf);
    }

    /// <summary>
    /// Without a progress the key stays unset, as on a first start. The preference must be written
    /// before the load, because the grid reads it while starting.
    /// </summary>
    private static Grid Open(GameHost game, int mode, int? progress = null)
    {
        if (progress is int p) game.Prefs.SetInt(mode == 1 ? "completed" : "completed1", p);
        var grid = new Grid();
        FrontendScene.RegisterTargets(game, "Weapon Selection");
        game.Load("Level Selection", () => grid.Build(mode));
        game.Step();
        return grid;
    }

    /// <summary>
    /// Opens a fresh host for each level, so no text is carried over from the one before. The full
    /// objective is available at once, without waiting for the typing.
    /// </summary>
    private static string ObjectiveOf(int mode, int level)
    {
        using var game = new GameHost();
        var grid = Open(game, mode);
        grid.Manager.SetLevelTerms(level);
        return grid.Manager.objectiveText;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_first_start_unlocks_and_chooses_level_1_and_types_its_objective_ten_characters_a_second(int mode)
    {
        using var game = new GameHost();
        var grid = Open(game, mode);
        // Range takes a start and a count, so this is levels 2 to 16.
        Assert.Equal(Enumerable.Range(2, 15), grid.Locked);
        Assert.Equal(new[] { 1 }, grid.Chosen);
        Assert.Equal(1, game.Prefs.GetInt("currentLevel", -1));
        Assert.True(grid.Next.Interactable);
        string objective = grid.Manager.objectiveText;
        Assert.StartsWith(mode == 1 ? "SOLDIER! GET YOURSELF" : "RAISE YOUR COURAGE", objective);

        game.StepSeconds(1f);
        // Ten characters a second give 10 after one second, or 11 if a tick falls on the edge.
        Assert.InRange(grid.Manager.levelObjective!.Value.Length, 10, 11);
        Assert.StartsWith(grid.Manager.levelObjective.Value, objective);
        // Waiting the full typing time on top of the second already passed makes sure the text is
        // complete. One sound per character and no pending call show that the typing then stopped
        // by itself.
        game.StepSeconds(objective.Length / 10f);
        Assert.Equal(objective, grid.Manager.levelObjective.Value);
        Assert.Equal(objective.Length, game.Played(FrontendScene.Typewriter));
        Assert.False(grid.Manager.IsInvoking("TypeText"));
    }

    [Fact]
    public void With_progress_5_locks_1_to_5_open_level_5_is_chosen_and_a_click_on_6_only_shows_its_terms()
    {
        using var game = new GameHost();
        var grid = Open(game, mode: 1, progress: 5);
        Assert.Equal(Enumerable.Range(6, 11), grid.Locked);
        Assert.Equal(new[] { 5 }, grid.Chosen);
        Assert.Equal(5, game.Prefs.GetInt("currentLevel"));

        grid.Manager.OnClickLevel(6);
        // Choosing a locked level clears the highlight and disables the next button, but the
        // stored choice stays at 5, so a locked level cannot be started this way.
        Assert.Empty(grid.Chosen);
        Assert.False(grid.Next.Interactable);
        Assert.Equal(5, game.Prefs.GetInt("currentLevel"));
        Assert.Equal("ELIMINATE ALL TERRORISTS.", grid.Manager.star1Condition!.Value);
        Assert.Equal("ACCOMPLISH WITH TIME ≥240S", grid.Manager.star3Condition!.Value);

        // Choosing an open level afterwards brings the highlight, the button and the stored choice
        // back together.
        grid.Manager.OnClickLevel(3);
        Assert.Equal(new[] { 3 }, grid.Chosen);
        Assert.True(grid.Next.Interactable);
        Assert.Equal(3, game.Prefs.GetInt("currentLevel"));
    }

    /// <summary>
    /// Progress 17 means that all 16 levels are won. There is no level 17 to choose, so the choice
    /// stops at 16.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_every_level_won_all_locks_open_and_the_last_level_is_chosen(int mode)
    {
        using var game = new GameHost();
        var grid = Open(game, mode, progress: 17);
        Assert.Empty(grid.Locked);
        Assert.Equal(new[] { 16 }, grid.Chosen);
        Assert.Equal(16, game.Prefs.GetInt("currentLevel"));
        Assert.True(grid.Next.Interactable);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    /// <summary>
    /// Progress is clamped to 1 to 17 and the chosen level further to 16: a stored 40 is used as 17
    /// and chooses level 16, and -4 is used as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(40, 17)]
    public void A_progress_outside_1_to_17_is_read_as_the_nearest_with_a_warning(int stored, int used)
    {
        using var game = new GameHost();
        var grid = Open(game, mode: 2, progress: stored);
        Assert.Equal(used, grid.Manager.unLockCount);
        Assert.Equal(Math.Min(used, 16), game.Prefs.GetInt("currentLevel"));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"completed1\" holds"));
        // The log line carries the raw stored number, not the clamped one.
        Assert.Contains(game.Log.Entries, e => e.Message == "LevelCompletd Value===" + stored);
    }

    [Fact]
    public void A_new_choice_while_typing_restarts_the_typing_with_the_new_text()
    {
        using var game = new GameHost();
        var grid = Open(game, mode: 1, progress: 4);
        game.StepSeconds(0.55f);
        // About 5 characters have been typed by now; the range allows for ticks at the edges.
        Assert.InRange(grid.Manager.levelObjective!.Value.Length, 4, 7);

        // The label is emptied by the click itself, before another frame runs.
        grid.Manager.OnClickLevel(2);
        Assert.Equal("", grid.Manager.levelObjective.Value);
        game.StepSeconds(0.35f);
        string typed = grid.Manager.levelObjective.Value;
        Assert.InRange(typed.Length, 3, 5);
        // What has been typed must be the beginning of the new text, so a leftover from the old
        // objective or a second typing run would show up here.
        Assert.StartsWith(typed, "CLEAR YOUR AREA BY KILLING ALL THE TERRORISTS ON YOUR WAY.");
    }

    [Fact]
    public void Cancelling_stops_the_typing_where_it_is()
    {
        using var game = new GameHost();
        var grid = Open(game, mode: 2);
        game.StepSeconds(0.5f);
        // The typing is stopped halfway; a further second, enough for ten characters, must add
        // nothing.
        grid.Manager.OnCancelInvoke();
        string typed = grid.Manager.levelObjective!.Value;
        game.StepSeconds(1f);
        Assert.Equal(typed, grid.Manager.levelObjective.Value);
    }

    /// <summary>
    /// The limits shown here agree with the mission's own level table, such as 150 seconds for mode
    /// 1, level 3. SetLevelTerms works for locked levels too: only level 1 is open in these runs.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "ACCOMPLISH WITH TIME ≥120S")]
    [InlineData(1, 3, "ACCOMPLISH WITH TIME ≥150S")]
    [InlineData(1, 4, "ACCOMPLISH WITH TIME ≥180S")]
    [InlineData(2, 4, "ACCOMPLISH WITH TIME ≥160S")]
    [InlineData(2, 6, "ACCOMPLISH WITH TIME ≥220S")]
    [InlineData(2, 16, "ACCOMPLISH WITH TIME ≥400S")]
    public void The_time_line_gives_the_mode_s_time_limit(int mode, int level, string line)
    {
        using var game = new GameHost();
        var grid = Open(game, mode);
        grid.Manager.SetLevelTerms(level);
        Assert.Equal(line, grid.Manager.star3Condition!.Value);
    }

    [Theory]
    [InlineData(1, 1, "ELIMINATE ALL TARGETS.")]
    [InlineData(1, 16, "KILL ALL TARGETS.")]
    [InlineData(2, 7, "PARCEL ALL TERRORISTS TO HELL.")]
    [InlineData(2, 14, "DESTROY ALL TERRORIST GROUPS.")]
    [InlineData(2, 16, "DESTROY ALL TERRORIST GROUPS.")]
    public void The_short_line_is_the_level_s_own(int mode, int level, string line)
    {
        using var game = new GameHost();
        var grid = Open(game, mode);
        grid.Manager.SetLevelTerms(level);
        Assert.Equal(line, grid.Manager.star1Condition!.Value);
    }

    [Fact]
    public void Levels_14_to_16_of_mode_2_share_one_objective_and_every_other_level_has_its_own()
    {
        var mode2 = Enumerable.Range(1, 16).Select(l => ObjectiveOf(2, l)).ToArray();
        // Three levels sharing one text leave 16 - 2 = 14 different ones. Index 13 is level 14 and
        // index 15 is level 16.
        Assert.Equal(14, mode2.Distinct().Count());
        Assert.Equal(mode2[13], mode2[15]);
        var mode1 = Enumerable.Range(1, 16).Select(l => ObjectiveOf(1, l)).ToArray();
        Assert.Equal(16, mode1.Distinct().Count());
    }

    /// <summary>
    /// A level without terms empties the objective text but does not touch the short line, which
    /// keeps that of the level chosen on opening.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void Terms_of_a_level_outside_1_to_16_leave_the_labels_alone(int level)
    {
        using var game = new GameHost();
        var grid = Open(game, mode: 1);
        string shortLine = grid.Manager.star1Condition!.Value;
        grid.Manager.SetLevelTerms(level);
        Assert.Equal("", grid.Manager.objectiveText);
        Assert.Equal(shortLine, grid.Manager.star1Condition.Value);
    }

    // Each row: the grid, the scene it opens, and the clips of choosing an unlocked and then a locked level.
    [Theory]
    [InlineData(1, "Level1", FrontendScene.Click)]
    [InlineData(2, "Level2", FrontendScene.TabClick)]
    public void Next_opens_the_mode_s_level_through_the_overlay(int mode, string scene, string unlockedClip)
    {
        using var game = new GameHost();
        var grid = Open(game, mode, progress: 3);
        // Hidden by hand, so that its later appearance can only come from the next button.
        grid.Loading.SetActive(false);
        // Opening the grid may already have played clips, so the checks below compare with these
        // counts.
        int clicks = game.Played(FrontendScene.Click), tabs = game.Played(FrontendScene.TabClick);
        grid.Manager.OnClickLevel(2);
        Assert.Equal(1, game.Played(unlockedClip) - (unlockedClip == FrontendScene.Click ? clicks : tabs));
        clicks = game.Played(FrontendScene.Click);
        grid.Manager.OnClickLevel(9);
        // A locked level plays the plain click in both modes; only the clip for an open level
        // differs.
        Assert.Equal(1, game.Played(FrontendScene.Click) - clicks);

        // Level 9 is locked and has disabled the next button, so an open level is chosen again
        // first.
        grid.Manager.OnClickLevel(2);
        grid.Manager.NextButton();
        Assert.Equal("", Constant._levelName);
        Assert.False(grid.Loading.ActiveSelf);
        // The next button does not act within the call: the target scene name and the overlay are
        // there only after the following frames.
        game.Step(2);
        Assert.Equal(scene, Constant._levelName);
        Assert.True(grid.Loading.ActiveSelf);
        Assert.Equal(2, game.Prefs.GetInt("currentLevel"));
    }

    [Fact]
    public void Back_opens_the_weapon_store()
    {
        using var game = new GameHost();
        var grid = Open(game, mode: 1);
        // The scene change takes effect on the next step. Open has registered the target scene
        // beforehand so that it can be loaded.
        grid.Manager.BackButton();
        game.Step();
        Assert.Equal("Weapon Selection", game.Runtime.Scenes.ActiveSceneName);
    }
}
