namespace Streetguard.App.Smoke;

/// <summary>What one step of the smoke walk does.</summary>
public enum SmokeStepKind
{
    /// <summary>Opens the scene <see cref="SmokeStep.Argument"/> and waits until it is active.</summary>
    LoadScene,

    /// <summary>Runs frames for <see cref="SmokeStep.Seconds"/> of real time and reports their frame times.</summary>
    Wait,

    /// <summary>Clicks the UI object named <see cref="SmokeStep.Argument"/> the way a pointer would.</summary>
    Click,

    /// <summary>Like <see cref="Click"/> when a visible, usable object has that name; otherwise does nothing (an advert that may or may not show).</summary>
    ClickIfShown,

    /// <summary>Runs frames until the scene <see cref="SmokeStep.Argument"/> is active, for at most <see cref="SmokeStep.Seconds"/> of real time.</summary>
    WaitForScene,

    /// <summary>Taps the key named <see cref="SmokeStep.Argument"/> (an <c>Input.Key</c> name).</summary>
    Key,

    /// <summary>Saves the screen as <see cref="SmokeStep.Argument"/>.png and checks that it is not blank.</summary>
    Screenshot,

    /// <summary>Holds the main camera at <see cref="SmokeStep.Position"/> turned by <see cref="SmokeStep.Euler"/> (its other behaviours are switched off).</summary>
    PoseCamera,

    /// <summary>Like <see cref="Screenshot"/>, and checks that red things are on the right half and blue ones on the left.</summary>
    CheckSides,
}
