using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>A patrol route: its name and its waypoints in walking order, (x, z) from the area's crossing.</summary>
public sealed record LevelRoute(string Name, IReadOnlyList<Vector2> Waypoints);
