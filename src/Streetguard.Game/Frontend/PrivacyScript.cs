using System.Collections;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Frontend;

/// <summary>
/// The consent screen. Until the player has accepted the privacy policy once ("CountPolicy" = 1) it shows
/// <see cref="popup"/>; accepting or postponing loads "MainMenu" in the background behind a five-step bar
/// (20 % a second, the first step after 0.1 s), and activation is allowed when the bar reaches 80 %.
/// </summary>
public sealed class PrivacyScript : Behaviour
{
    private const string PolicyKey = "CountPolicy";

    public GameObject? popup;
    public string sceneName = "MainMenu";
    public float perx;
    public Image? bar;
    public SceneLoad? async;

    protected override void OnStart()
    {
        sceneName = "MainMenu";
        perx = 0f;
        Time.Scale = 1f;
        if (!PreferenceStore.HasKey(PolicyKey)) PreferenceStore.SetInt(PolicyKey, 0);
        if (PreferenceStore.GetInt(PolicyKey) == 0)
        {
            SetShown(popup, true);
            return;
        }
        SetShown(popup, false);
        StopAllSequences();
        StartSequence(LoadScene());
    }

    public void onAccept()
    {
        SetShown(popup, false);
        PreferenceStore.SetInt(PolicyKey, 1);
        StartSequence(LoadScene());
    }

    public void onLater()
    {
        SetShown(popup, false);
        PreferenceStore.SetInt(PolicyKey, 0);
        StartSequence(LoadScene());
    }

    public void ActivateScene()
    {
        if (async != null) async.AllowActivation = true;
    }

    private IEnumerator LoadScene()
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        InvokeRepeating(nameof(ProgressBarCount), 0.1f, 1.0f);
        async = SceneManager.LoadSceneAsync(sceneName);
        async.AllowActivation = false;
        yield return async;
    }

    // The 80 and 100 tests are exact: the running sum of steps of 20 is exact in binary floating point.
    private void ProgressBarCount()
    {
        perx += 20f;
        if (perx == 80f) ActivateScene();
        if (perx == 100f) CancelInvoke(nameof(ProgressBarCount));
        if (bar != null) bar.FillAmount = perx / 100f;
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }
}
