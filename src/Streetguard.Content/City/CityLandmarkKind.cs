namespace Streetguard.Content.City;

/// <summary>
/// What a hand-chosen landmark makes of the four block corners around its crossing; <see cref="None"/> leaves an
/// ordinary built-up crossing.
/// </summary>
public enum CityLandmarkKind
{
    None,

    /// <summary>Paved square with a monument, benches and planters.</summary>
    Plaza,

    /// <summary>Grass with trees, hedges and benches.</summary>
    Park,

    /// <summary>Paved lots full of stalls and crates.</summary>
    Market,

    /// <summary>Gravel with rails and rows of shipping containers.</summary>
    RailYard,

    /// <summary>A low warehouse, containers and loading clutter on concrete.</summary>
    Depot,

    /// <summary>Asphalt lots with rows of parked cars.</summary>
    Parking,

    /// <summary>A half-built frame, crates, barriers and sandbags on gravel.</summary>
    Construction,

    /// <summary>A military checkpoint: sandbag walls and barriers at the crossing, fortified yards.</summary>
    Checkpoint,

    /// <summary>One tall tower on the corner lots.</summary>
    Tower,
}
