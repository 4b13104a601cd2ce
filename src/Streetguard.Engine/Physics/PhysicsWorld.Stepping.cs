using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

// The fixed step: rigid bodies simulated and written back, rag-dolls ticked, triggers run.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One fixed step of <paramref name="dt"/> seconds: follow transforms, simulate rigid bodies and write their
    /// poses back, freeze rag-dolls that have rested long enough, then send trigger enter/stay/exit.
    /// </summary>
    public void FixedStep(float dt)
    {
        if (world == null || disposed) return;
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            BadInput($"fixed step of {dt} s refused");
            return;
        }
        SyncForStep(dt);
        if (dynamicBodies > 0)
        {
            try
            {
                world.Step(dt, multiThread: false);
                WriteBackBodies();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                // A body in a state Jitter2 rejects must not take the frame down; the step is lost, the game goes on.
                Log?.Write(LogLevel.Error, "Physics: the rigid-body step failed and was skipped: " + e.Message);
            }
        }
        TickRagdolls(dt);
        SyncForStep(dt);
        UpdateTriggers();
    }

    private readonly List<(Vector3 Min, Vector3 Max)> stepBoxes = new();
    private readonly List<Transform> stepRoots = new();

    /// <summary>
    /// Syncs what a step can touch: colliders near a simulated body (awake or asleep, since a limb moving into a
    /// sleeping rag-doll wakes it) and near a trigger. Colliders far from both wait for a query.
    /// </summary>
    private void SyncForStep(float dt)
    {
        for (int i = 0; i < rigidbodies.Count; i++) rigidbodies[i].FollowTransform();
        stepBoxes.Clear();
        if (dynamicBodies > 0)
        {
            // One box per figure: a rag-doll's parts share a root, and a few boxes keep the test per collider cheap.
            stepRoots.Clear();
            for (int i = 0; i < rigidbodies.Count; i++)
            {
                var rb = rigidbodies[i];
                if (!rb.IsSimulated || rb.Body == null) continue;
                var body = rb.Body;
                var pad = new Vector3(0.5f + 2f * body.Velocity.Length() * dt);
                var root = FigureRoot(rb);
                int k = stepRoots.IndexOf(root);
                foreach (var shape in body.Shapes)
                {
                    var b = shape.WorldBoundingBox;
                    var lo = b.Min.ToNumerics() - pad;
                    var hi = b.Max.ToNumerics() + pad;
                    if (k < 0)
                    {
                        k = stepRoots.Count;
                        stepRoots.Add(root);
                        stepBoxes.Add((lo, hi));
                    }
                    else stepBoxes[k] = (Vector3.Min(stepBoxes[k].Min, lo), Vector3.Max(stepBoxes[k].Max, hi));
                }
            }
        }
        SurfaceNearSimulated(stepBoxes, stepBoxes.Count);
        for (int i = 0; i < triggers.Count; i++)
        {
            var b = triggers[i].ComputeBounds();
            stepBoxes.Add((b.Min, b.Max));
            if (triggers[i].Shape is { } ts) stepBoxes.Add((ts.WorldBoundingBox.Min.ToNumerics(), ts.WorldBoundingBox.Max.ToNumerics()));
        }
        SyncWithin(Region.Boxes(stepBoxes));
    }

    /// <summary>
    /// The figure a body belongs to, for one step box per figure: the nearest object up its chain with a rag-doll or a
    /// character controller, else the top of its chain. Not the top alone: a level keeps its whole crowd under one
    /// object, and one box around every falling body of the level would sync every character in between.
    /// </summary>
    private static Transform FigureRoot(Rigidbody rb) => CachedFigure(rb.Transform, ref rb.FigureTop, ref rb.Figure, orTop: true);
}
