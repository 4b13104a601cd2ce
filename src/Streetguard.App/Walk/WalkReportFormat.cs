using System.Globalization;
using System.Text;
using Streetguard.Engine.UI;

namespace Streetguard.App.Walk;

/// <summary>
/// The lines of the UI report. A button set is one "uiset: N" line followed by N lines
/// "ui: NAME X Y W H" (window pixels, rounded, in drawing order: a later line lies above an earlier one). A state is
/// one line "state: key=value|key=value|...", fields always in the same order; a missing figure is "-". While there is a
/// player, "stance" and "sights" (1 at the sights) follow the mission.
/// Names never contain the separators: spaces, '|' and ',' become '_'.
/// </summary>
public static class WalkReportFormat
{
    public const string SetPrefix = "uiset: ";
    public const string ButtonPrefix = "ui: ";
    public const string StatePrefix = "state: ";

    public static string SetLine(int count) => SetPrefix + Int(count);

    public static string ButtonLine(string name, UiRect rect)
    {
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y);
        int w = (int)MathF.Round(rect.Right) - x, h = (int)MathF.Round(rect.Bottom) - y;
        return ButtonPrefix + Safe(name) + " " + Int(x) + " " + Int(y) + " " + Int(w) + " " + Int(h);
    }

    public static string StateLine(WalkState s)
    {
        var b = new StringBuilder(StatePrefix, 200);
        b.Append("scene=").Append(Safe(s.Scene));
        b.Append("|panels=").Append(s.Panels.Count == 0 ? "-" : string.Join(",", s.Panels.Select(Safe)));
        b.Append("|captured=").Append(s.PointerCaptured ? '1' : '0');
        b.Append("|clock=").Append(Opt(s.Clock));
        b.Append("|kills=").Append(s.Kills is int k && s.TotalEnemies is int t ? Int(k) + "/" + Int(t) : "-");
        b.Append("|hp=").Append(Opt(s.HitPoints));
        b.Append("|ammo=").Append(Opt(s.Ammo));
        b.Append("|medkits=").Append(Opt(s.Medkits));
        b.Append("|yaw=").Append(s.Yaw is float yaw ? yaw.ToString("0.0", CultureInfo.InvariantCulture) : "-");
        b.Append("|cash=").Append(Int(s.Cash));
        b.Append("|scale=").Append(s.TimeScale.ToString("0.##", CultureInfo.InvariantCulture));
        b.Append("|aim=");
        if (s.Aim is var (ax, ay))
            b.Append(Int(ax)).Append(',').Append(Int(ay)).Append(',')
                .Append((s.AimDistance ?? 0f).ToString("0.0", CultureInfo.InvariantCulture)).Append(',').Append(s.AimVisible ? "seen" : "hidden");
        else b.Append('-');
        b.Append("|mission=").Append(s.Mission is var (m, l) ? Int(m) + ":" + Int(l) : "-");
        if (s.Stance != null) b.Append("|stance=").Append(Safe(s.Stance)).Append("|sights=").Append(s.AtSights ? '1' : '0');
        return b.ToString();
    }

    /// <summary>A name as it appears in the report.</summary>
    public static string Safe(string name)
    {
        if (name.Length == 0) return "_";
        if (name.AsSpan().IndexOfAny(" |,\t\r\n") < 0) return name;
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] is ' ' or '|' or ',' or '\t' or '\r' or '\n') chars[i] = '_';
        return new string(chars);
    }

    private static string Opt(int? v) => v is int n ? Int(n) : "-";
    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
