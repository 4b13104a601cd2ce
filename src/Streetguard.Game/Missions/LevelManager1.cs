/*
 * Supplies the mode-2 values for the grid flow that LevelGrid runs, from reading progress to
 * opening the level scene. It differs from the mode-1 grid in more than its tables: the click
 * depends on whether the level is unlocked, and the stored progress is logged at start. Choices
 * made here go through the base class to the same current-level key that the mode-1 grid writes,
 * so the latest choice on either grid is the one stored.
 */
using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>The mode-2 level grid: progress "completed1", time table <see cref="Constant.timeArr1"/>, scene "Level2".</summary>
public sealed class LevelManager1 : LevelGrid
{
    public static LevelManager1? Instance;

    private const string LastShortLine = "DESTROY ALL TERRORIST GROUPS.";
    private const string LastObjective = "MAKE YOUR NATION PROUD AND END YOUR TASK BY ELIMINATING ALL DEADLY THREATS.";

    // Levels 14 to 16 share one pair of lines.
    private static readonly string[] shortLines =
    {
        "ELIMINATE ALL TARGETS.",
        "KILL ALL ENEMIES.",
        "ELIMINATE ALL THREATS.",
        "DESTROY ALL TARGETS.",
        "DESTROY ALL TARGETS.",
        "KILL ALL ENEMY SOLDIERS.",
        "PARCEL ALL TERRORISTS TO HELL.",
        "BEAT ALL ENEMIES TILL DEATH.",
        "SHOOT ALL ENEMY SOLDIERS.",
        "KILL ALL HOSTILE THREATS.",
        "SHOOT ALL ENEMY TARGETS.",
        "KILL ALL DEADLY TERRORISTS.",
        "SHOOT ALL HOSTILE THREATS.",
        LastShortLine,
        LastShortLine,
        LastShortLine,
    };

    /// <summary>
    /// Indexed by level − 1 like the short lines: level 13 reads index 12, the last text of its
    /// own. LevelGrid types these out one character per 0.1 s, so a 60-character objective takes
    /// about 6 s.
    /// </summary>
    private static readonly string[] objectives =
    {
        "RAISE YOUR COURAGE AND BE A BATTLEFIELD COMMANDO WARRIOR.",
        "GET YOUR HANDS DIRTY WITH THEIR BLOOD AND PROTECT YOUR PEOPLE.",
        "YOU ARE THE ONLY HOPE OF YOUR NATION, DON'T BREAK THEIR TRUST.",
        "STRIKE BACK WITH UNLIMITED POWER AND CRUSH THEM ALL WITH SNIPER RIFLES.",
        "MAKE A COME BACK AND THIS TIME WITH DOUBLE POWER, PARCEL THEM TO HELL.",
        "HAVE FAITH IN YOURSELF AND YOUR FORCES, FIGHT TO SURVIVE IN BATTLEGROUND.",
        "MAKE THIS WAR THEIR LAST WAR AND SECURE YOUR CITY PERMANENTLY.",
        "ENJOY BREATHTAKING ADVENTURE OF HEADSHOTS AND BLOW THEIR HEADS.",
        "AIM, FIRE AND SHOOT TO KILL TILL THE LAST MAN STANDING IN BATTLEGROUND.",
        "DON'T LET YOUR CITY TO BECOME A BATTLEFIELD, MAKE IT HOME FOR YOUR PEOPLE.",
        "DON'T LET ESCAPE ANY SINGLE TARGET, BEAT THEM ALL WITH YOUR MODERN GUNS.",
        "LIVE LIFE OF AN ARMY COMMANDO AND SPECIAL FORCES MEMBER, CLEAR THE ENTIRE AREA.",
        "ACCOMPLISH YOUR MISSION WITH DEAD BODIES OF BLOODY TERRORISTS AND GANGSTERS.",
        LastObjective,
        LastObjective,
        LastObjective,
    };

    protected override void OnCreate()
    {
        if (!Alive(Instance)) Instance = this;
    }

    /// <summary>
    /// Must match the key GameController.OnComplete raises after a mode-2 win, or new levels would
    /// stay locked.
    /// </summary>
    protected override string ProgressKey => Constant._LevelCompleted1;
    protected override float[] TimeTable => Constant.timeArr1;
    protected override string LevelScene => "Level2";
    protected override float LoadDelay => 0.001f;
    protected override string ShortLine(int levelId) => shortLines[levelId - 1];
    protected override string Objective(int levelId) => objectives[levelId - 1];

    /// <summary>
    /// LevelGrid's start step also chooses a level through OnClickLevel, so this runs once without
    /// a press if the sound service is there by then.
    /// </summary>
    protected override void ChoiceSound(AudioManager sound, bool unlocked)
    {
        if (unlocked) sound.buttonSound1();
        else sound.buttonSound();
    }

    /// <summary>
    /// Receives the stored number before LevelGrid limits it to 1 to Constant.LevelCount + 1, so a
    /// stored 0 is logged as 0 while the grid shows progress 1.
    /// </summary>
    protected override void LogProgress(int progress) =>
        Log.Info("LevelCompletd Value===" + progress.ToString(CultureInfo.InvariantCulture));
}
