namespace Streetguard.Engine.Core;

/// <summary>The runtime's clock. Only the frame loop advances it.</summary>
public sealed class Clock
{
    /// <summary>Largest real frame time taken in one step, so a stall does not teleport the simulation.</summary>
    public const float MaxUnscaledDelta = 1f / 3f;

    public float Now { get; private set; }
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public float SmoothDelta { get; private set; } = 1f / 60f;
    public float UnscaledNow { get; private set; }
    public float LevelLoadedAt { get; private set; }
    public float SinceLevelLoad => Now - LevelLoadedAt;
    public float FixedDelta { get; set; } = 0.02f;
    public long FrameCount { get; private set; }

    private float scale = 1f;

    /// <summary>
    /// Global time scale; negative or non-finite values are refused as 0 and 1 respectively. While the clock is
    /// <see cref="Held"/> it reads 0, and what is written is kept for when the hold ends: a scene that sets 1 as it
    /// loads under a modal still stands until the modal closes.
    /// </summary>
    public float Scale
    {
        get => Held ? 0f : scale;
        set => scale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>The scale last written, whether or not the clock is held.</summary>
    public float RequestedScale => scale;

    /// <summary>Scaled time stands still (something covers the game, e.g. a full-screen modal); unscaled time runs on.</summary>
    public bool Held { get; set; }

    /// <summary>Scaled time not yet consumed by fixed steps.</summary>
    public float FixedAccumulator { get; internal set; }

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDelta = MathF.Min(unscaledDelta, MaxUnscaledDelta);
        Delta = UnscaledDelta * Scale;
        SmoothDelta += (UnscaledDelta - SmoothDelta) * 0.2f;
        Now += Delta;
        UnscaledNow += UnscaledDelta;
        FixedAccumulator += Delta;
        FrameCount++;
    }

    internal void MarkLevelLoaded() => LevelLoadedAt = Now;
}
