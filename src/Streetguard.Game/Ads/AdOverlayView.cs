using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Ads;

/// <summary>
/// Makes the advert service's adverts visible in a window: the full-screen interstitial (a close button once its
/// countdown is over) and rewarded video (a progress bar; it pays only when it plays to its end, a skip pays
/// nothing), and the banner at its edge. It is a canvas kept across scenes and drawn above every scene canvas,
/// so the adverts share the UI's look and its backdrop keeps the pointer from the game behind. While a
/// full-screen advert shows, the game's sound is muted; the service itself sends the app-pause hooks.
/// </summary>
public sealed class AdOverlayView : Behaviour
{
    /// <summary>Above every scene canvas.</summary>
    public const int SortOrder = 30000;

    public const string CloseButtonName = "AdCloseBtn";
    public const string SkipButtonName = "AdSkipBtn";
    public const string InstallButtonName = "AdInstallBtn";
    public const string BannerName = "AdBanner";

    /// <summary>Height of the standard and automatic banners: HUD text at the banner's edge stays beyond it.</summary>
    public const float BannerHeight = 50f;

    private GameObject fullScreen = null!;
    private RawImage poster = null!;
    private Text headline = null!;
    private Text body = null!;
    private Text installLabel = null!;
    private Text countdown = null!;
    private Button close = null!;
    private Button skip = null!;
    private GameObject progress = null!;
    private Image progressFill = null!;
    private Text progressText = null!;

    private Button banner = null!;
    private RawImage bannerIcon = null!;
    private Text bannerTitle = null!;
    private Text bannerBody = null!;
    private Text bannerAction = null!;

    private AdOverlayKind shownKind;
    private BannerStatus shownBanner;
    private BannerPosition shownBannerPosition;
    private BannerSize shownBannerSize;
    private HouseAd? fullScreenAd;
    private HouseAd? bannerAd;
    private int nextAd;
    private bool mutedBefore;

    /// <summary>The advert on the full-screen overlay now, if one shows.</summary>
    public HouseAd? FullScreenAd => shownKind == AdOverlayKind.None ? null : fullScreenAd;

    /// <summary>The advert on the banner now, if it shows.</summary>
    public HouseAd? BannerAd => shownBanner == BannerStatus.Shown ? bannerAd : null;

    /// <summary>
    /// The runtime's overlay, made on first call (kept across scene loads). The window host calls this once: from
    /// then on the service waits for the player's close button instead of closing interstitials by itself.
    /// </summary>
    public static AdOverlayView Attach(Runtime runtime)
    {
        runtime.MakeCurrent();
        MediationSdk.Agent.AutoClose = false;
        foreach (var existing in GameObject.FindObjectsOfType<AdOverlayView>())
            if (Alive(existing)) return existing;

        GameObject root;
        AdOverlayView view;
        using (runtime.Objects.BeginBuild())
        {
            root = new GameObject(runtime, "Ad Overlay");
            var canvas = root.AddComponent<Canvas>();
            canvas.SortOrder = SortOrder;
            // The adverts keep their own sizes (a banner is a slot of a fixed size): the UI scale grows the game's UI only.
            canvas.FollowsUiScale = false;
            RectTransform.Of(root).Stretch();
            view = root.AddComponent<AdOverlayView>();
            view.Build(root.Transform);
        }
        GameObject.DontDestroyOnLoad(root);
        return view;
    }

    // Later siblings draw on top: the banner first, so a full-screen advert covers it.
    private void Build(Transform root)
    {
        BuildBanner(root);
        BuildFullScreen(root);
    }

