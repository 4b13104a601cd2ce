/*
 * Puts together the splash screen and leaves running it to SplashSceneScript. Build first takes
 * the city backdrop, sound service and shaded canvas from MenuScenery, then adds title, ring,
 * counter and caption to that canvas. The last step hands the counter, caption, ring and tips to
 * the script, so those widgets must be made before it is wired.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>"Splash": the title over the city, a counter to 100 inside a spinning ring, and a new tip every tenth step.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>The tips, in the order they appear (one at each tenth step, nine in all).</summary>
    public static readonly string[] Tips =
    [
        "Hold the right mouse button to aim down the sights for a steadier shot.",
        "A shot to the head ends a fight faster than a full magazine.",
        "Reload behind cover: the enemy hears an empty gun.",
        "Stand inside a bomb's zone until its bar is full to defuse it.",
        "Health packs patch you up in the field. Keep one for the last wave.",
        "Every kill of a won mission pays 50 cash for the weapon store.",
        "Your companion follows you, holds a position or moves on your order.",
        "Watch the clock: the mission fails when time runs out.",
        "Checkpoints release the next wave. Clear the street before you move on.",
    ];

    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        // The returned loader is not needed here, as it lives on the camera object. On a run's
        // first frame the city is left for later; once frames have been counted, it is told to
        // build at once.
        MenuScenery.CityBackdrop(firstShot: 3);
        MenuScenery.SoundService(music: true);
        var root = MenuScenery.Canvas(shade: 0.45f);

        var title = UiKit.Title(root, "GameTitle", "STREETGUARD", AnchorPreset.Center, new Vector2(0, -150), new Vector2(900, 90));
        title.FontSize = 84f;
        UiKit.Label(root, "Tagline", "Take the city back, street by street.", AnchorPreset.Center, new Vector2(0, -76), new Vector2(900, 36),
            UiPalette.BodySize, TextAnchor.MiddleCenter, muted: true);

        var ring = UiKit.Spinner(root, "LoadingCircle", AnchorPreset.Center, new Vector2(0, 70), 132f);
        // Shares the ring's centre at (0, 70), so move both together.
        var counter = UiKit.Label(root, "Counter", "0", AnchorPreset.Center, new Vector2(0, 70), new Vector2(120, 56), UiPalette.HeadingSize,
            TextAnchor.MiddleCenter);
        counter.Bold = true;
        // Equal digit widths keep the centred number from shifting as it counts.
        counter.Monospace = true;

        var tip = UiKit.Caption(root, "Tip", "", AnchorPreset.Bottom, new Vector2(0, 70), new Vector2(940, 52));
        var splash = new GameObject("SplashSceneScript").AddComponent<SplashSceneScript>();
        splash.counter = counter;
        splash.txtString = tip;
        splash.str = Tips;
        splash.LoadingCircle = ring.RectTransform;
        // The caption starts with a welcome until the first tip arrives at step 10.
        tip.Value = "Welcome, soldier. The city is waiting.";
    }
}
