namespace Streetguard.Engine.Navigation;

/// <summary>Outcome of a path query.</summary>
public enum PathStatus
{
    /// <summary>A path to the goal (or to the walkable point the goal was moved to).</summary>
    Found,

    /// <summary>The search budget ran out; the path leads to the reached cell closest to the goal.</summary>
    Partial,

    /// <summary>No path: no walkable start nearby, no walkable goal nearby, or the goal lies in another region.</summary>
    Unreachable,
}