    private void BuildBanner(Transform root)
    {
        // Banner: a strip with the advertised game's icon, name and call to action; a tap opens its page.
        var strip = Child(root, BannerName).AddComponent<Image>();
        strip.Color = UiPalette.Panel with { A = 0.97f };
        strip.OutlineColor = UiPalette.Accent with { A = 0.55f };
        strip.OutlineWidth = 1.5f;
        strip.CornerRadius = 6f;
        banner = strip.GameObject.AddComponent<Button>();
        banner.ClickSound = static () => { };
        banner.OnClick.AddListener(() => OpenAdvertised(bannerAd));
        bannerIcon = Child(strip.Transform, "AdBannerIcon").AddComponent<RawImage>();
        bannerIcon.RectTransform.Place(AnchorPreset.Left, new Vector2(5, 0), new Vector2(40, 40));
        bannerIcon.RaycastTarget = false;
        bannerTitle = UiKit.Label(strip.Transform, "AdBannerTitle", "", AnchorPreset.TopLeft, new Vector2(52, 4), new Vector2(160, 22), 17);
        bannerTitle.Bold = true;
        bannerTitle.ShrinkToFit = true;
        bannerTitle.Wrap = false;
        bannerBody = UiKit.Label(strip.Transform, "AdBannerBody", "", AnchorPreset.BottomLeft, new Vector2(52, 4), new Vector2(160, 20), 13, muted: true);
        bannerBody.ShrinkToFit = true;
        bannerBody.Wrap = false;
        var action = Child(strip.Transform, "AdBannerAction").AddComponent<Image>();
        action.RectTransform.Place(AnchorPreset.Right, new Vector2(6, 0), new Vector2(66, 30));
        action.Color = UiPalette.Accent;
        action.CornerRadius = 6f;
        action.RaycastTarget = false;
        bannerAction = UiKit.Label(action.Transform, "Label", "", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 14, TextAnchor.MiddleCenter);
        bannerAction.RectTransform.Stretch(4, 0, 4, 0);
        bannerAction.Bold = true;
        bannerAction.Color = UiPalette.OnAccent;
        bannerAction.ShrinkToFit = true;
        bannerAction.Wrap = false;
        UiKit.Label(strip.Transform, "AdBannerTag", "Ad", AnchorPreset.TopRight, new Vector2(78, 2), new Vector2(24, 14), 11, TextAnchor.MiddleRight, muted: true);
        banner.GameObject.SetActive(false);
    }

    private void BuildFullScreen(Transform root)
    {
        // Full-screen advert: an opaque backdrop that takes every pointer, the poster, the texts and controls.
        var screen = UiKit.Backdrop(root, "AdFullScreen");
        screen.RectTransform.UiScaling = UiScaling.Inherit; // not a dialog of the game's: as the canvas, at its own size
        screen.Color = new Color(0.02f, 0.03f, 0.04f, 1f);
        fullScreen = screen.GameObject;
        // Nothing plays on behind a full-screen advert; Escape closes it once it may be closed (a video is skipped).
        var modal = fullScreen.AddComponent<Modal>();
        modal.HoldsClock = true;
        modal.CancelAction = () => MediationSdk.Agent.CloseOverlay();
        modal.SpaceConfirms = false;
        var t = fullScreen.Transform;

        var frame = UiKit.Panel(t, "AdFrame", AnchorPreset.Center, new Vector2(0, -50), new Vector2(720, 405));
        frame.Color = UiPalette.PanelRaised;
        poster = Child(frame.Transform, "AdPoster").AddComponent<RawImage>();
        poster.RectTransform.Stretch(10, 10, 10, 10);
        poster.RaycastTarget = false;

        headline = UiKit.Title(t, "AdHeadline", "", AnchorPreset.Bottom, new Vector2(-160, 130), new Vector2(720, 56), TextAnchor.MiddleLeft);
        body = UiKit.Label(t, "AdBody", "", AnchorPreset.Bottom, new Vector2(-160, 88), new Vector2(720, 36), UiPalette.BodySize, TextAnchor.MiddleLeft, muted: true);
        var install = UiKit.PrimaryButton(t, InstallButtonName, "Install", AnchorPreset.Bottom, new Vector2(390, 130), new Vector2(240, 64));
        install.ClickSound = static () => { };
        install.OnClick.AddListener(() => OpenAdvertised(fullScreenAd));
        installLabel = install.GetComponentInChildren<Text>()!;

        UiKit.Caption(t, "AdTag", "Advertisement", AnchorPreset.TopLeft, new Vector2(24, 24), new Vector2(200, 36));
        countdown = UiKit.Caption(t, "AdCountdown", "", AnchorPreset.TopRight, new Vector2(24, 24), new Vector2(200, 36));
        close = UiKit.IconButton(t, CloseButtonName, "\u2715", AnchorPreset.TopRight, new Vector2(24, 18), 52);
        close.ClickSound = static () => { };
        close.OnClick.AddListener(() => MediationSdk.Agent.CloseOverlay());
        skip = UiKit.SecondaryButton(t, SkipButtonName, "Skip", AnchorPreset.TopRight, new Vector2(24, 20), new Vector2(120, 44));
        skip.ClickSound = static () => { };
        skip.OnClick.AddListener(() => MediationSdk.Agent.CloseOverlay());

        progressFill = UiKit.ProgressBar(t, "AdProgress", AnchorPreset.Bottom, new Vector2(0, 24), new Vector2(1040, 14));
        progress = progressFill.Transform.Parent!.GameObject;
        progressText = UiKit.Label(t, "AdProgressText", "", AnchorPreset.Bottom, new Vector2(0, 44), new Vector2(800, 28), UiPalette.SmallSize,
            TextAnchor.MiddleCenter);
        progressText.Color = UiPalette.Accent;
        fullScreen.SetActive(false);

    }

