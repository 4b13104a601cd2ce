/*
 * Checks that VariableIntilize fills in missing progress and weapon preferences and leaves stored
 * ones alone. Each run puts the component into a loaded scene and steps one frame, after which the
 * tests read the preferences directly. The table of first run values serves both the empty store
 * and the partly filled one.
 */
using Streetguard.Engine.Core;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.State;

public sealed class VariableIntilizeTests
{
    private static readonly (string Key, int FirstRun)[] firstRunValues =
    {
        ("currentLevel", 1), ("completed", 1), ("Weapon", 1), ("UnLockW1", 1), ("UnLockW2", 0), ("UnLockW3", 0),
        ("UnLockW4", 0), ("UnLockW5", 0), ("UnLockW6", 0), (Constant._Weapon7, 0),
    };

    /// <summary>
    /// Values that should count as already stored must be set before this call, since the component
    /// does its work within it.
    /// </summary>
    private static void Run(GameHost game)
    {
        game.Load("Boot", () => new GameObject("Variables").AddComponent<VariableIntilize>());
        game.Step();
    }

    [Fact]
    public void First_run_writes_the_progress_and_weapon_defaults_but_not_cash_or_mode_2_progress()
    {
        using var game = new GameHost();
        Run(game);
        // The fallback of -1 is not among the expected values, so an absent key cannot be taken
        // for a stored 0.
        foreach (var (key, value) in firstRunValues)
            Assert.True(game.Prefs.HasKey(key) && game.Prefs.GetInt(key, -1) == value, $"{key} should hold {value}");
        Assert.False(game.Prefs.HasKey("completed1"));
        Assert.False(game.Prefs.HasKey("TotalCash"));
    }

    /// <summary>
    /// UnLockW1 with 0 is the telling case: its default is 1, so a stored 0 must count as a value
    /// and not as missing.
    /// </summary>
    [Theory]
    [InlineData("currentLevel", 7)]
    [InlineData("completed", 12)]
    [InlineData("Weapon", 4)]
    [InlineData("UnLockW1", 0)]
    [InlineData("UnLockW3", 1)]
    [InlineData("UnLockW7", 1)]
    public void A_stored_value_is_never_overwritten(string key, int stored)
    {
        using var game = new GameHost();
        game.Prefs.SetInt(key, stored);
        Run(game);
        Assert.Equal(stored, game.Prefs.GetInt(key, -1));
        // One stored key must not stop the others from getting their defaults.
        foreach (var (other, value) in firstRunValues)
            if (other != key) Assert.Equal(value, game.Prefs.GetInt(other, -1));
    }

    [Fact]
    public void The_weapon_7_key_is_a_key_of_its_own()
    {
        string[] others =
        {
            Constant._Cash, Constant._CurrentLevel, Constant._LevelCompleted, Constant._LevelCompleted1, Constant._Weapon,
            Constant._Weapon1, Constant._Weapon2, Constant._Weapon3, Constant._Weapon4, Constant._Weapon5, Constant._Weapon6,
            "Mode", "Sensitivity", "SoundPref", "MusicPref", "Sound", "RateUs", "healthPack", "CountPolicy", "UserPref",
            "LoadingAdsEnable", "RateMe", "SplashShown",
        };
        Assert.DoesNotContain(Constant._Weapon7, others);
    }
}
