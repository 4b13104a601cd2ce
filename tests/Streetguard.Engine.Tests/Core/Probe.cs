/*
 * Writes a label and hook name to a list for each lifecycle hook, and counts updates and Tick
 * calls for tests that need numbers.
 */
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Tests.Core;

/// <summary>Records its hooks into a shared journal so tests can assert the order across objects.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Tests may swap in a shared list; hooks that ran before the swap stay in the old one.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public int Updates;
    public int Calls;
    public List<long> CallFrames = new();

    private void Note(string hook) => Journal.Add(Label + "." + hook);

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() { Updates++; Note("update"); }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");

    /// <summary>
    /// Not a lifecycle hook: the scheduler tests have it called by name.
    /// </summary>
    public void Tick()
    {
        Calls++;
        CallFrames.Add(Time.FrameCount);
    }
}
