namespace Streetguard.Game.Missions;

/// <summary>The per-level strength of the player and the companion in each mode; row L is level L.</summary>
public static class LevelStrength
{
    private static readonly float[] mode1Player = { 80, 80, 120, 120, 150, 200, 200, 200, 200, 220, 250, 250, 200, 200, 200, 200 };
    private static readonly float[] mode2Player = { 100, 80, 120, 120, 150, 200, 200, 200, 220, 220, 250, 250, 250, 250, 250, 250 };

    // The companion is the same in both modes: a weaker soldier in the first three levels.
    private static StrengthRow Row(float player, int level) =>
        level <= 3 ? new StrengthRow(player, 100f, 3f) : new StrengthRow(player, 130f, 4f);

    /// <summary>The row of <paramref name="level"/> in <paramref name="mode"/>; false for a mode or level without one.</summary>
    public static bool TryGet(int mode, int level, out StrengthRow row)
    {
        row = default;
        if (level < 1 || level > mode1Player.Length) return false;
        switch (mode)
        {
            case 1:
                row = Row(mode1Player[level - 1], level);
                return true;
            case 2:
                row = Row(mode2Player[level - 1], level);
                return true;
            default:
                return false;
        }
    }
}
