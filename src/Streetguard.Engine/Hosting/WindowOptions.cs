namespace Streetguard.Engine.Hosting;

/// <summary>Start-up settings of the <see cref="WindowHost"/>.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    public string Title { get; init; } = "Streetguard";

    /// <summary>Frame-rate cap kept by the host's own pacing (there is no vsync under a virtual display); 0 = uncapped.</summary>
    public int MaxFps { get; init; } = 144;

    /// <summary>Draws frames per second and frame time in the top-left corner.</summary>
    public bool ShowFps { get; init; }
}
