using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Storage;
using Streetguard.Game;
using Streetguard.Game.Config;
using Streetguard.Game.State;

namespace Streetguard.Soak;

/// <summary>
/// The game started the way the App starts it headless: the settings database in the data folder (a damaged one is
/// moved aside, with a warning), the log file next to it, silent audio, every scene registered, settings.json
/// applied and the desktop settings repaired and put into force. The game's process-wide state is reset first, so
/// sessions run one after another in one process behave like separate starts.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private GameSession(Runtime runtime, string dataDirectory, string databasePath, IReadOnlyList<string> openWarnings)
    {
        Runtime = runtime;
        DataDirectory = dataDirectory;
        DatabasePath = databasePath;
        OpenWarnings = openWarnings;
        Watch = new LogWatch(runtime.Log);
    }

    public Runtime Runtime { get; }
    public string DataDirectory { get; }
    public string DatabasePath { get; }

    /// <summary>What opening the settings database reported (a damaged file moved aside, a read-only file).</summary>
    public IReadOnlyList<string> OpenWarnings { get; }

    public LogWatch Watch { get; }

    /// <summary>Links the game asked the desktop to open.</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <param name="settingsJson">The text to use as settings.json; null = the game's own.</param>
    public static GameSession Start(string dataDirectory, int seed, string? settingsJson = null, bool keepLog = false)
    {
        GameRun.Reset();
        Directory.CreateDirectory(dataDirectory);
        string path = Path.Combine(dataDirectory, PreferenceDatabase.FileName);
        var warnings = new List<string>();
        var preferences = PreferenceDatabase.Open(path, warnings.Add);
        var rt = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Preferences = preferences,
            AudioDevice = new SilentAudioDevice(),
            DataDirectory = dataDirectory,
            EchoLogToConsole = false,
        });
        var session = new GameSession(rt, dataDirectory, path, warnings);
        session.Watch.KeepAll = keepLog;
        // A run clicks store and promotion buttons by the hundred: the links are noted, never handed to the desktop.
        rt.Links.Override = session.OpenedLinks.Add;
        rt.Log.OpenFile(dataDirectory);
        foreach (var w in warnings) rt.Log.Write(LogLevel.Warning, w);
        SceneCatalog.RegisterAll(rt.Scenes.Registry);
        if (settingsJson == null) ContentResources.Settings.Load();
        else GameConfig.Load(settingsJson);
        DesktopSettings.RepairAll();
        DesktopSettings.ApplyToRuntime();
        rt.Scenes.SceneLoaded += _ => DesktopSettings.ApplyToScene();
        return session;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) FrameLoop.Step(Runtime, FrameStep);
    }

    public void Dispose()
    {
        Watch.Dispose();
        Runtime.Dispose();
    }
}
