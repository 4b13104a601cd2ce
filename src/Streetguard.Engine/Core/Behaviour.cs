using System.Collections;

namespace Streetguard.Engine.Core;

/// <summary>
/// A scripted component. Hooks run in the frame phases of <c>FrameLoop.Step</c>:
/// OnCreate → OnEnable on wake; OnStart before the first update; OnFixedUpdate in fixed steps;
/// OnUpdate, then delayed calls and sequences, then OnLateUpdate; OnPostRender after a camera on the
/// same object renders; OnDisable and OnDestroy on the way out.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Turning a behaviour off stops its updates and hooks, not its delayed calls or sequences.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Runtime.Objects.OnEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => enabled;

    /// <summary>Set by the object registry when the per-frame hooks are overridden (skips empty calls).</summary>
    internal BehaviourHooks Hooks;

    /// <summary>The per-frame hook lists of the object registry this behaviour is on (a superset of where it runs).</summary>
    internal BehaviourHooks TrackedHooks;

    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnPostRender() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    // --- Delayed and repeating calls by method name (scaled time) ---

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) =>
        GameObject.Runtime.Scheduler.ScheduleInvoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="firstDelay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval) =>
        GameObject.Runtime.Scheduler.ScheduleInvoke(this, methodName, firstDelay, MathF.Max(interval, 0f));

    public void CancelInvoke(string methodName) => GameObject.Runtime.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => GameObject.Runtime.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => GameObject.Runtime.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => GameObject.Runtime.Scheduler.IsInvoking(this, null);

    // --- Sequences ---

    /// <summary>Starts a sequence; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => GameObject.Runtime.Scheduler.StartSequence(this, null, routine);

    /// <summary>Starts a named sequence, which <see cref="StopSequence(string)"/> can stop by that name.</summary>
    public Sequence StartSequence(string name, IEnumerator routine) => GameObject.Runtime.Scheduler.StartSequence(this, name, routine);

    /// <summary>
    /// Starts <paramref name="step"/> as a named sequence; a run of it under way ends first and the step starts over.
    /// Every start of one step runs in the same sequence object, so restarting allocates nothing; a handle kept from
    /// an earlier run refers to the step's current run.
    /// </summary>
    public Sequence StartSequence(string name, SequenceStep step) => GameObject.Runtime.Scheduler.StartSequence(this, name, step);

    public void StopSequence(string name) => GameObject.Runtime.Scheduler.StopSequences(this, name);
    public void StopSequence(Sequence sequence) => sequence.Stop();
    public void StopAllSequences() => GameObject.Runtime.Scheduler.StopSequences(this, null);
}

/// <summary>Which per-frame hooks a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    PostRender = 8,
    AppPause = 16,
    Triggers = 32,
}
