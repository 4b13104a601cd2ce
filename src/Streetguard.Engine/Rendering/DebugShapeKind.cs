namespace Streetguard.Engine.Rendering;

/// <summary>The shapes of the debug layer.</summary>
public enum DebugShapeKind
{
    Line,
    WireSphere,
}
