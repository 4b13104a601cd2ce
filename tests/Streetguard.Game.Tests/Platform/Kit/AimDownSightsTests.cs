/*
 * Drives a full player rig with simulated keys, mouse and touch state to check that aiming
 * suspends a run. Each test steps the rig long enough for a change to settle, then reads the zoom
 * and sprint flags.
 */
using Streetguard.Engine.Input;
using Streetguard.Game.Tests.Player;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>Aiming against running: the run is the default movement, so aiming has to win over it.</summary>
public sealed class AimDownSightsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with a
    /// fresh rig and Dispose ends it.
    /// </summary>
    private readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(true)]   // running first, then the right button
    [InlineData(false)]  // aiming first, then running forward
    public void Aiming_while_running_stops_the_run_and_letting_go_resumes_it(bool runFirst)
    {
        rig.UntilReady();
        rig.Runtime.Input.CursorLocked = true;
        if (runFirst)
        {
            rig.Keys.PressKey(Key.W);
            rig.StepSeconds(0.5f);
            Assert.True(rig.Mover.sprintActive);
            rig.Keys.PressMouse(MouseButton.Right);
        }
        else
        {
            rig.Keys.PressMouse(MouseButton.Right);
            rig.StepSeconds(0.3f);
            rig.Keys.PressKey(Key.W);
        }
        // From here both orders are in the same state, with W and the right button held, so the
        // same result is expected.
        rig.StepSeconds(0.5f);
        Assert.True(rig.Core.zoomed, "the sights should be up");
        Assert.False(rig.Mover.sprintActive);
        // The blend must have reached exactly 1, so the sights are fully up and not still moving.
        Assert.Equal(1f, rig.Ads.aimBlend);

        rig.Keys.ReleaseMouse(MouseButton.Right);
        rig.StepSeconds(0.3f);
        Assert.False(rig.Core.zoomed);
        Assert.True(rig.Mover.sprintActive, "the run should resume while W is still held");
    }

    [Fact]
    public void The_touch_aim_button_wins_over_the_run_the_same_way()
    {
        rig.UntilReady();
        rig.Keys.PressKey(Key.W);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Mover.sprintActive);
        rig.Input.zoomHold = true; // what InputMobile._Zoom(true) writes
        rig.StepSeconds(0.3f);
        Assert.True(rig.Core.zoomed);
        // W was never released, so only the aim can have stopped the run.
        Assert.False(rig.Mover.sprintActive);
    }
}
