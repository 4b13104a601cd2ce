namespace Streetguard.Engine.Input;

/// <summary>
/// The table of named buttons and axes. A name can be declared with no controls (reads as never pressed,
/// without the unknown-name warning). Rebind with <see cref="SetButton"/> and <see cref="SetAxis"/>; store with
/// <see cref="Serialize"/> and read back with <see cref="Parse"/>.
/// </summary>
public sealed partial class InputBindings
{
    private readonly Dictionary<string, List<InputControl>> buttons = new(StringComparer.Ordinal);
    private readonly List<string> buttonOrder = new();
    private readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);
    private readonly List<string> axisOrder = new();

    /// <summary>Bumped on every change, so readers can cache.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<string> ButtonNames => buttonOrder;
    public IReadOnlyList<string> AxisNames => axisOrder;

    public bool HasButton(string name) => buttons.ContainsKey(name);
    public bool HasAxis(string name) => axes.ContainsKey(name);

    /// <summary>The controls of a button, empty when it is unbound or unknown.</summary>
    public IReadOnlyList<InputControl> GetButtonControls(string name) =>
        buttons.TryGetValue(name, out var list) ? list : Array.Empty<InputControl>();

    public AxisBinding? GetAxis(string name) => axes.GetValueOrDefault(name);

    /// <summary>Replaces the controls of a button (declares it if new).</summary>
    /// <exception cref="ArgumentException">The name is empty or holds a character of the text form (= ; ,).</exception>
    public void SetButton(string name, params InputControl[] controls)
    {
        CheckName(name);
        if (!buttons.ContainsKey(name)) buttonOrder.Add(name);
        buttons[name] = controls.Distinct().ToList();
        Version++;
    }

    /// <summary>Adds one control to a button, keeping the ones it has.</summary>
    public void AddButtonControl(string name, InputControl control)
    {
        var list = buttons.TryGetValue(name, out var l) ? l : null;
        if (list == null) SetButton(name, control);
        else if (!list.Contains(control)) { list.Add(control); Version++; }
    }

    /// <summary>Replaces the sources of an axis, keeping its smoothing settings if it exists.</summary>
    public AxisBinding SetAxis(string name, params AxisSource[] sources)
    {
        CheckName(name);
        if (axes.TryGetValue(name, out var existing))
        {
            existing.Sources.Clear();
            existing.Sources.AddRange(sources);
        }
        else
        {
            existing = new AxisBinding(sources);
            axes[name] = existing;
            axisOrder.Add(name);
        }
        Version++;
        return existing;
    }

    public bool RemoveButton(string name)
    {
        if (!buttons.Remove(name)) return false;
        buttonOrder.Remove(name);
        Version++;
        return true;
    }

    public bool RemoveAxis(string name)
    {
        if (!axes.Remove(name)) return false;
        axisOrder.Remove(name);
        Version++;
        return true;
    }

    /// <summary>A deep copy.</summary>
    public InputBindings Clone()
    {
        var c = new InputBindings();
        c.CopyFrom(this);
        return c;
    }

    private void CopyFrom(InputBindings other)
    {
        foreach (var n in other.buttonOrder) SetButton(n, other.buttons[n].ToArray());
        foreach (var n in other.axisOrder)
        {
            var src = other.axes[n];
            var a = SetAxis(n, src.Sources.ToArray());
            a.Sensitivity = src.Sensitivity;
            a.Gravity = src.Gravity;
            a.Snap = src.Snap;
            a.DeadZone = src.DeadZone;
        }
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Trim() != name || name.IndexOfAny(Reserved) >= 0)
            throw new ArgumentException($"'{name}' is not a valid binding name.", nameof(name));
    }

    private static readonly char[] Reserved = { '=', ';', ',' };
}
