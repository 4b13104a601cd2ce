namespace Streetguard.Game.Textures;

/// <summary>Paint on an asphalt tile. Marked tiles run along v (image rows) and span one road across u.</summary>
public enum AsphaltMarking
{
    /// <summary>Bare asphalt.</summary>
    None,

    /// <summary>A dashed centre line and solid edge lines.</summary>
    Lanes,

    /// <summary>Zebra crossing bars running along v.</summary>
    Crosswalk,
}
