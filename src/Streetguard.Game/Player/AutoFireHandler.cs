using System.Globalization;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Player;

/// <summary>
/// Fires for the player while the current weapon's line of aim rests on an enemy: a ray from the player along the
/// weapon's aim, 500 m, sets <see cref="autoFire"/> to whether it hit a collider on layer 13. A ray into the open
/// keeps the last value; only a hit on something else clears it.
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
        if (fpsPlayer == null || !Alive(fpsPlayer.GameObject) || weaponBehavior == null || !Alive(weaponBehavior))
        {
            if (!warned)
            {
                warned = true;
                Log.Warn("AutoFireHandler: no player or current weapon to aim with; auto-fire waits for them.");
            }
            return;
        }
        if (!Physics.Raycast(fpsPlayer.Position, weaponBehavior.weaponLookDirection, out hit, 500f)) return;
        // The layer goes to the log when it changes, not every frame.
        if (hit.Layer != lastLoggedLayer)
        {
            lastLoggedLayer = hit.Layer;
            Log.Info(hit.Layer.ToString(CultureInfo.InvariantCulture));
        }
        autoFire = hit.Layer == 13;
    }
}
