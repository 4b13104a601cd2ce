/*
 * Tests how screenshot requests are queued, served and reported, without a window. The tests reach
 * the request queue through a headless host and set FramesAvailable by hand where they need a host
 * that draws. Request then holds a path and its listener until Serve is called with a delegate
 * that plays the part of the file writer. The delegate's result decides both what the listener
 * hears and what goes to the host's log.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;

namespace Streetguard.Engine.Tests.Rendering;

/// <summary>Screenshot requests: served once the frame is drawn, in order, each told how it went; without frames, refused at once.</summary>
public sealed class ScreenshotRequestsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the queue, the log and FramesAvailable start
    /// fresh each time.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private ScreenshotRequests Requests => host.Runtime.Render.Screenshots;

    [Fact]
    public void Without_a_host_that_draws_frames_a_request_ends_at_once_unsaved_with_a_log_line()
    {
        var results = new List<ScreenshotResult>();
        host.Runtime.Render.RequestScreenshot("shots/a.png", results.Add);
        // The listener has been called by the time RequestScreenshot returns; nothing is stepped
        // or served in between.
        var r = Assert.Single(results);
        Assert.False(r.Saved);
        Assert.Equal("shots/a.png", r.Path);
        Assert.Contains("no frame", r.Problem);
        Assert.Equal(0, Requests.Pending);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("shots/a.png") && e.Message.Contains("no frame"));
    }

    [Fact]
    public void A_drawing_host_serves_the_requests_of_a_frame_in_order_and_each_hears_its_outcome()
    {
        // Without this flag the requests would be refused at once, as in the test above, and
        // nothing would wait for Serve.
        Requests.FramesAvailable = true;
        var results = new List<ScreenshotResult>();
        foreach (var path in new[] { "one.png", "two.png", "three.png" }) Requests.Request(path, results.Add);
        Assert.Empty(results); // nothing before the frame is drawn
        Assert.Equal(3, Requests.Pending);

        var served = new List<string>();
        // The delegate answers null for a saved picture or a text that says what went wrong. An
        // exception counts as a failure too: its message becomes the Problem, and it does not
        // escape from Serve.
        Requests.Serve(path =>
        {
            served.Add(path);
            return path switch
            {
                "two.png" => "the disk is full",
                "three.png" => throw new IOException("access denied"),
                _ => null,
            };
        });

        Assert.Equal(new[] { "one.png", "two.png", "three.png" }, served);
        Assert.Equal(new[] { true, false, false }, results.Select(r => r.Saved));
        Assert.Equal(new string?[] { null, "the disk is full", "access denied" }, results.Select(r => r.Problem));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Screenshot saved: one.png");
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("three.png") && e.Message.Contains("access denied"));
        Assert.Equal(0, Requests.Pending);

        // Served once: the next frame has nothing to do.
        served.Clear();
        Requests.Serve(path => { served.Add(path); return null; });
        Assert.Empty(served);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_other_requests_are_still_served()
    {
        Requests.FramesAvailable = true;
        bool secondHeard = false;
        Requests.Request("a.png", _ => throw new InvalidOperationException("boom"));
        Requests.Request("b.png", r => secondHeard = r.Saved);
        // Both saves succeed here, so the error in the log can come only from the first listener.
        // The second must still be called after that exception.
        Requests.Serve(_ => null);
        Assert.True(secondHeard);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}
