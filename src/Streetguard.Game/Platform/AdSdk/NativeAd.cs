using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// A loaded native advert: its texts, its images and advert-choices logo as textures, and the store page a tap
/// on its call to action opens. The game shows it in its own panel and registers the panel's objects, which
/// makes them clickable.
/// </summary>
public sealed class NativeAd
{
    private readonly List<UiTexture> images;

    public NativeAd(string headline, string body, string callToAction, IEnumerable<UiTexture>? images, UiTexture? adChoicesLogo, string clickUrl = "")
    {
        Headline = headline ?? "";
        Body = body ?? "";
        CallToAction = callToAction ?? "";
        this.images = images?.Where(t => t != null).ToList() ?? new List<UiTexture>();
        AdChoicesLogo = adChoicesLogo;
        ClickUrl = clickUrl ?? "";
    }

    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public UiTexture? AdChoicesLogo { get; }

    /// <summary>The store page the call to action opens.</summary>
    public string ClickUrl { get; }

    /// <summary>The object registered as the call to action, if any.</summary>
    public GameObject? CallToActionObject { get; private set; }

    /// <summary>The object registered as the advert-choices logo, if any.</summary>
    public GameObject? AdChoicesObject { get; private set; }

    public string GetHeadlineText() => Headline;
    public string GetBodyText() => Body;
    public string GetCallToActionText() => CallToAction;

    /// <summary>The advert's images, in order; a new list each call (it may be empty).</summary>
    public List<UiTexture> GetImageTextures() => new(images);

    public UiTexture? GetAdChoicesLogoTexture() => AdChoicesLogo;

    /// <summary>Makes <paramref name="target"/> the advert-choices logo: a tap tells what kind of advert this is.</summary>
    public bool RegisterAdChoicesLogoGameObject(GameObject? target)
    {
        if (!Register(target, NativeAdClickTarget.Role.AdChoices)) return false;
        AdChoicesObject = target;
        return true;
    }

    /// <summary>Makes <paramref name="target"/> the call to action: a tap opens the advertised store page.</summary>
    public bool RegisterCallToActionGameObject(GameObject? target)
    {
        if (!Register(target, NativeAdClickTarget.Role.CallToAction)) return false;
        CallToActionObject = target;
        return true;
    }

    private bool Register(GameObject? target, NativeAdClickTarget.Role role)
    {
        if (!Component.Alive(target)) return false;
        var hook = target!.GetComponent<NativeAdClickTarget>() ?? target.AddComponent<NativeAdClickTarget>();
        hook.Bind(this, role);
        return true;
    }
}
