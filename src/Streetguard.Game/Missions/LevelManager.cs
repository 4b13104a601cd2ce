/*
 * Fills in what the shared level grid leaves open for mode 1: the progress key, the time limits,
 * the scene to open and two texts per level. The base class runs the flow: its start reads the
 * progress and chooses a level, and each choice pulls the texts from here. Beyond those answers it
 * only keeps a shared instance and changes what happens when the grid is shown again.
 */
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>The mode-1 level grid: progress "completed", time table <see cref="Constant.timeArr"/>, scene "Level1".</summary>
public sealed class LevelManager : LevelGrid
{
    public static LevelManager? Instance;

    /// <summary>
    /// Entry L - 1 belongs to level L, here and in the objectives, so both lists need
    /// Constant.LevelCount entries in level order.
    /// </summary>
    private static readonly string[] shortLines =
    {
        "ELIMINATE ALL TARGETS.",
        "ELIMINATE ALL ENEMIES.",
        "ELIMINATE ALL TERRORISTS.",
        "ELIMINATE ALL THREATS.",
        "ELIMINATE ALL HOSTILE THREATS.",
        "ELIMINATE ALL TERRORISTS.",
        "ELIMINATE ALL ENEMY SOLDIERS.",
        "KILL ALL TERRORIST MEMBERS.",
        "KILL ALL TERRORIST FORCES.",
        "DESTROY ALL ENEMY SOLDIERS.",
        "DESTROY ALL THREATS.",
        "DESTROY ALL ENEMIES.",
        "ELIMINATE ALL BAD GUYS.",
        "DESTROY ALL HOSTILE THREATS.",
        "DESTROY ALL TARGETS.",
        "KILL ALL TARGETS.",
    };

    private static readonly string[] objectives =
    {
        "SOLDIER! GET YOURSELF READY AND FIGHT FOR YOUR NATION.",
        "CLEAR YOUR AREA BY KILLING ALL THE TERRORISTS ON YOUR WAY.",
        "FIGHT FOR THE SECURITY OF YOUR CITY.",
        "THEY WANT TO DESTROY YOUR PEACE, TEACH THEM LESSON WITH BULLETS.",
        "DON'T LET THEM GO OUT OF YOUR SIGHT, CATCH AND PARCEL THEM TO HELL.",
        "YOUR PEOPLE ARE LOOKING FOR A FEARLESS HERO. FIGHT FOR THEM.",
        "DESTROY ALL DEADLY TERRORISTS AND SHOW THEM YOUR GUN POWER.",
        "FIGHT LIKE A SPECIAL FORCES HERO AND MAKE YOUR NATION PROUD.",
        "THEY ARE BACK WITH EXTRA FORCE, IT'S TIME TO SHOW YOUR STRENGTH.",
        "IT'S A WAR OF GUN VS GUN, PROVE YOURSELF A BRAVE GUNFIGHTER.",
        "SHOW YOUR GUN SKILLS AND UNLIMITED COMBAT POWER AGAINST THESE MONSTERS.",
        "DON'T LET THEM RUIN YOUR COUNTRY, FIGHT TILL YOUR LAST BREATH.",
        "JOIN SPECIAL FORCES SQUAD AND BEAT THESE BEASTS.",
        "RESTORE YOUR COUNTRY'S PEACE BY CLEARING IT FROM TERRORISTS.",
        "NO TIME TO STAY IDLE! JUST SHOOT, KILL & DESTROY.",
        "IT'S ALL ABOUT SHOOTING STRATEGY AND SKILLS, DON'T LET YOURSELF LOSE.",
    };

    protected override void OnCreate()
    {
        // A second grid does not replace a living one.
        if (!Alive(Instance)) Instance = this;
    }

    // Only this grid stops a running typewriter whenever it is shown again.
    protected override void OnEnable()
    {
        base.OnEnable();
        // The name is a string because TypeText is private to LevelGrid; renaming it there means
        // changing it here. A half-typed objective stays as it is until the next choice.
        CancelInvoke("TypeText");
    }

    protected override string ProgressKey => Constant._LevelCompleted;
    protected override float[] TimeTable => Constant.timeArr;
    protected override string LevelScene => "Level1";
    protected override float LoadDelay => 0.0001f;
    /// <summary>
    /// No range check here: SetLevelTerms returns early for numbers outside 1 to
    /// Constant.LevelCount. Level 3 reads index 2, "ELIMINATE ALL TERRORISTS."
    /// </summary>
    protected override string ShortLine(int levelId) => shortLines[levelId - 1];
    protected override string Objective(int levelId) => objectives[levelId - 1];

    /// <summary>
    /// Locked and unlocked levels click alike, as the flag is ignored.
    /// </summary>
    protected override void ChoiceSound(AudioManager sound, bool unlocked) => sound.buttonSound();
}
