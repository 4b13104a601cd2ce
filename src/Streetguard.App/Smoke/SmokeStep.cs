/*
 * Carries one step as plain data: the kind decides which of the other values count, and the rest
 * keep their defaults. The factory methods fill in what SmokeRunner reads for that kind. Nothing
 * is checked here, so a wrong scene, object or key name shows up only when the step runs.
 */
using System.Numerics;

namespace Streetguard.App.Smoke;

/// <summary>One step of the smoke walk; make them with the factory methods.</summary>
public sealed record SmokeStep(SmokeStepKind Kind, string Argument = "", float Seconds = 0f, Vector3 Position = default, Vector3 Euler = default)
{
    public static SmokeStep Load(string scene) => new(SmokeStepKind.LoadScene, scene);
    public static SmokeStep Wait(float seconds) => new(SmokeStepKind.Wait, Seconds: seconds);
    public static SmokeStep Click(string objectName) => new(SmokeStepKind.Click, objectName);
    public static SmokeStep ClickIfShown(string objectName) => new(SmokeStepKind.ClickIfShown, objectName);
    /// <summary>
    /// Seconds is an upper limit here, not a duration as in Wait.
    /// </summary>
    public static SmokeStep WaitForScene(string scene, float maxSeconds) => new(SmokeStepKind.WaitForScene, scene, maxSeconds);
    public static SmokeStep Key(string keyName) => new(SmokeStepKind.Key, keyName);
    public static SmokeStep Screenshot(string name) => new(SmokeStepKind.Screenshot, name);
    public static SmokeStep PoseCamera(Vector3 position, Vector3 euler) => new(SmokeStepKind.PoseCamera, Position: position, Euler: euler);
    public static SmokeStep CheckSides(string name) => new(SmokeStepKind.CheckSides, name);

    /// <summary>
    /// SmokeRunner quotes this in its failure line, as in "at step 4 (Click PauseBtn)".
    /// </summary>
    public override string ToString() => Kind switch
    {
        SmokeStepKind.Wait => $"wait {Seconds:0.0} s",
        SmokeStepKind.WaitForScene => $"wait up to {Seconds:0.0} s for scene {Argument}",
        SmokeStepKind.PoseCamera => $"pose camera at {Position}",
        _ => $"{Kind} {Argument}".Trim(),
    };
}
