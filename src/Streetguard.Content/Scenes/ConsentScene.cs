/*
 * Builds the start scene in one pass: a city backdrop, a title, a loading bar divided by ticks,
 * and a privacy popup with two buttons. The scene only lays things out, and PrivacyScript carries
 * the behaviour: the buttons call its handlers, and it receives the popup and the bar at the end.
 * The popup is left switched off, so showing it is up to that script.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

/// <summary>
/// "Consent": the privacy popup over the city until the player has accepted once, then "MainMenu" loading
/// behind a bar of five steps.
/// </summary>
public static class ConsentScene
{
    /// <summary>
    /// The key under which the scene is registered; code that loads the scene has to use the same
    /// text.
    /// </summary>
    public const string Name = "Consent";
    public const string AcceptButtonName = "AcceptBtn";
    public const string LaterButtonName = "LaterBtn";

    /// <summary>
    /// Hands over Build itself, not its result, so nothing is created until the registry calls it.
    /// </summary>
    public static void Register(SceneRegistry registry) => registry.Register(Name, Build);

    public static void Build()
    {
        MenuScenery.CityBackdrop(firstShot: 6);
        var root = MenuScenery.Canvas(shade: 0.4f);
        // Made before the buttons, because they bind to handlers of this very instance.
        var privacy = new GameObject("PrivacyScript").AddComponent<PrivacyScript>();

        var title = UiKit.Title(root, "GameTitle", "STREETGUARD", AnchorPreset.Top, new Vector2(0, 70), new Vector2(900, 80));
        title.FontSize = 64f;

        // The five-step bar: one segment per call of the step, marked on the track.
        UiKit.Label(root, "LoadingCaption", "Preparing the city…", AnchorPreset.Bottom, new Vector2(0, 96), new Vector2(720, 32),
            UiPalette.SmallSize, TextAnchor.MiddleLeft, muted: true);
        var bar = UiKit.ProgressBar(root, "ProgressBar", AnchorPreset.Bottom, new Vector2(0, 60), new Vector2(720, 20));
        // The bar is the moving fill and its parent is the full-width track. Ticks hung on the
        // fill would shift as it grows.
        var track = bar.Transform.Parent!;
        // Four ticks, at 0.2, 0.4, 0.6 and 0.8 of the width, cut the track into five parts; the
        // ends need none. The float divisor matters, since whole-number division would put them
        // all at 0.
        for (int step = 1; step < 5; step++)
        {
            var tick = new GameObject("Step" + step).AddComponent<Image>();
            tick.Transform.SetParent(track, false);
            // Equal X anchors give the tick no width of its own, so SizeDelta sets it to 2, while
            // the Y anchors from 0 to 1 stretch it over the track's height.
            tick.RectTransform.AnchorMin = new Vector2(step / 5f, 0f);
            tick.RectTransform.AnchorMax = new Vector2(step / 5f, 1f);
            tick.RectTransform.SizeDelta = new Vector2(2f, 0f);
            tick.Color = UiPalette.Backdrop with { A = 0.9f };
            tick.RaycastTarget = false;
        }

        var popup = UiKit.Backdrop(root, "ConsentPopup");
        popup.Color = UiPalette.Backdrop with { A = 0.5f };
        var box = UiKit.Panel(popup.Transform, "ConsentBox", AnchorPreset.Center, new Vector2(0, 20), new Vector2(760, 400)).Transform;
        UiKit.Title(box, "ConsentTitle", "YOUR PRIVACY", AnchorPreset.Top, new Vector2(0, 34), new Vector2(680, 56));
        var text = UiKit.Label(box, "ConsentText",
            "Streetguard keeps your progress and settings on this computer and nowhere else. The adverts between missions are the " +
            "game's own and are chosen without any personal data.\n\nAccept the privacy policy to continue, or decide later: " +
            "the question then comes back at the next start.",
            AnchorPreset.Top, new Vector2(0, 120), new Vector2(660, 170), UiPalette.BodySize - 2, TextAnchor.UpperCenter);
        text.Color = UiPalette.Text with { A = 0.92f };
        // Kept in a variable because the popup's Modal needs it too. At 130 either side of the
        // middle and 230 wide, the two buttons leave a gap of 30.
        var accept = MenuButton.Silent(UiKit.PrimaryButton(box, AcceptButtonName, "Accept", AnchorPreset.Bottom, new Vector2(130, 34),
            new Vector2(230, 60)), privacy.onAccept);
        // Enter accepts; there is no way back from the question, only "Later".
        popup.GameObject.AddComponent<Modal>().Confirm = accept;
        MenuButton.Silent(UiKit.SecondaryButton(box, LaterButtonName, "Later", AnchorPreset.Bottom, new Vector2(-130, 34), new Vector2(230, 60)),
            privacy.onLater);

        // The script can only show the popup or fill the bar once these are set, so they are
        // assigned before Build returns.
        privacy.popup = popup.GameObject;
        privacy.bar = bar;
        // Hidden until the first frame decides; a player who accepted before never sees it.
        popup.GameObject.SetActive(false);
    }
}
