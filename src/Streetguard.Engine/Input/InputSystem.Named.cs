namespace Streetguard.Engine.Input;

public sealed partial class InputSystem
{
    private sealed class VirtualButton
    {
        public bool Down;
        public bool PendingPress, PendingRelease;
        public bool PressedThisFrame, ReleasedThisFrame;
    }

    private readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> virtualButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> smoothed = new(StringComparer.Ordinal);

    /// <summary>The named button is held (any bound control, or the virtual button of that name).</summary>
    public bool GetButton(string name) =>
        BoundDown(name, current) || (virtualButtons.TryGetValue(name, out var v) && v.Down);

    /// <summary>
    /// The named button went down this frame: a bound control went down while none was held, or a held one was
    /// released and pressed again between frames. A virtual button pressed during a frame reports it in the next.
    /// </summary>
    public bool GetButtonDown(string name) =>
        (BoundDown(name, current) && !BoundDown(name, previous, warn: false)) || BoundPressedAgain(name) ||
        (virtualButtons.TryGetValue(name, out var v) && v.PressedThisFrame);

    public bool GetButtonUp(string name) =>
        (!BoundDown(name, current) && BoundDown(name, previous, warn: false)) ||
        (virtualButtons.TryGetValue(name, out var v) && v.ReleasedThisFrame);

    /// <summary>
    /// The named axis with button pairs smoothed (see <see cref="AxisBinding"/>); of the bound sources and the
    /// virtual axis of the same name, the largest magnitude wins.
    /// </summary>
    public float GetAxis(string name) => ReadAxis(name, smooth: true);

    /// <summary>The named axis without smoothing: button pairs give -1, 0 or +1.</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, smooth: false);

    /// <summary>Sets a virtual axis (on-screen joystick, touch pad); it holds its value until set again.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        virtualAxes[name] = float.IsFinite(value) ? value : 0f;
    }

    public float GetVirtualAxis(string name) => virtualAxes.GetValueOrDefault(name);

    public bool HasVirtualAxis(string name) => virtualAxes.ContainsKey(name);

    /// <summary>Holds or releases a virtual button; the press and release edges show in the following frame.</summary>
    public void SetVirtualButton(string name, bool down)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!virtualButtons.TryGetValue(name, out var v)) virtualButtons[name] = v = new VirtualButton();
        if (v.Down == down) return;
        v.Down = down;
        if (down) v.PendingPress = true;
        else v.PendingRelease = true;
    }

    /// <summary>Stores the bindings as text (for the settings store).</summary>
    public string SaveBindings() => bindings.Serialize();

    /// <summary>
    /// Restores bindings from <see cref="SaveBindings"/> text over the defaults: names the text holds override
    /// the defaults, unreadable entries are logged and the default is kept. Empty text gives the defaults.
    /// </summary>
    public void LoadBindings(string? text)
    {
        var problems = new List<string>();
        var b = InputBindings.CreateDefault();
        b.Apply(text, problems);
        foreach (var p in problems) Warn("Key bindings: " + p + " Skipped.");
        Bindings = b;
    }

    private bool BoundDown(string name, InputSnapshot state, bool warn = true)
    {
        var controls = bindings.GetButtonControls(name);
        if (controls.Count == 0)
        {
            if (warn && !bindings.HasButton(name) && !virtualButtons.ContainsKey(name)) WarnUnknown(name, "button");
            return false;
        }
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].IsDown(state)) return true;
        return false;
    }

    private bool BoundPressedAgain(string name)
    {
        var controls = bindings.GetButtonControls(name);
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].IsDown(previous) && WentDown(controls[i])) return true;
        return false;
    }

    private float ReadAxis(string name, bool smooth)
    {
        float best = 0f;
        var axis = bindings.GetAxis(name);
        if (axis != null)
        {
            foreach (var s in axis.Sources)
            {
                float v = s.IsAnalog ? s.AnalogValue(current, axis.DeadZone) : smooth ? 0f : s.ButtonValue(current);
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
            if (smooth && smoothed.TryGetValue(name, out float sv) && MathF.Abs(sv) > MathF.Abs(best)) best = sv;
        }
        else if (!virtualAxes.ContainsKey(name)) WarnUnknown(name, "axis");
        if (virtualAxes.TryGetValue(name, out float va) && MathF.Abs(va) > MathF.Abs(best)) best = va;
        return best;
    }

    private void WarnUnknown(string name, string kind)
    {
        if (warnedNames.Add(kind + ":" + name)) Warn($"Input {kind} '{name}' is not bound; it reads as idle.");
    }

    private void AdvanceVirtualButtons()
    {
        foreach (var v in virtualButtons.Values)
        {
            v.PressedThisFrame = v.PendingPress;
            v.ReleasedThisFrame = v.PendingRelease;
            v.PendingPress = v.PendingRelease = false;
        }
    }

    private void UpdateSmoothing(float dt)
    {
        var names = bindings.AxisNames;
        for (int n = 0; n < names.Count; n++)
        {
            var name = names[n];
            var axis = bindings.GetAxis(name)!;
            bool hasPairs = false;
            float target = 0f;
            foreach (var s in axis.Sources)
            {
                if (s.IsAnalog) continue;
                hasPairs = true;
                float v = s.ButtonValue(current);
                if (MathF.Abs(v) > MathF.Abs(target)) target = v;
            }
            if (!hasPairs) continue;
            float value = smoothed.GetValueOrDefault(name);
            if (axis.Snap && target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f) value = 0f;
            float rate = target != 0f ? axis.Sensitivity : axis.Gravity;
            value = rate <= 0f ? target : Mathx.Smoothing.MoveTowards(value, target, rate * dt);
            smoothed[name] = value;
        }
    }
}
