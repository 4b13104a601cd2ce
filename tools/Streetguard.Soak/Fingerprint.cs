using System.Globalization;
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Soak;

/// <summary>
/// A line per frame that sums up the world: scene, kills, random draws so far, the player's position, and hashes of
/// the characters' and of every active object's position and rotation (in creation order). Two runs of one seed must
/// write the same lines; diffing their traces finds the first frame, and the column, where they part.
/// </summary>
public sealed class Fingerprint
{
    private readonly CountingRandom random;

    private Fingerprint(CountingRandom random) => this.random = random;

    /// <summary>Puts a counting copy of the runtime's generator in its place; the numbers drawn stay the same.</summary>
    public static Fingerprint Attach(Runtime rt)
    {
        var counting = new CountingRandom(rt.Seed);
        rt.Random = counting;
        return new Fingerprint(counting);
    }

    public long Draws => random.Draws;

    public string Line(Runtime rt, long frame)
    {
        var objects = rt.Objects.Objects;
        ulong all = Fnv.Start, npcs = Fnv.Start;
        int npcCount = 0, live = 0;
        Vector3 player = default;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            live++;
            var t = o.Transform;
            var p = t.Position;
            all = Fnv.Add(all, i);
            all = Fnv.Add(all, p);
            all = Fnv.Add(all, t.Rotation);
            if (o.GetComponent<AI>() != null)
            {
                npcCount++;
                npcs = Fnv.Add(npcs, i);
                npcs = Fnv.Add(npcs, p);
            }
            if (o.GetComponent<PlayerCore>() != null) player = p;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{frame} {rt.Scenes.ActiveSceneName} kills={Constant.killEnemy}/{Constant.TotalEnemy} draws={random.Draws} player={player.X:R},{player.Y:R},{player.Z:R} npcs={npcCount}:{npcs:x16} objects={live}:{all:x16}");
    }

    /// <summary>
    /// One line per live object (place in creation order, name, position, and an NPC's mode), to find which object of a
    /// frame differs.
    /// </summary>
    public static IEnumerable<string> Objects(Runtime rt)
    {
        var objects = rt.Objects.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var p = o.Transform.Position;
            var q = o.Transform.Rotation;
            string body = o.GetComponent<Rigidbody>() is { } rb
                ? string.Create(CultureInfo.InvariantCulture, $" v={rb.Velocity.X:R},{rb.Velocity.Y:R},{rb.Velocity.Z:R} w={rb.AngularVelocity.X:R},{rb.AngularVelocity.Y:R},{rb.AngularVelocity.Z:R}{(rb.IsSleeping ? " asleep" : "")}{(rb.IsFrozen ? " frozen" : "")}")
                : "";
            string mode = o.GetComponent<AI>() is { } ai ? " mode=" + ai.Mode : "";
            yield return string.Create(CultureInfo.InvariantCulture, $"  {i} {o.Name} {p.X:R},{p.Y:R},{p.Z:R} q={q.X:R},{q.Y:R},{q.Z:R},{q.W:R}{body}{mode}");
        }
    }

    private static class Fnv
    {
        public const ulong Start = 14695981039346656037UL;

        public static ulong Add(ulong h, long v)
        {
            for (int i = 0; i < 8; i++) h = (h ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            return h;
        }

        public static ulong Add(ulong h, float v) => Add(h, BitConverter.SingleToInt32Bits(v));

        public static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

        public static ulong Add(ulong h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
    }
}

/// <summary>The seeded generator the runtime makes, counting what is drawn from it.</summary>
public sealed class CountingRandom(int seed) : Random
{
    private readonly Random inner = new(seed);

    public long Draws { get; private set; }

    public override int Next() { Draws++; return inner.Next(); }
    public override int Next(int maxValue) { Draws++; return inner.Next(maxValue); }
    public override int Next(int minValue, int maxValue) { Draws++; return inner.Next(minValue, maxValue); }
    public override long NextInt64() { Draws++; return inner.NextInt64(); }
    public override long NextInt64(long maxValue) { Draws++; return inner.NextInt64(maxValue); }
    public override long NextInt64(long minValue, long maxValue) { Draws++; return inner.NextInt64(minValue, maxValue); }
    public override float NextSingle() { Draws++; return inner.NextSingle(); }
    public override double NextDouble() { Draws++; return inner.NextDouble(); }
    public override void NextBytes(byte[] buffer) { Draws++; inner.NextBytes(buffer); }
    public override void NextBytes(Span<byte> buffer) { Draws++; inner.NextBytes(buffer); }
    protected override double Sample() { Draws++; return inner.NextDouble(); }
}
