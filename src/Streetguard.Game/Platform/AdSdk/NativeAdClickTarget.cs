using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>
/// What registering an object with a native advert adds to it: a button (unless it has one) whose click is
/// answered for the advert registered last, so refilling a panel never stacks handlers.
/// </summary>
internal sealed class NativeAdClickTarget : Behaviour
{
    internal enum Role { CallToAction, AdChoices }

    private NativeAd? ad;
    private Role role;
    private Button? button;

    internal void Bind(NativeAd advert, Role registeredAs)
    {
        ad = advert;
        role = registeredAs;
        Hook();
    }

    protected override void OnCreate() => Hook();

    private void Hook()
    {
        if (Alive(button)) return;
        button = GetComponent<Button>() ?? AddComponent<Button>();
        button.Clicked += OnClicked;
    }

    private void OnClicked()
    {
        if (ad == null) return;
        if (role == Role.AdChoices)
        {
            Log.Info("Ad SDK: this is one of the game's own house adverts; nothing is tracked.");
            return;
        }
        Log.Info("Ad SDK: native advert \"" + ad.Headline + "\" clicked.");
        Links.Open(ad.ClickUrl);
    }
}
