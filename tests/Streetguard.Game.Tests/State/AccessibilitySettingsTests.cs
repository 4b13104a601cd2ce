/*
 * Tests the accessibility settings from stored preference to running game. Each test makes a
 * GameHost first, because the static DesktopSettings read and write that host's preferences, and
 * disposes of it at the end. Values are put straight into the preferences to test reading and
 * repair, or written through the settings to test reset and stepping. Unlike the range-clamped
 * settings, these fall back to their default when the stored value is out of range.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.State;

public sealed class AccessibilitySettingsTests
{
    /// <summary>
    /// Single throws if the key is missing or used twice, so a renamed setting fails here at once.
    /// </summary>
    private static DesktopSetting Named(string key) => DesktopSettings.All.Single(s => s.Key == key);

    // Absent: the game as it always was. In range: as stored. Out of range: the default, not the nearest value.
    [Theory]
    [InlineData("HeadBob", null, 1)]
    [InlineData("HeadBob", 0, 0)]
    [InlineData("HeadBob", 7, 1)]
    [InlineData("CameraRoll", null, 1)]
    [InlineData("CameraRoll", 0, 0)]
    [InlineData("CameraRoll", -1, 1)]
    [InlineData("ViewKick", null, 0)]
    [InlineData("ViewKick", 1, 1)]
    [InlineData("ViewKick", 9, 0)]
    [InlineData("Markers", null, 0)]
    [InlineData("Markers", 1, 1)]
    [InlineData("Markers", 2, 0)]
    [InlineData("AimMode", null, 0)]
    [InlineData("AimMode", 1, 1)]
    [InlineData("AimMode", 5, 0)]
    [InlineData("CrouchMode", null, 1)]
    [InlineData("CrouchMode", 0, 0)]
    [InlineData("CrouchMode", -4, 1)]
    public void Choices_read_back_as_stored_or_as_their_default(string key, int? stored, int read)
    {
        using var game = new GameHost();
        // Null leaves the key unwritten, which is the absent case.
        if (stored is int v) game.Prefs.SetInt(key, v);
        Assert.Equal(read, ((IntSetting)Named(key)).Read());
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.3f, 1.3f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_UI_scale_reads_back_as_stored_or_as_100_percent(float stored, float read)
    {
        using var game = new GameHost();
        // NaN in a row stands for nothing stored and is not itself written.
        if (!float.IsNaN(stored)) game.Prefs.SetFloat("UiScale", stored);
        // 0.9 and 1.5 are inside the range. A stored 3 reads as 1, not as the upper limit 1.5.
        Assert.Equal(read, DesktopSettings.UiScale.Read());
    }

    [Fact]
    public void Start_up_repair_puts_back_the_default_for_each_bad_value_with_a_line_in_the_log()
    {
        using var game = new GameHost();
        // The three bad values differ in kind: a number outside the choices, text where a number
        // belongs, and a scale above its limit.
        game.Prefs.SetInt("AimMode", 4);
        game.Prefs.SetString("HeadBob", "off");
        game.Prefs.SetFloat("UiScale", 2.5f);
        game.Prefs.SetInt("CrouchMode", 0); // fine as it is
        // Counted after the set-up, so only the warnings of the repair make up the difference.
        int warnings = game.Log.WarningCount;

        DesktopSettings.RepairAll();

        Assert.Equal(warnings + 3, game.Log.WarningCount);
        // The fallback of -1 is no valid choice, so an absent key cannot pass for a repaired one.
        Assert.Equal(0, game.Prefs.GetInt("AimMode", -1));
        Assert.Equal(1, game.Prefs.GetInt("HeadBob", -1));
        Assert.Equal(1f, game.Prefs.GetFloat("UiScale", -1f));
        // The default is 1, so a 0 here shows that the repair left a good value alone.
        Assert.Equal(0, game.Prefs.GetInt("CrouchMode", -1));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"UiScale\"") && e.Message.Contains("2.5"));
    }

    [Fact]
    public void Reset_brings_every_accessibility_setting_back_to_todays_game()
    {
        using var game = new GameHost();
        // Moves each choice off its default: one whose default is the lowest value goes to the
        // highest, any other to the lowest. HeadBob, with default 1, goes to 0.
        foreach (var s in DesktopSettings.Accessibility.OfType<IntSetting>()) s.Write(s.Default == s.Min ? s.Max : s.Min);
        // The scale is not an IntSetting, so the loop passes it by.
        DesktopSettings.UiScale.Write(1.4f);
        DesktopSettings.ResetAll();
        // The last assertion reads the running event system, so the reset values are applied to it
        // first.
        DesktopSettings.ApplyToRuntime();
        Assert.True(DesktopSettings.HeadBob.IsOn);
        Assert.True(DesktopSettings.CameraRoll.IsOn);
        Assert.Equal(1f, DesktopSettings.KickFactor);
        Assert.False(DesktopSettings.ColourBlindMarkers);
        Assert.Equal(DesktopSettings.ModeHold, DesktopSettings.AimMode.Read());
        Assert.Equal(DesktopSettings.ModeToggle, DesktopSettings.CrouchMode.Read());
        Assert.Equal(1f, EventSystem.For(game.Runtime).UiScale);
    }

    // Steps of 10 % that wrap at both ends; a value off the steps moves to the next step; the UI follows at once.
    [Theory]
    [InlineData(1f, 1, 1.1f)]
    [InlineData(1.4f, 1, 1.5f)]
    [InlineData(1.5f, 1, 0.9f)]
    [InlineData(0.9f, -1, 1.5f)]
    [InlineData(1f, -1, 0.9f)]
    [InlineData(1.23f, 1, 1.3f)]
    public void Stepping_the_UI_scale_stores_it_and_puts_it_into_force(float from, int step, float to)
    {
        using var game = new GameHost();
        DesktopSettings.UiScale.Write(from);
        // Return value, store and running UI must agree, with no separate apply step. The
        // comparison is to four decimals because tenths are not exact as floats.
        Assert.Equal(to, DesktopSettings.StepUiScale(step), 4);
        Assert.Equal(to, game.Prefs.GetFloat("UiScale", -1f), 4);
        Assert.Equal(to, EventSystem.For(game.Runtime).UiScale, 4);
    }
}
