using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Player;

/// <summary>
/// The crosshair probe: 20 m of the ray through the crosshair (<see cref="CrosshairRay"/>, the same line auto-fire and
/// the weapon use). While it rests on an object tagged "Flesh" the player's fire flag is set (under the
/// schemes the "Auto-fire" setting gives it); resting on anything else
/// clears it; a ray into the open leaves it. When a HUD is wired its crosshair shows the same verdict in red (and
/// plain again off an enemy or in the open).
/// </summary>
public sealed class ChangeAimColor : Behaviour
{
    public RayHit hit;
    public InputState? inputControl;
    public PlayerHud? aimHud;

    protected override void OnStart() => inputControl = GameObject.Find("FPS Player")?.GetComponent<InputState>();

    protected override void OnUpdate()
    {
        var t = CrosshairRay.View;
        if (t == null || !CrosshairRay.Cast(20f, out hit))
        {
            SetHud(false);
            return;
        }
        DebugDraw.Ray(t.Position, t.Forward * 50f, Color.Green);
        bool flesh = hit.Tag == "Flesh";
        // The fire flag follows the "Auto-fire" setting as the auto-fire probe does; the crosshair shows the verdict regardless.
        if (inputControl != null && Alive(inputControl) && DesktopSettings.AutoFireApplies(ControlSchemeSwitch.Scheme(GameObject.Runtime.Input)))
            inputControl.fireHold = flesh;
        SetHud(flesh);
    }

    private void SetHud(bool onEnemy)
    {
        if (aimHud != null && Alive(aimHud)) aimHud.aimOnEnemy = onEnemy;
    }
}
