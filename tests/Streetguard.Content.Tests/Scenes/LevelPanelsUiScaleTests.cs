/*
 * Shows the pause, fail and complete panels in turn beside the native advert, at normal and at 1.5
 * times UI scale. Each usable button must lie inside the window and be what the UI's own hit test
 * finds at its centre. The scale is written and applied before the scene opens.
 */
using Streetguard.Content.Scenes;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>A mission's panels under the largest UI scale, with the native advert they show beside them.</summary>
public sealed class LevelPanelsUiScaleTests : IDisposable
{
    private readonly SceneHost game = new();
    private readonly HeadlessHost host;

    public LevelPanelsUiScaleTests()
    {
        host = game.Host;
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Every_button_of_the_pause_fail_and_complete_panels_lies_in_the_window_and_is_hit_where_it_is_drawn(float scale)
    {
        DesktopSettings.UiScale.Write(scale);
        DesktopSettings.ApplyUiScale();
        game.Open(LevelSceneBuilder.Level1, warmFrames: 3);
        var gc = GameController.Instance!;
        var events = EventSystem.For(host.Runtime);
        foreach (var panel in new[] { gc.pausePanel!, gc.gFailPanel!, gc.gCompletePanel! })
        {
            panel.SetActive(true);
            gc.nativeCanvas!.SetActive(true);
            var advert = gc.nativeCanvas.GetComponent<Game.Ads.NativeAdsScript>()!.NativeAdObj!;
            // The advert must be showing before the buttons are checked, since it could cover one
            // of them.
            Assert.True(host.Until(() => advert.ActiveSelf, 600), "the native advert never showed");
            host.Step();
            var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.IsInteractive).ToList();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.RectTransform.GetScreenRect();
                // Allows half a pixel of rounding around the 1280 by 720 window.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= 1280.5f && r.Bottom <= 720.5f, $"{panel.Name}: {b.Name} at {r} leaves the window");
                Assert.True(events.ControlAt(r.Center) == b, $"{panel.Name}: {b.Name} at {r} is covered where it is drawn");
            }
            // Closed again so that it cannot cover the buttons of the next panel.
            panel.SetActive(false);
        }
    }
}
