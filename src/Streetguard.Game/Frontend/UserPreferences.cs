using System.Diagnostics.CodeAnalysis;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.Config;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The link profile. On creation it records the profile "7QX" and publishes that profile's store links (the
/// developer's page and the game's page) for any screen, clears the next-button flag and writes the rate and
/// splash markers when they are absent.
/// </summary>
public sealed class UserPreferences : Behaviour
{
    private const string Profile = "7QX";
    private const string PrefKey = "UserPref";

    private string moreAppsLink_Android_7QX = GameConfig.Current.Links.Developer;
    private string rateUsLink_Android_7QX = GameConfig.Current.Links.Store;

    public static string moreAppsLink = "";
    public static string rateUsLink = "";
    public static bool isNextButtonPress;

    protected override void OnCreate()
    {
        SetUserPreferences(Profile);
        SetStoreLinks(GetUserPreferences());
        isNextButtonPress = false;
        if (!PreferenceStore.HasKey("RateMe")) PreferenceStore.SetInt("RateMe", 0);
        if (!PreferenceStore.HasKey("SplashShown")) PreferenceStore.SetInt("SplashShown", 0);
    }

    public void SetUserPreferences(string _user) => PreferenceStore.SetString(PrefKey, _user ?? "");

    public string GetUserPreferences() => PreferenceStore.GetString(PrefKey, "");

    public void SetStoreLinks(string _userPref)
    {
        if (_userPref != Profile) return;
        moreAppsLink = moreAppsLink_Android_7QX;
        rateUsLink = rateUsLink_Android_7QX;
    }

    /// <summary>Advert ids do not depend on the profile in this build.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Part of the preferences interface, the same shape as SetStoreLinks.")]
    public void SetAdIds(string _userPref) { }

    /// <summary>The published links and flag as at process start.</summary>
    internal static void ResetForNewRun()
    {
        moreAppsLink = "";
        rateUsLink = "";
        isNextButtonPress = false;
    }
}
