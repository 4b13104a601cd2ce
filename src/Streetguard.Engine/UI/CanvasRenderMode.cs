namespace Streetguard.Engine.UI;

/// <summary>Where a canvas draws. Only screen space, over the 3D view, is supported.</summary>
public enum CanvasRenderMode
{
    ScreenSpace,
}
