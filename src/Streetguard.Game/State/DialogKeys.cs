namespace Streetguard.Game.State;

/// <summary>The named buttons of the mission's end and pause panels, beside the engine's "Submit" and "Cancel".</summary>
public static class DialogKeys
{
    /// <summary>Restart on the pause, fail and complete panels.</summary>
    public const string Restart = "Restart";

    /// <summary>Next on the complete panel.</summary>
    public const string Next = "Next";
}
