using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.State;

/// <summary>
/// The settings the desktop adds, in one typed catalogue: each has its settings-store key, type, default and
/// range, and reads back in range whatever the store holds. <see cref="ApplyToRuntime"/> puts into force what
/// the engine carries (volume, the game's key bindings with the player's, shadows); the host applies the window settings, and the player's
/// controls and camera read theirs where they use them.
/// </summary>
public static partial class DesktopSettings
{
    /// <summary>
    /// Highest look sensitivity that may be stored. The look divides by 100 − R, R being sensitivity × 100
    /// rounded to the nearest whole number, which is zero or less from 0.995 up.
    /// </summary>
    public const float MaxSensitivity = 0.99f;

    /// <summary>Fields of view outside this span distort the view or hide too much of it.</summary>
    public const float MinFieldOfView = 50f, MaxFieldOfView = 90f;

    // Window modes in the order of the engine's WindowMode.
    public static readonly IntSetting WindowMode = new("WindowMode", "Window mode", 0, 0, 2, ["Windowed", "Borderless", "Fullscreen"]);
    public static readonly IntSetting WindowWidth = new("WindowWidth", "Window width", 1280, 320, 16384);
    public static readonly IntSetting WindowHeight = new("WindowHeight", "Window height", 720, 200, 16384);
    public static readonly IntSetting ControlScheme = new("ControlScheme", "Control scheme", 0, 0, 2, ["Automatic", "Touch", "Keyboard and mouse"]);
    public static readonly TextSetting KeyBindings = new("KeyBindings", "Key bindings");
    public static readonly IntSetting InvertLook = new("InvertLook", "Invert look", 0, 0, 1);
    public static readonly FloatSetting FieldOfView = new("FieldOfView", "Field of view", 60f, MinFieldOfView, MaxFieldOfView, "°");
    public static readonly IntSetting ShowFps = new("ShowFps", "FPS counter", 0, 0, 1);
    /// <summary>Off, on, or left to the renderer's start-up measurement (what an unset store means too).</summary>
    public static readonly IntSetting Shadows = new("Shadows", "Shadows", ShadowsAuto, 0, 2, ["Off", "On", "Auto"]);

    /// <summary>The <see cref="Shadows"/> value that lets the renderer decide.</summary>
    public const int ShadowsAuto = 2;
    public static readonly IntSetting Captions = new("Captions", "Captions", 1, 0, 1);
    public static readonly FloatSetting MasterVolume = new("MasterVolume", "Master volume", 1f, 0f, 1f, "%");

    /// <summary>When the weapon fires by itself on an enemy in its line of aim: under the touch controls only (as a
    /// phone plays), under every scheme, or never.</summary>
    public static readonly IntSetting AutoFire = new("AutoFire", "Auto-fire", AutoFireTouchOnly, 0, 2, ["Touch only", "Always", "Off"]);

    public const int AutoFireTouchOnly = 0, AutoFireAlways = 1, AutoFireOff = 2;

    /// <summary>How hard the enemies' rifles hit and how close they group; a mission keeps the one it began with.</summary>
    public static readonly IntSetting Difficulty = new("Difficulty", "Difficulty", DifficultyRegular, DifficultyRecruit, DifficultyVeteran,
        ["Recruit", "Regular", "Veteran"]);

    public const int DifficultyRecruit = 0, DifficultyRegular = 1, DifficultyVeteran = 2;

    /// <summary>Whether the auto-fire probe may fire the weapon under <paramref name="scheme"/> (the scheme in force).</summary>
    public static bool AutoFireApplies(InputDeviceKind scheme) => AutoFire.Read() switch
    {
        AutoFireAlways => true,
        AutoFireOff => false,
        _ => scheme == InputDeviceKind.Touch,
    };

    /// <summary>
    /// The FPS counter was asked for on the command line: it shows for this run whatever is stored, and the settings
    /// screen shows it on; turning it off there turns it off for the run too.
    /// </summary>
    public static bool FpsCounterThisRun { get; set; }

    /// <summary>Whether the FPS counter shows: the stored setting, or the command line's for this run.</summary>
    public static bool FpsCounterOn => FpsCounterThisRun || ShowFps.IsOn;

