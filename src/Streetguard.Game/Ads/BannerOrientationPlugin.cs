using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.AdSdk;

namespace Streetguard.Game.Ads;

/// <summary>
/// Re-places the banners when the screen turns between landscape and portrait, so they take the new width:
/// bottom first, then top, each replaced by one of the automatic type. The old banner goes when the new one has
/// loaded, so the edge never stands empty meanwhile. An orientation that was unknown at the start never reports
/// a change.
/// </summary>
public sealed class BannerOrientationPlugin : Behaviour
{
    private const string Landscape = "Landscape";
    private const string Portrait = "Portrait";

    public string currentOrientation = "Unknown";

    protected override void OnStart()
    {
        var held = Input.DeviceOrientation;
        if (held == DeviceOrientation.LandscapeLeft) currentOrientation = Landscape;
        else if (held == DeviceOrientation.Portrait) currentOrientation = Portrait;
    }

    protected override void OnUpdate()
    {
        if (OrientationChanged()) ReplaceBanners();
    }

    private bool OrientationChanged()
    {
        string now = Input.OrientationName;
        if (now == Landscape && currentOrientation == Portrait)
        {
            currentOrientation = Landscape;
            return true;
        }
        if (now == Portrait && currentOrientation == Landscape)
        {
            currentOrientation = Portrait;
            return true;
        }
        return false;
    }

    private static void ReplaceBanners()
    {
        Replace(BannerPosition.Bottom);
        Replace(BannerPosition.Top);
    }

    private static void Replace(BannerPosition position) => BannerSdk.ReplaceBanner(BannerSize.Smart, position);
}
