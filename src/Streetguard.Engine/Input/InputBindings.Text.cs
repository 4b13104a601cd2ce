using System.Text;

namespace Streetguard.Engine.Input;

public sealed partial class InputBindings
{
    /// <summary>
    /// The table as one line: <c>button Jump=Key.Space,Pad.South;axis Horizontal=Key.A/Key.D,Pad.LeftX;...</c>
    /// (smoothing settings are not stored; they come from the code).
    /// </summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        foreach (var n in buttonOrder)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append("button ").Append(n).Append('=').AppendJoin(",", buttons[n]);
        }
        foreach (var n in axisOrder)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append("axis ").Append(n).Append('=').AppendJoin(",", axes[n].Sources);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the text form into a new table. Controls that cannot be read are skipped with a line in
    /// <paramref name="problems"/>; an entry with none readable is skipped whole; the rest is kept.
    /// </summary>
    public static InputBindings Parse(string? text, List<string>? problems = null)
    {
        var b = new InputBindings();
        b.Apply(text, problems);
        return b;
    }

    /// <summary>Overrides the entries named in <paramref name="text"/>, keeping every other entry as it is.</summary>
    public void Apply(string? text, List<string>? problems = null)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var raw in text.Split(';'))
        {
            var entry = raw.Trim();
            if (entry.Length == 0) continue;
            int space = entry.IndexOf(' ');
            int eq = entry.IndexOf('=');
            if (space <= 0 || eq < space)
            {
                problems?.Add($"Binding entry '{entry}' is not 'button|axis Name=controls'.");
                continue;
            }
            var kind = entry[..space];
            var name = entry[(space + 1)..eq].Trim();
            if (name.Length == 0 || name.IndexOfAny(Reserved) >= 0)
            {
                problems?.Add($"Binding entry '{entry}' has no usable name.");
                continue;
            }
            var parts = entry[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (kind == "button")
            {
                var list = new List<InputControl>();
                foreach (var p in parts)
                    if (InputControl.TryParse(p, out var c)) list.Add(c.Value);
                    else problems?.Add($"Button '{name}': '{p}' is not a control.");
                // Nothing readable: keep what the table had rather than unbinding it ("Name=" unbinds on purpose).
                if (parts.Length > 0 && list.Count == 0) continue;
                SetButton(name, list.ToArray());
            }
            else if (kind == "axis")
            {
                var list = new List<AxisSource>();
                foreach (var p in parts)
                    if (AxisSource.TryParse(p, out var s)) list.Add(s.Value);
                    else problems?.Add($"Axis '{name}': '{p}' is not an axis source.");
                if (parts.Length > 0 && list.Count == 0) continue;
                SetAxis(name, list.ToArray());
            }
            else problems?.Add($"Binding entry '{entry}' starts with '{kind}', not 'button' or 'axis'.");
        }
    }
}
