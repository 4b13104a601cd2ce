using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Frontend;

/// <summary>
/// One line at the top of the screen while the settings store cannot save ("Progress cannot be saved:
/// disk full"), so a player whose wins are not being kept sees it. It shows once per outage: it stays
/// until saving works again, and it never catches the pointer. A canvas kept across scenes, above all.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const int SortOrder = AdOverlayView.SortOrder + 1;
    public const string NoticeName = "SaveProblemNotice";
    public const string Prefix = "Progress cannot be saved: ";

    private Text line = null!;
    private string? shown;

    /// <summary>The text on screen now, or null while saving works.</summary>
    public string? Shown => shown is null ? null : line.Value;

    /// <summary>The runtime's notice, made on first call.</summary>
    public static SaveProblemNotice Attach(Runtime runtime)
    {
        runtime.MakeCurrent();
        foreach (var existing in GameObject.FindObjectsOfType<SaveProblemNotice>())
            if (Alive(existing)) return existing;

        GameObject root;
        SaveProblemNotice notice;
        using (runtime.Objects.BeginBuild())
        {
            root = new GameObject(runtime, "Save Problem Notice");
            root.AddComponent<Canvas>().SortOrder = SortOrder;
            RectTransform.Of(root).Stretch();
            notice = root.AddComponent<SaveProblemNotice>();
            notice.line = UiKit.Caption(root.Transform, NoticeName, "", AnchorPreset.Top, new Vector2(0, 10), new Vector2(620, 32));
            notice.line.RaycastTarget = false;
            notice.line.Transform.Parent!.GameObject.SetActive(false);
        }
        GameObject.DontDestroyOnLoad(root);
        return notice;
    }

    protected override void OnLateUpdate()
    {
        string? problem = GameObject.Runtime.Preferences.SaveProblem;
        if (problem == shown) return;
        shown = problem;
        if (problem != null) line.Value = Prefix + problem;
        line.Transform.Parent!.GameObject.SetActive(problem != null);
    }
}
