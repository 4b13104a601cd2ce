using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>How a screenshot request ended: saved at <see cref="Path"/>, or not, with the reason.</summary>
public readonly record struct ScreenshotResult(string Path, bool Saved, string? Problem);

/// <summary>
/// Screenshots asked for during a frame. A host that draws frames takes them once the frame is drawn (so the picture
/// is the frame the player saw, menus and HUD included) and writes each as a PNG; without such a host there is no
/// frame, and a request ends at once as not saved.
/// </summary>
public sealed class ScreenshotRequests
{
    private readonly Runtime runtime;
    private readonly List<(string Path, Action<ScreenshotResult>? Done)> pending = new();

    internal ScreenshotRequests(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether a host takes the frames it draws: set by a host that draws them (the window host), which then serves the requests.</summary>
    public bool FramesAvailable { get; set; }

    /// <summary>Requests waiting for the end of the frame being run.</summary>
    public int Pending => pending.Count;

    /// <summary>
    /// Saves the frame being drawn as a PNG at <paramref name="path"/> (its folder must exist) once it is drawn;
    /// <paramref name="done"/> hears how it ended, on the main loop. Without frames it ends at once as not saved.
    /// </summary>
    public void Request(string path, Action<ScreenshotResult>? done = null)
    {
        if (!FramesAvailable)
        {
            const string problem = "no frame is drawn in this run (no window)";
            runtime.Log.Write(LogLevel.Warning, $"Screenshot '{path}' not taken: {problem}.");
            Finish(done, new ScreenshotResult(path, false, problem));
            return;
        }
        pending.Add((path, done));
    }

    /// <summary>
    /// For the host, once a frame is drawn: hands every waiting request to <paramref name="save"/> (which writes the
    /// frame to the path and returns null, or the reason it could not), in request order, and tells each requester.
    /// </summary>
    public void Serve(Func<string, string?> save)
    {
        if (pending.Count == 0) return;
        var now = pending.ToArray();
        pending.Clear();
        foreach (var (path, done) in now)
        {
            string? problem;
            try { problem = save(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
            }
            if (problem == null) runtime.Log.Write(LogLevel.Info, $"Screenshot saved: {path}");
            else runtime.Log.Write(LogLevel.Warning, $"Screenshot '{path}' not saved: {problem}.");
            Finish(done, new ScreenshotResult(path, problem == null, problem));
        }
    }

    private void Finish(Action<ScreenshotResult>? done, ScreenshotResult result)
    {
        if (done == null) return;
        try { done(result); }
        catch (Exception e) { runtime.Log.Write(LogLevel.Error, "A screenshot listener failed: " + e); }
    }
}
