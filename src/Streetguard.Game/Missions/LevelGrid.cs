using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// One mode's grid of sixteen level buttons on "Level Selection": unlocked levels (up to the mode's progress
/// P) lose their lock, a choice writes "currentLevel" and types out the level's objective ten characters a
/// second, and "next" opens the mode's level scene through the loading overlay. <see cref="LevelManager"/>
/// (mode 1) and <see cref="LevelManager1"/> (mode 2) supply what differs between the two.
/// </summary>
public abstract class LevelGrid : Behaviour
{
    private const string TimeLinePrefix = "ACCOMPLISH WITH TIME ≥";

    public GameObject? loading;
    public GameObject?[] level = new GameObject?[Constant.LevelCount];
    public GameObject?[] lockImg = new GameObject?[Constant.LevelCount];
    public GameObject?[] replaceImage = new GameObject?[Constant.LevelCount];
    public GameObject? _next;
    public Text? levelObjective;
    public Text? star1Condition;
    public Text? star3Condition;
    /// <summary>The difficulty the chosen mission will be played at.</summary>
    public Text? difficultyText;

    public int temVal;
    public int unLockCount;
    public string objectiveText = "";

    /// <summary>"completed" or "completed1".</summary>
    protected abstract string ProgressKey { get; }

    /// <summary>The mode's time limits, by level − 1.</summary>
    protected abstract float[] TimeTable { get; }

    /// <summary>"Level1" or "Level2".</summary>
    protected abstract string LevelScene { get; }

    /// <summary>Seconds between "next" and the overlay.</summary>
    protected abstract float LoadDelay { get; }

    protected abstract string ShortLine(int levelId);

    protected abstract string Objective(int levelId);

    /// <summary>The click of a level choice.</summary>
    protected abstract void ChoiceSound(AudioManager sound, bool unlocked);

    /// <summary>The grid's line in the log on its first frame, if any.</summary>
    protected virtual void LogProgress(int progress) { }

    protected override void OnStart()
    {
        Time.Scale = 1f;
        int stored = PreferenceStore.GetInt(ProgressKey, 1);
        LogProgress(stored);
        unLockCount = SafeProgress(stored);
        SetShown(loading, false);
        for (int k = 1; k <= Math.Min(unLockCount, Constant.LevelCount); k++)
        {
            SetShown(At(lockImg, k), false);
            SetShown(At(replaceImage, k), false);
        }
        // With every level won the progress is 17, one past the grid: the last level is chosen then.
        OnClickLevel(Math.Min(unLockCount, Constant.LevelCount));
        SetNextInteractable(true);
    }

    /// <summary>
    /// Shown again (the mode tabs switched back to it): the other grid may have stored its own choice meanwhile, so
    /// the level this grid highlights is stored again and is the one "next" plays.
    /// </summary>
    protected override void OnEnable()
    {
        if (temVal >= 1 && temVal <= Math.Min(unLockCount, Constant.LevelCount))
            PreferenceStore.SetInt(Constant._CurrentLevel, temVal);
        ShowDifficulty();
    }

    /// <summary>Bound to each level button with that button's number (1 to 16).</summary>
    public void OnClickLevel(int val)
    {
        int buttons = level?.Length ?? 0;
        for (int k = 1; k <= Math.Max(buttons, replaceImage?.Length ?? 0); k++) SetShown(At(replaceImage, k), false);
        SetLevelTerms(val);
        bool unlocked = val <= unLockCount;
        if (val < 1 || val > Constant.LevelCount)
        {
            Log.Warn($"There is no level {val.ToString(CultureInfo.InvariantCulture)} (levels 1 to {Constant.LevelCount}); nothing is chosen.");
            unlocked = false;
        }
        if (unlocked)
        {
            temVal = val;
            PreferenceStore.SetInt(Constant._CurrentLevel, val);
            SetShown(At(replaceImage, val), true);
            SetNextInteractable(true);
        }
        else SetNextInteractable(false);
        var sound = FrontendSound.Service;
        if (sound != null) ChoiceSound(sound, unlocked);
    }

    public void SetLevelTerms(int _levelId)
    {
        objectiveText = "";
        if (_levelId < 1 || _levelId > Constant.LevelCount) return;
        if (levelObjective != null) levelObjective.Value = "";
        objectiveText = Objective(_levelId);
        CancelInvoke(nameof(TypeText));
        InvokeRepeating(nameof(TypeText), 0f, 0.1f);
        if (star1Condition != null) star1Condition.Value = ShortLine(_levelId);
        if (star3Condition != null) star3Condition.Value = TimeLine(TimeTable[_levelId - 1]);
        ShowDifficulty();
    }

    /// <summary>"Difficulty: " and the stored choice, which the next mission begins with.</summary>
    public static string DifficultyLine() => "Difficulty: " + DesktopSettings.Difficulty.Describe();

    private void ShowDifficulty()
    {
        if (difficultyText != null) difficultyText.Value = DifficultyLine();
    }

    /// <summary>"ACCOMPLISH WITH TIME ≥" and the time limit in seconds, e.g. ACCOMPLISH WITH TIME ≥150S.</summary>
    public static string TimeLine(float seconds) => TimeLinePrefix + seconds.ToString(CultureInfo.InvariantCulture) + "S";

    private void TypeText()
    {
        if (levelObjective == null || levelObjective.Value.Length >= objectiveText.Length)
        {
            CancelInvoke(nameof(TypeText));
            return;
        }
        levelObjective.Value += objectiveText[levelObjective.Value.Length];
        FrontendSound.Service?.txtWriteeSound();
    }

    /// <summary>Stops the typewriter (the mode tabs call it when they switch grids).</summary>
    public void OnCancelInvoke() => CancelInvoke(nameof(TypeText));

    public void NextButton()
    {
        FrontendSound.Service?.buttonSound();
        Constant._levelName = "";
        Invoke(nameof(loadScene), LoadDelay);
    }

    private void loadScene()
    {
        Constant._levelName = LevelScene;
        SetShown(loading, true);
    }

    public void BackButton()
    {
        FrontendSound.Service?.buttonSound();
        SceneManager.LoadScene("Weapon Selection");
    }

    private int SafeProgress(int p)
    {
        if (p >= 1 && p <= Constant.LevelCount + 1) return p;
        int safe = Math.Clamp(p, 1, Constant.LevelCount + 1);
        Log.Warn($"\"{ProgressKey}\" holds {p.ToString(CultureInfo.InvariantCulture)}, outside 1 to {Constant.LevelCount + 1}; the grid shows progress {safe.ToString(CultureInfo.InvariantCulture)}.");
        return safe;
    }

    private void SetNextInteractable(bool on)
    {
        var b = Alive(_next) ? _next!.GetComponent<Button>() : null;
        if (b != null) b.Interactable = on;
    }

    private static GameObject? At(GameObject?[]? list, int levelNumber) =>
        list != null && levelNumber >= 1 && levelNumber <= list.Length ? list[levelNumber - 1] : null;

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (Alive(obj)) obj!.SetActive(shown);
    }
}
