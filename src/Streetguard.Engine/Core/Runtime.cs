using Streetguard.Engine.Audio;
using Streetguard.Engine.Device;
using Streetguard.Engine.Input;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Storage;

namespace Streetguard.Engine.Core;

/// <summary>Start-up settings of a runtime.</summary>
public sealed record RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public PreferenceDatabase? Preferences { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public bool EchoLogToConsole { get; init; } = true;
    public string DataDirectory { get; init; } = "";
}

/// <summary>
/// The one owner of all engine state: clock, objects, scheduler, scenes, physics, navigation, audio,
/// input, the UI event system, preference store, link opener and log. Static facades (<see cref="Time"/>,
/// <see cref="Log"/>, <see cref="SceneManager"/>, ...) read <see cref="Current"/>; a host creates the
/// runtime, a test creates a fresh one.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? current;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = new LogSink { EchoToConsole = options.EchoLogToConsole };
        Clock = new Clock();
        Log.FrameSource = () => Clock.FrameCount;
        Random = new Random(options.Seed);
        Seed = options.Seed;
        Objects = new ObjectRegistry(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneDirector(this);
        Preferences = options.Preferences ?? PreferenceDatabase.OpenTemporary();
        var device = options.AudioDevice ?? new SilentAudioDevice();
        if (device is SilentAudioDevice silent) silent.FrameSource = () => Clock.FrameCount;
        Audio = new AudioSystem(device);
        Input = new InputSystem();
        Physics = new PhysicsWorld();
        Navigation = new Navigation.NavWorld();
        App = new ApplicationState { DataDirectory = options.DataDirectory };
        Render = new Rendering.RenderWorld(this);
        EventSystem = new UI.EventSystem(this);
        current = this;
    }

    /// <summary>The runtime the static facades read. Set by the most recently created runtime.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created.");

    public static bool HasCurrent => current != null;

    /// <summary>Makes this runtime the one the facades read (tools that hold several).</summary>
    public void MakeCurrent() => current = this;

    public int Seed { get; }
    public LogSink Log { get; }
    public Clock Clock { get; }
    public Random Random { get; set; }
    public ObjectRegistry Objects { get; }
    public Scheduler Scheduler { get; }
    public SceneDirector Scenes { get; }
    public PreferenceDatabase Preferences { get; }
    public AudioSystem Audio { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public Navigation.NavWorld Navigation { get; }
    public ApplicationState App { get; }

    /// <summary>Render settings, cameras, lights, renderers, effects and debug shapes (no GPU state).</summary>
    public Rendering.RenderWorld Render { get; }
    public LinkOpener Links { get; } = new();

    /// <summary>Routes pointers and dialog keys to the UI; the frame loop runs it in the input phase.</summary>
    public UI.EventSystem EventSystem { get; }

    /// <summary>Sends focus loss or regain to every behaviour as an app pause or resume.</summary>
    public void SetFocus(bool focused)
    {
        if (App.HasFocus == focused) return;
        App.HasFocus = focused;
        Objects.BroadcastAppPause(!focused);
    }

    /// <summary>Changes with every navigation bake: a staged scene build that baked a grid keeps it past the swap.</summary>
    internal int NavigationVersion => Navigation.Grid.Version;

    internal void OnSceneUnloaded(bool keepNavigation = false)
    {
        if (!keepNavigation) Navigation.Clear();
    }

    public void Dispose()
    {
        Scheduler.Clear();
        foreach (var o in Objects.Objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null) Objects.DestroyNow(o);
        Physics.Dispose();
        Audio.Dispose();
        Preferences.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
