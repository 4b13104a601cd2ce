using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

// The end panels' mission figures beyond the kills, time and cash: the shooting, the level's best clear time (kept
// when this win beats it) and, after a failure, how long the player held out.
public sealed partial class GameController
{
    // Complete panel (each optional).
    public Text? lblShots;
    public Text? lblHits;
    public Text? lblAccuracy;
    public Text? lblHeadshots;
    public Text? lblBestTime;
    /// <summary>Shown on the complete panel only when this win set the level's best time.</summary>
    public GameObject? newBestMark;

    // Fail panel (each optional).
    public Text? lblFailKills;
    public Text? lblSurvived;

    /// <summary>The clock's start: the level's time limit as the mission took it.</summary>
    public float timeLimit;

    /// <summary>Whether this mission's win set its level's best time.</summary>
    public bool newBest;

    private bool clearRecorded;

    /// <summary>Seconds the clock has run since the mission started (never below 0).</summary>
    public float TimeElapsed => MathF.Max(0f, timeLimit - totalTime);

    private void ShowCompleteStats()
    {
        int mode = PreferenceStore.GetInt("Mode", 1);
        // A win is recorded once, though the rate dialog's answers may bring the panel up again.
        if (!clearRecorded)
        {
            clearRecorded = true;
            if (HasLevelRow(mode, tempLevelNo)) newBest = MissionStats.RecordClear(mode, tempLevelNo, TimeElapsed);
        }
        SetLabel(lblShots, Int(MissionStats.ShotsFired));
        SetLabel(lblHits, Int(MissionStats.Hits));
        SetLabel(lblAccuracy, MissionStats.AccuracyText(MissionStats.ShotsFired, MissionStats.Hits));
        SetLabel(lblHeadshots, Int(MissionStats.Headshots));
        var best = HasLevelRow(mode, tempLevelNo) ? MissionStats.BestTime(mode, tempLevelNo) : null;
        SetLabel(lblBestTime, best is { } seconds ? ClockText(seconds) : MissionStats.NoFigure);
        SetShown(newBestMark, newBest);
    }

    private void ShowFailStats()
    {
        SetLabel(lblFailKills, Int(Constant.killEnemy));
        SetLabel(lblSurvived, ClockText(TimeElapsed));
    }

    private static bool HasLevelRow(int mode, int level) => mode is 1 or 2 && level >= 1 && level <= Constant.LevelCount;

    private static void SetLabel(Text? label, string text)
    {
        if (Alive(label)) label!.Value = text;
    }
}
