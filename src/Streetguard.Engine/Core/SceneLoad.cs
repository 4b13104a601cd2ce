namespace Streetguard.Engine.Core;

/// <summary>
/// A background scene load. The scene is built on the frame after the request without waking, holds at
/// progress 0.9 until <see cref="AllowActivation"/> is set, then swaps in at the end of a frame.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 → 0.9 while building; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Left false, the built scene waits at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The load failed (unknown scene or a builder error); it never completes.</summary>
    public bool Failed { get; internal set; }

    internal Scene? Staged { get; set; }

    /// <summary>The staged build baked the navigation grid, which must then survive the swap.</summary>
    internal bool BakedNavigation { get; set; }
}
