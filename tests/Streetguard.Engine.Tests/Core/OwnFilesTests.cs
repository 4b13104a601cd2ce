/*
 * Checks how OwnFiles opens files for writing and prepares a private folder, using real files,
 * links and modes. xUnit creates an instance per case, so the constructor and Dispose give each
 * one its own root folder, named by a new GUID, and cases cannot disturb one another. Cases that
 * depend on links or Unix modes return early on Windows and pass there without checking anything.
 */
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Tests.Core;

/// <summary>Private folders and files opened without following a link, on a scratch folder of links and modes.</summary>
public sealed class OwnFilesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sg-own-files-" + Guid.NewGuid().ToString("N"));

    public OwnFilesTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string In(string name) => Path.Combine(root, name);

    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    public void A_link_in_place_of_a_file_is_refused_and_its_target_kept(string shape)
    {
        if (OperatingSystem.IsWindows()) return;
        string target = In("target.txt");
        // In the dangling case nothing is written, so the link points at a path that does not
        // exist.
        if (shape == "link to a file") File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(In("game.log"), target);

        var e = Assert.Throws<IOException>(() => OwnFiles.CreateForWriting(In("game.log")));

        Assert.Contains("symbolic link", e.Message);
        if (shape == "link to a file") Assert.Equal("keep me", File.ReadAllText(target));
        else Assert.False(File.Exists(target), "a dangling link must not create its target");
    }

    [Fact]
    public void A_plain_file_is_emptied_and_written_and_a_new_one_is_the_users_alone()
    {
        File.WriteAllText(In("old.log"), "yesterday's long line");
        // Disposing the writer flushes it before the file is read. The new text is shorter than
        // the old, so any leftover tail would show.
        using (var w = new StreamWriter(OwnFiles.CreateForWriting(In("old.log")))) w.Write("today");
        using (var w = new StreamWriter(OwnFiles.CreateForWriting(In("new.log")))) w.Write("first");

        Assert.Equal("today", File.ReadAllText(In("old.log")));
        Assert.Equal("first", File.ReadAllText(In("new.log")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(In("new.log")));
    }

    [Theory]
    [InlineData("absent", null)]
    [InlineData("own 0700", null)]
    [InlineData("open to others", "other users can enter it")]
    [InlineData("link to a folder", "it is a symbolic link")]
    [InlineData("a file", "it is not a folder")]
    public void A_private_folder_is_made_or_refused_with_the_reason(string shape, string? reason)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = In("private");
        const UnixFileMode own = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        // The absent shape has no case: nothing is made, and EnsurePrivateFolder has to create the
        // folder itself.
        switch (shape)
        {
            case "own 0700": Directory.CreateDirectory(path, own); break;
            // The process umask can strip bits from the mode given at creation, so the mode is set
            // again afterwards; 0x1FF turns on all nine permission bits.
            case "open to others": Directory.CreateDirectory(path, own | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute); File.SetUnixFileMode(path, (UnixFileMode)0x1FF); break;
            case "link to a folder": Directory.CreateDirectory(In("elsewhere"), own); Directory.CreateSymbolicLink(path, In("elsewhere")); break;
            case "a file": File.WriteAllText(path, ""); break;
        }

        // Null means the folder is accepted; otherwise the returned text is the reason for
        // refusing it. An accepted folder must have mode 0700, whether it was found or just made.
        Assert.Equal(reason, OwnFiles.EnsurePrivateFolder(path));
        if (reason == null) Assert.Equal(own, File.GetUnixFileMode(path));
    }
}
