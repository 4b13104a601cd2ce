using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The desktop settings screen, over the main menu or a paused mission. Every change is stored at once
/// through <see cref="DesktopSettings"/> and what the engine carries is put into force at once; the window
/// settings are applied by the host. Its second page lists every action the game binds with the keys that work,
/// and gives each rebindable one a key: choose the action, then press the key (Escape stays the pause and back
/// key; choosing the action again cancels).
/// </summary>
public sealed partial class DesktopSettingsPanel : Behaviour
{
    public GameObject? mainPage;
    public GameObject? keysPage;

    public Text? windowModeText;
    public Text? windowSizeText;
    public Text? controlSchemeText;
    public Text? autoFireText;
    public Slider? fieldOfViewSlider;
    public Text? fieldOfViewText;
    public Slider? volumeSlider;
    public Text? volumeText;
    public Toggle? invertLookToggle;
    public Toggle? fpsToggle;
    /// <summary>Shows "Off", "On", or "Auto (on)"/"Auto (off)": what the renderer's measurement chose.</summary>
    public Text? shadowsText;
    public Toggle? captionsToggle;
    public Text? difficultyText;
    /// <summary>"Applies from the next mission": shown in a mission once the stored difficulty differs from the mission's.</summary>
    public GameObject? difficultyNote;

    /// <summary>One label per <see cref="KeyRebinding.Actions"/> entry, on the button that rebinds it.</summary>
    public Text?[] keyTexts = Array.Empty<Text?>();
    public Text? keysHint;

    private static readonly Key[] allKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private int capturing = -1;
    private bool? shownShadows;

    /// <summary>The action waiting for its key, or −1.</summary>
    public int Capturing => capturing;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void OnEnable()
    {
        capturing = -1;
        ShowPage(keys: false);
        Refresh();
    }

    protected override void OnUpdate()
    {
        // The start-up measurement may decide while the screen is open.
        if (shownShadows != Runtime.Current.Render.Settings.Shadows) ShowShadows();
        if (capturing < 0)
        {
            AccessibilityKeys();
            return;
        }
        foreach (var key in allKeys)
        {
            if (key == KeyRebinding.Reserved || !Input.GetKeyDown(key)) continue;
            Bind(capturing, key);
            break;
        }
    }

    public void Open()
    {
        Click();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        Click();
        capturing = -1;
        GameObject.SetActive(false);
    }

    /// <summary>The back key: a key being chosen is let go, the keys page goes back to the main page, the main page closes.</summary>
    public void Back()
    {
        if (capturing >= 0)
        {
            capturing = -1;
            Refresh();
        }
        else if ((Alive(keysPage) && keysPage!.ActiveSelf) || AccessibilityShown) ShowMain();
        else Close();
    }

    public void ShowKeys()
    {
        Click();
        ShowPage(keys: true);
    }

    public void ShowMain()
    {
        Click();
        capturing = -1;
        ShowPage(keys: false);
    }

    public void CycleWindowMode(int step)
    {
        Click();
        DesktopSettings.WindowMode.Cycle(step);
        Refresh();
    }

