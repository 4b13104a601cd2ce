using System.Numerics;

namespace Streetguard.Engine.Navigation;

/// <summary>
/// The result of <see cref="PathFinder.FindPath(Vector3, Vector3, List{Vector3})"/>. <see cref="Start"/> and <see cref="End"/> are the
/// first and last corners; they differ from the asked points when those were moved onto walkable cells
/// (<see cref="StartSnapped"/>, <see cref="GoalSnapped"/>) or when the path is partial.
/// </summary>
/// <param name="Length">Length of the smoothed corner path in metres.</param>
/// <param name="GridLength">Length of the cell path the search walked (a diagonal step counts 1.4 cells);
/// the straight length when the straight line was clear and no search ran.</param>
/// <param name="Expanded">Cells the search expanded (0 when no search ran).</param>
public readonly record struct PathResult(
    PathStatus Status,
    Vector3 Start,
    Vector3 End,
    bool StartSnapped,
    bool GoalSnapped,
    float Length,
    float GridLength,
    int Expanded)
{
    /// <summary>True for <see cref="PathStatus.Found"/> and <see cref="PathStatus.Partial"/>: there are corners to follow.</summary>
    public bool HasPath => Status != PathStatus.Unreachable;

    internal static PathResult Unreachable(int expanded = 0) =>
        new(PathStatus.Unreachable, default, default, false, false, 0f, 0f, expanded);
}
