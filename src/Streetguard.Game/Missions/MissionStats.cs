using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;

namespace Streetguard.Game.Missions;

/// <summary>
/// The player's shooting in the mission being played, and the best clear time of each level. A round is one pull of
/// a firearm's trigger (a shotgun's pellets are one round); it hits when it strikes something alive that it hurts,
/// and is a headshot when one of its strikes is on a head. The knife's stabs are not rounds. The mission controller
/// clears the counts when a mission starts. Best times are the fewest seconds a level's clock ran before the win,
/// stored per mode and level.
/// </summary>
public static class MissionStats
{
    public static int ShotsFired { get; private set; }
    public static int Hits { get; private set; }
    public static int Headshots { get; private set; }

    /// <summary>Shown for a figure there is none of: the accuracy without a round fired, the best time of a level never cleared.</summary>
    public const string NoFigure = "—";

    public static void Reset()
    {
        ShotsFired = 0;
        Hits = 0;
        Headshots = 0;
    }

    /// <summary>Counts one round: <paramref name="hit"/> when it struck a living target, <paramref name="headshot"/> when on the head.</summary>
    public static void RecordShot(bool hit, bool headshot)
    {
        ShotsFired++;
        if (!hit) return;
        Hits++;
        if (headshot) Headshots++;
    }

    /// <summary>Hits as a whole percentage of the rounds fired ("67%"), or <see cref="NoFigure"/> without a round.</summary>
    public static string AccuracyText(int shots, int hits)
    {
        if (shots <= 0) return NoFigure;
        int percent = (int)Math.Round(100.0 * Math.Clamp(hits, 0, shots) / shots, MidpointRounding.AwayFromZero);
        return percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The store key of a level's best clear time, in seconds: "bestTime1_3" for mode 1, level 3.</summary>
    public static string BestTimeKey(int mode, int level) =>
        "bestTime" + mode.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's stored best clear time, or null when it has none (or holds a value no clear can have).</summary>
    public static float? BestTime(int mode, int level)
    {
        string key = BestTimeKey(mode, level);
        if (!PreferenceStore.HasKey(key)) return null;
        float seconds = PreferenceStore.GetFloat(key, -1f);
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warn($"The stored best time '{key}' is not a time ({seconds.ToString(CultureInfo.InvariantCulture)}); the level counts as never cleared.");
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="seconds"/> as the level's best clear time when it beats the stored one (or there is none);
    /// true when it did. A tie is not a new best.
    /// </summary>
    public static bool RecordClear(int mode, int level, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return false;
        var best = BestTime(mode, level);
        if (best is { } b && seconds >= b) return false;
        PreferenceStore.SetFloat(BestTimeKey(mode, level), seconds);
        return true;
    }
}
