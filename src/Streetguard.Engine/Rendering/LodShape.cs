using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// What a piece becomes at a figure's distant level: <see cref="Mesh"/> (null keeps the piece's own) drawn under
/// <see cref="Transform"/>, applied in the piece's own space like <see cref="MeshRenderer.LodStandIn"/>; a null
/// transform drops the piece.
/// </summary>
public readonly record struct LodShape(Mesh? Mesh, Matrix4x4? Transform);