    /// <summary>Turns the FPS counter on or off, for this run and in the store.</summary>
    public static void SetFpsCounter(bool on)
    {
        if (!on) FpsCounterThisRun = false;
        ShowFps.Write(on);
    }

    /// <summary>The size of the monitor the window is on, when the host knows it (0 × 0 otherwise).</summary>
    public static (int Width, int Height) MonitorSize { get; set; }

    /// <summary>Window sizes the settings screen may offer; <see cref="WindowSizeChoices"/> keeps those that fit the monitor.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// The sizes of <see cref="WindowSizes"/> that fit a monitor of <paramref name="monitor"/> (all of them when the
    /// size is unknown); on a monitor smaller than every one, the monitor's own size.
    /// </summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizeChoices((int Width, int Height) monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return WindowSizes;
        var fit = WindowSizes.Where(s => s.Width <= monitor.Width && s.Height <= monitor.Height).ToList();
        if (fit.Count == 0) fit.Add((Math.Max(WindowWidth.Min, monitor.Width), Math.Max(WindowHeight.Min, monitor.Height)));
        return fit;
    }

    /// <summary>
    /// A stored window size larger than <paramref name="monitor"/> is replaced by the largest choice that fits, with a
    /// line in the log; returns whether the store changed.
    /// </summary>
    public static bool ClampWindowSize((int Width, int Height) monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return false;
        int w = WindowWidth.Read(), h = WindowHeight.Read();
        if (w <= monitor.Width && h <= monitor.Height) return false;
        var size = WindowSizeChoices(monitor)[^1];
        Log.Info($"Stored window size {w}x{h} is larger than the monitor ({monitor.Width}x{monitor.Height}); using {size.Width}x{size.Height}.");
        WindowWidth.Write(size.Width);
        WindowHeight.Write(size.Height);
        return true;
    }

    // Built on first use: the accessibility settings are fields of another part of this class, whose initialisers may run later.
    public static IReadOnlyList<DesktopSetting> All => all ??=
        [WindowMode, WindowWidth, WindowHeight, ControlScheme, KeyBindings, InvertLook, FieldOfView, ShowFps, Shadows, Captions, MasterVolume, AutoFire, Difficulty,
         .. Accessibility];

    private static IReadOnlyList<DesktopSetting>? all;

    /// <summary>The player's choice of shadows, or null when the renderer's measurement decides.</summary>
    public static bool? ShadowsChoice => Shadows.Read() switch { 0 => false, 1 => true, _ => null };

    /// <summary>A sensitivity that can be stored: within 0 to <see cref="MaxSensitivity"/>, 0.5 for a value that is not a number.</summary>
    public static float ClampSensitivity(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, MaxSensitivity) : 0.5f;

    /// <summary>Rewrites stored values of the wrong type or out of range, logging each.</summary>
    public static void RepairAll()
    {
        foreach (var s in All)
            if (s.Repair() is { } problem) Log.Warn(problem);
    }

    /// <summary>Every setting back to its default.</summary>
    public static void ResetAll()
    {
        foreach (var s in All) s.Reset();
    }

    /// <summary>Puts the engine-side settings of the current runtime into force.</summary>
    public static void ApplyToRuntime()
    {
        var rt = Runtime.Current;
        rt.Audio.Device.MasterVolume = MasterVolume.Read();
        PlayerBindings.LoadInto(rt.Input, KeyBindings.Read());
        // Unstored or automatic, the engine's start-up measurement decides.
        rt.Render.Settings.ShadowsChoice = ShadowsChoice;
        // The screenshot key answers in every scene, so it lives with the runtime rather than in a scene.
        Frontend.ScreenshotKey.Attach(rt);
        ApplyUiScale();
        ApplyToScene();
    }

    /// <summary>
    /// What a freshly built scene must follow: shadows off turns the scene's shadows off (on and automatic leave the
    /// scene's own choice). The player's camera reads the field of view itself, every frame.
    /// </summary>
    public static void ApplyToScene()
    {
        if (ShadowsChoice == false) Runtime.Current.Render.Settings.Shadows = false;
    }
}
