using System.Numerics;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// One recorded immediate-drawing operation. <see cref="Value"/> holds the colour (r, g, b, a) of
/// <see cref="ImmediateOp.Color"/> and the position (x, y, z, 1) of <see cref="ImmediateOp.Vertex"/>.
/// </summary>
public readonly record struct ImmediateCommand(ImmediateOp Op, Vector4 Value = default, PrimitiveMode Mode = PrimitiveMode.Triangles, Material? Material = null);
