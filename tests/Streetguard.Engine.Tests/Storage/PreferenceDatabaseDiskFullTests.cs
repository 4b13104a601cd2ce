namespace Streetguard.Engine.Tests.Storage;

/// <summary>
/// A disk that fills mid-run, on a real small file system: the probe's <c>disk-full</c> runs in its
/// own user and mount namespace (util-linux <c>unshare</c>; no root needed) on a 1 MB tmpfs, so the
/// store meets a genuine ENOSPC and nothing of this machine's disks is filled.
/// </summary>
public sealed class PreferenceDatabaseDiskFullTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AFullDiskMidRunIsReportedAtOnceAndTheChangesAreSavedOnceThereIsRoom()
    {
        Assert.True(OperatingSystem.IsLinux(), "the full-disk run mounts a tmpfs: Linux only");
        string disk = Path.Combine(folder.Path, "disk");
        Directory.CreateDirectory(disk);
        string[] mountTmpfs = ["unshare", "--user", "--map-root-user", "--mount", "sh", "-c", "mount -t tmpfs -o size=1m tmpfs \"$0\" && exec \"$@\"", disk];

        (int exitCode, string output, string errors) = StoreProbe.Run(StoreProbe.Locate(), ["disk-full", disk], mountTmpfs);

        Assert.True(exitCode == 0, $"disk-full exited {exitCode}:\n{output}\n{errors}");
        Assert.Contains("the save problem reads \"disk full\"", output);
        Assert.Contains("disk-full: ok", output);
        Assert.Empty(Directory.GetFileSystemEntries(disk)); // the tmpfs went with its namespace
    }
}
