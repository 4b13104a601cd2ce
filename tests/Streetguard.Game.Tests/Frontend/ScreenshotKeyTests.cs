/*
 * Exercises the key from press to file with a pretend window host. A press or a call to Take
 * queues a request with the renderer; the host's BeforeFrame hook later serves it, and the
 * callback's result, null or a reason, comes back to the player as a notice. xUnit makes a new
 * instance for each test, so the constructor and Dispose give every case its own game and its own
 * temporary folder.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

/// <summary>The screenshot key: file names in the data folder, the notice and the log, and every way it can fail.</summary>
public sealed class ScreenshotKeyTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes file names predictable: this moment gives 2026-12-31-170512, with the 5
    /// minutes padded to 05.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 31, 17, 5, 12);
    private readonly GameHost game = new();
    /// <summary>
    /// The random part keeps test classes or runs that overlap from sharing a folder.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "streetguard-shots-" + Guid.NewGuid().ToString("N"));
    private readonly ScreenshotKey key;

    public ScreenshotKeyTests()
    {
        Directory.CreateDirectory(dataDir);
        game.Runtime.App.DataDirectory = dataDir;
        DesktopSettings.ApplyToRuntime(); // the game's bindings, and the key with them
        // ApplyToRuntime created the key, so it is looked up and not built here. The data folder
        // was set beforehand, and the clock is replaced before any press can ask for a name.
        key = GameObject.FindObjectOfType<ScreenshotKey>()!;
        key.Now = () => At;
        game.Load("Menu", () => new GameObject("Menu"));
        game.Step();
    }

    /// <summary>
    /// The game is shut down before its folder is removed. The delete is recursive because tests
    /// leave screenshots, or a blocking file, behind.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private string Folder => Path.Combine(dataDir, ScreenshotKey.FolderName);
    private Text Notice => key.noticeText!;

    /// <summary>Acts as a window host: after each frame, writes the frame's requests as files.</summary>
    private void DrawFrames()
    {
        game.Runtime.Render.Screenshots.FramesAvailable = true;
        // Null from the callback means the file was written; a string is the reason it was not.
        // The tests look at names and counts and not at the picture, so a few bytes are enough.
        game.Host.BeforeFrame = rt => rt.Render.Screenshots.Serve(path =>
        {
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            return null;
        });
    }

    private void PressF12()
    {
        game.Runtime.Input.Injected.TapKey(Key.F12);
        // The request made in one frame is served before a later one, so a single frame would be
        // too few to see the file and its notice.
        game.Step(3);
    }

    [Fact]
    public void F12_saves_the_frame_under_the_date_and_time_and_says_so_and_a_taken_name_gets_a_number()
    {
        DrawFrames();
        PressF12();
        Assert.True(File.Exists(Path.Combine(Folder, "screenshot-2026-12-31-170512.png")));
        Assert.True(key.noticeBox!.ActiveSelf);
        Assert.Equal("Saved screenshot-2026-12-31-170512.png", Notice.Value);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("screenshot-2026-12-31-170512.png") && e.Level == LogLevel.Info);

        // The same second again, and twice in one frame: each its own file.
        game.Runtime.Input.Injected.TapKey(Key.F12);
        game.Step();
        // The tap's request is still waiting to be served, so its "-2" file is not on disk yet.
        // Take must count waiting names as taken as well, or both requests would get the same
        // file.
        key.Take();
        game.Step(2);
        Assert.True(File.Exists(Path.Combine(Folder, "screenshot-2026-12-31-170512-2.png")));
        Assert.True(File.Exists(Path.Combine(Folder, "screenshot-2026-12-31-170512-3.png")));
        Assert.Equal(3, Directory.GetFiles(Folder).Length);
    }

    [Fact]
    public void The_notice_goes_after_a_few_real_seconds_even_while_time_stands_still()
    {
        DrawFrames();
        Time.Scale = 0f;
        PressF12();
        Assert.True(key.noticeBox!.ActiveSelf);
        // Still half a second before the end, and the next step goes past it. With Time.Scale at 0
        // a timer on game time would not move, and the notice would stay up.
        game.StepSeconds(ScreenshotKey.NoticeSeconds - 0.5f);
        Assert.True(key.noticeBox.ActiveSelf);
        game.StepSeconds(1f);
        Assert.False(key.noticeBox.ActiveSelf);
    }

    [Fact]
    public void It_answers_in_every_scene_and_follows_the_key_the_player_gives_it()
    {
        DrawFrames();
        // The key must outlive a scene change as the same object; a second copy would answer each
        // press twice.
        game.Load("Other", () => new GameObject("Other"));
        game.Step();
        Assert.Same(key, GameObject.FindObjectOfType<ScreenshotKey>());
        var bindings = game.Runtime.Input.Bindings;
        Assert.True(KeyRebinding.Rebind(bindings, KeyRebinding.Actions.Single(a => a.Label == "Screenshot"), Key.P));
        PressF12();
        // GetFiles throws when the folder is missing, so Exists is asked first. F12 must do
        // nothing once the action has moved to P.
        Assert.False(Directory.Exists(Folder) && Directory.GetFiles(Folder).Length > 0);
        game.Runtime.Input.Injected.TapKey(Key.P);
        game.Step(3);
        Assert.Single(Directory.GetFiles(Folder));
    }

    /// <summary>
    /// DrawFrames is not called, so no frames are offered. The key has to find this out before it
    /// touches the disk, which is why the folder must not exist afterwards.
    /// </summary>
    [Fact]
    public void Without_frames_it_says_there_is_no_frame_and_makes_no_folder()
    {
        PressF12();
        Assert.StartsWith("No screenshot: no frame", Notice.Value);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no frame"));
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_said_in_the_log_and_the_notice()
    {
        DrawFrames();
        // A file that already holds the folder's path makes creating the directory fail on any
        // platform.
        File.WriteAllText(Folder, "a file where the folder should be");
        PressF12();
        Assert.Equal("No screenshot: the screenshots folder cannot be made", Notice.Value);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be made"));
        Assert.Equal(1f, Time.Scale); // the game runs on
    }

    [Fact]
    public void A_frame_the_host_cannot_write_is_said_in_the_notice()
    {
        game.Runtime.Render.Screenshots.FramesAvailable = true;
        // The request is accepted here and fails when served, so the notice begins with
        // "Screenshot not saved" and passes on the host's reason. The "No screenshot" texts are
        // for refusals made before that.
        game.Host.BeforeFrame = rt => rt.Render.Screenshots.Serve(_ => "the image could not be written there");
        PressF12();
        Assert.Equal("Screenshot not saved: the image could not be written there", Notice.Value);
    }
}
