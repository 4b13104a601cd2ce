namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The figures of one weapon. Angles in degrees, times in seconds, distances in metres. The defaults are what a field
/// falls back to when the weapons file gives no usable value.
/// </summary>
public sealed record WeaponFigures
{
    public string Name { get; init; } = "";

    /// <summary>Index in the arsenal's list: 0 the knife, 1 to 7 the store's weapons in store order.</summary>
    public int Slot { get; init; }

    public bool Melee { get; init; }

    /// <summary>Damage of one bullet, pellet or stab before the hit region's factor.</summary>
    public float Damage { get; init; } = 20f;

    /// <summary>Shots (or stabs) per second.</summary>
    public float FireRate { get; init; } = 5f;

    /// <summary>Keeps firing while the trigger is held; otherwise one shot per pull.</summary>
    public bool Automatic { get; init; }

    public int Magazine { get; init; } = 12;

    /// <summary>Rounds carried besides the magazine.</summary>
    public int Reserve { get; init; } = 120;

    public float ReloadTime { get; init; } = 2f;

    /// <summary>Cone half-angle at the hip, and while aiming.</summary>
    public float Spread { get; init; } = 2f;
    public float AimSpread { get; init; } = 0.8f;

    public float Range { get; init; } = 120f;

    /// <summary>Pellets per shot (shotguns fire several).</summary>
    public int Pellets { get; init; } = 1;

    /// <summary>Degrees the view kicks up per shot.</summary>
    public float Recoil { get; init; } = 1f;

    /// <summary>Synthesised sound name of the shot (gun.pistol, gun.rifle, gun.smg, gun.shotgun, gun.sniper, gun.silenced, knife).</summary>
    public string Sound { get; init; } = "gun.rifle";

    /// <summary>Seconds from being brought out to being able to fire.</summary>
    public float ReadyTime { get; init; } = 0.45f;

    /// <summary>Vertical field of view while aiming.</summary>
    public float ZoomFov { get; init; } = 50f;

    /// <summary>Aiming drops a third-person view back to first person (scoped weapons).</summary>
    public bool ScopeInFirstPerson { get; init; }

    /// <summary>Enemies do not hear it.</summary>
    public bool Silent { get; init; }

    /// <summary>Seconds from the press to the blade landing (melee only).</summary>
    public float SwingDelay { get; init; }
}
