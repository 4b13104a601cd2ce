using Streetguard.Engine.Core;

namespace Streetguard.Game.State;

/// <summary>
/// The settings the desktop adds, in one typed catalogue: each has its settings-store key, type, default and
/// range, and reads back in range whatever the store holds. <see cref="ApplyToRuntime"/> puts into force what
/// the engine carries (volume, key bindings, shadows); the host applies the window settings, and the player's
/// controls and camera read theirs where they use them.
/// </summary>
public static class DesktopSettings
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

    /// <summary>Window sizes the settings screen steps through.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public static IReadOnlyList<DesktopSetting> All { get; } =
        [WindowMode, WindowWidth, WindowHeight, ControlScheme, KeyBindings, InvertLook, FieldOfView, ShowFps, Shadows, Captions, MasterVolume];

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
        rt.Input.LoadBindings(KeyBindings.Read());
        // Unstored or automatic, the engine's start-up measurement decides.
        rt.Render.Settings.ShadowsChoice = ShadowsChoice;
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
