using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.UI;
using Streetguard.Game.State;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The subtitle line of the HUD: the latest spoken line ("speaker: words") for a few seconds on a dark plate sized
/// to the words, unless the "Captions" setting is 0. Sits on a UI object; it makes its own plate and label when no
/// label is wired.
/// </summary>
public sealed class CaptionBar : Behaviour
{
    private const float MaxWidth = 900f;

    /// <summary>Setting key: 1 shows captions (the default), 0 hides them.</summary>
    public static string SettingKey => DesktopSettings.Captions.Key;

    public Text? label;
    public float holdSeconds = 2.6f;

    private RectTransform? plate;
    private float hideAt = float.NegativeInfinity;

    public bool IsShowing => label != null && Shown.ActiveInHierarchy && label.Value.Length > 0;

    public static bool CaptionsOn => DesktopSettings.Captions.IsOn;

    // What is switched on and off: the plate when the bar made one, else the wired label itself.
    private GameObject Shown => plate != null ? plate.GameObject : label!.GameObject;

    protected override void OnCreate()
    {
        if (label == null)
        {
            var plateObject = new GameObject("Caption plate");
            plateObject.Transform.SetParent(Transform, false);
            plate = RectTransform.Of(plateObject);
            plate.AnchorMin = plate.AnchorMax = plate.Pivot = new Vector2(0.5f, 0.5f);
            var back = plateObject.AddComponent<Image>();
            back.Color = new Color(0.02f, 0.03f, 0.04f, 0.62f);
            back.CornerRadius = 10f;
            back.RaycastTarget = false;

            var text = new GameObject("Caption");
            text.Transform.SetParent(plateObject.Transform, false);
            RectTransform.Of(text).Stretch(14f, 4f, 14f, 4f);
            label = text.AddComponent<Text>();
            label.FontSize = 24f;
            label.Shadow = true;
            label.Alignment = TextAnchor.MiddleCenter;
        }
        label.Value = "";
        Shown.SetActive(false);
    }

    /// <summary>Shows a line now (replacing any shown), when captions are on.</summary>
    public void Show(string speaker, string line)
    {
        if (label == null || !CaptionsOn) return;
        label.Value = speaker.Length > 0 ? speaker + ": " + line : line;
        if (plate != null)
        {
            var size = label.PreferredSize();
            plate.SizeDelta = new Vector2(MathF.Min(size.X + 28f, MaxWidth), size.Y + 10f);
        }
        Shown.SetActive(true);
        hideAt = Time.Now + holdSeconds;
    }

    protected override void OnUpdate()
    {
        if (label == null || !Shown.ActiveSelf) return;
        if (Time.Now >= hideAt || !CaptionsOn)
        {
            label.Value = "";
            Shown.SetActive(false);
        }
    }
}
