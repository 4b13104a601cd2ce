/*
 * Plays a level only as far as its end panels, then checks the figures they show and where their
 * rows lie. StartLevel1 opens the scene through SceneHost; the tests set shots and kills directly
 * in the static mission state instead of fighting. Rect computes a panel's place for a given
 * window size, and AssertInside compares two such rectangles, so layouts are checked without a
 * real window.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>The level scene's end panels with the mission's figures: wired, filled, and laid out within the window.</summary>
public sealed class EndPanelStatsTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public EndPanelStatsTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    private GameController StartLevel1()
    {
        // OpenLevel also steps one frame, so the scene has run before the controller instance is
        // read.
        game.OpenLevel(1, 1);
        return GameController.Instance!;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(320, 200)]  // the smallest window
    [InlineData(1920, 1080)]
    public void The_complete_panel_holds_every_figure_inside_its_rows_and_the_window(int width, int height)
    {
        var gc = StartLevel1();
        // One hit with a headshot and one miss should read as 2 shots, 1 hit, 50% and 1 headshot.
        MissionStats.RecordShot(hit: true, headshot: true);
        MissionStats.RecordShot(hit: false, headshot: false);
        host.StepSeconds(5f);
        // Writing the counter ends the mission without a fight; the panel appears some frames
        // later, hence the wait of up to 600 frames.
        Constant.killEnemy = Constant.TotalEnemy;
        host.Require(() => gc.gCompletePanel!.ActiveSelf, 600, "the complete panel after the last kill");
        host.Step(30);

        Assert.Equal(("2", "1", "50%", "1"), (gc.lblShots!.Value, gc.lblHits!.Value, gc.lblAccuracy!.Value, gc.lblHeadshots!.Value));
        Assert.True(gc.newBestMark!.ActiveInHierarchy);
        Assert.Equal(gc.lblBestTime!.Value, GameController.ClockText(MissionStats.BestTime(1, 1)!.Value));
        Assert.Equal(Constant.TotalEnemy.ToString(System.Globalization.CultureInfo.InvariantCulture), gc.infoLbl[0]!.Value);

        var panel = Rect(gc.gCompletePanel!, width, height);
        AssertInside(new UiRect(0, 0, width, height), panel, "the complete panel");
        var rows = gc.gCompletePanel!.Transform.Children.Select(t => t.GameObject)
            .Where(o => o.Name.StartsWith("InfoRow", StringComparison.Ordinal) || o.Name.StartsWith("Stat", StringComparison.Ordinal)).ToList();
        // The rows are picked by name prefix, so this count keeps a renamed row from silently
        // dropping out of the layout checks.
        Assert.Equal(8, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = Rect(rows[i], width, height);
            AssertInside(panel, r, rows[i].Name);
            foreach (var text in rows[i].GetComponentsInChildren<Text>()) AssertInside(r, Rect(text.GameObject, width, height), text.GameObject.Name);
            // Starting at i + 1 compares each pair once: 28 pairs for eight rows.
            for (int j = i + 1; j < rows.Count; j++)
            {
                var overlap = r.Intersect(Rect(rows[j], width, height));
                // Rows that only touch have an overlap of zero width or height and pass.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"{rows[i].Name} overlaps {rows[j].Name}");
            }
        }
        var buttons = Rect(gc._objButtons!, width, height);
        // Screen Y grows downwards, so a row's bottom edge must not be greater than the top edge
        // of the buttons.
        foreach (var row in rows)
            Assert.True(Rect(row, width, height).Y + Rect(row, width, height).Height <= buttons.Y, row.Name + " runs into the buttons");
    }

    [Fact]
    public void The_fail_panel_shows_the_kills_and_the_time_survived_above_its_buttons()
    {
        var gc = StartLevel1();
        Constant.killEnemy = 1;
        // The extra half second keeps the clock well between 20 and 21 seconds, so a frame more or
        // less still shows 0:20.
        host.StepSeconds(20.5f);
        gc.OnFail();
        host.Step();
        Assert.Equal("1", gc.lblFailKills!.Value);
        Assert.Equal("0:20", gc.lblSurvived!.Value);
        // The rectangles are computed from the size passed in, so one failed mission serves both
        // windows.
        foreach (var (w, h) in new[] { (1280, 720), (320, 200) })
        {
            var panel = Rect(gc.gFailPanel!, w, h);
            AssertInside(new UiRect(0, 0, w, h), panel, "the fail panel");
            var restart = Rect(GameObject.Find("FailRestartBtn")!, w, h);
            foreach (var label in new[] { gc.lblFailKills, gc.lblSurvived })
            {
                var row = Rect(label.Transform.Parent!.GameObject, w, h);
                AssertInside(panel, row, label.GameObject.Name);
                Assert.True(row.Y + row.Height <= restart.Y, label.GameObject.Name + " runs into the buttons");
            }
        }
    }

    private static UiRect Rect(GameObject o, int w, int h) => o.GetComponent<RectTransform>()!.GetScreenRect(w, h);

    private static void AssertInside(UiRect outer, UiRect inner, string what)
    {
        // Allows half a unit on each side for rounding: an inner left edge at -0.4 passes against
        // 0, one at -0.6 fails.
        const float slack = 0.5f;
        Assert.True(inner.X >= outer.X - slack && inner.Y >= outer.Y - slack &&
                    inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack,
            $"{what} at {inner} is not inside {outer}");
    }
}
