using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Platform.Kit;

/// <summary>The player's own controls survive the settings screen reloading the key bindings in the middle of a level.</summary>
public sealed class InputStateBindingsTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(PlayerBindings.Crouch, Key.C)]
    [InlineData(PlayerBindings.Prone, Key.Z)]
    [InlineData(PlayerBindings.ThirdPerson, Key.V)]
    [InlineData("Lean Right", Key.E)]
    [InlineData("Use", Key.F)]
    public void A_reload_of_the_bindings_gives_the_player_its_controls_back_on_the_next_frame(string button, Key key)
    {
        game.Load("Street", () =>
        {
            var player = new GameObject("FPS Player");
            player.AddComponent<PlayerCore>();
            player.AddComponent<InputState>();
        });
        game.Step(2);

        // What the settings screen does after a rebinding or "reset to defaults".
        game.Runtime.Input.LoadBindings("");
        game.Step();

        Assert.Contains((InputControl)key, game.Runtime.Input.Bindings.GetButtonControls(button));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("is not bound"));
    }
}
