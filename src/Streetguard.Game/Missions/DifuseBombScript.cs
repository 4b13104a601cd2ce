using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Minimap;

namespace Streetguard.Game.Missions;

/// <summary>
/// A bomb defused by standing in its zone (the capsule trigger on its object) until the mission controller's shared
/// bar fills: 0.005 per physics step, about 4 s. Leaving the zone empties the bar. Defusing leaves the win rule alone.
/// </summary>
public sealed class DifuseBombScript : Behaviour
{
    public const float FillPerStep = 0.005f;

    public bool isBombDismiss;

    private bool warnedNoBar;

    protected override void OnStart()
    {
        var bar = Bar();
        if (bar == null) return;
        bar.GameObject.SetActive(false);
        bar.FillAmount = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Trigger Enter Collider ==" + other.GameObject.Name);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerDetectionScript.PlayerTag)) return;
        var bar = Bar();
        if (bar == null) return;
        if (bar.FillAmount < 1f)
        {
            bar.GameObject.SetActive(true);
            bar.FillAmount = MathF.Min(bar.FillAmount + FillPerStep, 1f);
        }
        else if (bar.FillAmount == 1f)
        {
            bar.GameObject.SetActive(false);
            bar.FillAmount = 0f;
            var zone = GetComponent<CapsuleCollider>();
            if (zone != null) zone.Enabled = false;
            var marker = GetComponent<MinimapMarker>();
            if (marker != null) marker.isActive = false;
            var armed = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
            if (armed != null) armed.SetActive(false);
            isBombDismiss = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerDetectionScript.PlayerTag)) return;
        var bar = Bar();
        if (bar == null) return;
        bar.GameObject.SetActive(false);
        bar.FillAmount = 0f;
    }

    /// <summary>The shared bar, or null (logged once) when the scene's controller has none.</summary>
    private Image? Bar()
    {
        var gc = GameController.Instance;
        var bar = Alive(gc) ? gc!.bombBar : null;
        if (Alive(bar)) return bar;
        if (!warnedNoBar)
        {
            warnedNoBar = true;
            Log.Warn($"Bomb '{Name}' has no bomb bar to fill (no mission controller or no bombBar); it cannot be defused.");
        }
        return null;
    }
}
