/*
 * Keeps the menu's controls and the stored preferences in step. OnCreate seeds absent keys,
 * OnStart brings the sensitivity into range and loads the sliders from the store, and OnUpdate
 * then copies the sound and music sliders back. That order matters: a write-back before the load
 * would replace the player's saved volumes with whatever the sliders held in the scene. Button
 * presses arrive separately through one handler, which shares the exit panel with the back key.
 */
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Engine.Input;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Config;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The main menu. One handler, <see cref="_OnButtonPress"/>, serves every button and the sensitivity
/// slider, dispatching on the exact name of the pressed object. The sound and music sliders are written
/// back every frame, the sensitivity on each change; the back key opens the exit panel with an interstitial.
/// </summary>
public sealed class mmManager : Behaviour
{
    public GameObject? exitPnl;
    public GameObject? settingPnl;
    public Slider? soundSlider;
    public Slider? musicSlider;
    public Slider? sensitivitySlider;
    public Text? sliderText;

    protected override void OnCreate()
    {
        Time.Scale = 1f;
        if (!PreferenceStore.HasKey("SoundPref"))
        {
            PreferenceStore.SetFloat("SoundPref", 1f);
            if (soundSlider != null) soundSlider.Value = PreferenceStore.GetFloat("SoundPref");
        }
        if (!PreferenceStore.HasKey("MusicPref"))
        {
            PreferenceStore.SetFloat("MusicPref", 1f);
            if (musicSlider != null) musicSlider.Value = PreferenceStore.GetFloat("MusicPref");
        }
        if (!PreferenceStore.HasKey("Sensitivity"))
        {
            // Once this has run the key exists, so the 0.5 fallback in the later reads applies
            // only if the key is missing again; a first run starts at 0.72.
            PreferenceStore.SetFloat("Sensitivity", 0.72f);
            if (sensitivitySlider != null) sensitivitySlider.Value = PreferenceStore.GetFloat("Sensitivity");
        }
        // Seeded only when absent, so the "yes" that the rate dialog stores survives each return
        // to the menu.
        if (!PreferenceStore.HasKey("RateUs")) PreferenceStore.SetString("RateUs", "no");
        if (!PreferenceStore.HasKey("LoadingAdsEnable")) PreferenceStore.SetInt("LoadingAdsEnable", 0);
    }

    protected override void OnStart()
    {
        float stored = PreferenceStore.GetFloat("Sensitivity", 0.5f);
        // Clamping leaves an in-range value unchanged, so inequality means the stored one lies
        // outside the limits. It is corrected in the store before the slider and label below read
        // it.
        if (PreferenceStore.HasKey("Sensitivity") && DesktopSettings.ClampSensitivity(stored) != stored)
        {
            Log.Warn($"Sensitivity {stored.ToString(CultureInfo.InvariantCulture)} is outside 0 to {DesktopSettings.MaxSensitivity.ToString(CultureInfo.InvariantCulture)}; {DesktopSettings.ClampSensitivity(stored).ToString(CultureInfo.InvariantCulture)} is stored instead.");
            PreferenceStore.SetFloat("Sensitivity", DesktopSettings.ClampSensitivity(stored));
        }
        if (musicSlider != null) musicSlider.Value = PreferenceStore.GetFloat("MusicPref", 1f);
        if (soundSlider != null) soundSlider.Value = PreferenceStore.GetFloat("SoundPref", 1f);
        if (sensitivitySlider != null) sensitivitySlider.Value = PreferenceStore.GetFloat("Sensitivity", 0.5f);
        ShowSensitivity();
    }

    protected override void OnUpdate()
    {
        // The ActiveSelf test limits this to the press that opens the panel: with the panel
        // already up, the back key neither reopens it nor requests another interstitial.
        if (Input.BackPressed && Alive(exitPnl) && !exitPnl!.ActiveSelf)
        {
            exitPnl.SetActive(true);
            AdsManager.ShowInterstitialAd();
        }
        if (musicSlider != null) PreferenceStore.SetFloat("MusicPref", musicSlider.Value);
        if (soundSlider != null) PreferenceStore.SetFloat("SoundPref", soundSlider.Value);
    }

    /// <summary>Every button of the menu and the sensitivity slider's value change, each passing its own object.</summary>
    public void _OnButtonPress(GameObject? obj)
    {
        // Matching is by exact, case-sensitive object name, so renaming a button in the scene
        // silently disconnects it. A null object or an unknown name matches no case and does
        // nothing.
        switch (obj?.Name)
        {
            case "PlayBtn":
                Click();
                SceneManager.LoadScene("Weapon Selection");
                break;
            case "SettingBtn":
                Click();
                SetShown(settingPnl, true);
                break;
            case "SettingBack":
                Click();
                SetShown(settingPnl, false);
                break;
            case "FreeCoins":
                Click();
                break;
            case "RateBtn":
                Click();
                Links.Open(GameConfig.Current.Links.Store);
                break;
            case "MoreBtn":
                Click();
                Links.Open(GameConfig.Current.Links.Developer);
                break;
            case "ExitBtn":
                Click();
                SetShown(exitPnl, true);
                AdsManager.ShowInterstitialAd();
                break;
            case "Yes":
                Application.Quit();
                Click();
                break;
            case "No":
                SetShown(exitPnl, false);
                Click();
                break;
            case "Sensitivity":
                if (sensitivitySlider == null) break;
                // The look divides by 100 − R (R = sensitivity × 100, rounded): at 0.995 and above it would
                // divide by zero or less, so a value past the slider's top is never stored.
                PreferenceStore.SetFloat("Sensitivity", DesktopSettings.ClampSensitivity(sensitivitySlider.Value));
                // Runs after the store is written because the label is built from the stored
                // value, so it shows the clamped figure and not the raw slider position.
                ShowSensitivity();
                break;
        }
    }

    private void ShowSensitivity()
    {
        if (sliderText == null) return;
        float s = PreferenceStore.GetFloat("Sensitivity", 0.5f);
        // Rounds before the cast, which alone would cut the fraction off: 0.72 shows as "72%".
        // Exact halves go to the even neighbour, so 0.125 gives 12.5 and shows "12%".
        sliderText.Value = ((int)MathF.Round(s * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static void Click() => FrontendSound.Service?.buttonSound();

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }
}
