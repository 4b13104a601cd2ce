using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// One bullet mark: a small dark patch lying on a surface. <see cref="Tangent"/> is a unit vector in the surface that
/// turns the patch, so neighbouring marks do not look stamped; <see cref="Seed"/> picks its picture.
/// </summary>
public readonly record struct ImpactMark(Vector3 Position, Vector3 Normal, Vector3 Tangent, float Size, float BirthTime, int Seed);
