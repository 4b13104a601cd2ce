using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The live transient effects of a runtime. They age with scaled time (a paused game freezes them) and are
/// dropped once expired, whether or not anything draws them, so a headless run keeps no backlog. When full,
/// the oldest effect makes room for the newest.
/// </summary>
public sealed class EffectList
{
    /// <summary>The most effects alive at once.</summary>
    public const int Capacity = 512;

    private readonly Runtime runtime;
    private readonly List<TransientEffect> live = new();
    private int nextSeed = 1;
    private bool warnedBadInput;

    internal EffectList(Runtime runtime) => this.runtime = runtime;

    /// <summary>The clock the effects age by (scaled seconds).</summary>
    public float Now => runtime.Clock.Now;

    /// <summary>The effects that have not expired, oldest first.</summary>
    public IReadOnlyList<TransientEffect> Live
    {
        get
        {
            Prune();
            return live;
        }
    }

    public int Count => Live.Count;

    /// <summary>Adds an effect that lasts <paramref name="duration"/> seconds; non-finite input is refused with one warning.</summary>
    public bool Add(EffectKind kind, Vector3 position, Vector3 vector, SurfaceKind surface, float duration)
    {
        if (!Finite(position) || !Finite(vector) || !float.IsFinite(duration) || duration <= 0f)
        {
            if (!warnedBadInput)
            {
                warnedBadInput = true;
                runtime.Log.Write(LogLevel.Warning, $"Effect {kind} ignored: position, direction or duration is not a finite value (further ones are not logged).");
            }
            return false;
        }
        Prune();
        if (live.Count >= Capacity) live.RemoveAt(0);
        live.Add(new TransientEffect(kind, position, vector, surface, Now, duration, nextSeed++));
        return true;
    }

    public void Clear() => live.Clear();

    private void Prune()
    {
        // A plain loop: a lambda capturing "now" would allocate on every shot.
        float now = Now;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
            if (live[i].EndTime > now) live[kept++] = live[i];
        if (kept < live.Count) live.RemoveRange(kept, live.Count - kept);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
