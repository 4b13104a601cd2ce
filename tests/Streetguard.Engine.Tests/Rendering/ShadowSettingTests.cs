/*
 * Checks the order of precedence for shadows by loading small scenes into a headless host and
 * reading Settings.Shadows afterwards. The player's choice beats the scene's own setting, which
 * beats the measurement; with none of them, shadows are off.
 */
using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>Where shadows come from: a scene's own choice, the machine's measurement, the player's choice over both.</summary>
public class ShadowSettingTests
{
    /// <summary>
    /// Plain leaves the setting alone, while the other two write it from their load callback. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        var registry = host.Runtime.Scenes.Registry;
        registry.Register("Plain", () => { });
        registry.Register("WantsShadows", () => host.Runtime.Render.Settings.Shadows = true);
        registry.Register("NoShadows", () => host.Runtime.Render.Settings.Shadows = false);
        return host;
    }

    [Theory]
    // measured, choice, scene          → shadows after the load
    [InlineData(null, null, "Plain", false)]
    [InlineData(true, null, "Plain", true)]
    [InlineData(false, null, "WantsShadows", true)]
    [InlineData(true, null, "NoShadows", false)]
    [InlineData(true, false, "Plain", false)]
    [InlineData(false, true, "NoShadows", true)]
    [InlineData(null, true, "Plain", true)]
    public void A_loaded_scene_follows_the_player_then_its_own_choice_then_the_measurement(bool? measured, bool? choice, string scene, bool expected)
    {
        using var host = HostWithScenes();
        var s = host.Runtime.Render.Settings;
        s.ShadowsMeasured = measured;
        s.ShadowsChoice = choice;
        // Loading Plain first makes the scene under test a change of scene, not the first load.
        host.Load("Plain");
        host.Load(scene);
        Assert.Equal(expected, s.Shadows);
    }

    [Fact]
    public void The_measurement_switches_shadows_at_once_unless_the_player_chose()
    {
        using var host = HostWithScenes();
        var s = host.Runtime.Render.Settings;
        s.ShadowsMeasured = true;
        Assert.True(s.Shadows);
        s.ShadowsChoice = false;
        Assert.False(s.Shadows);
        // A repeated measurement must not override the choice already made.
        s.ShadowsMeasured = true;
        Assert.False(s.Shadows);
        s.ShadowsChoice = null;
        // With the choice cleared, the stored measurement of true decides again on this load.
        host.Load("Plain");
        Assert.True(s.Shadows);
    }

    [Fact]
    public void A_scene_choice_lasts_only_for_that_scene_when_the_machine_has_a_verdict()
    {
        using var host = HostWithScenes();
        var s = host.Runtime.Render.Settings;
        s.ShadowsMeasured = false;
        host.Load("WantsShadows");
        Assert.True(s.Shadows);
        // Plain sets nothing, so the measured false must replace the true left by the previous
        // scene.
        host.Load("Plain");
        Assert.False(s.Shadows);
    }
}
