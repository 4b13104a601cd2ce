using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>The store's warnings reach the log at any time: held until the log is there, then passed straight on.</summary>
public sealed class StoreWarningRelayTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void WarningsBeforeTheLogAreHeldInOrderAndLaterOnesGoStraightThrough()
    {
        var relay = new WarningRelay();
        var log = new List<string>();
        relay.Write("one");
        relay.Write("two");
        Assert.Empty(log);
        relay.Connect(log.Add);
        Assert.Equal(["one", "two"], log);
        relay.Write("three");
        Assert.Equal(["one", "two", "three"], log);
    }

    [Fact]
    public void AWriteFailureLongAfterOpeningReachesTheLogAndTheSaveProblem()
    {
        var relay = new WarningRelay();
        var log = new List<string>();
        using PreferenceDatabase running = PreferenceDatabase.Open(folder.SettingsFile, relay.Write);
        relay.Connect(log.Add);
        running.SetInt("completed", 3);
        Assert.Empty(log);
        Assert.Null(running.SaveProblem);

        // Later in the run another writer takes the file: the failed save is reported then, not lost.
        using (StoreFiles.HoldWriteLock(folder.SettingsFile)) // another writer holds the file
        {
            running.SetInt("completed", 4);
        }

        Assert.Contains("Could not save", Assert.Single(log));
        Assert.Equal("the settings file is locked", running.SaveProblem);
        Assert.True(running.Flush());
        Assert.Null(running.SaveProblem);
    }
}
