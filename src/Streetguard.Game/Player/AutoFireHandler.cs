using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Player;

/// <summary>
/// Fires for the player while the line of aim rests on an enemy: the ray through the crosshair (<see cref="CrosshairRay"/>,
/// the line the weapon fires along, from the camera in both views), 500 m, sets <see cref="autoFire"/> to whether it
/// hit a collider on layer 13. A ray into the open keeps the last value; only a hit on something else clears it.
/// </summary>
public sealed class AutoFireHandler : Behaviour
{
    public Transform? fpsPlayer;
    public WeaponUnit? weaponBehavior;
    public PlayerArsenal? playerWeapons;
    public RayHit hit;
    public bool autoFire;

    private int lastLoggedLayer = -1;
    private bool warned;

    protected override void OnStart()
    {
        playerWeapons = GameObject.FindObjectOfType<PlayerArsenal>();
        fpsPlayer ??= GameObject.Find("FPS Player")?.Transform;
    }

    protected override void OnUpdate()
    {
        if (playerWeapons != null && Alive(playerWeapons)) weaponBehavior = playerWeapons.CurrentWeaponComponent;
        if (fpsPlayer == null || !Alive(fpsPlayer.GameObject) || weaponBehavior == null || !Alive(weaponBehavior) || CrosshairRay.View == null)
        {
            if (!warned)
            {
                warned = true;
                Log.Warn("AutoFireHandler: no player or current weapon to aim with; auto-fire waits for them.");
            }
            return;
        }
        // Over the shoulder the player's body is off the crosshair's line; a ray from it would miss what the crosshair
        // shows and find what it does not.
        if (!CrosshairRay.Cast(500f, out hit)) return;
        // The layer goes to the log when it changes, not every frame.
        if (hit.Layer != lastLoggedLayer)
        {
            lastLoggedLayer = hit.Layer;
            Log.Info(hit.Layer.ToString(CultureInfo.InvariantCulture));
        }
        autoFire = hit.Layer == 13;
    }
}
