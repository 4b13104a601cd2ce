using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// A renderer without a GPU for tests and tools: it walks the cameras in draw order, runs their post-render
/// hooks and keeps what each recorded with <see cref="ImmediateDraw"/> for the last frame.
/// </summary>
public sealed class RecordingRenderer : IFrameRenderer
{
    private readonly List<(Camera Camera, ImmediateCommand[] Commands)> lastFrame = new();

    /// <summary>Per camera, in draw order, the commands of the last frame.</summary>
    public IReadOnlyList<(Camera Camera, ImmediateCommand[] Commands)> LastFrame => lastFrame;

    public int FramesRendered { get; private set; }

    public void Render(Runtime runtime)
    {
        lastFrame.Clear();
        runtime.Render.Immediate.Take(); // recorded outside a camera pass: dropped, as on screen
        foreach (var camera in runtime.Render.CamerasInDrawOrder())
            lastFrame.Add((camera, CameraPass.RunPostRender(runtime, camera)));
        FramesRendered++;
    }
}