    public void CycleWindowSize(int step)
    {
        Click();
        var sizes = DesktopSettings.WindowSizeChoices(DesktopSettings.MonitorSize);
        var current = (DesktopSettings.WindowWidth.Read(), DesktopSettings.WindowHeight.Read());
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i] == current) at = i;
        int next = at < 0 ? 0 : ((at + step) % sizes.Count + sizes.Count) % sizes.Count;
        DesktopSettings.WindowWidth.Write(sizes[next].Width);
        DesktopSettings.WindowHeight.Write(sizes[next].Height);
        Refresh();
    }

    public void CycleAutoFire(int step)
    {
        Click();
        DesktopSettings.AutoFire.Cycle(step);
        Refresh();
    }

    public void CycleControlScheme(int step)
    {
        Click();
        DesktopSettings.ControlScheme.Cycle(step);
        Refresh();
    }

    /// <summary>Steps through the difficulties; a mission under way keeps the one it began with.</summary>
    public void CycleDifficulty(int step)
    {
        Click();
        DesktopSettings.Difficulty.Cycle(step);
        ShowValues();
    }

    /// <summary>Whether the screen is open over a mission (its pause panel) rather than a menu.</summary>
    public static bool OverMission => Alive(Missions.GameController.Instance);

    public void SetFieldOfView(float degrees)
    {
        DesktopSettings.FieldOfView.Write(degrees);
        ShowValues();
    }

    public void SetVolume(float volume)
    {
        float v = DesktopSettings.MasterVolume.Write(volume);
        Runtime.Current.Audio.Device.MasterVolume = v;
        ShowValues();
    }

    public void SetInvertLook(bool on) => Store(DesktopSettings.InvertLook, on);

    public void SetFpsCounter(bool on)
    {
        Click();
        DesktopSettings.SetFpsCounter(on);
    }

    public void SetCaptions(bool on) => Store(DesktopSettings.Captions, on);

    public void SetShadows(bool on)
    {
        Store(DesktopSettings.Shadows, on);
        ApplyShadows();
        ShowShadows();
    }

    /// <summary>Steps through off, on and automatic.</summary>
    public void CycleShadows(int step)
    {
        Click();
        DesktopSettings.Shadows.Cycle(step);
        ApplyShadows();
        ShowShadows();
    }

    /// <summary>What the shadows row reads for the stored choice and the renderer's state.</summary>
    public static string DescribeShadows(bool? choice, bool shadowsNow) => choice switch
    {
        true => "On",
        false => "Off",
        null => shadowsNow ? "Auto (on)" : "Auto (off)",
    };

    private static void ApplyShadows()
    {
        var settings = Runtime.Current.Render.Settings;
        var choice = DesktopSettings.ShadowsChoice;
        settings.ShadowsChoice = choice; // later scenes follow the player's choice too
        if (choice is bool on) settings.Shadows = on;
        // Back to automatic: the measured verdict, when there is one (none yet leaves a measurement under way alone).
        else if (settings.ShadowsMeasured is bool measured) settings.Shadows = measured;
    }

    private void ShowShadows()
    {
        bool now = Runtime.Current.Render.Settings.Shadows;
        shownShadows = now;
        Set(shadowsText, DescribeShadows(DesktopSettings.ShadowsChoice, now));
    }

    /// <summary>Bound to the key button of action <paramref name="index"/>: waits for its key, or stops waiting.</summary>
    public void BeginRebind(int index)
    {
        Click();
        if (index < 0 || index >= KeyRebinding.Actions.Count) return;
        var action = KeyRebinding.Actions[index];
        if (action.IsFixed)
        {
            capturing = -1;
            ShowKeyTexts();
            Set(keysHint, action.Label + " keeps " + action.Fixed + ".");
            return;
        }
        capturing = capturing == index ? -1 : index;
        ShowKeyTexts();
    }

    /// <summary>Gives action <paramref name="index"/> the key <paramref name="key"/>, stores the result and puts it into force.</summary>
    public bool Bind(int index, Key key)
    {
        if (index < 0 || index >= KeyRebinding.Actions.Count) return false;
        var bindings = Runtime.Current.Input.Bindings.Clone();
        string? refusal = KeyRebinding.Refusal(bindings, KeyRebinding.Actions[index], key);
        bool done = KeyRebinding.Rebind(bindings, KeyRebinding.Actions[index], key);
        if (done)
        {
            DesktopSettings.KeyBindings.Write(KeyRebinding.Overrides(bindings));
            PlayerBindings.LoadInto(Runtime.Current.Input, DesktopSettings.KeyBindings.Read());
        }
        capturing = -1;
        ShowKeyTexts();
        if (refusal != null) Set(keysHint, refusal);
        return done;
    }

    public void ResetKeys()
    {
        Click();
        capturing = -1;
        DesktopSettings.KeyBindings.Reset();
        PlayerBindings.LoadInto(Runtime.Current.Input, DesktopSettings.KeyBindings.Read());
        ShowKeyTexts();
    }

    public void ResetAll()
    {
        Click();
        capturing = -1;
        DesktopSettings.ResetAll();
        DesktopSettings.ApplyToRuntime();
        ApplyShadows();
        Refresh();
    }

    /// <summary>Every widget shows the stored value.</summary>
    public void Refresh()
    {
        fieldOfViewSlider?.SetValueWithoutNotify(DesktopSettings.FieldOfView.Read());
        volumeSlider?.SetValueWithoutNotify(DesktopSettings.MasterVolume.Read());
        invertLookToggle?.SetIsOnWithoutNotify(DesktopSettings.InvertLook.IsOn);
        fpsToggle?.SetIsOnWithoutNotify(DesktopSettings.FpsCounterOn);
        captionsToggle?.SetIsOnWithoutNotify(DesktopSettings.Captions.IsOn);
        ShowValues();
        ShowKeyTexts();
        ShowAccessibilityValues();
    }

    private void ShowValues()
    {
        Set(windowModeText, DesktopSettings.WindowMode.Describe());
        Set(windowSizeText, DesktopSettings.WindowWidth.Read().ToString(System.Globalization.CultureInfo.InvariantCulture) + " × " +
                            DesktopSettings.WindowHeight.Read().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(controlSchemeText, DesktopSettings.ControlScheme.Describe());
        Set(autoFireText, DesktopSettings.AutoFire.Describe());
        Set(fieldOfViewText, DesktopSettings.FieldOfView.Describe());
        Set(volumeText, DesktopSettings.MasterVolume.Describe());
        Set(difficultyText, DesktopSettings.Difficulty.Describe());
        if (Alive(difficultyNote)) difficultyNote!.SetActive(OverMission && DesktopSettings.DifficultyWaitsForNextMission);
        ShowShadows();
    }

    private void ShowKeyTexts()
    {
        var bindings = Runtime.Current.Input.Bindings;
        for (int i = 0; i < keyTexts.Length && i < KeyRebinding.Actions.Count; i++)
            Set(keyTexts[i], i == capturing ? "Press a key…" : KeyRebinding.Shown(bindings, KeyRebinding.Actions[i]));
        Set(keysHint, capturing >= 0
            ? "Press the new key for " + KeyRebinding.Actions[capturing].Label.ToLowerInvariant() + ". Choose it again to cancel."
            : "Choose an action, then press its new key. Play and dialog keys may overlap. Escape stays the pause key.");
    }

    private void ShowPage(bool keys)
    {
        if (Alive(mainPage)) mainPage!.SetActive(!keys);
        if (Alive(keysPage)) keysPage!.SetActive(keys);
        if (Alive(accessibilityPage)) accessibilityPage!.SetActive(false);
        ShowKeyTexts();
    }

    private void Store(IntSetting setting, bool on)
    {
        Click();
        setting.Write(on);
    }

    private static void Set(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    private static void Click() => FrontendSound.Service?.buttonSound();
}
