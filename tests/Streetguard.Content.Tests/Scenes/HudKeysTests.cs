/*
 * Presses the HUD's medkit and objective keys in a running mission and checks hit points, stored
 * medkits and the objective panel. The constructor stores two medkits before it opens the level,
 * and the tests count from that number. Keys go in through the injected input device, and Tap
 * steps the host before anything is asserted. The SceneHost is what gets disposed; host is just a
 * reference taken from it.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>The HUD's medkit and objective keys in a real mission, and the states in which they must do nothing.</summary>
public sealed class HudKeysTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public HudKeysTests()
    {
        host = game.Host;
        DesktopSettings.ApplyToRuntime();
        host.Runtime.Preferences.SetInt(healthCalculate.HealthPackKey, 2);
        game.OpenLevel(1, 1, warmFrames: 60); // a second in
    }

    public void Dispose() => game.Dispose();

    private InjectedInputDevice Keys => host.Runtime.Input.Injected;
    private GameController Controller => GameController.Instance!;
    private PlayerCore Core => PlayerCore.Instance!;
    /// <summary>
    /// A missing key reads as -1, so it cannot pass for an empty stock of 0.
    /// </summary>
    private int Packs => host.Runtime.Preferences.GetInt(healthCalculate.HealthPackKey, -1);
    private bool ObjectiveShown => Controller.objectivePanel!.ActiveSelf;

    private void Tap(Key key)
    {
        Keys.TapKey(key);
        // The game gets three frames to react before the caller asserts.
        host.Step(3);
    }

    [Fact]
    public void H_spends_a_medkit_on_a_hurt_player_as_the_button_does()
    {
        Assert.True(Time.Scale > 0f);
        Core.hitPoints = 40f;
        Tap(Key.H);
        Assert.Equal(Core.maximumHitPoints, Core.hitPoints);
        Assert.Equal(1, Packs);
        // The HUD label must follow the stored count, here 2 - 1 = 1.
        Assert.Equal("1", GameObject.Find("HealthPackCount")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Theory]
    [InlineData(Key.I)]
    [InlineData(Key.Tab)]
    public void The_objective_key_opens_the_objective_panel_and_closes_it_again(Key key)
    {
        Assert.False(ObjectiveShown);
        Tap(key);
        Assert.True(ObjectiveShown);
        var hud = Controller.mainPanel!.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, hud.Alpha); // hidden, not deactivated: its read-outs keep running
        Tap(key);
        Assert.False(ObjectiveShown);
        Assert.Equal(1f, hud.Alpha);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("restarting")]
    [InlineData("failed")]
    [InlineData("complete")]
    public void Out_of_the_player_s_control_the_hud_keys_do_nothing(string state)
    {
        // Hurt and with two medkits in stock, the player could use H, so unchanged values can only
        // come from the state set below.
        Core.hitPoints = 40f;
        switch (state)
        {
            case "paused": Controller.OnPause(); break;
            // This case and the two after it set a bare flag, without playing through a restart,
            // failure or win.
            case "restarting": Core.restarting = true; break;
            case "failed": Constant.isLevelFail = true; break;
            default: Constant.isLevelUp = true; break;
        }
        host.Step();
        Tap(Key.H);
        Tap(Key.I);
        Assert.Equal(40f, Core.hitPoints);
        Assert.Equal(2, Packs);
        Assert.False(ObjectiveShown);
    }

    [Fact]
    public void A_dead_player_gets_no_medkit()
    {
        Core.hitPoints = 0f;
        Tap(Key.H);
        Assert.Equal(2, Packs);
    }
}
