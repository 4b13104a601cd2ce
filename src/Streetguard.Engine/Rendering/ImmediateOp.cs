/*
 * Tags each ImmediateCommand; once a buffer is full, only Color and Vertex are dropped.
 */
namespace Streetguard.Engine.Rendering;

/// <summary>The recorded immediate-drawing operations.</summary>
public enum ImmediateOp
{
    PushMatrix,
    PopMatrix,
    LoadOrtho,
    LoadIdentity,
    SetMaterial,
    Begin,
    Color,
    Vertex,
    End,
}
