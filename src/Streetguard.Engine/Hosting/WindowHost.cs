using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Hosting;

/// <summary>
/// Runs a runtime in a real window: raylib window and input, the 3D renderer, frames driven by real time.
/// Each frame: focus → <see cref="FrameLoop.Step"/> (which renders in its phase 8) → FPS counter → screenshots
/// asked for during the frame → <see cref="BeforePresent"/> → present (raylib polls input here) → <see cref="AfterPresent"/> → pacing.
/// It stops when the window is closed or the application asks to quit. In the first 3D scene with a sun it measures
/// whether the machine holds 60 frames per second with shadows (<see cref="RenderSettings.ShadowsMeasured"/>).
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Stopwatch clock = new();
    private readonly WindowOptions options;
    private double lastFrameStart;
    // Whole frames (work and pacing), averaged: the counter's frames per second and milliseconds both come from it.
    private double smoothedFrameMs = 1000.0 / 60.0;
    private bool prewarmPending = true;
    private bool compactPending;
    private readonly ShadowProbe shadowProbe = new();
    private bool disposed;
    private WindowMode displayMode;

    private WindowHost(Runtime runtime, WindowOptions options)
    {
        Runtime = runtime;
        this.options = options;
        ShowFps = options.ShowFps;
        displayMode = options.Mode;
        // The UI fonts are rasterised on a worker while the renderer and the first scene are made.
        UI.UiFonts.Prepare();
        // The renderer knows no UI: the host hands it the UI's drawer.
        Renderer = new Renderer3D(runtime.Log) { UiPreparer = UI.UiRenderer.Prepare, UiDrawer = UI.UiRenderer.Draw };
        runtime.Render.Screenshots.FramesAvailable = true;
        runtime.Input.AddDevice(new RaylibInputDevice());
        runtime.Scenes.SceneLoaded += _ =>
        {
            prewarmPending = true;
            shadowProbe.SceneChanged();
        };
    }

    public Runtime Runtime { get; }
    public Renderer3D Renderer { get; }

    /// <summary>Whether the frames-per-second read-out is drawn; starts as the options say.</summary>
    public bool ShowFps { get; set; }

    /// <summary>The size of the monitor the window is on (0 × 0 when the window library cannot tell).</summary>
    public static (int Width, int Height) MonitorSize()
    {
        if (!Raylib.IsWindowReady()) return (0, 0);
        int monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>A windowed size kept within the supported range and, when known, the monitor.</summary>
    private static (int Width, int Height) Fit(int width, int height, (int Width, int Height) monitor)
    {
        int w = Math.Clamp(width, 320, 16384), h = Math.Clamp(height, 200, 16384);
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            w = Math.Min(w, Math.Max(320, monitor.Width));
            h = Math.Min(h, Math.Max(200, monitor.Height));
        }
        return (w, h);
    }

    /// <summary>How the window covers the screen now.</summary>
    public WindowMode DisplayMode => displayMode;

    /// <summary>Frames presented so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Real time of each whole frame (work and pacing), in milliseconds.</summary>
    public FrameTimeStats FrameTimes { get; } = new();

    /// <summary>Time each frame spent working (before pacing), in milliseconds.</summary>
    public FrameTimeStats WorkTimes { get; } = new();

    /// <summary>After the frame is drawn and before it is shown: the place to read the screen back.</summary>
    public event Action<WindowHost>? BeforePresent;

    /// <summary>After the frame is shown and input polled: the place to inject input for the next frame.</summary>
    public event Action<WindowHost>? AfterPresent;

    /// <summary>
    /// Null with a reason when no window can be opened here. On Linux the window library of this build talks to X11
    /// only, and it crashes the process (rather than failing) when it cannot start, so what it will need is checked
    /// first: DISPLAY set (WAYLAND_DISPLAY alone is not enough), the X display accepting our connection, a screen, the
    /// GLX extension on the server and an OpenGL library to talk to it.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string advice = "; run with --headless or under an X display server (for example xvfb-run).";
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found: DISPLAY and WAYLAND_DISPLAY are not set" + advice
                : "No display found: WAYLAND_DISPLAY is set but DISPLAY is not, and the game draws through X11 only (a Wayland desktop offers X11 through Xwayland, which sets DISPLAY)" + advice;
        return X11Problem(display) is { } problem ? $"No display found: the X display '{display}' {problem}" + advice : null;
    }

    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    /// <summary>Opens and closes the X display once, as the window library would, and asks it what the window needs.</summary>
    private static unsafe string? X11Problem(string display)
    {
        // The libraries stay loaded: the window library loads them again straight after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "cannot be reached (libX11.so.6 is not installed)";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close) ||
            !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query) ||
            !NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var defaultScreen) ||
            !NativeLibrary.TryGetExport(lib, "XDisplayWidth", out var displayWidth) ||
            !NativeLibrary.TryGetExport(lib, "XDisplayHeight", out var displayHeight))
            return "cannot be reached (libX11.so.6 is incomplete)";
        var connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (connection == 0) return "cannot be opened (no server there, or it does not accept this user)";
        bool usable = false;
        try
        {
            int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
            int width = ((delegate* unmanaged<nint, int, int>)displayWidth)(connection, screen);
            int height = ((delegate* unmanaged<nint, int, int>)displayHeight)(connection, screen);
            if (width <= 0 || height <= 0) return "has no usable screen";
            int opcode, firstEvent, firstError;
            fixed (byte* name = "GLX\0"u8)
                if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(connection, name, &opcode, &firstEvent, &firstError) == 0)
                    return "has no GLX extension, so no OpenGL window can be made there";
            if (!GlLibraries.Any(gl => NativeLibrary.TryLoad(gl, out _))) return "cannot be drawn on: no OpenGL library (libGL.so.1) is installed";
            usable = true;
            return null;
        }
        finally
        {
            // A usable display keeps this connection until the window is open: an X server whose last client leaves
            // resets itself, and the window library connecting during that reset fails (and crashes the process).
            nint previous = heldDisplay;
            heldDisplay = usable ? connection : 0;
            closeDisplay = close;
            if (!usable) ((delegate* unmanaged<nint, int>)close)(connection);
            if (previous != 0) ((delegate* unmanaged<nint, int>)close)(previous);
        }
    }

    private static nint heldDisplay, closeDisplay;

    /// <summary>Lets go of the connection the display check held (once the window has its own).</summary>
    private static unsafe void ReleaseDisplayCheck()
    {
        if (heldDisplay == 0) return;
        ((delegate* unmanaged<nint, int>)closeDisplay)(heldDisplay);
        heldDisplay = 0;
    }

    /// <summary>Opens the window; null (with <paramref name="problem"/> set) when there is no display or the window fails.</summary>
    public static WindowHost? TryOpen(Runtime runtime, WindowOptions options, out string? problem)
    {
        problem = DisplayProblem();
        if (problem != null) return null;
        int width = Math.Clamp(options.Width, 320, 16384), height = Math.Clamp(options.Height, 200, 16384);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, options.Title);
        ReleaseDisplayCheck();
        if (!Raylib.IsWindowReady())
        {
            problem = "The window could not be created (no usable OpenGL 3.3 context?).";
            return null;
        }
        Raylib.SetTargetFPS(0); // the host paces frames itself
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        Raylib.SetWindowMinSize(320, 200);
        var monitor = MonitorSize();
        var fitted = Fit(width, height, monitor);
        if (options.Mode == WindowMode.Windowed && fitted != (width, height))
        {
            runtime.Log.Write(LogLevel.Info, $"Window size {width}x{height} is larger than the monitor ({monitor.Width}x{monitor.Height}); using {fitted.Width}x{fitted.Height}.");
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }
        ApplyMode(options.Mode);
        var host = new WindowHost(runtime, options);
        runtime.Log.Write(LogLevel.Info, $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({options.Mode}), frame cap {(options.MaxFps > 0 ? options.MaxFps.ToString(System.Globalization.CultureInfo.InvariantCulture) : "off")}.");
        return host;
    }

    private static void ApplyMode(WindowMode mode)
    {
        if (mode == WindowMode.Windowed) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
        Raylib.ToggleFullscreen();
    }

    /// <summary>
    /// Switches between windowed, borderless and full screen while running; a windowed window takes
    /// <paramref name="width"/> × <paramref name="height"/> (kept within the supported range and the monitor).
    /// </summary>
    public void SetDisplay(WindowMode mode, int width, int height)
    {
        if (disposed || !Raylib.IsWindowReady()) return;
        if (displayMode == WindowMode.Fullscreen && mode != WindowMode.Fullscreen && Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (displayMode == WindowMode.Borderless && mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Windowed)
        {
            var fitted = Fit(width, height, MonitorSize());
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }
        else if (mode != displayMode)
            ApplyMode(mode);
        displayMode = mode;
        Runtime.Log.Write(LogLevel.Info, $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({mode}).");
    }

    /// <summary>Runs frames until the window closes, the application quits, or <paramref name="keepGoing"/> says stop.</summary>
    public void Run(Func<bool>? keepGoing = null)
    {
        while (RunFrame())
            if (keepGoing != null && !keepGoing()) break;
    }

    /// <summary>Runs one frame; false once the window was closed or a quit was requested.</summary>
    public bool RunFrame()
    {
        if (disposed) return false;
        if (!clock.IsRunning) clock.Start();
        double start = clock.Elapsed.TotalSeconds;
        float delta = FramesDrawn == 0 ? 1f / 60f : (float)(start - lastFrameStart);
        if (FramesDrawn > 0)
        {
            double frameMs = (start - lastFrameStart) * 1000.0;
            FrameTimes.Add(frameMs);
            smoothedFrameMs += (frameMs - smoothedFrameMs) * 0.05;
        }
        lastFrameStart = start;

        bool prewarmAsked = Runtime.Render.TakePrewarmRequest();
        if (prewarmPending || prewarmAsked)
        {
            prewarmPending = false;
            Renderer.Prewarm(Runtime);
            compactPending = true;
        }

        Runtime.SetFocus(Raylib.IsWindowFocused());
        Raylib.BeginDrawing();
        FrameLoop.Step(Runtime, delta, Renderer);
        if (ShowFps) DrawFps();
        TakeScreenshots();
        // llvmpipe under Xvfb draws instanced and shadow passes 2-3x slower until the first read-back.
        if (FramesDrawn == 2) Raylib.UnloadImage(Raylib.LoadImageFromScreen());
        BeforePresent?.Invoke(this);
        Raylib.EndDrawing();
        FramesDrawn++;
        if (FramesDrawn == 1) ReportFirstFrame();
        if (compactPending) ReturnLoadGarbage();
        double workMs = (clock.Elapsed.TotalSeconds - start) * 1000.0;
        WorkTimes.Add(workMs);
        shadowProbe.AfterFrame(Runtime, Renderer, workMs);
        AfterPresent?.Invoke(this);

        Pace(start);
        return !Raylib.WindowShouldClose() && !Runtime.App.QuitRequested;
    }

    /// <summary>The line start-up is timed by (the bench waits for it): the first frame is on screen.</summary>
    public const string FirstFrameMarker = "First frame shown";

    private void ReportFirstFrame()
    {
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Runtime.Log.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{FirstFrameMarker} {sinceStart:F0} ms after the process started ('{Runtime.Scenes.ActiveSceneName}')."));
    }

    /// <summary>
    /// Once a new scene's first frame is on screen: a scene build and its texture loading leave tens of megabytes of
    /// garbage (large pixel arrays among it) that a frame loop allocating almost nothing would keep for the whole
    /// scene; one compacting collection hands it back before play.
    /// </summary>
    private void ReturnLoadGarbage()
    {
        compactPending = false;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void Pace(double frameStart)
    {
        if (options.MaxFps <= 0) return;
        double until = frameStart + 1.0 / options.MaxFps;
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    /// <summary>The counter's text: frames per second and the frame time, from one average so the two agree.</summary>
    public static string FpsText(double averageFrameMs)
    {
        double fps = averageFrameMs > 0 ? 1000.0 / averageFrameMs : 0;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{fps:F0} FPS  {averageFrameMs:F1} ms");
    }

    private void DrawFps()
    {
        string text = FpsText(smoothedFrameMs);
        // The UI pass leaves back-face culling on, which drops raylib's text quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawText(text, 11, 11, 20, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, 10, 10, 20, new Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Writes the frame just drawn to every screenshot asked for during it: one read-back, one PNG per request.</summary>
    private void TakeScreenshots()
    {
        var requests = Runtime.Render.Screenshots;
        if (requests.Pending == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            requests.Serve(path => Raylib.ExportImage(image, path) ? null : "the image could not be written there");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The current back buffer as an image (call from <see cref="BeforePresent"/>); the caller unloads it.</summary>
    public static Image CaptureScreen() => Raylib.LoadImageFromScreen();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Render.Screenshots.FramesAvailable = false;
        Renderer.Dispose();
        UI.UiRenderer.ReleaseCache();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
