namespace Streetguard.App.Walk;

/// <summary>
/// What the UI report says about the game at one moment. Figures that the scene does not have (no mission, no player,
/// no camera) are null and print as "-".
/// </summary>
public sealed record WalkState
{
    public string Scene { get; init; } = "";

    /// <summary>The watched panels that are shown, in the report's fixed order.</summary>
    public IReadOnlyList<string> Panels { get; init; } = [];

    public bool PointerCaptured { get; init; }

    /// <summary>Whole seconds left on the mission clock.</summary>
    public int? Clock { get; init; }

    public int? Kills { get; init; }
    public int? TotalEnemies { get; init; }
    public int? HitPoints { get; init; }

    /// <summary>Rounds in the current weapon's magazine.</summary>
    public int? Ammo { get; init; }

    public int? Medkits { get; init; }

    /// <summary>The main camera's heading in degrees, -180 to 180, 0 looking along +z.</summary>
    public float? Yaw { get; init; }

    public int Cash { get; init; }

    /// <summary>The mission being played, as mode and level.</summary>
    public (int Mode, int Level)? Mission { get; init; }
    public float TimeScale { get; init; } = 1f;

    /// <summary>The screen point (window pixels) of the nearest living enemy's chest, when it is in front of the camera.</summary>
    public (int X, int Y)? Aim { get; init; }

    /// <summary>Whether the aim point can be seen from the camera (nothing of the world in between).</summary>
    public bool AimVisible { get; init; }

    /// <summary>Metres from the camera to the aim point.</summary>
    public float? AimDistance { get; init; }

    /// <summary>The player's stance ("stand", "crouch", "prone"), while there is a player.</summary>
    public string? Stance { get; init; }

    /// <summary>Whether the player aims down the sights, while there is a player.</summary>
    public bool AtSights { get; init; }
}
