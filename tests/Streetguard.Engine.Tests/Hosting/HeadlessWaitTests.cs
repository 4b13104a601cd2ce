using Streetguard.Engine.Hosting;

namespace Streetguard.Engine.Tests.Hosting;

/// <summary>The host's bounded waits: what they step, what they return and how a wait that matters fails.</summary>
public sealed class HeadlessWaitTests
{
    // The condition first holds once `holdsAfter` frames have run; the budget is `budget` frames.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(5, 5)] // holding on the budget's last frame is still in time
    public void Require_steps_until_the_condition_holds_and_returns_the_frames_it_took(int holdsAfter, int budget)
    {
        using var host = new HeadlessHost();
        long start = host.Runtime.Clock.FrameCount;

        int frames = host.Require(() => host.Runtime.Clock.FrameCount - start >= holdsAfter, budget, "the count");

        Assert.Equal(holdsAfter, frames);
        Assert.Equal(holdsAfter, host.Runtime.Clock.FrameCount - start);
    }

    [Fact]
    public void Require_out_of_budget_fails_naming_what_it_waited_for_and_the_frames_spent()
    {
        using var host = new HeadlessHost();
        long start = host.Runtime.Clock.FrameCount;

        var e = Assert.Throws<TimeoutException>(() => host.Require(() => host.Runtime.Clock.FrameCount - start > 6, 6, "the door to open"));

        Assert.Equal(6, host.Runtime.Clock.FrameCount - start);
        Assert.Contains("the door to open", e.Message);
        Assert.Contains("6 frames (0.1 s)", e.Message);
    }

    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(6, 5, false)]
    public void Until_reports_whether_the_condition_held_within_the_budget(int holdsAfter, int budget, bool held)
    {
        using var host = new HeadlessHost();
        long start = host.Runtime.Clock.FrameCount;

        Assert.Equal(held, host.Until(() => host.Runtime.Clock.FrameCount - start >= holdsAfter, budget));
        Assert.Equal(Math.Min(holdsAfter, budget), host.Runtime.Clock.FrameCount - start);
    }
}
