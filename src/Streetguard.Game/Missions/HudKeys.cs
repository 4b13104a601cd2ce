using Streetguard.Engine.Core;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;

namespace Streetguard.Game.Missions;

/// <summary>
/// The keys of the mission HUD's own buttons: "Medkit" does what the medkit button does, "Objective" opens the
/// objective panel as the "i" button does and, pressed again while the panel shows, closes it. They answer only
/// while the player is in control of a running mission: not paused, not restarting, not dead, not at its end.
/// It sits on an object of its own, as the HUD hides while the objective panel shows.
/// </summary>
public sealed class HudKeys : Behaviour
{
    public GameController? gameController;
    public HealthPackAction? healthPack;
    public PlayerCore? playerCore;

    protected override void OnUpdate()
    {
        var input = GameObject.Runtime.Input;
        var gc = Alive(gameController) ? gameController : GameController.Instance;
        if (!Alive(gc)) return;
        bool objectiveShown = Alive(gc!.objectivePanel) && gc.objectivePanel!.ActiveSelf;
        bool pauseShown = Alive(gc.pausePanel) && gc.pausePanel!.ActiveSelf;
        if (input.GetButtonDown(PlayerBindings.Objective))
        {
            if (objectiveShown)
            {
                if (!pauseShown) gc.OkButton();
            }
            else if (InControl()) gc.ShowObject();
            return;
        }
        if (input.GetButtonDown(PlayerBindings.Medkit) && !objectiveShown && InControl() && Alive(healthPack)) healthPack!.UseHealthPack();
    }

    /// <summary>The player controls a mission that is being fought.</summary>
    public bool InControl()
    {
        if (Time.Scale <= 0f || Constant.isLevelFail || Constant.isLevelUp) return false;
        var core = Alive(playerCore) ? playerCore : PlayerCore.Instance;
        return Alive(core) && !core!.restarting && !core.IsDead;
    }
}
