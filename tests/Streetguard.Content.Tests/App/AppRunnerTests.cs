/*
 * Runs the application in process through AppRunner.Run, headless and with a data folder of its
 * own, and judges it by exit code, error text and the files left behind.
 */
using Streetguard.App;

namespace Streetguard.Content.Tests.App;

public class AppRunnerTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "streetguard-app-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run refused early may never create the folder; the resulting
        // DirectoryNotFoundException is an IOException, so cleanup passes quietly.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_known_ones()
    {
        var error = new StringWriter();
        int code = AppRunner.Run(new AppOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataDirectory = dataDir }, TextWriter.Null, error);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("unknown scene 'Nowhere'", error.ToString());
        // Finding a scene name that was not asked for shows that the message lists the known
        // scenes.
        Assert.Contains("Demo", error.ToString());
    }

    [Fact]
    public void A_headless_run_steps_the_demo_and_leaves_its_log_and_settings_in_the_data_folder()
    {
        int code = AppRunner.Run(new AppOptions { Headless = true, Frames = 30, Scene = "Demo", DataDirectory = dataDir }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(File.Exists(Path.Combine(dataDir, "streetguard.log")));
        Assert.True(File.Exists(Path.Combine(dataDir, Engine.Storage.PreferenceDatabase.FileName)));
        Assert.Contains("Headless run ended after 30 frames in 'Demo'", File.ReadAllText(Path.Combine(dataDir, "streetguard.log")));
    }
}
