using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// Releases a level's enemies in waves along a route of checkpoints: one checkpoint or one wave is shown at a time.
/// Entering a checkpoint shows its wave (<see cref="OnWaveShown"/>); at the fixed kill counts of the level number the
/// next checkpoint is shown (<see cref="OnPointShown"/>), which hides the wave still standing. The stages test exact
/// kill counts, so when several enemies fall in one frame the rule is met at every count on the way, in order, as if
/// they had fallen one by one: no threshold is jumped.
/// </summary>
public sealed class EnemyWaveHandler : Behaviour
{
    public static EnemyWaveHandler? _instance;

    /// <summary>Checkpoints in route order; wave k belongs to checkpoint k.</summary>
    public GameObject?[] pointObject = [];
    public GameObject?[] waveObject = [];

    /// <summary>Stage flags: 0 first stage pending, 1 second stage pending; 2 is cleared with them; 3 unused.</summary>
    public bool[] isActivePoint = new bool[4];

    /// <summary>1-based position of the next checkpoint or wave to show.</summary>
    public int count = 1;
    public int levelNo;

    /// <summary>The kill count the rule was last met at.</summary>
    private int killsMet;

    // Per level number: the first and (for some) second kill count, whether the first stage goes through the flags,
    // and the flags the second stage clears (bit f for flag f).
    private readonly record struct Stages(int First, bool Flagged, int Second, int ClearedBySecond);

    private static Stages? StagesOf(int level) => level switch
    {
        2 => new Stages(4, false, 0, 0),
        4 => new Stages(6, false, 0, 0),
        7 => new Stages(9, true, 0, 0),
        9 => new Stages(6, true, 12, 0b010),
        11 => new Stages(9, true, 0, 0),
        12 => new Stages(8, true, 16, 0b011),
        14 => new Stages(6, true, 12, 0b111),
        15 => new Stages(10, true, 25, 0b111),
        16 => new Stages(15, true, 30, 0b111),
        _ => null,
    };

    /// <summary>
    /// The kill counts at which level <paramref name="level"/> shows its second and third checkpoint, in order; empty
    /// for a level without waves beyond the first.
    /// </summary>
    public static IReadOnlyList<int> KillThresholds(int level)
    {
        if (StagesOf(level) is not { } s) return [];
        return s.Second > 0 ? [s.First, s.Second] : [s.First];
    }

    protected override void OnCreate()
    {
        _instance = this;
        isActivePoint = [true, false, false, false];
        count = 1;
        OnPointShown();
        levelNo = PreferenceStore.GetInt(Constant._CurrentLevel, 1);
        killsMet = Constant.killEnemy;
    }

    protected override void OnUpdate()
    {
        int kills = Constant.killEnemy;
        // Every count since the last frame, in order; a count that stands is met again each frame.
        int from = kills <= killsMet ? kills : killsMet + 1;
        killsMet = kills;
        if (StagesOf(levelNo) is not { } s) return;
        int last = Math.Min(kills, Math.Max(s.First, s.Second));
        for (int k = from; k <= last; k++) MeetKillCount(s, k);
    }

    /// <summary>The kill-count rule for a count of <paramref name="k"/>.</summary>
    private void MeetKillCount(Stages s, int k)
    {
        if (pointObject == null || pointObject.Length < count || count < 1) return;
        var slot = pointObject[count - 1];
        bool down = !Alive(slot) || !slot!.ActiveSelf;

        if (!s.Flagged)
        {
            if (k == s.First && down) OnPointShown();
            return;
        }

        if (k == s.First && Flag(0))
        {
            if (!down) return;
            isActivePoint[0] = false;
            isActivePoint[1] = true;
            OnPointShown();
            return;
        }
        if (s.Second > 0 && k == s.Second && Flag(1) && down)
        {
            for (int f = 0; f < isActivePoint.Length; f++)
                if ((s.ClearedBySecond & (1 << f)) != 0) isActivePoint[f] = false;
            OnPointShown();
        }
    }

    /// <summary>Hides every checkpoint and wave, then shows checkpoint <see cref="count"/> if there is one.</summary>
    public void OnPointShown()
    {
        HideObject();
        if (pointObject != null && pointObject.Length > 0 && pointObject.Length >= count && count >= 1) Show(pointObject[count - 1]);
    }

    /// <summary>Hides every checkpoint and wave, shows wave <see cref="count"/> if there is one, and moves on to the next.</summary>
    public void OnWaveShown()
    {
        HideObject();
        if (waveObject != null && waveObject.Length > 0 && waveObject.Length >= count && count >= 1) Show(waveObject[count - 1]);
        count++;
    }

    private void HideObject()
    {
        if (pointObject != null)
            foreach (var p in pointObject)
                if (Alive(p)) p!.SetActive(false);
        if (waveObject != null)
            foreach (var w in waveObject)
                if (Alive(w)) w!.SetActive(false);
    }

    private bool Flag(int i) => isActivePoint != null && i < isActivePoint.Length && isActivePoint[i];

    private static void Show(GameObject? obj)
    {
        if (Alive(obj)) obj!.SetActive(true);
    }
}