    // After every update, so the picture follows the service's state of this frame.
    protected override void OnLateUpdate()
    {
        var agent = MediationSdk.Agent;
        FollowFullScreen(agent.Overlay);
        FollowBanner(agent);
    }

    protected override void OnDestroy()
    {
        if (shownKind != AdOverlayKind.None) GameObject.Runtime.Audio.Muted = mutedBefore;
    }

    private void FollowFullScreen(AdOverlay overlay)
    {
        var audio = GameObject.Runtime.Audio;
        if (overlay.Kind != shownKind)
        {
            if (shownKind == AdOverlayKind.None)
            {
                mutedBefore = audio.Muted;
                audio.Muted = true;
            }
            else if (overlay.Kind == AdOverlayKind.None) audio.Muted = mutedBefore;
            shownKind = overlay.Kind;
            if (shownKind != AdOverlayKind.None) ShowAdvert(NextAdvert());
            fullScreen.SetActive(shownKind != AdOverlayKind.None);
        }
        if (shownKind == AdOverlayKind.None) return;

        int seconds = (int)MathF.Ceiling(overlay.SecondsLeft);
        bool video = shownKind == AdOverlayKind.RewardedVideo;
        SetShown(close.GameObject, overlay.CanClose);
        SetShown(countdown.Transform.Parent!.GameObject, !video && !overlay.CanClose);
        countdown.Value = "Close in " + seconds.ToString(CultureInfo.InvariantCulture);
        SetShown(skip.GameObject, video);
        SetShown(progress, video);
        SetShown(progressText.GameObject, video);
        if (!video) return;
        progressFill.FillAmount = overlay.Progress;
        progressText.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        // A slow push-in over the poster stands for the footage.
        float zoom = 1f - 0.18f * overlay.Progress;
        poster.UvRect = new UiRect((1f - zoom) * 0.7f, (1f - zoom) * 0.5f, zoom, zoom);
    }

    private void ShowAdvert(HouseAd ad)
    {
        fullScreenAd = ad;
        poster.Texture = HouseAdArt.Poster(ad.ArtSeed);
        poster.UvRect = new UiRect(0, 0, 1, 1);
        headline.Value = ad.Headline;
        body.Value = ad.Body;
        installLabel.Value = ad.CallToAction;
    }

    private void FollowBanner(MediationAgent agent)
    {
        var status = agent.Banner;
        bool show = status == BannerStatus.Shown;
        if (show && (shownBanner != BannerStatus.Shown || agent.BannerPosition != shownBannerPosition || agent.BannerSize != shownBannerSize))
        {
            shownBannerPosition = agent.BannerPosition;
            shownBannerSize = agent.BannerSize;
            PlaceBanner(shownBannerSize, shownBannerPosition);
            if (shownBanner != BannerStatus.Shown) ShowBannerAdvert(NextAdvert());
        }
        shownBanner = status;
        SetShown(banner.GameObject, show);
    }

    private void PlaceBanner(BannerSize size, BannerPosition position)
    {
        var rect = banner.RectTransform;
        bool top = position == BannerPosition.Top;
        if (size == BannerSize.Smart)
        {
            rect.Place(top ? AnchorPreset.StretchTop : AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, BannerHeight));
            return;
        }
        var dims = size switch
        {
            BannerSize.Large => new Vector2(320, 100),
            BannerSize.Rectangle => new Vector2(300, 250),
            _ => new Vector2(320, BannerHeight),
        };
        rect.Place(top ? AnchorPreset.Top : AnchorPreset.Bottom, Vector2.Zero, dims);
    }

    private void ShowBannerAdvert(HouseAd ad)
    {
        bannerAd = ad;
        bannerIcon.Texture = HouseAdArt.Poster(ad.ArtSeed);
        // A square from the skyline's middle makes the icon.
        float w = HouseAdArt.PosterHeight / (float)HouseAdArt.PosterWidth;
        bannerIcon.UvRect = new UiRect(0.5f - w / 2f, 0f, w, 1f);
        bannerTitle.Value = ad.Headline;
        bannerBody.Value = "Sponsored \u2022 free on the store";
        bannerAction.Value = ad.CallToAction;
    }

    private HouseAd NextAdvert()
    {
        var ads = HouseAds.Current;
        return ads[nextAd++ % ads.Count];
    }

    private static void OpenAdvertised(HouseAd? ad)
    {
        if (ad == null) return;
        Log.Info("Ad SDK: house advert \"" + ad.Headline + "\" clicked.");
        Links.Open(ad.Link);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        RectTransform.Of(go);
        return go;
    }

    private static void SetShown(GameObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
