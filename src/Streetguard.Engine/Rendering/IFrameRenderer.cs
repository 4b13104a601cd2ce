using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>Draws a frame: cameras in depth order with their post-render hooks, then canvases, then overlays.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
