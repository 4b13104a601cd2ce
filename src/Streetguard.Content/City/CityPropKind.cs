namespace Streetguard.Content.City;

/// <summary>Street furniture and clutter the builder knows how to model.</summary>
public enum CityPropKind
{
    Car,
    Crate,
    Barrier,
    Sandbags,
    Container,
    LampPost,
    Tree,
    Bench,
    Dumpster,
    Stall,
    Monument,
    Hedge,
    Barrel,

    /// <summary>A pair of rails lying flat on sleepers; walked over, not around.</summary>
    Rail,
}
