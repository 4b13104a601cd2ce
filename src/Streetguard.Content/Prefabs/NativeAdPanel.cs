using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The native advert holder: an object carrying <see cref="NativeAdsScript"/> and, inside it, the advert panel
/// (<c>NativeAdObj</c>) with the image, headline, "Ad" tag, body, the call-to-action button and the
/// advert-choices logo, in the house style. Showing the holder starts a request; the panel appears once an
/// advert has loaded.
/// </summary>
public static class NativeAdPanel
{
    public const float Width = 290f;
    public const float Height = 190f;

    public static NativeAdsScript Build(Transform parent, string name, AnchorPreset anchor, Vector2 position)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent, false);
        // An advert keeps its size under the player's UI scale, as the banner does.
        RectTransform.Of(holder).Place(anchor, position, new Vector2(Width, Height)).UiScaling = UiScaling.Ignore;
        var script = holder.AddComponent<NativeAdsScript>();

        var panel = UiKit.Panel(holder.Transform, "NativeAdObj", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        var p = panel.Transform;
        script.NativeAdObj = panel.GameObject;

        var frame = Child(p, "NativeImageFrame").AddComponent<Image>();
        frame.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(10, 10), new Vector2(144, 81));
        frame.Color = UiPalette.Track;
        frame.CornerRadius = 6f;
        frame.RaycastTarget = false;
        script.body = Child(frame.Transform, "NativeImage").AddComponent<RawImage>();
        script.body.RectTransform.Stretch(2, 2, 2, 2);
        script.body.RaycastTarget = false;

        script.Headlilne = UiKit.Label(p, "NativeHeadline", "", AnchorPreset.TopLeft, new Vector2(164, 8), new Vector2(100, 48), 17);
        script.Headlilne.Bold = true;
        script.Headlilne.ShrinkToFit = true;
        var tag = UiKit.Caption(p, "NativeAdTag", "Ad", AnchorPreset.TopLeft, new Vector2(164, 62), new Vector2(36, 20));
        tag.FontSize = 12f;
        tag.Color = UiPalette.OnAccent;
        tag.Transform.Parent!.GameObject.GetComponent<Image>()!.Color = UiPalette.Accent;
        UiKit.Label(p, "NativeSponsored", "Sponsored", AnchorPreset.TopLeft, new Vector2(206, 62), new Vector2(76, 20), 12, muted: true);

        script.BodyText = UiKit.Label(p, "NativeBody", "", AnchorPreset.TopLeft, new Vector2(10, 98), new Vector2(270, 38), 14, TextAnchor.UpperLeft, muted: true);
        script.BodyText.ShrinkToFit = true;

        var action = UiKit.PrimaryButton(p, "NativeCallToAction", "", AnchorPreset.BottomRight, new Vector2(10, 10), new Vector2(150, 38));
        action.ClickSound = static () => { };
        script.actionText = action.GetComponentInChildren<Text>();

        script.adchoiceImage = Child(p, "NativeAdChoices").AddComponent<RawImage>();
        script.adchoiceImage.RectTransform.Place(AnchorPreset.TopRight, new Vector2(6, 6), new Vector2(18, 18));
        script.adchoiceImage.Color = Color.White;

        panel.GameObject.SetActive(false);
        return script;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // The result is dropped: the call is made for its effect on the new object, which callers
        // then place or stretch.
        RectTransform.Of(go);
        return go;
    }
}
