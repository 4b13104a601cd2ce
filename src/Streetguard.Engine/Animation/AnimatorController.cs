namespace Streetguard.Engine.Animation;

/// <summary>
/// The table an <see cref="Animator"/> plays: declared parameters, states (the first added is the default unless
/// <see cref="DefaultState"/> is set) and transitions. Any-state transitions are tested before the current state's
/// own, each group in the order added; the first that can fire wins. One controller may serve many animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<AnimatorState, List<AnimatorTransition>> bySource = new();
    private readonly Dictionary<string, AnimatorParameter> parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyCollection<AnimatorParameter> Parameters => parameters.Values;

    /// <summary>The state an animator starts in (and returns to when its controller is set again).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Declares an integer parameter.</summary>
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, defaultValue));

    /// <summary>Declares a float parameter.</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue));

    /// <summary>Declares a trigger.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    /// <summary>Declares a parameter; a second declaration of the same name replaces the first.</summary>
    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        parameters[parameter.Name] = parameter;
        return this;
    }

    /// <summary>The declared parameter of this name, if any.</summary>
    public bool TryGetParameter(string name, out AnimatorParameter parameter) => parameters.TryGetValue(name, out parameter!);

    /// <summary>Adds a state; a name already in use returns the existing state unchanged.</summary>
    public AnimatorState AddState(string name, float length, bool loop)
    {
        var existing = FindState(name);
        if (existing != null) return existing;
        var s = new AnimatorState(name, length, loop);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>The state of this name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a transition out of <paramref name="from"/>, tested after the any-state ones in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(from, to);
        transitions.Add(t);
        if (!bySource.TryGetValue(from, out var list)) bySource[from] = list = new List<AnimatorTransition>();
        list.Add(t);
        return t;
    }

    /// <summary>Adds a transition that can fire from whatever state plays (but not into itself unless allowed).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(null, to);
        transitions.Add(t);
        anyState.Add(t);
        return t;
    }

    // Concrete lists, so the animator's per-frame loops use struct enumerators and allocate nothing.
    private static readonly List<AnimatorTransition> none = new();

    internal List<AnimatorTransition> AnyStateTransitions => anyState;

    internal List<AnimatorTransition> TransitionsFrom(AnimatorState state) =>
        bySource.TryGetValue(state, out var list) ? list : none;

    /// <summary>
    /// Problems that would make the table misbehave: conditions on undeclared parameters or of the wrong kind, states
    /// from another controller, transitions that can never or would always fire. Empty when the table is sound.
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (states.Count == 0) problems.Add($"controller '{Name}' has no states");
        foreach (var t in transitions)
        {
            if ((t.Source != null && !states.Contains(t.Source)) || !states.Contains(t.Destination))
                problems.Add($"transition {t} uses a state of another controller");
            if (t.Conditions.Count == 0 && !t.HasExitTime)
                problems.Add($"transition {t} has neither conditions nor an exit time");
            foreach (var c in t.Conditions)
            {
                if (!parameters.TryGetValue(c.Parameter, out var p))
                    problems.Add($"transition {t} tests undeclared parameter '{c.Parameter}'");
                else if ((c.Mode == AnimatorConditionMode.Trigger) != (p.Type == AnimatorParameterType.Trigger))
                    problems.Add($"transition {t} tests {p.Type} parameter '{c.Parameter}' with {c.Mode}");
            }
        }
        foreach (var s in states)
            if (s.SpeedParameter != null && (!parameters.TryGetValue(s.SpeedParameter, out var p) || p.Type != AnimatorParameterType.Float))
                problems.Add($"state '{s.Name}' takes its speed from '{s.SpeedParameter}', which is not a declared float");
        return problems;
    }
}
