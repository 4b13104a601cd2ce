namespace Streetguard.Engine.Device;

/// <summary>Quit requests and focus of the running application.</summary>
public sealed class ApplicationState
{
    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; internal set; } = true;
    public string DataDirectory { get; set; } = "";

    /// <summary>The command line asked for a hand-flown main camera (the scene viewer reads this).</summary>
    public bool FreeCamera { get; set; }

    public void RequestQuit() => QuitRequested = true;
}
