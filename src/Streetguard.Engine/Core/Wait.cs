namespace Streetguard.Engine.Core;

/// <summary>What a sequence can wait for. Yield <c>null</c> to wait one frame.</summary>
public abstract class WaitInstruction
{
    internal WaitInstruction() { }
}

/// <summary>Waits that sequences yield.</summary>
public static class Wait
{
    /// <summary>Scaled seconds; stands still at time scale 0. 0 resumes on the next frame.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, realtime: false);

    /// <summary>Unscaled seconds; runs on while the game is paused.</summary>
    public static WaitInstruction Realtime(float seconds) => new WaitSeconds(seconds, realtime: true);

    /// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Resumes on the first frame the condition fails.</summary>
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(() => !condition());
}

internal sealed class WaitSeconds(float seconds, bool realtime) : WaitInstruction
{
    public readonly float Seconds = Clean(seconds);
    public readonly bool Realtime = realtime;

    internal static float Clean(float seconds) => float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
}

internal sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public readonly Func<bool> Condition = condition;
}
