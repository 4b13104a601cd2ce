namespace Streetguard.Game.State;

/// <summary>
/// The difficulty a mission plays at. A mission takes the stored choice when it begins and keeps it to its end, so a
/// change made from the pause panel waits for the next mission; it scales only what the enemies' rifles do to whoever
/// they strike (damage per round and the spread of the rounds), never the companion's rifle, the kill totals, the
/// times or the levels.
/// </summary>
public static partial class DesktopSettings
{
    /// <summary>The difficulty of the mission under way, or of the last one played.</summary>
    public static int DifficultyInForce { get; private set; } = DifficultyRegular;

    /// <summary>A mission begins: the stored difficulty holds until the next one begins.</summary>
    public static void BeginMission() => DifficultyInForce = Difficulty.Read();

    /// <summary>Back to what a fresh run starts with.</summary>
    public static void ResetDifficultyInForce() => DifficultyInForce = DifficultyRegular;

    /// <summary>Whether the stored difficulty differs from the one the mission under way plays at.</summary>
    public static bool DifficultyWaitsForNextMission => Difficulty.Read() != DifficultyInForce;

    /// <summary>
    /// What a hostile rifle's damage and spread are multiplied by at <paramref name="difficulty"/>. Regular is the
    /// game as tuned. Recruit's rounds scatter wide enough that most miss a player standing in the open, and those that
    /// hit hurt less than half as much; Veteran's group tighter and hurt a quarter more.
    /// </summary>
    public static (float Damage, float Spread) EnemyFactors(int difficulty) => difficulty switch
    {
        DifficultyRecruit => (0.4f, 1.6f),
        DifficultyVeteran => (1.25f, 0.8f),
        _ => (1f, 1f),
    };
}
