using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Streetguard.Engine.Core;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Tests.Shared.Trace;

/// <summary>
/// A per-frame record of a fight: every NPC's place, facing, animation, shot timing, rounds fired and hit points,
/// the player's place and hit points and the kill count. Frames are written as bytes and hashed once per
/// second; two runs that behave alike write the same lines, and the first line that differs says when they part.
/// A golden file holds the lines of the behaviour the game has; set <see cref="RecordVariable"/> to a folder to
/// write fresh ones there (the test then fails, so a recording never passes as a check).
/// </summary>
internal sealed class NpcTrace
{
    public const string RecordVariable = "STREETGUARD_TRACE_RECORD";

    /// <summary>A file to write every frame's figures to as text, to diff two runs where their hashes part.</summary>
    public const string DumpVariable = "STREETGUARD_TRACE_DUMP";

    private readonly Runtime runtime;
    private readonly List<string> lines = new();
    private readonly MemoryStream bytes = new();
    private readonly BinaryWriter w;
    private readonly StreamWriter? dump;
    private int frames;

    private NpcTrace(Runtime runtime, string? dumpPath)
    {
        this.runtime = runtime;
        w = new BinaryWriter(bytes);
        if (dumpPath != null) dump = new StreamWriter(dumpPath, append: false) { NewLine = "\n", AutoFlush = true };
    }

    /// <summary>Starts tracing <paramref name="runtime"/>.</summary>
    public static NpcTrace Attach(Runtime runtime, string name)
    {
        string? dump = Environment.GetEnvironmentVariable(DumpVariable);
        return new(runtime, string.IsNullOrEmpty(dump) ? null : Path.Combine(dump, name + ".frames"));
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes the world as it stands after a frame into the trace.</summary>
    public void Frame()
    {
        var objects = runtime.Objects.Objects;
        w.Write(runtime.Clock.FrameCount);
        w.Write(Constant.killEnemy);
        int npcs = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            if (o.GetComponent<PlayerCore>() is { } core)
            {
                Write(o.Transform.Position);
                w.Write(core.hitPoints);
            }
            if (o.GetComponent<AI>() is not { } ai) continue;
            npcs++;
            w.Write(i);
            w.Write(o.ActiveInHierarchy);
            Write(o.Transform.Position);
            Write(o.Transform.Rotation);
            var model = ai.objectWithAnims;
            if (model != null && !model.GameObject.IsDestroyed) Write(model.LocalRotation);
            var animator = ai.StateMachineComponent;
            if (animator != null && !animator.IsDestroyed)
            {
                w.Write(animator.GetInteger(SoldierAnimator.AnimState));
                var state = animator.CurrentState;
                w.Write(state.Name);
                w.Write(state.NormalizedTime);
            }
            w.Write(ai.attackTime);
            w.Write(ai.attackFinished);
            w.Write(ai.turning);
            w.Write(ai.targetVisible);
            w.Write(ai.speedAmt);
            Write(ai.lastVisibleTargetPosition);
            w.Write(ai.target?.Name ?? "");
            w.Write(ai.NpcWeaponComponent?.RoundsFired ?? -1);
            w.Write(ai.HealthComponent?.hitPoints ?? -1f);
            dump?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{runtime.Clock.FrameCount} {i} {o.Name} p={o.Transform.Position} q={o.Transform.Rotation} anim={animator?.GetInteger(SoldierAnimator.AnimState)} at={ai.attackTime:R} fin={ai.attackFinished} turn={ai.turning} vis={ai.targetVisible} v={ai.speedAmt:R} aim={ai.lastVisibleTargetPosition} tgt={ai.target?.Name} rounds={ai.NpcWeaponComponent?.RoundsFired} hp={ai.HealthComponent?.hitPoints:R} mode={ai.Mode}"));
        }
        if (++frames % 60 == 0) Close(npcs);
    }

    private void Write(Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private void Write(Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    private void Close(int npcs)
    {
        w.Flush();
        string hash = Convert.ToHexString(SHA256.HashData(bytes.GetBuffer().AsSpan(0, (int)bytes.Length)), 0, 8);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{frames / 60} frame={runtime.Clock.FrameCount} npcs={npcs} kills={Constant.killEnemy} {hash}"));
        bytes.SetLength(0);
    }

    /// <summary>
    /// Compares the lines with the golden file <paramref name="name"/> (beside the test assembly, under Golden/),
    /// naming the first second that differs. With <see cref="RecordVariable"/> set it writes the lines instead.
    /// </summary>
    public void AssertMatchesGolden(string name)
    {
        Assert.True(lines.Count > 0, "the trace is empty: no second was traced");
        string? record = Environment.GetEnvironmentVariable(RecordVariable);
        if (!string.IsNullOrEmpty(record))
        {
            Directory.CreateDirectory(record);
            File.WriteAllText(Path.Combine(record, name), string.Join("\n", lines) + "\n");
            Assert.Fail($"recorded {lines.Count} lines of '{name}' into {record}; unset {RecordVariable} to check");
        }
        string path = Path.Combine(AppContext.BaseDirectory, "Golden", name);
        Assert.True(File.Exists(path), $"no golden trace '{name}' beside the tests");
        var golden = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < Math.Min(golden.Length, lines.Count); i++)
            Assert.True(golden[i] == lines[i], $"the fight parts from its golden trace in second {i + 1}:\n  golden: {golden[i]}\n  now:    {lines[i]}");
        Assert.True(golden.Length == lines.Count, $"the golden trace has {golden.Length} seconds, this run {lines.Count}");
    }
}
