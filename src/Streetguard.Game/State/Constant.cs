namespace Streetguard.Game.State;

/// <summary>
/// The game state shared by every scene of one run: settings-store key names, the level tables,
/// per-run values and the state of the mission being played. Nothing here is saved; the settings
/// store keeps what must outlive the process.
/// </summary>
public static class Constant
{
    // Key names of the settings store.
    public const string _Cash = "TotalCash";
    public const string _CurrentLevel = "currentLevel";
    public const string _LevelCompleted = "completed";
    public const string _LevelCompleted1 = "completed1";
    public const string _Weapon1 = "UnLockW1";
    public const string _Weapon2 = "UnLockW2";
    public const string _Weapon3 = "UnLockW3";
    public const string _Weapon4 = "UnLockW4";
    public const string _Weapon5 = "UnLockW5";
    public const string _Weapon6 = "UnLockW6";
    public const string _Weapon7 = "UnLockW7";
    public const string _Weapon = "Weapon";

    /// <summary>Number of levels in each mode; row L of a table is element L − 1.</summary>
    public const int LevelCount = 16;

    // Level tables: kills needed and time limit in seconds, mode 1 and mode 2.
    private static readonly int[] mode1Kills = { 3, 4, 6, 7, 8, 9, 12, 15, 15, 14, 15, 16, 14, 16, 16, 15 };
    private static readonly float[] mode1Seconds = { 120, 120, 150, 180, 240, 240, 240, 240, 240, 240, 400, 400, 400, 400, 400, 400 };
    private static readonly int[] mode2Kills = { 4, 6, 9, 12, 12, 7, 15, 8, 15, 9, 18, 24, 20, 21, 35, 45 };
    private static readonly float[] mode2Seconds = { 120, 120, 120, 160, 160, 220, 220, 240, 240, 240, 240, 240, 400, 400, 400, 400 };

    public static readonly int[] enemyArr = new int[LevelCount];
    public static readonly int[] enemyArr1 = new int[LevelCount];
    public static readonly float[] timeArr = new float[LevelCount];
    public static readonly float[] timeArr1 = new float[LevelCount];

    // Per run.
    public static int RateUsCount;
    public static string _levelName = "Level1";

    // Per mission (reset by the mission controller on creation).
    public static int TotalEnemy;
    public static int killEnemy;
    public static bool isLevelUp;
    public static bool isTimeStart;
    public static bool isTimeUp;
    public static bool isLevelFail;
    public static bool isGameComplete;
    public static bool isAdDisplay;

    static Constant() => ResetToStart();

    /// <summary>Puts every field back to its process-start value (see <c>GameRun.Reset</c>).</summary>
    internal static void ResetToStart()
    {
        mode1Kills.CopyTo(enemyArr, 0);
        mode1Seconds.CopyTo(timeArr, 0);
        mode2Kills.CopyTo(enemyArr1, 0);
        mode2Seconds.CopyTo(timeArr1, 0);
        RateUsCount = 0;
        _levelName = "Level1";
        TotalEnemy = 0;
        killEnemy = 0;
        isLevelUp = false;
        isTimeStart = false;
        isTimeUp = false;
        isLevelFail = false;
        isGameComplete = false;
        isAdDisplay = false;
    }
}
