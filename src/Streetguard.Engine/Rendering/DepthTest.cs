namespace Streetguard.Engine.Rendering;

/// <summary>When a fragment passes the depth test.</summary>
public enum DepthTest
{
    /// <summary>When nearer than or as near as what is drawn (the normal case).</summary>
    LessEqual,

    /// <summary>Always: drawn over everything (screen fades, overlays).</summary>
    Always,
}
