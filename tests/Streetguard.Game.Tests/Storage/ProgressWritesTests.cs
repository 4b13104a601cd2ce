/*
 * Runs game actions against the settings store of a GameHost and checks what was kept and in how
 * many commits. The two payment tests set up a mission or shop, read Prefs.WriteCount, perform one
 * action and expect the count to rise by exactly one. The others check StoredCash.Repair on a
 * range of stored values, and SaveProblemNotice while a second SQLite connection holds the file's
 * write lock.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Frontend;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Storage;

/// <summary>
/// The game's side of keeping progress: the writes of one action reach the store in one commit, a
/// stored cash no run could earn is removed at start-up, and a store that cannot save says so on screen.
/// </summary>
public sealed class ProgressWritesTests
{
    [Fact]
    public void A_win_pays_and_unlocks_the_next_level_in_one_commit()
    {
        using var game = new GameHost();
        game.Prefs.SetInt("Mode", 1);
        game.Prefs.SetInt(Constant._CurrentLevel, 3);
        game.Prefs.SetInt(Constant._LevelCompleted, 3);
        game.Prefs.SetFloat(Constant._Cash, 200f);
        var gc = MissionScene.Start(game).Controller;
        Constant.killEnemy = 6;
        // Taken after the scene has started, so writes made by the set-up are not counted against
        // OnComplete.
        long before = game.Prefs.WriteCount;

        gc.OnComplete();

        Assert.Equal(before + 1, game.Prefs.WriteCount);
        // The win adds 300 to the 200 stored above, and the completed level goes from 3 to 4. The
        // fallback of -1 makes a missing key fail.
        Assert.Equal(500f, game.Prefs.GetFloat(Constant._Cash, -1f));
        Assert.Equal(4, game.Prefs.GetInt(Constant._LevelCompleted, -1));
    }

    [Fact]
    public void A_purchase_unlocks_pays_and_chooses_the_weapon_in_one_commit()
    {
        using var game = new GameHost();
        game.Prefs.SetInt(Constant._Weapon, 1);
        game.Prefs.SetFloat(Constant._Cash, 5000f);
        var s = StoreScene.Start(game);
        s.Store._OnRightButton();
        long before = game.Prefs.WriteCount;

        s.Store.BuyWeapon2();

        Assert.Equal(before + 1, game.Prefs.WriteCount);
        // 5000 less a price of 1500 leaves 3500. The unlock flag, cash and chosen weapon are
        // compared as one tuple, so a failure shows all three.
        Assert.Equal((1, 3500f, 2), (game.Prefs.GetInt(Constant._Weapon2, 0), game.Prefs.GetFloat(Constant._Cash, -1f), game.Prefs.GetInt(Constant._Weapon, 0)));
    }

    public static TheoryData<string, object?, bool> Cash => new()
    {
        // what is stored, and whether start-up removes it
        { "absent", null, false },
        { "nothing earned", 0f, false },
        { "a normal amount", 12_350f, false },
        { "the most there can be", StoredCash.Max, false },
        { "the float's range", 3.4e38f, true },
        { "just past the most", 1.1e9f, true },
        { "negative", -50f, true },
        { "another type", 350, false },
    };

    [Theory]
    [MemberData(nameof(Cash))]
    public void Start_up_removes_a_stored_cash_no_run_could_earn(string stored, object? value, bool removed)
    {
        using var game = new GameHost();
        // The value's runtime type picks the setter. Null matches neither branch, which leaves the
        // key absent.
        if (value is float f) game.Prefs.SetFloat(Constant._Cash, f);
        else if (value is int i) game.Prefs.SetInt(Constant._Cash, i);

        // Repair returns null when it leaves the store alone, and otherwise a message that must
        // contain the removed amount in invariant format.
        string? problem = StoredCash.Repair();

        Assert.True(removed == (problem != null), $"{stored}: {problem ?? "nothing"}");
        Assert.Equal(value != null && !removed, game.Prefs.HasKey(Constant._Cash));
        if (removed) Assert.Contains(((float)value!).ToString(CultureInfo.InvariantCulture), problem);
    }

    [Fact]
    public void The_notice_shows_while_saves_fail_and_goes_once_they_work_again()
    {
        using var game = new GameHost();
        var notice = SaveProblemNotice.Attach(game.Runtime);
        game.Step();
        Assert.Null(notice.Shown);

        // Pooling is off so that disposing the connection really closes the file. A pooled
        // connection could stay open and keep its hold on it.
        using (var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = game.Prefs.FilePath, Pooling = false }.ToString()))
        {
            blocker.Open();
            using (var begin = blocker.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE"; // another writer holds the file
                begin.ExecuteNonQuery();
            }

            game.Prefs.SetInt(Constant._LevelCompleted, 2);
            game.Step();
            Assert.Equal("Progress cannot be saved: the settings file is locked", notice.Shown);
            // Further steps while the lock lasts must keep the one notice object instead of adding
            // another each time.
            game.Step(3);
            Assert.Equal(1, GameObjectsNamed(game, SaveProblemNotice.NoticeName));
        }

        // The blocker is disposed by now, which ends its open transaction, so Flush can write the
        // value that was held back. The notice goes on the next step.
        Assert.True(game.Prefs.Flush());
        game.Step();
        Assert.Null(notice.Shown);
        Assert.Same(notice, SaveProblemNotice.Attach(game.Runtime));
    }

    /// <summary>
    /// Destroyed or inactive objects are left out, so the count covers notices that are in play.
    /// </summary>
    private static int GameObjectsNamed(GameHost game, string name) =>
        game.Runtime.Objects.Objects.Count(o => !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy);
}
