/*
 * Presses Enter and Escape on the screens around the missions and checks which scene or panel
 * results. Each test loads a scene directly, lets half a second pass, injects a key and steps a
 * few frames before it reads the outcome. Scene moves are read from the active scene's name,
 * panels and the loading screen from a lookup by object name.
 */
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>The screens around the missions answer Enter and Escape as their buttons do.</summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public MenuKeysTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each row is the starting scene, the key and the scene expected to be active three frames
    /// later.
    /// </summary>
    public static TheoryData<string, Key, string> Moves => new()
    {
        { MainMenuScene.Name, Key.Enter, WeaponStoreScene.Name },
        { WeaponStoreScene.Name, Key.Enter, LevelSelectionScene.Name },
        { WeaponStoreScene.Name, Key.Escape, MainMenuScene.Name },
        { LevelSelectionScene.Name, Key.Escape, WeaponStoreScene.Name },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Enter_goes_on_and_escape_goes_back(string from, Key key, string to)
    {
        host.Load(from);
        host.StepSeconds(0.5f);
        host.Runtime.Input.Injected.TapKey(key);
        host.Step(3);
        Assert.Equal(to, host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Enter_on_the_level_selection_opens_the_loading_screen_of_the_grid_on_show()
    {
        host.Load(LevelSelectionScene.Name);
        host.StepSeconds(0.5f);
        host.Runtime.Input.Injected.TapKey(Key.Enter);
        Assert.True(host.Until(() => GameObject.Find(Streetguard.Content.Prefabs.LoadingOverlay.ObjectName) != null, 300), "no loading screen");
        host.Runtime.Input.Injected.TapKey(Key.Escape); // under the loading screen the screen's own Back is out of reach
        host.Step(3);
        Assert.Equal(LevelSelectionScene.Name, host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_before_leaving_and_escape_again_stays()
    {
        host.Load(MainMenuScene.Name);
        host.StepSeconds(0.5f);
        host.Runtime.Input.Injected.TapKey(Key.Escape);
        host.Step(3);
        Assert.NotNull(GameObject.Find("exitPnl"));
        // The extra half second puts the second Escape after the advert's closing time, so the key
        // goes to the exit panel and not to the advert.
        host.StepSeconds(Game.Config.GameConfig.Current.Ads.InterstitialCloseSeconds + 0.5f); // its advert closes by itself here
        host.Runtime.Input.Injected.TapKey(Key.Escape);
        host.Step(3);
        Assert.Null(GameObject.Find("exitPnl"));
        // A closed panel alone could also mean that the player chose to leave, so the quit request
        // is checked as well.
        Assert.False(host.Runtime.App.QuitRequested);
    }
}
