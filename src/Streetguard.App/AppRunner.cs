using System.Runtime.InteropServices;
using Streetguard.App.Smoke;
using Streetguard.App.Walk;
using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Rendering;
using Streetguard.Engine.Storage;
using Streetguard.Game.Ads;
using Streetguard.Game.Frontend;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Sounds;
using Streetguard.Game.Textures;
using Streetguard.Game.State;

namespace Streetguard.App;

/// <summary>
/// Starts the game from validated options: the data folder and its settings database and log, the runtime,
/// the scenes, then either the headless frame loop or the window (with sound unless muted), the start scene
/// and the main loop or the smoke walk.
/// </summary>
public static class AppRunner
{
    public const string AppName = "Streetguard";

    public static int Run(AppOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        // Checking the content files needs neither a display nor a data folder.
        if (options.ValidateContent) return ContentCheckCommand.Run(options.ValidateDirectory, output, error);

        // A window needs a display; find out before anything is created.
        if (!options.Headless && WindowHost.DisplayProblem() is string noDisplay)
        {
            error.WriteLine("streetguard: " + noDisplay);
            return ExitCodes.NoDisplay;
        }

        var early = new List<string>();
        DataFolder? folder;
        try
        {
            folder = DataFolder.Resolve(options, early, out string? noFolder);
            if (folder == null)
            {
                error.WriteLine("streetguard: " + noFolder);
                return ExitCodes.Failure;
            }
        }
        catch (Exception e)
        {
            error.WriteLine("streetguard: no data folder could be set up: " + e.Message);
            return ExitCodes.Failure;
        }
        // A run stopped by Ctrl+C or a termination signal removes its own folder too (the signal then ends it as usual).
        var signals = folder.Temporary
            ? new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT }
                .Select(s => PosixSignalRegistration.Create(s, _ => folder.RemoveIfTemporary())).ToList()
            : [];
        try
        {
            return Run(options, folder.Path, early, output, error);
        }
        catch (Exception e)
        {
            // Start-up failed before the log was open: one line, never a stack trace.
            error.WriteLine("streetguard: the game could not start: " + e.Message);
            return ExitCodes.Failure;
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
            if (folder.RemoveIfTemporary() is { } left) error.WriteLine("streetguard: " + left);
        }
    }

    private static int Run(AppOptions options, string dataDir, List<string> early, TextWriter output, TextWriter error)
    {
        if (DataFolder.LinkedStoreFile(dataDir) is { } linked)
        {
            error.WriteLine("streetguard: " + linked);
            return ExitCodes.Failure;
        }
        // The store warns whenever a save fails, long after start: its warnings go to the log for the whole run.
        var storeWarnings = new WarningRelay();
        PlayerBindings.Register();
        GameClips.Register();
        GameTextures.Register();
        var preferences = PreferenceDatabase.Open(Path.Combine(dataDir, PreferenceDatabase.FileName), storeWarnings.Write);
        using var rt = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Preferences = preferences,
            AudioDevice = new SilentAudioDevice(),
            DataDirectory = dataDir,
            // A bot run prints its result line alone; the log still goes to the file.
            EchoLogToConsole = options.Play == null,
        });
        rt.Log.OpenFile(dataDir);
        foreach (var w in early) rt.Log.Write(LogLevel.Warning, w);
        // The player's own copies of the content files override the shipped ones; --data-dir moves them with the store.
        using var playerContent = ContentFolder.UsePlayerFolder(ContentFolder.PlayerDirectoryIn(dataDir));
        storeWarnings.Connect(m => rt.Log.Write(LogLevel.Warning, m));
        SaveProblemNotice.Attach(rt);
        rt.App.FreeCamera = options.FreeCamera;
        rt.Audio.Muted = options.Mute;
        Action<string> textureWarning = m => rt.Log.Write(LogLevel.Warning, m);
        ProceduralTextures.Warning += textureWarning;
        try
        {
            SceneCatalog.RegisterAll(rt.Scenes.Registry);
            ContentResources.Settings.Load();
            DesktopSettings.RepairAll();
            if (StoredCash.Repair() is { } badCash) rt.Log.Write(LogLevel.Warning, badCash);
            DesktopSettings.ApplyToRuntime();
            rt.Scenes.SceneLoaded += _ => DesktopSettings.ApplyToScene();
            if (options.Play is { } mission) return BotPlayCommand.Run(rt, options, mission, output, error);
            string? start = options.Scene ?? SceneCatalog.FirstScene();
            if (start == null || !rt.Scenes.Registry.Contains(start))
            {
                error.WriteLine($"streetguard: unknown scene '{start}'. Known scenes: {string.Join(", ", rt.Scenes.Registry.Names.Order(StringComparer.Ordinal))}.");
                return ExitCodes.Usage;
            }
            return options.Headless ? RunHeadless(rt, options, start) : RunWindow(rt, options, start, output, error);
        }
        catch (Exception e)
        {
            rt.Log.Write(LogLevel.Error, "Unexpected failure: " + e);
            error.WriteLine("streetguard: unexpected failure: " + e.Message);
            return ExitCodes.Failure;
        }
        finally
        {
            TextureLibrary.DiskCache = null;
            ProceduralTextures.Warning -= textureWarning;
        }
    }

    private static int RunHeadless(Runtime rt, AppOptions options, string start)
    {
        const float step = 1f / 60f;
        rt.Scenes.LoadImmediately(start);
        for (long frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            FrameLoop.Step(rt, step);
            if (rt.App.QuitRequested) break;
        }
        rt.Log.Write(LogLevel.Info, $"Headless run ended after {rt.Clock.FrameCount} frames in '{rt.Scenes.ActiveSceneName}'.");
        return rt.Log.ErrorCount > 0 ? ExitCodes.Failure : ExitCodes.Ok;
    }

    private static int RunWindow(Runtime rt, AppOptions options, string start, TextWriter output, TextWriter error)
    {
        (WindowMode Mode, int Width, int Height) display =
            options.DisplayGiven ? (options.WindowMode, options.Width, options.Height) : DisplaySettingsWatcher.Stored();
        var windowOptions = new WindowOptions
        {
            Width = display.Width,
            Height = display.Height,
            Mode = display.Mode,
            Title = AppName,
            MaxFps = options.MaxFps,
            ShowFps = options.ShowFps || DesktopSettings.ShowFps.IsOn,
        };
        DesktopSettings.FpsCounterThisRun = options.ShowFps;
        using var host = WindowHost.TryOpen(rt, windowOptions, out var problem);
        if (host == null)
        {
            error.WriteLine("streetguard: " + problem);
            return ExitCodes.NoDisplay;
        }
        DesktopSettings.MonitorSize = WindowHost.MonitorSize();
        // A stored size the monitor cannot hold (a store from another screen) becomes the largest that fits; the
        // watcher below then resizes the window to it.
        if (!options.DisplayGiven) DesktopSettings.ClampWindowSize(DesktopSettings.MonitorSize);
        _ = new DisplaySettingsWatcher(host, display.Mode, display.Width, display.Height, options.DisplayGiven);
        // In a window the player closes interstitials; the overlay shows every advert above the scenes.
        AdOverlayView.Attach(rt);
        if (!options.Mute && RaylibAudioDevice.TryOpen(rt.Log) is { } device)
        {
            rt.Audio.ReplaceDevice(device);
            device.MasterVolume = DesktopSettings.MasterVolume.Read();
        }
        // Only a window draws textures, so only a window keeps them on disk.
        TextureLibrary.DiskCache = new TextureDiskCache(Path.Combine(rt.App.DataDirectory, TextureDiskCache.FolderName),
            m => rt.Log.Write(LogLevel.Warning, m), m => rt.Log.Write(LogLevel.Info, m));
        if (options.UiReport) UiReporter.Attach(host, output);
        WalkDebug.Attach(rt, options.OneHitEnemies, options.DebugKeys, options.Invulnerable);
        rt.Scenes.LoadImmediately(start);
        if (options.SmokeDirectory != null)
            return new SmokeRunner(host, SmokeScript.Default(start), options.SmokeDirectory, output).Run();
        host.Run();
        return ExitCodes.Ok;
    }
}
