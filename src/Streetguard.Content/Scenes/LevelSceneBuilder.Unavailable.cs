/*
 * Shows an explanatory card in place of a mission when the chosen level is not playable. Build
 * calls it once the city stands and the levels are checked, then returns, so no player rig, HUD or
 * mission controller is created and this code supplies its own camera, listener and canvas. The
 * card's button leads back to the level selection.
 */
using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Content.Levels;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Scenes;

// A level whose data failed its checks is never played half-built: the scene logs every problem and shows the
// city behind a card that names the first problem, with a way back to the level selection.
public static partial class LevelSceneBuilder
{
    public const string UnavailablePanelName = "LevelUnavailable";

    private static void BuildUnavailable(int mode, int level, LevelDataSet levels, CityBuild city)
    {
        var problems = levels.ProblemsOf(level).ToList();
        // The number comes from the stored preference and may lie outside the table. With sixteen
        // levels, a stored 17 gives "has no level 17", while a number in range reports how many
        // problems its data has.
        string title = level >= 1 && level <= Game.State.Constant.LevelCount
            ? $"Mode {Num(mode)}, level {Num(level)} cannot be played: its data has {Num(problems.Count)} problem(s)."
            : $"Mode {Num(mode)} has no level {Num(level)}.";
        Log.Warn(title);
        foreach (var p in problems) Log.Warn("  " + p);

        // There is no mission controller on this path to set the time scale, so a stopped clock
        // must not carry over.
        Time.Scale = 1f;
        var area = city.Areas.All.Count > 0 ? city.Areas.All[0] : null;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 900f;
        cameraObject.AddComponent<Engine.Audio.AudioListener>();
        // The camera stands 14 above and 30 behind the first area's centre, looking down at about
        // 25 degrees; a city without areas is viewed around the world origin.
        var at = (area?.Center ?? Vector3.Zero) + new Vector3(0f, 14f, -30f);
        cameraObject.Transform.Position = at;
        cameraObject.Transform.LookAt(area?.Center ?? Vector3.Zero);

        var canvas = UiKit.Canvas("Canvas");
        RectTransform.Of(canvas.GameObject).Stretch();
        var backdrop = UiKit.Backdrop(canvas.Transform, UnavailablePanelName);
        var card = UiKit.Panel(backdrop.Transform, "UnavailableCard", AnchorPreset.Center, Vector2.Zero, new Vector2(720, 360)).Transform;
        UiKit.Title(card, "UnavailableTitle", "Level unavailable", AnchorPreset.Top, new Vector2(0, 28), new Vector2(640, 56));
        UiKit.Label(card, "UnavailableText", title, AnchorPreset.Top, new Vector2(0, 104), new Vector2(640, 56), UiPalette.BodySize, TextAnchor.MiddleCenter);
        // A level missing from the file may have no recorded problem, hence the fallback text.
        string detail = problems.Count > 0 ? problems[0].ToString() : "The level file holds no such level.";
        var d = UiKit.Label(card, "UnavailableDetail", detail, AnchorPreset.Top, new Vector2(0, 166), new Vector2(640, 80), UiPalette.SmallSize - 2,
            TextAnchor.UpperCenter, muted: true);
        d.ShrinkToFit = true;
        var back = UiKit.PrimaryButton(card, "UnavailableBackBtn", "Level Select", AnchorPreset.Bottom, new Vector2(0, 28), new Vector2(260, 62));
        // The scene is loaded directly, as there is no controller whose MainMenu could do it.
        back.OnClick.AddListener(() => SceneManager.LoadScene(LevelSelectionScene));
    }
}
