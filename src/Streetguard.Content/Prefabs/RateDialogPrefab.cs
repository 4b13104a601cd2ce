using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The rate dialog: a full-screen backdrop (it keeps the pointer from what is behind) with a panel asking for a
/// rating and three answers, "RateNowBtn", "LaterBtn" and "NeverBtn", bound to <see cref="RateUsScript"/> on the
/// dialog's own object. Built hidden; whoever shows it (the mission controller's <c>RateDialog</c>) activates it.
/// </summary>
public static class RateDialogPrefab
{
    public const string DefaultName = "RateDialog";

    public static RateUsScript Build(Transform parent, string name = DefaultName)
    {
        var backdrop = UiKit.Backdrop(parent, name);
        var dialog = backdrop.GameObject;
        var script = dialog.AddComponent<RateUsScript>();

        var panel = UiKit.Panel(dialog.Transform, "RatePanel", AnchorPreset.Center, Vector2.Zero, new Vector2(620, 340)).Transform;
        UiKit.Title(panel, "RateTitle", "Enjoying Streetguard?", AnchorPreset.Top, new Vector2(0, 28), new Vector2(560, 56));
        var stars = UiKit.Label(panel, "RateStars", "\u2605 \u2605 \u2605 \u2605 \u2605", AnchorPreset.Top, new Vector2(0, 104), new Vector2(560, 48),
            40, TextAnchor.MiddleCenter);
        stars.Color = UiPalette.Accent;
        UiKit.Label(panel, "RateText", "A rating on the store takes a moment and helps a lot.", AnchorPreset.Top, new Vector2(0, 160),
            new Vector2(540, 56), UiPalette.BodySize, TextAnchor.MiddleCenter, muted: true);

        // The dialog's answers make no click of their own.
        var rate = UiKit.PrimaryButton(panel, "RateNowBtn", "Rate now", AnchorPreset.Bottom, new Vector2(-196, 28), new Vector2(180, 60));
        MenuButton.Silent(rate, script.Rate);
        var later = UiKit.SecondaryButton(panel, "LaterBtn", "Later", AnchorPreset.Bottom, new Vector2(0, 28), new Vector2(180, 60));
        MenuButton.Silent(later, script.Later);
        MenuButton.Silent(UiKit.SecondaryButton(panel, "NeverBtn", "Never", AnchorPreset.Bottom, new Vector2(196, 28), new Vector2(180, 60)), script.Never);

        // Escape answers "Later"; Enter rates. Space, the jump key, is left alone: a player still pressing it from
        // the fight should not be sent to the store.
        Modal.On(dialog, confirm: rate, cancel: later, holdsClock: true).SpaceConfirms = false;

        dialog.SetActive(false);
        return script;
    }
}
