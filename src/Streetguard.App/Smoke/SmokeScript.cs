using System.Numerics;
using Streetguard.Content.Scenes;

namespace Streetguard.App.Smoke;

/// <summary>
/// The smoke walk, as a list of steps. Extend it here as screens appear: boot, menu, store, level
/// selection, a level — each with a wait and a screenshot.
/// </summary>
public static class SmokeScript
{
    public static IReadOnlyList<SmokeStep> Default(string startScene)
    {
        var steps = new List<SmokeStep>
        {
            SmokeStep.Load(startScene),
            SmokeStep.Wait(1.5f),
            SmokeStep.Screenshot("01-start"),
        };
        steps.AddRange(
        [
            SmokeStep.Load(DemoScene.Name),
            SmokeStep.Wait(3f),
            SmokeStep.Screenshot("02-demo"),
            // At the centre looking along +Z the red marker (+X) must appear on the right.
            SmokeStep.PoseCamera(new Vector3(0, 1.7f, 0), Vector3.Zero),
            SmokeStep.CheckSides("03-mirror"),
            SmokeStep.Load(DemoScene.Name),
            SmokeStep.Click("ShadowsButton"),
            SmokeStep.Wait(3f),
            SmokeStep.Screenshot("04-demo-shadows"),
            // From above the street, so cast shadows lie on the ground in view.
            SmokeStep.PoseCamera(new Vector3(-20, 45, -75), new Vector3(35, 20, 0)),
            SmokeStep.Screenshot("05-shadows-overview"),
        ]);
        return steps;
    }
}
