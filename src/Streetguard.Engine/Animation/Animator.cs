using Streetguard.Engine.Core;

namespace Streetguard.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on one layer: holds the parameter values, the playing state and its
/// time, and takes transitions. It advances in late update by the scaled frame time × <see cref="Speed"/>: first the
/// playing states' times, then at most one transition (the new state starts at normalised time 0), then the animated
/// values go to the object's <see cref="IAnimationReceiver"/> components. Parameters set during update or by
/// sequences are therefore seen in the same frame. A disabled animator is frozen: its time and state stand still,
/// while parameters can still be set and are acted on once it is enabled again. Unknown parameter names and wrong
/// parameter kinds are logged once per name and otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Slot
    {
        public AnimatorParameterType Type;
        public int Int;
        public float Float;
        public bool Trigger;
    }

    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly List<IAnimationReceiver> receivers = new();
    private readonly HashSet<string> animated = new(StringComparer.Ordinal);
    private int receiverScanCount = -1;

    private AnimatorController? controller;
    private AnimatorState? current;
    private float currentTime;
    private AnimatorState? previous;
    private float previousTime;
    private float fadeDuration;
    private float fadeElapsed;

    /// <summary>The table to play. Setting it resets every parameter to its default and starts the default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>Playback-rate factor of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The playing state; an empty name when there is no controller.</summary>
    public AnimatorStateInfo CurrentState => Info(current, currentTime);

    /// <summary>The state being faded out during a cross-fade, else null.</summary>
    public AnimatorStateInfo? PreviousState => previous == null ? null : Info(previous, previousTime);

    public bool IsInTransition => previous != null;

    /// <summary>Weight of the current state in the blend: rises from 0 to 1 over a cross-fade, 1 otherwise.</summary>
    public float TransitionWeight => previous == null || fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);

    /// <summary>Whether the controller declares a parameter of this name.</summary>
    public bool HasParameter(string name) => slots.ContainsKey(name);

    /// <summary>Sets an integer parameter; transitions test it from the next animator update.</summary>
    public void SetInteger(string name, int value)
    {
        if (Resolve(name, AnimatorParameterType.Int) is { } s) s.Int = value;
    }

    /// <summary>An integer parameter's value; 0 for an unknown name.</summary>
    public int GetInteger(string name) => Resolve(name, AnimatorParameterType.Int)?.Int ?? 0;

    /// <summary>Sets a float parameter (a state's rate multiplier, or a value transitions compare); non-finite values are ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (Resolve(name, AnimatorParameterType.Float) is { } s && float.IsFinite(value)) s.Float = value;
    }

    /// <summary>A float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name) => Resolve(name, AnimatorParameterType.Float)?.Float ?? 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Resolve(name, AnimatorParameterType.Trigger) is { } s) s.Trigger = true;
    }

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name)
    {
        if (Resolve(name, AnimatorParameterType.Trigger) is { } s) s.Trigger = false;
    }

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => Resolve(name, AnimatorParameterType.Trigger)?.Trigger ?? false;

    /// <summary>Switches to the named state at once (no fade) at <paramref name="normalizedTime"/>; an unknown name is logged.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s == null)
        {
            WarnOnce("state:" + stateName, $"Animator on '{Name}': no state '{stateName}' in controller '{controller?.Name ?? "(none)"}'.");
            return false;
        }
        current = s;
        currentTime = (float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f) * MathF.Max(s.Length, 0f);
        previous = null;
        return true;
    }

    /// <summary>The blended value of an animated property of the playing states; false when none animates it.</summary>
    public bool TryGetAnimatedValue(string property, out float value)
    {
        value = 0f;
        bool inCurrent = current != null && current.CurveTable.ContainsKey(property);
        bool inPrevious = previous != null && previous.CurveTable.ContainsKey(property);
        if (!inCurrent && !inPrevious) return false;
        float c = inCurrent ? Sample(current!, currentTime, property) : 0f;
        float p = inPrevious ? Sample(previous!, previousTime, property) : 0f;
        if (!inPrevious) value = c;
        else if (!inCurrent) value = p;
        else value = p + (c - p) * TransitionWeight;
        return true;
    }

    protected internal override void OnLateUpdate() => Advance(Time.Delta * Speed);

    /// <summary>
    /// Steps the animator by <paramref name="seconds"/> of its own time: state times, then one transition, then the
    /// animated values. The frame loop calls it each late update; tools may call it by hand.
    /// </summary>
    public void Advance(float seconds)
    {
        if (current == null || !float.IsFinite(seconds) || seconds < 0f) return;
        currentTime += seconds * RateOf(current);
        if (previous != null)
        {
            previousTime += seconds * RateOf(previous);
            fadeElapsed += seconds;
            if (fadeElapsed >= fadeDuration) previous = null;
        }
        var t = FindTransition();
        if (t != null) Take(t);
        SendAnimatedValues();
    }

    private void Rebind()
    {
        slots.Clear();
        current = previous = null;
        currentTime = previousTime = 0f;
        if (controller == null) return;
        foreach (var p in controller.Parameters)
            slots[p.Name] = new Slot { Type = p.Type, Int = (int)p.DefaultValue, Float = p.DefaultValue };
        current = controller.DefaultState;
    }

    private Slot? Resolve(string name, AnimatorParameterType type)
    {
        if (!slots.TryGetValue(name, out var s))
        {
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' does not exist in controller '{controller?.Name ?? "(none)"}'.");
            return null;
        }
        if (s.Type != type)
        {
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' is a {s.Type}, not a {type}.");
            return null;
        }
        return s;
    }

    private void WarnOnce(string key, string message)
    {
        if (!warned.Add(key)) return;
        var log = GameObject?.Runtime.Log;
        log?.Write(LogLevel.Warning, message);
    }

    private float RateOf(AnimatorState s)
    {
        float rate = s.Speed;
        if (s.SpeedParameter != null && slots.TryGetValue(s.SpeedParameter, out var p) && p.Type == AnimatorParameterType.Float)
            rate *= p.Float;
        return MathF.Max(0f, rate);
    }

    private static float Normalized(AnimatorState s, float time)
    {
        if (s.Length <= 0f) return s.Loop ? 0f : 1f;
        float n = time / s.Length;
        return s.Loop ? n : MathF.Min(n, 1f);
    }

    private static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s == null ? new AnimatorStateInfo("", 0f, 0f, false) : new AnimatorStateInfo(s.Name, Normalized(s, time), s.Length, s.Loop);

    private static float Sample(AnimatorState s, float time, string property)
    {
        float n = Normalized(s, time);
        if (s.Loop) n -= MathF.Floor(n);
        return s.CurveTable[property].Evaluate(n);
    }

    private AnimatorTransition? FindTransition()
    {
        foreach (var t in controller!.AnyStateTransitions)
            if ((t.Destination != current || t.CanTransitionToSelf) && CanFire(t)) return t;
        foreach (var t in controller.TransitionsFrom(current!))
            if (CanFire(t)) return t;
        return null;
    }

    private bool CanFire(AnimatorTransition t)
    {
        if (t.HasExitTime && Normalized(current!, currentTime) < t.ExitTime) return false;
        if (t.ConditionList.Count == 0) return t.HasExitTime;
        foreach (var c in t.ConditionList)
        {
            if (!slots.TryGetValue(c.Parameter, out var p)) return false;
            float v = p.Type == AnimatorParameterType.Int ? p.Int : p.Float;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger => p.Type == AnimatorParameterType.Trigger && p.Trigger,
                AnimatorConditionMode.Equals => p.Type != AnimatorParameterType.Trigger && v == c.Threshold,
                AnimatorConditionMode.NotEquals => p.Type != AnimatorParameterType.Trigger && v != c.Threshold,
                AnimatorConditionMode.Greater => p.Type != AnimatorParameterType.Trigger && v > c.Threshold,
                AnimatorConditionMode.Less => p.Type != AnimatorParameterType.Trigger && v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.ConditionList)
            if (c.Mode == AnimatorConditionMode.Trigger && slots.TryGetValue(c.Parameter, out var p)) p.Trigger = false;
        if (t.Duration > 0f)
        {
            previous = current;
            previousTime = currentTime;
            fadeDuration = t.Duration;
            fadeElapsed = 0f;
        }
        else previous = null;
        current = t.Destination;
        currentTime = 0f;
    }

    private void SendAnimatedValues()
    {
        if (receiverScanCount != GameObject.Components.Count)
        {
            var components = GameObject.Components;
            receiverScanCount = components.Count;
            receivers.Clear();
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IAnimationReceiver r) receivers.Add(r);
        }
        if (receivers.Count == 0) return;
        animated.Clear();
        if (current != null) foreach (var k in current.CurveTable.Keys) animated.Add(k);
        if (previous != null) foreach (var k in previous.CurveTable.Keys) animated.Add(k);
        foreach (var property in animated)
        {
            if (!TryGetAnimatedValue(property, out float v)) continue;
            foreach (var r in receivers) r.OnAnimatedValue(property, v);
        }
    }
}
