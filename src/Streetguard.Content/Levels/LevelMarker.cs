using System.Numerics;

namespace Streetguard.Content.Levels;

/// <summary>A place and a facing: <see cref="At"/> is (x, z) in metres from the level area's crossing, <see cref="Yaw"/> degrees about the vertical (0 faces +z).</summary>
public sealed record LevelMarker(Vector2 At, float Yaw);
