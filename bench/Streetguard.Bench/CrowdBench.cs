using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Streetguard.Engine.Core;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Bench;

/// <summary>
/// How the headless frame grows with the crowd: the heaviest mission (mode 2, level 16) with all its waves out, its
/// crowd cut to N or grown to N by building more soldiers from the level's own entries (each copy tuned, placed and
/// ordered like the entry it copies, a step aside), then the frame bench's warm-up and timed frames at each N. Prints
/// ms per frame at each size and the log-log slope between sizes (1 is linear). The sizes run interleaved, round by
/// round, so a noisy machine hits them alike. Also counts the bytes of every frame of the largest crowd's last
/// round, deaths and spawns included. Diagnostic only: no verdicts.
/// </summary>
internal static class CrowdBench
{
    private const int Warmup = 600;
    private const int Mode = 2, Level = 16;

    public static void Run(int frames, int rounds, int[] sizes, bool letDie, TextWriter w)
    {
        var medians = new List<double>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) medians[i] = new List<double>();
        var bytes = new double[sizes.Length];
        var deaths = new int[sizes.Length];
        var alive = new int[sizes.Length];
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                var (median, perFrame, died, count) = Measure(sizes[i], frames, letDie);
                medians[i].Add(median);
                bytes[i] = perFrame;
                deaths[i] = died;
                alive[i] = count;
            }
        }
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd: mode {Mode} level {Level}, {frames} frames per size, {rounds} round(s), median of the rounds' medians{(letDie ? "" : ", nobody dies")}"));
        var ms = medians.Select(m => m.Order().ElementAt(m.Count / 2)).ToArray();
        for (int i = 0; i < sizes.Length; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  N {sizes[i],4} ({alive[i]} NPCs after warm-up): {ms[i],7:0.000} ms/frame   {bytes[i],8:0.0} B/frame ({deaths[i]} deaths in the last round's timed frames)"));
        for (int i = 1; i < sizes.Length; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  slope {sizes[i - 1]} -> {sizes[i]}: {Math.Log(ms[i] / ms[i - 1]) / Math.Log(sizes[i] / (double)sizes[i - 1]):0.00}"));
        if (sizes.Length > 2)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  slope {sizes[0]} -> {sizes[^1]}: {Math.Log(ms[^1] / ms[0]) / Math.Log(sizes[^1] / (double)sizes[0]):0.00}"));
    }

    /// <summary>
    /// Where the frame goes at each crowd size: the same set-up, then frames run phase by phase with the scheduler
    /// (the NPCs' sequences, where their sight passes run), the physics step and each behaviour type's hooks timed.
    /// </summary>
    public static void Profile(int frames, int[] sizes, bool letDie, TextWriter w)
    {
        foreach (int n in sizes)
        {
            using var host = Open(n, letDie);
            var frame = new EngineFrame(host.Runtime);
            var ticks = new Dictionary<string, long>(StringComparer.Ordinal);
            var sites = new Dictionary<(Type, EngineFrame.Hook), string>();
            void Lap(string site, long t0) => ticks[site] = ticks.GetValueOrDefault(site) + Stopwatch.GetTimestamp() - t0;
            Action<Behaviour, EngineFrame.Hook, long> done = (b, hook, t0) =>
            {
                var key = (b.GetType(), hook);
                if (!sites.TryGetValue(key, out var site)) sites[key] = site = key.Item1.Name + ".On" + hook;
                Lap(site, t0);
            };
            Func<long> now = Stopwatch.GetTimestamp;
            var beforeFrame = host.BeforeFrame;
            for (int i = 0; i < frames; i++)
            {
                beforeFrame?.Invoke(host.Runtime);
                long t = Stopwatch.GetTimestamp();
                frame.AdvanceClock(host.FrameStep);
                frame.AsyncLoads();
                frame.Input();
                int taken = 0;
                while (frame.TakeFixedStep(ref taken))
                {
                    frame.RunHook(EngineFrame.Hook.FixedUpdate, now, done);
                    t = Stopwatch.GetTimestamp();
                    host.Runtime.Physics.FixedStep(host.Runtime.Clock.FixedDelta);
                    Lap("physics step", t);
                }
                t = Stopwatch.GetTimestamp();
                frame.RunStarts();
                frame.RunHook(EngineFrame.Hook.Update, now, done);
                t = Stopwatch.GetTimestamp();
                frame.RunDue();
                Lap("scheduler", t);
                frame.RunHook(EngineFrame.Hook.LateUpdate, now, done);
                host.Runtime.Audio.Tick(host.Runtime.Clock.UnscaledDelta);
                frame.DestroyQueue();
                frame.ApplyPending();
            }
            double Ms(long tk) => tk * 1000.0 / Stopwatch.Frequency / frames;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crowd profile, N {n} ({CountAi(host.Runtime)} NPCs), ms per frame:"));
            foreach (var (site, tk) in ticks.OrderByDescending(p => p.Value).Take(8))
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Ms(tk),7:0.000}  {site}"));
        }
    }

    /// <summary>The mission with its crowd at <paramref name="n"/>, warmed up.</summary>
    private static HeadlessHost Open(int n, bool deaths = true)
    {
        var host = LevelRig.NewHost();
        var keepFighting = LevelRig.StartFight(host, Mode, Level);
        Resize(host.Runtime, n);
        if (!deaths)
        {
            // Every NPC's hit points back to full each frame: the crowd fights on at its size, and no rag-doll's fall
            // (which costs the solver as much as a crowd's worth of queries) lands in one run and not in the other.
            var healths = LevelNpcs(host.Runtime).Select(o => o.GetComponent<CharacterHealth>()).OfType<CharacterHealth>().ToArray();
            host.BeforeFrame = _ =>
            {
                keepFighting.Apply();
                foreach (var h in healths) h.hitPoints = h.initialHitPoints;
            };
        }
        host.Step(Warmup);
        return host;
    }

    private static (double Median, double BytesPerFrame, int Deaths, int Alive) Measure(int n, int frames, bool deaths)
    {
        using var host = Open(n, deaths);
        int count = CountAi(host.Runtime);

        var samples = new List<double>(frames);
        int killsBefore = Kills();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (Stats.Of(samples).Median, perFrame, Kills() - killsBefore, count);
    }

    private static readonly Type? ConstantType = Type.GetType("Streetguard.Game.State.Constant, Streetguard.Game");

    private static int Kills() => ConstantType?.GetField("killEnemy", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is int k ? k : 0;

    private static List<GameObject> LevelNpcs(Runtime rt)
    {
        var list = new List<GameObject>();
        foreach (var o in rt.Objects.Objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (o.GetComponent<AI>() is { Enabled: true }) list.Add(o);
        }
        return list;
    }

    private static int CountAi(Runtime rt) => LevelNpcs(rt).Count;

    /// <summary>Cuts the level's fighting crowd to <paramref name="n"/>, or grows it from copies of its own entries.</summary>
    private static void Resize(Runtime rt, int n)
    {
        rt.MakeCurrent();
        var npcs = LevelNpcs(rt);
        if (npcs.Count == 0) throw new InvalidOperationException("the level has no NPCs to copy");
        for (int i = n; i < npcs.Count; i++) npcs[i].SetActive(false);
        int copies = n - npcs.Count;
        for (int k = 0; k < copies; k++)
        {
            var original = npcs[k % npcs.Count];
            // Rings of copies around each entry: a step aside per ring, so no two start in one place.
            int ring = 1 + k / npcs.Count;
            float angle = k * 2.399963f;
            var offset = new System.Numerics.Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.9f * ring);
            GameObject copy;
            using (rt.Objects.BeginBuild())
            {
                copy = BuildLike(original, $"{original.Name} copy {k + 1}");
                copy.Transform.SetParent(original.Transform.Parent, false);
                var at = original.Transform.Position + offset;
                copy.Transform.Position = rt.Navigation.Grid is { } grid && grid.IsWalkable(at) ? at : original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
        }
    }

    /// <summary>A soldier built the way the level built <paramref name="original"/>, with its tuning and orders copied.</summary>
    private static GameObject BuildLike(GameObject original, string name)
    {
        var from = original.GetComponent<AI>()!;
        var ai = EnemySoldierPrefab.Build(Voices, name, from.factionNum, Math.Abs(name.GetHashCode()) % 8);
        ai.factionNum = from.factionNum;
        ai.huntPlayer = from.huntPlayer;
        ai.standWatch = from.standWatch;
        ai.waypointRoute = from.waypointRoute;
        ai.firstWaypoint = from.firstWaypoint;
        ai.patrolOnce = from.patrolOnce;
        ai.walkOnPatrol = from.walkOnPatrol;
        ai.randomSpawnChance = from.randomSpawnChance;
        ai.runSpeed = from.runSpeed;
        ai.walkSpeed = from.walkSpeed;
        ai.attackRange = from.attackRange;
        ai.shootRange = from.shootRange;
        ai.shootAngle = from.shootAngle;
        ai.delayShootTime = from.delayShootTime;
        if (original.GetComponent<CharacterHealth>() is { } h && ai.GetComponent<CharacterHealth>() is { } h2)
        {
            h2.hitPoints = h.hitPoints;
            h2.initialHitPoints = h.initialHitPoints;
        }
        if (original.GetComponent<NpcWeapon>() is { } wp && ai.GetComponent<NpcWeapon>() is { } wp2)
        {
            wp2.damage = wp.damage;
            wp2.burstSize = wp.burstSize;
        }
        return ai.GameObject;
    }

    private static readonly NpcVoices Voices = new();
}
