namespace Streetguard.Engine.Rendering;

/// <summary>How <see cref="ImmediateDraw"/> joins vertices: pairs, triples or fours (each four a quad).</summary>
public enum PrimitiveMode
{
    Lines,
    Triangles,
    Quads,
}
