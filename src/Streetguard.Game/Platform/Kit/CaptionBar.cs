using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The subtitle line of the HUD: the latest spoken line ("speaker: words") for a few seconds, unless the
/// "Captions" setting is 0. Sits on a UI object; it adds its own label when none is wired.
/// </summary>
public sealed class CaptionBar : Behaviour
{
    /// <summary>Setting key: 1 shows captions (the default), 0 hides them.</summary>
    public static string SettingKey => DesktopSettings.Captions.Key;

    public Text? label;
    public float holdSeconds = 2.6f;

    private float hideAt = float.NegativeInfinity;

    public bool IsShowing => label != null && label.GameObject.ActiveSelf && label.Value.Length > 0;

    public static bool CaptionsOn => DesktopSettings.Captions.IsOn;

    protected override void OnCreate()
    {
        if (label == null)
        {
            var go = new GameObject("Caption");
            go.Transform.SetParent(Transform, false);
            RectTransform.Of(go).Stretch();
            label = go.AddComponent<Text>();
            label.FontSize = 24f;
            label.Shadow = true;
            label.Alignment = TextAnchor.MiddleCenter;
        }
        label.Value = "";
        label.GameObject.SetActive(false);
    }

    /// <summary>Shows a line now (replacing any shown), when captions are on.</summary>
    public void Show(string speaker, string line)
    {
        if (label == null || !CaptionsOn) return;
        label.Value = speaker.Length > 0 ? speaker + ": " + line : line;
        label.GameObject.SetActive(true);
        hideAt = Time.Now + holdSeconds;
    }

    protected override void OnUpdate()
    {
        if (label == null || !label.GameObject.ActiveSelf) return;
        if (Time.Now >= hideAt || !CaptionsOn)
        {
            label.Value = "";
            label.GameObject.SetActive(false);
        }
    }
}
