using System.Collections;
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Platform.AdSdk;
using Streetguard.Game.Player;
using Streetguard.Game.State;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The level loading overlay. Each time it is enabled it loads <see cref="Constant._levelName"/> in the
/// background with activation held back and fills its bar at <see cref="speed"/> percent a second of scaled
/// time; at 75 % it asks for an interstitial, at 100 % the tap button becomes usable, and a tap (or, off the touch
/// controls, any key, mouse button or gamepad button) lets the level replace the screen once its load is ready.
/// </summary>
public sealed class LoadingNew : Behaviour
{
    public string sceneName = "";
    public SceneLoad? async;
    public Image? bar;
    /// <summary>The progress number; set by the scene.</summary>
    public Text? ProgressText;
    public Text? taptoplayTxt;
    public float speed = 30f;
    public float currentAmount;
    public bool isAdsShown;
    public bool isSynEnable;

    public float LoadingCircleSpeed = 300f;
    /// <summary>The image that spins; set by the scene.</summary>
    public RectTransform? LoadingCircle;
    public bool useTimeScale;

    public const string TapText = "Tap to continue...";
    public const string DesktopText = "Click or press any key to continue";

    // A key or button held when the overlay reached 100 % (the click that chose the level) must be let go first.
    private bool anyHeldLastFrame = true;

    protected override void OnEnable()
    {
        Time.Scale = 1f;
        isSynEnable = false;
        currentAmount = 0f;
        sceneName = Constant._levelName;
        isAdsShown = false;
        if (bar != null) bar.FillAmount = 0f;
        anyHeldLastFrame = true;
        StartSequence(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        yield return Wait.Seconds(0.1f);
        // Showing the overlay again for the same level keeps the load already waiting: a second one would be
        // built as well and never leave its staging area.
        if (async is { IsDone: false, Failed: false } pending && pending.SceneName == sceneName) yield break;
        async = SceneManager.LoadSceneAsync(sceneName);
        async.AllowActivation = false;
    }

    protected override void OnLateUpdate()
    {
        var input = GameObject.Runtime.Input;
        bool anyHeld = input.AnyKey;
        // A press on the advert that covers the overlay (its close button) is the advert's, not a go-ahead.
        bool anyPressed = anyHeld && !anyHeldLastFrame && !MediationSdk.Agent.Overlay.IsShowing;
        anyHeldLastFrame = anyHeld;
        if (currentAmount < 100f) Fill();
        else
        {
            if (anyPressed && ControlSchemeSwitch.Scheme(input) != InputDeviceKind.Touch) isSynEnable = true;
            Full(input);
        }
        LoadingCircleStep.Spin(LoadingCircle, LoadingCircleSpeed, useTimeScale);
    }

    private void Fill()
    {
        currentAmount += speed * Time.Delta;
        int n = Nearest(currentAmount);
        if (n == 75 && !isAdsShown)
        {
            isAdsShown = true;
            AdsManager.ShowInterstitialAd();
        }
        if (bar != null) bar.FillAmount = currentAmount / 100f;
        if (ProgressText != null) ProgressText.Value = n.ToString(CultureInfo.InvariantCulture);
        if (taptoplayTxt == null) return;
        if (n % 7 == 0) taptoplayTxt.Value = "Loading Progress.";
        else if (n % 10 == 0) taptoplayTxt.Value = "Loading Progress..";
        else if (n % 13 == 0) taptoplayTxt.Value = "Loading Progress...";
    }

    private void Full(InputSystem input)
    {
        if (bar != null) bar.FillAmount = 1f;
        if (ProgressText != null) ProgressText.Value = "100";
        if (taptoplayTxt != null)
        {
            var tap = taptoplayTxt.GetComponent<Button>();
            if (tap != null) tap.Interactable = true;
            taptoplayTxt.Value = ControlSchemeSwitch.Scheme(input) == InputDeviceKind.Touch ? TapText : DesktopText;
        }
        if (isSynEnable) ActivateScene();
    }

    public void OnClickTapButton() => isSynEnable = true;

    public void ActivateScene()
    {
        if (async != null) async.AllowActivation = true;
    }

    /// <summary>The nearest whole number, a half going to the even neighbour.</summary>
    private static int Nearest(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
