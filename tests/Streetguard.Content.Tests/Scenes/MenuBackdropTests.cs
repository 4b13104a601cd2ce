/*
 * Opens menu scenes without a window and checks the order in which the UI, the plain cover and the
 * city arrive. Each test opens a scene through the shared SceneHost, looks up its
 * MenuBackdropLoader and then steps frames by hand, so whatever is asserted before the first step
 * is the state the opening left behind. The loader's City, Cover, Camera, Drift and Done are the
 * points at which progress is read. The host belongs to the SceneHost and goes with it on
 * disposal.
 */
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>A menu is on screen before its city: the first frame has the UI over a plain cover, the city follows.</summary>
public sealed class MenuBackdropTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public MenuBackdropTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Searches the scene that is open now, so call it after Open; a loader kept from an earlier
    /// scene would not be the one on screen.
    /// </summary>
    private static MenuBackdropLoader Loader() => GameObject.FindObjectOfType<MenuBackdropLoader>()!;

    public static TheoryData<string, string> MenusAndATitle => new()
    {
        { SplashScene.Name, "GameTitle" },
        { ConsentScene.Name, "Canvas" },
        { MainMenuScene.Name, "PlayBtn" },
        { LevelSelectionScene.Name, "Canvas" },
    };

    [Theory]
    [MemberData(nameof(MenusAndATitle))]
    public void The_first_frame_has_the_ui_and_no_city_and_the_city_fades_in_within_a_few_frames(string scene, string uiObject)
    {
        game.Open(scene);
        var loader = Loader();
        Assert.NotNull(GameObject.Find(uiObject));
        Assert.Null(GameObject.Find("City"));
        Assert.Empty(host.Runtime.Render.Renderers);
        Assert.True(loader.Cover.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, loader.Cover.Color.A);
        Assert.Equal(CameraClear.SolidColor, loader.Camera.Clear);

        Assert.True(host.Until(() => loader.City != null, 10), "the city was not built within 10 frames");
        Assert.NotNull(GameObject.Find("City"));
        Assert.NotEmpty(host.Runtime.Render.Renderers);
        Assert.NotEmpty(loader.Drift.Shots);
        // The camera gets one more frame after City is set to turn from the plain colour to the
        // sky and to draw all layers, ~0 being a mask with every bit set.
        host.Step();
        Assert.Equal(CameraClear.Sky, loader.Camera.Clear);
        Assert.Equal(~0, loader.Camera.CullingMask);
        // Built under the cover, which only then fades: the player never sees a half-built street.
        Assert.Equal(1f, loader.Cover.Color.A);

        // The fade's length in frames is rounded up and given three to spare: a fade lasting 2.5
        // frames would be allowed 3 + 3 = 6.
        int fadeFrames = (int)MathF.Ceiling(MenuBackdropLoader.FadeSeconds / host.FrameStep) + 3;
        float last = 1f;
        // The condition also checks the fade on each call: alpha may stay level or fall, but never
        // rise above the last value seen.
        Assert.True(host.Until(() =>
        {
            Assert.True(loader.Cover.Color.A <= last, "the cover came back while fading");
            last = loader.Cover.Color.A;
            return loader.Done;
        }, fadeFrames), "the cover did not fade within its time");
        Assert.False(loader.Cover.GameObject.ActiveInHierarchy);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void The_main_menu_takes_clicks_and_keys_while_its_city_is_built()
    {
        game.Open(MainMenuScene.Name);
        var loader = Loader();
        Assert.True(EventSystem.For(host.Runtime).ClickByName("SettingBtn"));
        host.Step();
        // Without this check the test could pass with the city already built, and would show
        // nothing about clicks during building.
        Assert.Null(loader.City);
        Assert.True(GameObject.Find("settingPnl")?.ActiveInHierarchy, "the settings did not open before the city was in");

        Assert.True(host.Until(() => loader.Done, 60));
        Assert.True(GameObject.Find("settingPnl")?.ActiveInHierarchy, "building the city closed the settings");
    }

    [Fact]
    public void A_menu_reached_from_another_screen_has_its_city_in_its_first_frame()
    {
        game.Open(SplashScene.Name, warmFrames: 3);
        game.Open(MainMenuScene.Name);
        var loader = Loader();
        Assert.NotNull(loader.City);
        Assert.True(loader.Done);
        Assert.NotEmpty(host.Runtime.Render.Renderers);
        Assert.False(loader.Cover.GameObject.ActiveInHierarchy);
        Assert.Equal(CameraClear.Sky, loader.Camera.Clear);
        Assert.NotEmpty(loader.Drift.Shots);
    }

    [Fact]
    public void Enter_on_the_first_frame_of_the_main_menu_plays_before_the_city_is_in()
    {
        game.Open(MainMenuScene.Name);
        // Tapped before any frame is stepped by the test, so the key meets the menu while the city
        // is still to come.
        host.Runtime.Input.Injected.TapKey(Key.Enter);
        Assert.True(host.Until(() => host.Runtime.Scenes.ActiveSceneName == WeaponStoreScene.Name, 3), "Enter did not play");
    }
}
