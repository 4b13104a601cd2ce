using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.UI;
using Streetguard.Game;

namespace Streetguard.Content.Tests;

/// <summary>
/// A headless host set up as the game's own start sets it up: the game's static state fresh, its settings applied and
/// every scene registered; it opens the real scenes as a player reaches them. Links are only noted (in the runtime's
/// <c>Links.Opened</c>), never handed to the desktop. Disposing it ends the host and leaves the static state fresh for
/// the next test.
/// </summary>
internal sealed class SceneHost : IDisposable
{
    public SceneHost(int seed = 1)
    {
        GameRun.Reset();
        Host = new HeadlessHost(seed);
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(Host.Runtime.Scenes.Registry);
        Host.Runtime.Links.Override = _ => { };
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public EventSystem Ui => EventSystem.For(Host.Runtime);

    /// <summary>
    /// Loads <paramref name="scene"/> and steps <paramref name="warmFrames"/> frames, so it has had its first frame;
    /// a given mode and level are stored first, as the level selection stores them.
    /// </summary>
    public void Open(string scene, int? mode = null, int? level = null, int warmFrames = 1)
    {
        if (mode is { } m) Runtime.Preferences.SetInt("Mode", m);
        if (level is { } l) Runtime.Preferences.SetInt("currentLevel", l);
        Host.Load(scene);
        Host.Step(warmFrames);
    }

    /// <summary>Opens the level scene of <paramref name="mode"/> on <paramref name="level"/>.</summary>
    public void OpenLevel(int mode, int level, int warmFrames = 1) =>
        Open(mode == 1 ? LevelSceneBuilder.Level1 : LevelSceneBuilder.Level2, mode, level, warmFrames);

    /// <summary>Clicks on the next frame, as a player would: the UI sees a panel from the frame after it opened.</summary>
    public void Click(string name)
    {
        Host.Step();
        Assert.True(Ui.ClickByName(name), "could not click " + name + ": " + Host.Log.Entries.LastOrDefault().Message);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameRun.Reset();
    }
}
