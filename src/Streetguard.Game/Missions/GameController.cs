using System.Collections;
using System.Globalization;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// Runs one mission of a level scene. The kill total and time limit come from the level table of the
/// stored mode and level; each frame the clock counts down (failure below 1 s) and the kills are
/// compared with the total (win). A win plays the completion sound after 0.5 s and 2 s later either
/// offers the rate dialog (every second win of a run) or runs the completion step: interstitial,
/// 50 cash per kill with a counter that climbs 15 a frame, and the next level unlocked.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public static GameController? Instance;

    private const string LevelSelectionScene = "Level Selection";
    private const int CashPerKill = 50;
    private const int CashCountStep = 15;

    // Scene-set references.
    public GameObject? pausePanel;
    public GameObject? congratxPanel;
    public GameObject? gFailPanel;
    public GameObject? gCompletePanel;
    public GameObject? RateDialog;
    public GameObject? objectivePanel;
    public GameObject? loadingPanel;
    public GameObject? _next;
    public Image? bombBar;
    public GameObject? mainPanel;
    public Image? Healthbar;
    public Text? HealthTxt;
    public GameObject? nativeCanvas;
    public Text? lblEnemy;
    public Text? lblTime;
    public Text?[] infoLbl = new Text?[3];
    public AudioSource? bgSound;
    public Slider? sliderImage;
    public Text? sliderText;
    public GameObject? _objButtons;

    // Own state.
    public int tempLevelNo = 1;
    public float totalTime;
    public float Minuts;
    public float Secont;
    public string st = "";
    public int Clevel;
    public int Slevel;
    public string? levelName;

    protected override void OnCreate()
    {
        if (!Alive(Instance)) Instance = this;
        Time.Scale = 1f;
        Constant.killEnemy = 0;
        Constant.isLevelFail = false;
        Constant.isGameComplete = false;
        Constant.isLevelUp = false;
        Constant.isTimeUp = false;
        Constant.isAdDisplay = false;
        Constant.isTimeStart = true;
        MissionStats.Reset();
        DesktopSettings.BeginMission();
        SetShown(nativeCanvas, false);
    }

    protected override void OnStart()
    {
        tempLevelNo = PreferenceStore.GetInt(Constant._CurrentLevel, 1);
        TakeLevelRow(PreferenceStore.GetInt("Mode", 1), tempLevelNo);
        timeLimit = totalTime;
        if (tempLevelNo == 16) SetShown(_next, false);
        SetShown(congratxPanel, false);
        OkButton();
        if (sliderImage != null) sliderImage.Value = PreferenceStore.GetFloat("Sensitivity", 0.5f);
        if (sliderText != null) sliderText.Value = Percent(sliderImage?.Value ?? PreferenceStore.GetFloat("Sensitivity", 0.5f));
    }

    /// <summary>Kill total and time limit of <paramref name="level"/> in <paramref name="mode"/>; a row the table lacks leaves both as they were.</summary>
    private void TakeLevelRow(int mode, int level)
    {
        if (level < 1 || level > Constant.LevelCount)
        {
            Log.Warn($"currentLevel {level.ToString(CultureInfo.InvariantCulture)} has no row in the level table (levels 1 to {Constant.LevelCount}); the mission keeps its previous kill total and time.");
            return;
        }
        switch (mode)
        {
            case 1:
                Constant.TotalEnemy = Constant.enemyArr[level - 1];
                totalTime = Constant.timeArr[level - 1];
                break;
            case 2:
                Constant.TotalEnemy = Constant.enemyArr1[level - 1];
                totalTime = Constant.timeArr1[level - 1];
                break;
            default:
                Log.Warn($"Mode {mode.ToString(CultureInfo.InvariantCulture)} has no level table (modes 1 and 2); the mission keeps its previous kill total and time.");
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (lblEnemy != null) lblEnemy.Value = TallyText(Constant.killEnemy, Constant.TotalEnemy);

        if (Constant.isTimeStart)
        {
            totalTime -= Time.Delta;
            Minuts = totalTime / 60f;
            Secont = totalTime % 60f;
            st = CachedClockText(totalTime);
            if (lblTime != null) lblTime.Value = st;
            if ((int)totalTime == 0 && !Constant.isTimeUp)
            {
                Constant.isTimeUp = true;
                OnFail();
            }
        }

        // After the clock step, so a frame that meets both raises the failure first.
        // Reached or passed: two last kills in one frame (a shotgun, the companion's with the player's) may jump the total.
        if (Constant.killEnemy >= Constant.TotalEnemy && !Constant.isLevelUp)
        {
            Constant.isLevelUp = true;
            SetVolume(1, 0.3f);
            Constant.isTimeStart = false;
            Invoke(nameof(OnLevelEndCalling), 0.5f);
        }
    }

    /// <summary>Whole minutes and the whole seconds left over, both truncated toward zero, the seconds in two digits: 125.7 s is "2:05".</summary>
    public static string ClockText(float seconds) =>
        Int((int)(seconds / 60f)) + ":" + ((int)(seconds % 60f)).ToString("D2", CultureInfo.InvariantCulture);

    // The read-outs are set every frame and change with a kill or a second: each text is made once and kept.
    private readonly FigurePairText tallyTexts = new("/"), clockTexts = new(":", secondDigits: 2);
    private int preparedTotal = int.MinValue;

    private string TallyText(int kills, int total)
    {
        // Every count up to the total is made at once, so a kill mid-fight formats nothing.
        if (total != preparedTotal && total >= 0 && total <= 1000)
        {
            preparedTotal = total;
            tallyTexts.Prepare(total, total);
        }
        return tallyTexts.Of(kills, total);
    }

    private string CachedClockText(float seconds) => clockTexts.Of((int)(seconds / 60f), (int)(seconds % 60f));

    private void OnLevelEndCalling()
    {
        Sound?.levelCompleteSound();
        Invoke(nameof(OnRateActive), 2f);
    }

    public void OnRateActive()
    {
        SetShown(_objButtons, false);
        if (Constant.isGameComplete) return;
        Constant.isGameComplete = true;
        Constant.RateUsCount++;
        if (Constant.RateUsCount % 2 == 1 || PreferenceStore.GetString("RateUs", "") == "yes") OnComplete();
        else
        {
            SetShown(RateDialog, true);
            Constant.RateUsCount = 0;
        }
        SetShown(nativeCanvas, true);
    }

    public void OnComplete()
    {
        if (!Constant.isAdDisplay)
        {
            Constant.isAdDisplay = true;
            AdsManager.ShowInterstitialAd();
        }
        SetVolume(2, 0f);
        // The reward and the progress reach the store together: a kill in between never pays a level that stays unwon.
        using var reward = PreferenceStore.Batch();
        InforDisplay();
        ShowCompleteStats();
        SetShown(congratxPanel, true);
        SetShown(gCompletePanel, true);

        int mode = PreferenceStore.GetInt("Mode", 1);
        if (mode == 1)
        {
            Clevel = PreferenceStore.GetInt(Constant._LevelCompleted, 0);
            Slevel = PreferenceStore.GetInt(Constant._CurrentLevel, 0);
        }
        else if (mode == 2)
        {
            Clevel = PreferenceStore.GetInt(Constant._LevelCompleted1, 1);
            Slevel = PreferenceStore.GetInt(Constant._CurrentLevel, 1);
        }

        if (Slevel != Clevel)
        {
            // An earlier level was replayed: progress stays.
            PreferenceStore.SetInt(Constant._CurrentLevel, Slevel);
            levelName = SceneManager.ActiveSceneName;
        }
        else if (Slevel <= Constant.LevelCount)
        {
            Clevel = Slevel + 1;
            if (mode == 1) PreferenceStore.SetInt(Constant._LevelCompleted, Clevel);
            else if (mode == 2) PreferenceStore.SetInt(Constant._LevelCompleted1, Clevel);
            levelName = SceneManager.ActiveSceneName;
            Log.Info("Scene Name==" + levelName);
        }
        else levelName = LevelSelectionScene;

        Log.Info("Level Completd ===" + Int(PreferenceStore.GetInt(Constant._LevelCompleted1, 1)));
        Log.Info("Level Selection ===" + Int(PreferenceStore.GetInt(Constant._CurrentLevel, 1)));
    }

    /// <summary>Pays the mission at once and starts the counter that shows it.</summary>
    private void InforDisplay()
    {
        float amount = Constant.killEnemy * CashPerKill;
        PreferenceStore.SetFloat(Constant._Cash, PreferenceStore.GetFloat(Constant._Cash, 0f) + amount);
        SetText(0, Int(Constant.killEnemy));
        SetText(1, st);
        SetText(2, "0");
        paidCash = (int)amount;
        StartSequence(MissionCashReward(amount));
    }

    private int paidCash;

    private IEnumerator MissionCashReward(float amount)
    {
        yield return Wait.Seconds(0f);
        if (amount > 0f)
        {
            if (PreferenceStore.GetString("Sound", "On") == "On") Sound?.OnCashCount();
            var counter = Label(2);
            if (counter != null)
            {
                int shown = int.TryParse(counter.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
                // The count climbs in steps but never shows more than was paid.
                counter.Value = Int(Math.Min(shown + CashCountStep, paidCash));
            }
            StartSequence(MissionCashReward(amount - CashCountStep));
            yield break;
        }
        SetShown(_objButtons, true);
        SetTimeScale();
    }

    public void OnFail()
    {
        if (!Constant.isLevelFail)
        {
            Constant.isLevelFail = true;
            Invoke(nameof(SetTimeScale), 0f);
            AdsManager.ShowInterstitialAd();
        }
        SetVolume(2, 0f);
        SetVolume(0, 0f);
        SetShown(congratxPanel, true);
        SetShown(gFailPanel, true);
        Time.Scale = 0f;
        SetShown(nativeCanvas, true);
        ShowFailStats();
    }

    public void SetTimeScale()
    {
        Time.Scale = 0f;
        if (bgSound != null) bgSound.GameObject.SetActive(false);
    }

    public void OkButton()
    {
        SetShown(objectivePanel, false);
        ShowHud(true);
        Log.Info("Game is Start Now...");
    }

    public void ShowObject()
    {
        ShowHud(false);
        SetShown(objectivePanel, true);
    }

    /// <summary>
    /// Shows or hides the HUD without deactivating it: its objects run the mission's own logic (the briefing's
    /// typing, the health read-out's failure), and a deactivated object would drop their pending calls.
    /// </summary>
    private void ShowHud(bool shown)
    {
        if (!Alive(mainPanel)) return;
        if (!mainPanel!.ActiveSelf) mainPanel.SetActive(true);
        var group = mainPanel.GetComponent<CanvasGroup>() ?? mainPanel.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }

    public void OnSensitivityChange()
    {
        if (sliderImage == null) return;
        PreferenceStore.SetFloat("Sensitivity", sliderImage.Value);
        if (sliderText != null) sliderText.Value = Percent(PreferenceStore.GetFloat("Sensitivity", 0.5f));
    }

    public void OnPause()
    {
        Sound?.buttonSound();
        SetVolume(0, 0f);
        SetVolume(2, 0f);
        SetShown(pausePanel, true);
        SetTimeScale();
        SetShown(nativeCanvas, true);
    }

    /// <summary>
    /// A desktop window losing focus pauses a mission that is still being fought, so the clock and the enemies
    /// do not run on while the player is away; the pause panel's resume button brings it back.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        if (!paused || !Constant.isTimeStart || Constant.isLevelFail || Constant.isLevelUp) return;
        if (pausePanel != null && pausePanel.ActiveSelf) return;
        if (Time.Scale == 0f) return; // already stopped (an end panel or another pause)
        OnPause();
    }

    public void OnResume()
    {
        Time.Scale = 1f;
        SetVolume(0, 1f);
        SetVolume(2, 1f);
        Sound?.buttonSound();
        SetShown(pausePanel, false);
        SetShown(nativeCanvas, false);
        if (bgSound != null) bgSound.GameObject.SetActive(true);
    }

    public void OnRestart()
    {
        SetVolume(0, 1f);
        Sound?.buttonSound();
        SetShown(pausePanel, false);
        Time.Scale = 1f;
        ChangeSceneAfterLoading(onLoadRestartLevel);
    }

    /// <summary>Seconds the loading panel shows before the scene change a button asked for.</summary>
    public const float LoadingSeconds = 3.5f;

    /// <summary>
    /// Shows the loading panel and changes the scene <see cref="LoadingSeconds"/> later in real time: the panel
    /// holds the mission's clock, so nothing behind it (time running out, an enemy round, a pause) can fail,
    /// pause or stop the change. One change at a time: a second button pressed under the panel is ignored.
    /// </summary>
    private void ChangeSceneAfterLoading(Action change)
    {
        SetShown(loadingPanel, true);
        if (sceneChangeAsked) return;
        sceneChangeAsked = true;
        StartSequence("SceneChange", SceneChangeAfter(change));
    }

    private bool sceneChangeAsked;

    private static IEnumerator SceneChangeAfter(Action change)
    {
        yield return Wait.Realtime(LoadingSeconds);
        change();
    }

    private void onLoadRestartLevel()
    {
        AdsManager.ShowInterstitialAd();
        SceneManager.ReloadCurrentScene();
    }

    public void MainMenu()
    {
        SetVolume(0, 1f);
        Sound?.buttonSound();
        Time.Scale = 1f;
        ChangeSceneAfterLoading(OnLoadMeinMenu);
    }

    private void OnLoadMeinMenu()
    {
        AdsManager.ShowInterstitialAd();
        SceneManager.LoadScene(LevelSelectionScene);
    }

    public void NextLevel()
    {
        Sound?.buttonSound();
        Slevel = tempLevelNo + 1;
        PreferenceStore.SetInt(Constant._CurrentLevel, Slevel);
        Time.Scale = 1f;
        ChangeSceneAfterLoading(OnLoadNextLevel);
    }

    private void OnLoadNextLevel()
    {
        if (string.IsNullOrEmpty(levelName))
        {
            // Only the completion step names the scene; without it the next level opens in this one.
            Log.Warn("Next level requested before the mission was completed; reloading the current scene.");
            SceneManager.ReloadCurrentScene();
            return;
        }
        SceneManager.LoadScene(levelName);
    }

    // --- Helpers ---

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }

    /// <summary>The scene's sound service, or null before its first frame or after its scene was left.</summary>
    private static AudioManager? Sound => Alive(AudioManager._Instance) ? AudioManager._Instance : null;

    private static void SetVolume(int source, float volume)
    {
        var s = Sound?.Source(source);
        if (s != null) s.Volume = volume;
    }

    private Text? Label(int index) => infoLbl != null && index < infoLbl.Length ? infoLbl[index] : null;

    private void SetText(int index, string text)
    {
        var label = Label(index);
        if (label != null) label.Value = text;
    }

    private static string Percent(float value) =>
        ((int)MathF.Round(value * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
