/*
 * Checks the enter, stay and exit events of trigger colliders. Build places a spherical zone and a
 * box visitor apart, each with a recorder that counts what its object hears. The tests move,
 * disable or remove one side, step the host and compare the counts. They rest on one rhythm: the
 * step that first finds an overlap sends enter, each later step with it sends stay, and the step
 * that finds it gone sends exit. Host makes one frame equal one physics step, so those counts can
 * be exact.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;

namespace Streetguard.Engine.Tests.Physics;

public class TriggerTests
{
    // One fixed step (0.02 s) per frame, so frames and physics steps line up.
    private static HeadlessHost Host() => new(step: 0.02f);

    /// <summary>
    /// Pairs each collider with the recorder on the same object, so a test can check both sides of
    /// one contact.
    /// </summary>
    private sealed record Setup(SphereCollider Zone, TriggerRecorder ZoneEvents, BoxCollider Visitor, TriggerRecorder VisitorEvents);

    /// <summary>A trigger zone at the origin and a box outside it, both recording.</summary>
    private static Setup Build()
    {
        var zone = PhysicsScene.Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var zoneEvents = zone.GameObject.AddComponent<TriggerRecorder>();
        var visitor = PhysicsScene.Box("Visitor", new Vector3(5f, 0f, 0f), Vector3.One);
        var visitorEvents = visitor.GameObject.AddComponent<TriggerRecorder>();
        return new Setup(zone, zoneEvents, visitor, visitorEvents);
    }

    [Fact]
    public void Enter_then_one_stay_per_step_then_exit_on_both_objects()
    {
        using var host = Host();
        var s = Build();
        host.Step(3);
        Assert.Equal(0, s.ZoneEvents.Enters);

        s.Visitor.Transform.Position = new Vector3(1.2f, 0f, 0f); // box face at 0.7: inside the sphere
        host.Step();
        // The step that finds the overlap sends enter alone; the first stay comes with the next
        // step.
        Assert.Equal((1, 0, 0), (s.ZoneEvents.Enters, s.ZoneEvents.Stays, s.ZoneEvents.Exits));
        Assert.Equal((1, 0, 0), (s.VisitorEvents.Enters, s.VisitorEvents.Stays, s.VisitorEvents.Exits));
        Assert.Equal(new[] { "enter Visitor" }, s.ZoneEvents.Log);
        Assert.Equal(new[] { "enter Zone" }, s.VisitorEvents.Log);

        host.Step(10);
        Assert.Equal(10, s.ZoneEvents.Stays);
        Assert.Equal(10, s.VisitorEvents.Stays);

        s.Visitor.Transform.Position = new Vector3(1.6f, 0f, 0f); // face at 1.1: outside
        // Five steps yet one exit and no further stay: the step that finds the pair apart sends
        // exit in place of stay, and the later ones send nothing.
        host.Step(5);
        Assert.Equal((1, 10, 1), (s.ZoneEvents.Enters, s.ZoneEvents.Stays, s.ZoneEvents.Exits));
        Assert.Equal((1, 10, 1), (s.VisitorEvents.Enters, s.VisitorEvents.Stays, s.VisitorEvents.Exits));
    }

    [Fact]
    public void Stay_follows_physics_steps_not_frames()
    {
        using var host = new HeadlessHost(); // 1/60 s frames: a 0.02 s step on most frames, not all
        var s = Build();
        // Counts physics steps independently of the trigger events, as the measure for the stays.
        var steps = s.Zone.GameObject.AddComponent<StepCounter>();
        s.Visitor.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Require(() => s.ZoneEvents.Enters == 1, 10, "the visitor to enter the zone");
        // Steps up to and including the enter brought no stay, so they are taken off below.
        int stepsAtEnter = steps.Steps;

        host.Step(60);

        Assert.Equal(steps.Steps - stepsAtEnter, s.ZoneEvents.Stays);
        // 60 frames of 1/60 s hold 50 steps; one more or less depends on the time carried over
        // from earlier frames.
        Assert.InRange(s.ZoneEvents.Stays, 49, 51); // one second of 0.02 s steps
    }

    [Fact]
    public void At_time_scale_zero_no_trigger_events_happen()
    {
        using var host = Host();
        var s = Build();
        s.Visitor.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        Assert.Equal(1, s.ZoneEvents.Enters);

        host.Runtime.Clock.Scale = 0f;
        host.Step(20);
        Assert.Equal(0, s.ZoneEvents.Stays);
        // Moved out while time stands still: the exit must wait for the next physics step and then
        // still be sent.
        s.Visitor.Transform.Position = new Vector3(9f, 0f, 0f);
        host.Step(5);
        Assert.Equal(0, s.ZoneEvents.Exits);

        host.Runtime.Clock.Scale = 1f;
        host.Step();
        Assert.Equal(1, s.ZoneEvents.Exits);
    }

    /// <summary>
    /// The first string only labels a failure; the flag and the last string choose what the test
    /// does.
    /// </summary>
    public static TheoryData<string, bool, string> Removals => new()
    {
        // what goes, is it the zone (else the visitor), how
        { "zone collider disabled", true, "disable" },
        { "zone object deactivated", true, "deactivate" },
        { "zone object destroyed", true, "destroy" },
        { "visitor collider disabled", false, "disable" },
        { "visitor object deactivated", false, "deactivate" },
        { "visitor object destroyed", false, "destroy" },
        { "visitor's parent deactivated", false, "parent" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Exit_is_sent_when_either_side_goes(string because, bool zoneGoes, string how)
    {
        using var host = Host();
        var s = Build();
        var parent = new GameObject("Parent");
        // Done in all the cases, so that the one that switches off the parent starts from the same
        // scene as the others. The world position is set afterwards and does not depend on the
        // parenting.
        s.Visitor.Transform.SetParent(parent.Transform);
        s.Visitor.Transform.Position = new Vector3(1f, 0f, 0f);
        // One enter and two stays, which is where the 2 expected of the survivor comes from.
        host.Step(3);
        Assert.Equal(1, s.ZoneEvents.Enters);

        Collider going = zoneGoes ? s.Zone : s.Visitor;
        // The side that remains must hear the exit in each case; the side that goes is checked
        // separately.
        var survivor = zoneGoes ? s.VisitorEvents : s.ZoneEvents;
        var leaver = zoneGoes ? s.ZoneEvents : s.VisitorEvents;
        switch (how)
        {
            case "disable": going.Enabled = false; break;
            case "deactivate": going.GameObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            // Stands for "destroy", the one remaining word in the table.
            default: GameObject.Destroy(going.GameObject); break;
        }
        host.Step(5);

        Assert.True(survivor.Exits == 1, because);
        // A destroyed object lasts to the end of the frame, so the next frame's step still sees it once.
        Assert.Equal(how == "destroy" ? 3 : 2, survivor.Stays);
        // The leaving object hears of it only while it is still active (its collider merely disabled).
        Assert.Equal(how == "disable" ? 1 : 0, leaver.Exits);
        // The pair must also be forgotten, or a contact with something gone would linger in the
        // world.
        Assert.Equal(0, host.Runtime.Physics.TriggerContactCount);
    }

    [Fact]
    public void Reenabling_inside_the_zone_enters_again()
    {
        using var host = Host();
        var s = Build();
        s.Visitor.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        s.Visitor.Enabled = false;
        host.Step();
        s.Visitor.Enabled = true;
        host.Step();
        // The visitor never moves: step one enters, step two finds its collider off and exits,
        // step three enters anew.
        Assert.Equal((2, 1), (s.ZoneEvents.Enters, s.ZoneEvents.Exits));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var host = Host();
        var s = Build();
        s.Zone.GameObject.AddComponent<ThrowingTriggerHandler>();
        // Added after the throwing handler, so it is reached only if the dispatch goes on past the
        // exception.
        var late = s.Zone.GameObject.AddComponent<TriggerRecorder>();
        s.Visitor.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();

        Assert.Equal(1, late.Enters);
        Assert.Equal(1, s.VisitorEvents.Enters);
        Assert.Equal(1, host.Log.ErrorCount);
        // The entry must name both the handler that failed and the message of its exception.
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("OnTriggerEnter") && e.Message.Contains("trigger boom"));
    }

    [Fact]
    public void Two_triggers_meet_once_and_ignored_pairs_do_not_meet()
    {
        using var host = Host();
        var a = PhysicsScene.Sphere("A", Vector3.Zero, 1f, trigger: true);
        var aEvents = a.GameObject.AddComponent<TriggerRecorder>();
        var b = PhysicsScene.Sphere("B", new Vector3(1f, 0f, 0f), 1f, trigger: true);
        var bEvents = b.GameObject.AddComponent<TriggerRecorder>();
        // Overlaps A, being 1 m away with radii adding up to 1.5, so only the ignored pair keeps
        // it out of A's log. B is 2 m away and out of its reach.
        var c = PhysicsScene.Sphere("C", new Vector3(-1f, 0f, 0f), 0.5f);
        Streetguard.Engine.Physics.Physics.IgnoreCollision(a, c);
        host.Step(3);

        Assert.Equal(new[] { "enter B" }, aEvents.Log);
        Assert.Equal(new[] { "enter A" }, bEvents.Log);
        // Three steps: one enter and two stays. The stays are counted but not logged, so each log
        // holds a single line.
        Assert.Equal(2, aEvents.Stays);
    }

    [Fact]
    public void Trigger_steps_allocate_nothing_in_steady_state()
    {
        using var host = Host();
        for (int i = 0; i < 10; i++)
        {
            var zone = PhysicsScene.Sphere("Zone" + i, new Vector3(i * 4f, 0f, 0f), 1f, trigger: true);
            zone.GameObject.AddComponent<TriggerRecorder>();
            // Half a metre to 1.5 m from its own zone's centre and clear of the next zone, which
            // begins at 3 m: ten pairs, one contact each.
            PhysicsScene.Box("Visitor" + i, new Vector3(i * 4f + 1f, 0f, 0f), Vector3.One);
        }
        var world = host.Runtime.Physics;
        // Warm-up: the enters and any first growth of buffers happen here, so the measured steps
        // send only stays. Stepping the world directly keeps the rest of the frame out of the
        // figure.
        for (int i = 0; i < 10; i++) world.FixedStep(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) world.FixedStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the contacts were alive while measured; without them, zero bytes would prove
        // nothing.
        Assert.Equal(10, world.TriggerContactCount);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }
}
