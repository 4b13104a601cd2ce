/*
 * Drives the window host frame by frame through a list of steps and turns the outcome into an exit
 * code. Run hands each step to Do, which answers null for success or a reason for failure, and the
 * first reason ends the walk. Screenshots need a handshake: Do stores a name and runs one frame,
 * and Capture, hooked to the host's BeforePresent event, takes that name, saves and checks the
 * picture and leaves its verdict in a field that Do reads afterwards. Each step that runs frames
 * also watches for the window closing.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Input;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.UI;

namespace Streetguard.App.Smoke;

/// <summary>
/// Walks a <see cref="SmokeScript"/> in a real window, one step after another, printing one line per step
/// that reports something (waits, screenshots, checks). It fails with the step and the reason when a step
/// cannot be done, a screenshot is blank or a check does not hold, or when errors were logged on the way.
/// </summary>
public sealed class SmokeRunner
{
    /// <summary>Frames a scene change may take before the step fails.</summary>
    public const int SceneLoadFrameBudget = 600;

    private readonly WindowHost host;
    private readonly IReadOnlyList<SmokeStep> steps;
    private readonly string directory;
    private readonly TextWriter output;
    /// <summary>
    /// The pending capture request: Do sets it, Capture sets it back to null as it starts. Null
    /// means frames pass without a capture.
    /// </summary>
    private string? captureName;
    private bool captureSides;
    /// <summary>
    /// Capture's verdict for the latest request, null when the picture passed. Do resets it before
    /// each request so an old verdict cannot leak into the next step.
    /// </summary>
    private string? captureFailure;
    private int screenshots;

    public SmokeRunner(WindowHost host, IReadOnlyList<SmokeStep> steps, string directory, TextWriter output)
    {
        this.host = host;
        this.steps = steps;
        this.directory = directory;
        this.output = output;
        // Must be hooked before Run, since a screenshot step relies on Capture being called from
        // within RunFrame.
        host.BeforePresent += Capture;
    }

    private const string Closed = "the window closed or the application quit";

    private Runtime Rt => host.Runtime;

    public int Run()
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(null, $"the screenshot folder '{directory}' cannot be created: {e.Message}");
        }

        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            string? failure;
            // An exception becomes an ordinary failure, so the report still names the step;
            // appending the exception itself brings its stack trace along.
            try { failure = Do(step); }
            catch (Exception e) { failure = "it threw " + e; }
            if (failure != null) return Fail(i + 1, failure);
        }
        // Logged errors do not stop the walk. They are counted once all steps have passed, so a
        // failing step is reported in preference to them.
        if (Rt.Log.ErrorCount > 0)
        {
            var first = Rt.Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error);
            return Fail(null, $"{Rt.Log.ErrorCount} error(s) were logged; the first: {first.Message}");
        }
        output.WriteLine($"smoke: passed, {screenshots} screenshot(s) in {directory}");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Step numbers count from 1, hence steps[n - 1]; null stands for a failure that belongs to no
    /// single step, such as the folder or the logged errors.
    /// </summary>
    private int Fail(int? step, string reason)
    {
        string where = step is int n ? $" at step {n} ({steps[n - 1]})" : "";
        output.WriteLine($"smoke: FAILED{where}: {reason}");
        return ExitCodes.Failure;
    }

    private string? Do(SmokeStep step)
    {
        switch (step.Kind)
        {
            case SmokeStepKind.LoadScene:
                if (!Rt.Scenes.Registry.Contains(step.Argument)) return $"there is no scene '{step.Argument}'";
                Rt.Scenes.LoadScene(step.Argument);
                for (int f = 0; f < SceneLoadFrameBudget; f++)
                {
                    if (!Frame()) return Closed;
                    // The name is compared only after a frame has run, and two further frames
                    // follow before the next step.
                    if (Rt.Scenes.ActiveSceneName == step.Argument) return Frames(2);
                }
                return $"scene '{step.Argument}' was not active after {SceneLoadFrameBudget} frames";

            case SmokeStepKind.Wait:
                // Emptied so that the reported median and p95 cover this wait alone.
                host.FrameTimes.Clear();
                host.WorkTimes.Clear();
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed.TotalSeconds < step.Seconds)
                    if (!Frame()) return Closed;
                // The draw counts describe just the last frame, unlike the times, which cover the
                // whole wait.
                var s = host.Renderer.LastFrame;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"smoke: {step.Seconds:0.0} s in '{Rt.Scenes.ActiveSceneName}' (shadows {(Rt.Render.Settings.Shadows ? "on" : "off")}): {host.FrameTimes.Count} frames, " +
                    $"median {host.FrameTimes.Median:F2} ms, p95 {host.FrameTimes.Percentile(0.95):F2} ms, work median {host.WorkTimes.Median:F2} ms; " +
                    $"{s.DrawCalls} draw calls, {s.ObjectsDrawn} drawn, {s.ObjectsCulled} culled, {s.InstancedBatches} batches, {s.ShadowCasters} casters"));
                return null;

            case SmokeStepKind.Click:
                var target = GameObject.Find(step.Argument);
                if (target == null) return $"no active object is named '{step.Argument}'";
                if (!EventSystem.For(Rt).Click(target)) return $"the click did not reach '{step.Argument}' (see the log)";
                return Frames(2);

            case SmokeStepKind.ClickIfShown:
                var shown = GameObject.Find(step.Argument);
                var usable = shown?.GetComponent<UiControl>();
                // A missing or unusable object is no failure here; the step still runs one frame,
                // which can report a closed window.
                if (usable == null || !usable.IsInteractive) return Frames(1);
                if (!EventSystem.For(Rt).Click(shown)) return $"the click did not reach '{step.Argument}' (see the log)";
                output.WriteLine($"smoke: clicked '{step.Argument}'");
                return Frames(2);

            case SmokeStepKind.WaitForScene:
                var waited = Stopwatch.StartNew();
                // Tests before running a frame, so a scene that is already active costs only the
                // two closing frames. The time limit is looked at between frames, so one slow
                // frame can overrun it.
                while (Rt.Scenes.ActiveSceneName != step.Argument)
                {
                    if (waited.Elapsed.TotalSeconds > step.Seconds)
                        return $"scene '{step.Argument}' was not active after {step.Seconds:0.0} s (still in '{Rt.Scenes.ActiveSceneName}')";
                    if (!Frame()) return Closed;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"smoke: '{step.Argument}' active after {waited.Elapsed.TotalSeconds:0.0} s"));
                return Frames(2);

            case SmokeStepKind.Key:
                // Key.None parses as a valid name but presses nothing, so it is refused as well.
                if (!Enum.TryParse<Key>(step.Argument, ignoreCase: true, out var key) || key == Key.None) return $"'{step.Argument}' is not a key name";
                Rt.Input.Injected.TapKey(key);
                return Frames(3);

            case SmokeStepKind.PoseCamera:
                var camera = Camera.MainOf(Rt);
                if (camera == null) return "the scene has no main camera";
                // Other behaviours on the camera object could move it again in the next frame.
                // Nothing here switches them back on, so later steps on this camera find them
                // disabled.
                foreach (var b in camera.GameObject.GetComponents<Behaviour>())
                    if (b is not Camera) b.Enabled = false;
                camera.Transform.Position = step.Position;
                camera.Transform.Rotation = Angles.Euler(step.Euler);
                return Frames(3);

            case SmokeStepKind.Screenshot:
            case SmokeStepKind.CheckSides:
                // All three fields must be set before Frame, because Capture reads them during
                // that call.
                captureName = step.Argument;
                captureSides = step.Kind == SmokeStepKind.CheckSides;
                captureFailure = null;
                if (!Frame()) return Closed;
                // Capture clears the name first thing, so a name still present means it never ran
                // in this frame.
                if (captureName != null) return "the frame was not captured";
                return captureFailure;
        }
        return $"unknown step {step.Kind}";
    }

    private string? Frames(int n)
    {
        for (int i = 0; i < n; i++)
            if (!Frame()) return Closed;
        return null;
    }

    private bool Frame() => host.RunFrame();

    /// <summary>Reads the finished frame back before it is shown, saves it and checks it.</summary>
    private unsafe void Capture(WindowHost _)
    {
        if (captureName == null) return;
        string name = captureName;
        // Cleared before any work, so one request yields one picture and a failed read reaches Do
        // as captureFailure, not as a missing capture.
        captureName = null;
        string path = Path.Combine(directory, name + ".png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            if (image.Data == null || w <= 0 || h <= 0) { captureFailure = "the screen could not be read back"; return; }
            // ScreenCheck expects four bytes a pixel in RGBA order. The conversion may replace the
            // pixel memory, so the span below has to be taken after it.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            // Saved before the checks, so a picture that fails them is still on disk to look at.
            if (!Raylib.ExportImage(image, path)) { captureFailure = $"{path} could not be written"; return; }
            screenshots++;
            double sd = ScreenCheck.BrightnessDeviation(pixels);
            string? blank = ScreenCheck.Blank(pixels, w, h);
            string sides = "";
            // The sides are judged only on a picture with detail; from here blank holds either
            // kind of reason. With 300 red pixels on the right, 75 on the left still pass (75 * 4
            // = 300), but 76 fail.
            if (blank == null && captureSides)
            {
                var counts = ScreenCheck.CountSides(pixels, w, h);
                blank = ScreenCheck.RedRightBlueLeft(counts);
                sides = $", red {counts.RedLeft}|{counts.RedRight}, blue {counts.BlueLeft}|{counts.BlueRight} (left|right)";
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"smoke: {path} {w}x{h}, brightness deviation {sd:F1}{sides}: {(blank == null ? "ok" : "FAILED")}"));
            captureFailure = blank == null ? null : $"{name}.png: {blank}";
        }
        finally
        {
            // Runs on the early returns too. The pixel span points into this image, so it must not
            // be used after this.
            Raylib.UnloadImage(image);
        }
    }
}
