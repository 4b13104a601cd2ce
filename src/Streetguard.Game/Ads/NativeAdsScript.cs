using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Config;
using Streetguard.Game.Platform.AdSdk;

namespace Streetguard.Game.Ads;

/// <summary>
/// Fills a panel of the game's own UI with a native advert. Enabling requests an advert and allows the panel;
/// each frame a newly loaded advert is put on the panel (image, headline, body, call to action, advert-choices
/// logo), and a disallowed panel stays hidden. A later load replaces the advert on the next frame.
/// </summary>
public sealed class NativeAdsScript : Behaviour
{
    public GameObject? NativeAdObj;
    public RawImage? body;
    public RawImage? adchoiceImage;
    public Text? Headlilne;
    public Text? BodyText;
    public Text? actionText;

    public bool isNativeWanttoShow;
    public bool unifiedNativeAdLoaded;
    public NativeAd? nativeAd;
    public List<UiTexture> textures = new();

    protected override void OnEnable()
    {
        RequestNativeAd();
        isNativeWanttoShow = true;
    }

    protected override void OnUpdate()
    {
        if (!isNativeWanttoShow)
        {
            SetShown(NativeAdObj, false);
            return;
        }
        if (!unifiedNativeAdLoaded) return;

        SetShown(NativeAdObj, true);
        Log.Warn("Ad Load");
        unifiedNativeAdLoaded = false;

        var ad = nativeAd;
        if (ad == null) return;
        textures = ad.GetImageTextures();
        // An advert may come without images; the panel then shows without one.
        if (body != null) body.Texture = textures.Count > 0 ? textures[0] : null;
        if (Headlilne != null) Headlilne.Value = ad.GetHeadlineText();
        if (adchoiceImage != null)
        {
            adchoiceImage.Texture = ad.GetAdChoicesLogoTexture();
            ad.RegisterAdChoicesLogoGameObject(adchoiceImage.GameObject);
        }
        if (BodyText != null) BodyText.Value = ad.GetBodyText();
        if (actionText != null)
        {
            actionText.Value = ad.GetCallToActionText();
            var button = actionText.Transform.Parent?.GameObject;
            if (button != null) ad.RegisterCallToActionGameObject(button);
        }
    }

    public void RequestNativeAd()
    {
        Log.Warn("Request AD");
        var loader = new NativeAdLoader(GameConfig.Current.Ads.NativeUnitId);
        loader.OnNativeAdLoaded += HandleUnifiedNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        loader.LoadAd(NativeAdRequest.Default);
    }

    public void HideNativeAd()
    {
        SetShown(NativeAdObj, false);
        isNativeWanttoShow = false;
        RequestNativeAd();
    }

    public void HandleUnifiedNativeAdLoaded(object? sender, NativeAdLoadedEventArgs args)
    {
        Log.Info("Unified native ad loaded.");
        nativeAd = args.nativeAd;
        unifiedNativeAdLoaded = true;
    }

    public void HandleNativeAdFailedToLoad(object? sender, NativeAdFailedEventArgs args) =>
        Log.Info("Native ad failed to load: " + args.Message);

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }
}
