namespace Streetguard.Engine.Core;

/// <summary>The frame clock of the current runtime. Game code reads time here, never from the wall.</summary>
public static class Time
{
    /// <summary>Seconds of scaled time since the run started ("now").</summary>
    public static float Now => Runtime.Current.Clock.Now;
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float Delta => Runtime.Current.Clock.Delta;
    public static float UnscaledDelta => Runtime.Current.Clock.UnscaledDelta;
    public static float UnscaledNow => Runtime.Current.Clock.UnscaledNow;
    public static float SmoothDelta => Runtime.Current.Clock.SmoothDelta;
    public static float SinceLevelLoad => Runtime.Current.Clock.SinceLevelLoad;
    public static float FixedDelta => Runtime.Current.Clock.FixedDelta;
    public static long FrameCount => Runtime.Current.Clock.FrameCount;

    /// <summary>Global time scale: 1 while playing, 0 while paused.</summary>
    public static float Scale
    {
        get => Runtime.Current.Clock.Scale;
        set => Runtime.Current.Clock.Scale = value;
    }
}
