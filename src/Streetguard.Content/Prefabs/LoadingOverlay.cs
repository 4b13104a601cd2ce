using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The level loading overlay: an opaque screen with a spinner, the progress bar and number, the status line
/// (which is also the tap button, usable at 100 %) and a few words on what is coming. Built hidden; showing it
/// starts the load of the level scene named by the game state.
/// </summary>
public static class LoadingOverlay
{
    public const string ObjectName = "loading";
    public const string TapButtonName = "TapToPlay";

    public static LoadingNew Build(Transform parent)
    {
        var screen = UiKit.Backdrop(parent, ObjectName);
        // A full-screen page laid out for the whole reference canvas, not a dialog: it keeps the size of the screen it covers.
        screen.RectTransform.UiScaling = UiScaling.Inherit;
        // Opaque: the screen it covers would show through the spinner and the bar.
        screen.Color = UiPalette.Backdrop with { A = 1f };
        // A dialog of its own, so the keys of the screen beneath (Enter on Next, Escape on Back) stop here; the
        // overlay reads its "any key" itself.
        screen.GameObject.AddComponent<Modal>();
        var root = screen.Transform;

        UiKit.Title(root, "LoadingTitle", "DEPLOYING", AnchorPreset.Top, new Vector2(0, 150), new Vector2(700, 64));
        UiKit.Label(root, "LoadingSubtitle", "Gear up. The squad moves out when you are ready.", AnchorPreset.Top, new Vector2(0, 232),
            new Vector2(900, 36), UiPalette.BodySize, TextAnchor.MiddleCenter, muted: true);

        var spinner = UiKit.Spinner(root, "LoadingCircle", AnchorPreset.Center, new Vector2(0, 10), 170f);
        var percent = UiKit.Label(root, "ProgressText", "0", AnchorPreset.Center, new Vector2(-10, 10), new Vector2(90, 48),
            UiPalette.HeadingSize, TextAnchor.MiddleRight);
        percent.Bold = true;
        percent.Monospace = true;
        UiKit.Label(root, "ProgressUnit", "%", AnchorPreset.Center, new Vector2(50, 14), new Vector2(24, 40), UiPalette.BodySize,
            TextAnchor.MiddleLeft, muted: true);

        var bar = UiKit.ProgressBar(root, "ProgressBar", AnchorPreset.Bottom, new Vector2(0, 190), new Vector2(720, 22));

        // The status line is the tap button too: a wide strip under the bar, usable once the load is complete.
        var tapObject = new GameObject(TapButtonName);
        tapObject.Transform.SetParent(root, false);
        var tap = tapObject.AddComponent<Text>();
        tap.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 100), new Vector2(720, 64));
        tap.Value = "Loading Progress.";
        tap.FontSize = UiPalette.HeadingSize - 4;
        tap.Bold = true;
        tap.Color = UiPalette.Text;
        tap.Shadow = true;
        tap.RaycastTarget = true;
        var tapButton = tapObject.AddComponent<Button>();
        tapButton.Interactable = false;
        tapButton.Tints = tapButton.Tints with { Disabled = new Color(0.85f, 0.85f, 0.85f, 1f) };

        var loading = screen.GameObject.AddComponent<LoadingNew>();
        loading.bar = bar;
        loading.ProgressText = percent;
        loading.taptoplayTxt = tap;
        loading.LoadingCircle = spinner.RectTransform;
        tapButton.OnClick.AddListener(loading.OnClickTapButton);
        screen.GameObject.SetActive(false);
        return loading;
    }
}
